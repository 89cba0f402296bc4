using Countersteer.Game.AudioFx;
using Countersteer.Game.Profile;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Shell;

/// <summary>
/// The settings screen: steering by tilt or by on-screen buttons, the steering sensitivity, and music on or off.
/// The car and the race interface read these fields; every change through the toggles and the slider is saved.
/// </summary>
public sealed class GameSettings : Component
{
    public SceneObject? musObject;
    public Toggle? accelToggle;
    public Toggle? musicToggle;
    public bool accelMode;
    public float steeringSensitivity = 1f;
    public float musicVolume;
    public bool musicOn = true;
    public Slider? sensitivitySlider;
    public Slider? musicVolSlider;

    public static GameSettings? Instance;

    /// <summary>The sensitivity slider's standard range: half to twice the standard steering response.</summary>
    public const float SensitivityMin = 0.5f;
    public const float SensitivityMax = 2f;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    protected override void OnStart()
    {
        if (sensitivitySlider != null) steeringSensitivity = sensitivitySlider.Value;
    }

    public void switchAccelToggle()
    {
        accelMode = accelToggle?.IsOn ?? accelMode;
        SwitchInputModes(accelMode);
        SaveLoadManager.Instance?.SaveSettings();
    }

    public void switchMusicToggle()
    {
        if (musicToggle?.IsOn == true)
        {
            musObject?.SetActive(true);
            musicOn = true;
            MusicManager.Instance?.InstantMusicChange(0, 1);
        }
        else
        {
            musObject?.SetActive(false);
            musicOn = false;
        }
        SaveLoadManager.Instance?.SaveSettings();
    }

    public void OnClickAccel()
    {
        accelMode = true;
        if (accelToggle != null) accelToggle.IsOn = true;
        SwitchInputModes(true);
    }

    public void OnClickButtons()
    {
        accelMode = false;
        if (accelToggle != null) accelToggle.IsOn = false;
        SwitchInputModes(false);
    }

    public void SensitivityChanged()
    {
        if (sensitivitySlider != null) steeringSensitivity = sensitivitySlider.Value;
        SaveLoadManager.Instance?.SaveSettings();
    }

    public void OnClickBack() => MenuManager.CloseMenu(Menu.SETTINGS_MENU);

    /// <summary>
    /// A loaded sensitivity brought into the slider's range (the standard range without a slider); a value that is
    /// not a number becomes the standard response, 1.
    /// </summary>
    public float SensitivityInRange(float value)
    {
        float min = sensitivitySlider != null ? MathF.Min(sensitivitySlider.MinValue, sensitivitySlider.MaxValue) : SensitivityMin;
        float max = sensitivitySlider != null ? MathF.Max(sensitivitySlider.MinValue, sensitivitySlider.MaxValue) : SensitivityMax;
        if (float.IsNaN(value)) value = 1f;
        return Math.Clamp(value, min, max);
    }

    /// <summary>Shows the loaded values on the controls. The controls change silently, so loading saves nothing
    /// and starts no music of its own.</summary>
    public void SetLoadedSettings()
    {
        if (musicOn)
        {
            musicToggle?.SetIsOnWithoutNotify(true);
            musObject?.SetActive(true);
        }
        else
        {
            musicToggle?.SetIsOnWithoutNotify(false);
            musObject?.SetActive(false);
        }
        accelToggle?.SetIsOnWithoutNotify(accelMode);
        sensitivitySlider?.SetValueWithoutNotify(steeringSensitivity);
    }

    private static void SwitchInputModes(bool tilt) => Race.HUD.Instance?.SwitchInputModes(tilt);
}

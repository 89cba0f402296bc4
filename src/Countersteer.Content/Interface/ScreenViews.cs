using System.Globalization;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Interface;

/// <summary>
/// The loading screen's progress bar and tip line: while the screen is open the bar fills towards its end
/// (fast at first, then slower) and a new tip shows every few seconds; each opening starts over.
/// </summary>
public sealed class LoadingScreenView : Component
{
    public const float TipSeconds = 4f;

    public UiRect? Fill;
    public TextLabel? Tip;
    public string[] Tips = Array.Empty<string>();

    private bool _wasOpen;
    private float _shown;
    private int _tip = -1;

    protected override void OnLateFrame()
    {
        bool open = GetComponent<UiRect>()?.AnchoredPosition == MenuManager.inVector;
        if (open && !_wasOpen)
        {
            _shown = 0;
            NextTip();
        }
        _wasOpen = open;
        if (!open) return;
        float before = _shown;
        _shown += World.Time.UnscaledDeltaTime;
        if (Fill != null) Fill.AnchorMax = new System.Numerics.Vector2(Progress(_shown), 1);
        if ((int)(_shown / TipSeconds) != (int)(before / TipSeconds)) NextTip();
    }

    /// <summary>How full the bar is after some seconds in view: 0 at first, close to 1 after about five seconds.</summary>
    public static float Progress(float seconds) => 1f - MathF.Exp(-seconds / 1.6f);

    private void NextTip()
    {
        if (Tip == null || Tips.Length == 0) return;
        // The first tip follows the wall clock, so the game's shared random numbers are left to the game.
        _tip = _tip < 0 ? (int)(World.Clock.NowTicks / TimeSpan.TicksPerSecond % Tips.Length) : (_tip + 1) % Tips.Length;
        Tip.Text = Tips[_tip];
    }
}

/// <summary>Shows a slider's value beside it, as a factor with two decimals.</summary>
public sealed class SliderValueText : Component
{
    public Slider? Slider;
    public TextLabel? Label;

    protected override void OnLateFrame()
    {
        if (Slider != null) _shown.Show(Label, Slider.Value, "0.00", CultureInfo.InvariantCulture, suffix: "x");
    }

    private LabelValue<float> _shown;
}

/// <summary>Marks the chosen steering mode on the two mode buttons of the settings screen.</summary>
public sealed class SteeringModeLook : Component
{
    public ButtonLook? Tilt;
    public ButtonLook? Buttons;

    protected override void OnLateFrame()
    {
        bool tilt = GameSettings.Instance?.accelMode ?? false;
        if (Tilt != null) Tilt.BaseColor = tilt ? Style.Accent : Style.Secondary;
        if (Buttons != null) Buttons.BaseColor = tilt ? Style.Secondary : Style.Accent;
    }
}

/// <summary>The settings' screen column shows what holds now: the on-screen controls' setting on its three buttons,
/// fullscreen (F11 switches it too), vertical sync and the 3D resolution.</summary>
public sealed class DisplaySettingsLook : Component
{
    public ButtonLook[] touchButtons = Array.Empty<ButtonLook>();
    public Toggle? fullscreen;
    public Toggle? vsync;
    public Slider? scale;
    public TextLabel? scaleValue;
    private LabelValue<int> _shown;

    protected override void OnLateFrame()
    {
        int mode = (int)Countersteer.Game.Settings.PlayerSettings.TouchControlsSetting;
        for (int i = 0; i < touchButtons.Length; i++) touchButtons[i].BaseColor = i == mode ? Style.Accent : Style.Secondary;
        var display = World.Display;
        if (fullscreen != null && fullscreen.IsOn != display.Fullscreen) fullscreen.SetIsOnWithoutNotify(display.Fullscreen);
        if (vsync != null && vsync.IsOn != display.VSync) vsync.SetIsOnWithoutNotify(display.VSync);
        // The slider is left alone while it is being dragged.
        if (scale != null && MathF.Abs(scale.Value - display.SceneScale) > 0.026f) scale.SetValueWithoutNotify(display.SceneScale);
        int percent = (int)MathF.Round((scale?.Value ?? display.SceneScale) * 20) * 5;
        _shown.Show(scaleValue, percent, "0", System.Globalization.CultureInfo.InvariantCulture, suffix: " %");
    }
}

using Countersteer.Game.Settings;
using Countersteer.Game.Shell;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Input;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Race;

/// <summary>
/// The on-screen pedals and arrows follow the device: in the automatic setting they are hidden while the player
/// drives by keyboard or pad and show again as soon as the pointer presses one of them (a hidden pad still takes the
/// press, and drives); the setting can also keep them always or never. The pointer itself is hidden while racing,
/// unless it is the one driving, and back in the menus and on pause.
/// </summary>
public sealed class OnScreenControls : Component
{
    /// <summary>The two layouts of hold buttons (buttons steering, pedals alone).</summary>
    public UiRect[] layouts = Array.Empty<UiRect>();

    /// <summary>The player drove by the pointer last: kept from race to race.</summary>
    public static bool pointerDriving;

    /// <summary>The device the player drove with last, null before any driving: what the controls summaries show.</summary>
    public static InputDevice? drivingDevice;

    /// <summary>The device to show the controls of: the one driven with, else the one used last.</summary>
    public static InputDevice InUse(InputState input) => drivingDevice ?? input.LastDevice;

    private ButtonPressed[] _pads = Array.Empty<ButtonPressed>();

    private static readonly string[] DrivingActions =
        { InputBindings.Throttle, InputBindings.Brake, InputBindings.Left, InputBindings.Right, InputBindings.Handbrake };

    protected override void OnStart()
    {
        _pads = layouts.SelectMany(l => l.SceneObject.GetComponentsInChildren<ButtonPressed>()).ToArray();
        Apply();
    }

    protected override void OnFrame() => Apply();

    protected override void OnDisable() => World.Display.PointerHidden = false;

    /// <summary>Whether the controls show, by the setting and whether the pointer is driving.</summary>
    public static bool Shown(TouchControlsMode mode, bool pointerDriving) => mode switch
    {
        TouchControlsMode.Always => true,
        TouchControlsMode.Never => false,
        _ => pointerDriving,
    };

    private void Apply()
    {
        var input = World.Input;
        if (_pads.Any(p => p.buttonPressed))
        {
            pointerDriving = true;
            drivingDevice = InputDevice.Pointer;
        }
        else if (input.LastDevice != InputDevice.Pointer && (DrivingActions.Any(input.GetActionDown) || MathF.Abs(input.GetAxis("steer")) > 0.5f))
        {
            pointerDriving = false;
            drivingDevice = input.LastDevice;
        }
        var mode = PlayerSettings.TouchControlsSetting;
        bool shown = Shown(mode, pointerDriving);
        foreach (var layout in layouts)
        {
            layout.Alpha = shown ? 1f : 0f;
            layout.HitWhenHidden = true;
            // Set to never, the hidden pads take no press either.
            layout.BlocksPointer = mode != TouchControlsMode.Never;
        }
        bool racing = MenuManager.IsOpen(Menu.HUD_MENU) && World.Time.TimeScale > 0 && !MenuManager.IsOpen(Menu.PAUSE_MENU);
        World.Display.PointerHidden = racing && !shown;
    }
}

using System.Runtime.CompilerServices;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Input;

namespace Countersteer.Game.Vehicle;

/// <summary>
/// The driver's hands on the controls at one moment: what the car reads at the start of each frame tick. It says what
/// is held, not what it does: the car turns it into pedal states and a steering angle by its own rules.
/// </summary>
public readonly record struct DriverInput
{
    /// <summary>The accelerator is held.</summary>
    public bool Throttle { get; init; }

    /// <summary>The accelerator is held only on the keyboard (or the pad's trigger), which lets go while the handbrake is
    /// on; the on-screen pedal does not.</summary>
    public bool ThrottleYieldsToHandbrake { get; init; }

    public bool Brake { get; init; }
    public bool Handbrake { get; init; }

    /// <summary>A steering control is held: the wheel turns that way at the steering rate while it is.</summary>
    public bool Right { get; init; }
    public bool Left { get; init; }

    /// <summary>The tilt reading, g sideways (the device's tilt; on the desktop the pad's stick).</summary>
    public float Tilt { get; init; }

    /// <summary>A wheel angle the source sets outright, degrees (a self-drive or a replay); null leaves the steering to
    /// the controls above.</summary>
    public float? Steer { get; init; }

    /// <summary>Hands off every control.</summary>
    public static DriverInput None => default;
}

/// <summary>Where a car's <see cref="DriverInput"/> comes from. A car has one at a time.</summary>
public interface IDriverInputSource
{
    /// <summary>The controls as held now; called once per frame tick of the car, before it reads them.</summary>
    DriverInput Read(Car car);
}

/// <summary>The player's own devices: the on-screen hold buttons, the keyboard and the gamepad (whose stick is the
/// tilt reading on the desktop).</summary>
public sealed class PlayerDevices : IDriverInputSource
{
    public static readonly PlayerDevices Instance = new();

    /// <summary>Stick deflection past which the stick steers like a key.</summary>
    private const float StickSteers = 0.3f;

    /// <summary>The stick's travel, 0 to 1, under which it is at rest.</summary>
    private const float StickRest = 0.05f;

    /// <summary>Each car's own steering filter (it remembers the slide of the frame before).</summary>
    private readonly ConditionalWeakTable<Car, KeyboardSteering> _filters = new();

    public DriverInput Read(Car car)
    {
        var input = car.World.Input;
        var settings = GameSettings.Instance;
        bool tiltMode = settings?.accelMode == true;
        // The keys and pad buttons of each control are the player's own choice (the settings' controls).
        bool keyThrottle = input.GetAction(InputBindings.Throttle);
        bool buttonThrottle = Held(car.AccelerationButton) || Held(car.AccelerationButton2);
        // In tilt steering the stick is the tilt reading; otherwise it steers like the keys.
        float stick = tiltMode ? 0f : input.GetAxis("steer");
        bool keyRight = Held(car.RightButton) || input.GetAction(InputBindings.Right);
        bool keyLeft = Held(car.LeftButton) || input.GetAction(InputBindings.Left);
        var read = new DriverInput
        {
            Throttle = buttonThrottle || keyThrottle,
            ThrottleYieldsToHandbrake = !buttonThrottle,
            Brake = Held(car.BrakeButton) || Held(car.BrakeButton2) || input.GetAction(InputBindings.Brake),
            Handbrake = Held(car.HandBrakeButton) || Held(car.HandBrakeButton2) || input.GetAction(InputBindings.Handbrake),
            Right = keyRight || stick > StickSteers,
            Left = keyLeft || stick < -StickSteers,
            Tilt = input.Acceleration.X,
        };
        return read with { Steer = Assisted(car, read, keyLeft || keyRight, tiltMode, settings) };
    }

    /// <summary>The wheel angle the steering filter asks for, or null where the controls steer as they are.</summary>
    private float? Assisted(Car car, DriverInput read, bool byKeys, bool tiltMode, GameSettings? settings)
    {
        var assist = Settings.PlayerSettings.Assist;
        if (assist == SteeringAssist.Off) return null;
        bool stickToo = assist == SteeringAssist.KeysAndStick;
        bool left = read.Left, right = read.Right;
        float push = 1f;
        if (!byKeys)
        {
            // Without a key held the stick steers: directly, unless the stick has the help too.
            float stick = tiltMode ? read.Tilt : car.World.Input.GetAxis("steer");
            if (tiltMode || (left || right))
            {
                if (!stickToo) return null;
                if (!float.IsFinite(stick)) return null;
                push = Math.Clamp(MathF.Abs(stick), 0f, 1f);
                right = stick > StickRest;
                left = stick < -StickRest;
            }
        }
        var filter = _filters.GetValue(car, _ => new KeyboardSteering());
        var slide = SlideState.Of(car, read.Handbrake);
        float sensitivity = settings?.steeringSensitivity ?? 1f;
        return filter.Next(car.wheelsInputAngle, left, right, slide, car.World.Time.DeltaTime, sensitivity, push);
    }

    /// <summary>The filter of a car, made on first use (a test or a tuning run sets its figures through it).</summary>
    public KeyboardSteering FilterOf(Car car) => _filters.GetValue(car, _ => new KeyboardSteering());

    private static bool Held(ButtonPressed? button) => button != null && button.buttonPressed;
}

/// <summary>The tutorial's opening: the car drives itself at full throttle on 30 degrees of left lock until the
/// tutorial hands the controls to the player.</summary>
public sealed class TutorialSelfDrive : IDriverInputSource
{
    public static readonly TutorialSelfDrive Instance = new();

    /// <summary>A steady drifting circle for a car of the tutorial's grip.</summary>
    public const float Lock = -30f;

    /// <summary>True while the tutorial keeps the controls.</summary>
    public static bool InEffect => GameInit.isInTutorial && !GameInit.inputsGivenToPlayer;

    public DriverInput Read(Car car) => new() { Throttle = true, Steer = Lock };
}

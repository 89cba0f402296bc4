namespace Countersteer.Game.Vehicle;

/// <summary>
/// A car's authored figures: what its template and the profile set once, before it drives, apart from the state the
/// handling model changes every tick. The five figures handed to <see cref="Car.SetCarParameters"/> (mass, power,
/// braking power, handling, grip) and the physical set-up the handling model leaves to the car.
/// </summary>
public sealed record CarTuning
{
    /// <summary>Kilograms, set on the physics body.</summary>
    public float Mass { get; init; } = 500f;

    /// <summary>The model's power (catalogue horsepower / 150).</summary>
    public float Power { get; init; }

    /// <summary>Brake force, newtons.</summary>
    public float BrakingPower { get; init; }

    public float Handling { get; init; }

    /// <summary>Rear grip.</summary>
    public float Grip { get; init; }

    /// <summary>Yaw rate lost per second about the car's up axis, for a car of grip 250 or less. With the 55,000 N m
    /// torque bound and the yaw inertia it sets the top yaw rate: at 30 about 90 to 105 degrees a second at speed (at 14
    /// it was 150, and a keyboard driver over-rotated every tap). Slow enough that tapping the steering into the slide
    /// holds it at 30 to 50 degrees, quick enough for a handbrake throw or a flick to start one.</summary>
    public float YawDamping { get; init; } = 30f;

    /// <summary>Grip at which the yaw damping has faded to <see cref="YawDampingAtHighGrip"/> of its value. The torque
    /// bound is the same for every car while the sideways grip grows with grip, so a grippier car (upgrades included)
    /// must rotate more freely to be thrown and held sideways.</summary>
    public float YawDampingGripFade { get; init; } = 1000f;

    public float YawDampingAtHighGrip { get; init; } = 0.6f;

    /// <summary>Drift angle, degrees, past which the yaw damping grows, and how much it grows per degree past it: a
    /// steering key held into a slide then settles the car at a wide angle instead of spinning it round. Steep,
    /// because the path share below lets a slide keep more of its rotation.</summary>
    public float YawDampingRiseFrom { get; init; } = 45f;

    public float YawDampingRise { get; init; } = 1f;

    /// <summary>Share of the path's own turn rate that the yaw damping leaves to the car once it slides: the damping
    /// then holds back the body's rotation against its direction of travel rather than all of it, so a drift keeps
    /// the rotation it was thrown with and taps of the steering carry it round a corner. It comes in between the two
    /// drift angles, degrees: under the first the car is damped as before, so ordinary cornering keeps its feel.</summary>
    public float YawDampingFollowsPath { get; init; } = 0.4f;

    public float YawDampingFollowsFrom { get; init; } = 15f;

    public float YawDampingFollowsFull { get; init; } = 30f;

    /// <summary>Share of the yaw damping left while the handbrake locks the rear wheels: the rear's hold on the car's
    /// rotation collapses, so a pull with a flick of the wheel swings the tail out far wider than the flick alone.</summary>
    public float HandbrakeYawDamping { get; init; } = 0.3f;

    /// <summary>Rate per second at which that hold comes back once the handbrake is let go: quick, so the slide the pull
    /// started is held by the steering and not carried round into a spin.</summary>
    public float HandbrakeYawRecovery { get; init; } = 4f;

    /// <summary>Horizontal speed lost per second: a little, so the car coasts a long way and a drift keeps its speed.</summary>
    public float LinearDrag { get; init; } = 0.2f;

    /// <summary>Air drag, newtons per (m/s)^2: it is what sets the top speed of each car.</summary>
    public float QuadraticDrag { get; init; } = 2f;

    /// <summary>Fastest a car reverses, m/s (about 30 km/h, what a road car's reverse gear gives at the limiter):
    /// without it only the drag limits a reversing car, at 26 to 28 m/s.</summary>
    public float ReverseTopSpeed { get; init; } = 30f / 3.6f;

    /// <summary>The tutorial's own car: gentle, light and loose, so its self-drive circles in a steady drift. Only its
    /// five handed figures are used; the physical set-up stays the template's.</summary>
    public static readonly CarTuning Tutorial = new()
    {
        Mass = 550f, Power = 400f / 150f, BrakingPower = 5000f, Handling = 120f, Grip = 150f,
    };
}

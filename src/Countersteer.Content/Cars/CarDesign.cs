using Countersteer.Platform.Media;

namespace Countersteer.Content.Cars;

/// <summary>Which of the two engine-sound components a car carries.</summary>
public enum EngineSoundKind
{
    /// <summary>Four engine recordings switched by a state machine; the note comes from the recordings.</summary>
    Recordings,

    /// <summary>Rev recordings per gear with the pitch following the revs.</summary>
    PitchedByRevs,
}

/// <summary>
/// One drivable car: the shape of its low-poly model, its sound, and the physical set-up that the handling model
/// leaves to the template. Lengths in metres; z runs from the tail (negative) to the nose (positive).
/// </summary>
public sealed record CarDesign
{
    public required string TemplateName { get; init; }

    /// <summary>The body colour: the catalogue car's defaultSkin (see <see cref="CarTemplates.Designs"/>).</summary>
    public Color Paint { get; init; } = Color.White;

    // ---------- shape ----------
    public float Length { get; init; } = 4.2f;
    public float Width { get; init; } = 1.8f;
    public float NoseTop { get; init; } = 0.62f;
    public float TailTop { get; init; } = 0.9f;

    /// <summary>Height of the body's top edge under the windows, at the rear and at the front of the cabin.</summary>
    public float BeltRear { get; init; } = 0.92f;
    public float BeltFront { get; init; } = 0.84f;

    /// <summary>Where the rear window meets the body, where the roof begins and ends, where the windscreen meets the bonnet.</summary>
    public float RearGlassBase { get; init; } = -1.55f;
    public float RoofRear { get; init; } = -1.05f;
    public float RoofFront { get; init; } = 0.25f;
    public float WindscreenBase { get; init; } = 0.95f;
    public float RoofHeight { get; init; } = 1.34f;

    public float WheelRadius { get; init; } = 0.33f;
    public float Wheelbase { get; init; } = 2.6f;

    /// <summary>Height of a rear wing above the boot lid; 0 for none.</summary>
    public float Wing { get; init; }

    /// <summary>A bonnet scoop and side stripes for the louder cars.</summary>
    public bool Scoop { get; init; }

    // ---------- sound ----------
    public EngineSoundKind Sound { get; init; } = EngineSoundKind.Recordings;

    /// <summary>The six-cylinder engine instead of the four-cylinder one (its recordings, or its gear loops).</summary>
    public bool SixCylinder { get; init; }

    /// <summary>Playback pitch of the engine sound: smaller engines sound higher.</summary>
    public float EnginePitch { get; init; } = 1f;

    // ---------- figures used when no profile is running (model units, as the profile would hand them) ----------
    // Taken from the catalogue car (see CarTemplates.Designs); these defaults stand only for a design without one.
    public float Mass { get; init; } = 500f;
    public float Power { get; init; } = 400f / 150f;
    public float BrakingPower { get; init; } = 5000f;
    public float Handling { get; init; } = 120f;
    public float Grip { get; init; } = 150f;

    // ---------- physical set-up ----------

    /// <summary>Yaw damping per second at grip 250 or less (see CarTuning.YawDamping; it fades for grippier set-ups).</summary>
    public float YawDamping { get; init; } = 30f;

    public float LinearDrag { get; init; } = 0.2f;
    public float QuadraticDrag { get; init; } = 2f;
}

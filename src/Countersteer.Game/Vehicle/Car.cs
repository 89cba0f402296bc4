using System.Numerics;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;

namespace Countersteer.Game.Vehicle;

/// <summary>
/// The player car: one rigid body pushed every physics tick by a small engine and gearbox model, the driver's inputs and
/// a sideways grip that follows the slip angle. Publishes the driving state that the dashboard, scoring, sound and smoke read.
/// </summary>
public sealed partial class Car : Component
{
    // ---------- class-wide driving state (written here only) ----------
    public static float carVelocity;
    public static float carAcceleration;
    public static float carAngle;
    public static float carSignedAngle;
    public static float driftIntensity;
    public static Vector3 playerCarPosition;
    public static Quaternion playerCarRotation = Quaternion.Identity;
    public static bool acceleratorOn;
    public static bool brakeOn;
    public static bool handbrakeOn;
    public static int carGear;
    public static Vector3 movementDirection;
    public static Vector3 bodyDirection;
    public static float carTorque;
    public static float carGearRatio;
    public static float carRevs;
    public static float carRevsMax;

    // ---------- behaviour ----------
    public RaceManager? raceManager;
    public PhysicsBody carRB = null!;
    public SceneObject? carBody;
    public SceneObject? WheelFrontLeft;
    public SceneObject? WheelFrontRight;
    public SceneObject? TailLights;
    public float wheelsInputAngle;
    public ButtonPressed? AccelerationButton;
    public ButtonPressed? AccelerationButton2;
    public ButtonPressed? BrakeButton;
    public ButtonPressed? BrakeButton2;
    public ButtonPressed? HandBrakeButton;
    public ButtonPressed? HandBrakeButton2;
    public ButtonPressed? RightButton;
    public ButtonPressed? LeftButton;
    public bool clutchOn = true;
    public bool rightOn;
    public bool leftOn;
    public float idleRpm;
    public float gear;
    public float visAngle;
    public Vector3 movementDirectionNorm;
    public float forwardForce;
    public float carTorqueInstant;
    /// <summary>The four figures handed to <see cref="SetCarParameters"/> live in <see cref="tuning"/>: these read and
    /// write it there.</summary>
    public float rearWheelGrip { get => tuning.Grip; set => tuning = tuning with { Grip = value }; }
    public float dynRearWheelGrip;
    public float rearTraction;
    public float handling { get => tuning.Handling; set => tuning = tuning with { Handling = value }; }
    public float dynHandling;
    public float power { get => tuning.Power; set => tuning = tuning with { Power = value }; }
    public float brakingPower { get => tuning.BrakingPower; set => tuning = tuning with { BrakingPower = value }; }
    public float carTorqueMax;
    public float revsUpSpeed;
    public float frontSlip;
    public float lastVelocity;
    public float velGearDown;
    public bool reverseOn;
    public float reverseMultiplier = 1f;
    public SaveLoadManager? slManager;
    public float clampedTorque;

    /// <summary>The ground under the wheels: the share of the sideways grip it leaves (none on the template: full grip).</summary>
    public CarGround? ground;

    // ---------- the authored figures (set by each car template, then by SetCarParameters) ----------

    /// <summary>The car's figures and physical set-up, apart from the state of the run: the template sets it, the start
    /// hands the profile's figures in through <see cref="SetCarParameters"/>.</summary>
    public CarTuning tuning = new();

    // ---------- the driver ----------

    /// <summary>Where the driver's input comes from: null for the player's own devices (or the tutorial's self-drive
    /// while it keeps the controls). One source at a time: a new one replaces the last.</summary>
    public IDriverInputSource? inputSource;

    /// <summary>What the driver held in the latest frame tick.</summary>
    public DriverInput LastInput { get; private set; }

    /// <summary>The source the car reads now.</summary>
    public IDriverInputSource ActiveInputSource =>
        inputSource ?? (TutorialSelfDrive.InEffect ? TutorialSelfDrive.Instance : PlayerDevices.Instance);

    /// <summary>Hands the controls to <paramref name="source"/> (the autopilot, a replay).</summary>
    public void UseInput(IDriverInputSource source) => inputSource = source;

    /// <summary>Gives the controls back to the player if <paramref name="source"/> still holds them.</summary>
    public void ReleaseInput(IDriverInputSource source)
    {
        if (ReferenceEquals(inputSource, source)) inputSource = null;
    }

    // ---------- the figures the profile's are brought within ----------

    /// <summary>The lightest car the model takes (a mass of zero or less would divide the pushes by nothing) and the
    /// heaviest: half the catalogue's mass within these, so every car keeps the same feel of weight.</summary>
    private const float LightestMass = 450f, HeaviestMass = 550f, MassShare = 0.5f;

    /// <summary>Catalogue horsepower per unit of the model's power.</summary>
    private const float PowerPerModelUnit = 150f;

    /// <summary>The range of rear grip the model drifts well in.</summary>
    private const float LeastGrip = 100f, MostGrip = 1200f;

    /// <summary>A value that was not a finite number has been reported for this car.</summary>
    private bool _nonFiniteLogged;

    // ---------- creation ----------

    protected override void OnCreate()
    {
        // A new player car starts from rest: nothing of the last car's driving state carries over.
        ResetDrivingState();
        // A scene without the driving screen (development scenes, tests) drives by keyboard and gamepad only.
        AccelerationButton = FindButton("ButtonAcceleration");
        AccelerationButton2 = FindButton("ButtonAcceleration2");
        BrakeButton = FindButton("ButtonBrake");
        BrakeButton2 = FindButton("ButtonBrake2");
        HandBrakeButton = FindButton("ButtonHandBrake");
        HandBrakeButton2 = FindButton("ButtonHandBrake2");
        RightButton = FindButton("ButtonSteerRight");
        LeftButton = FindButton("ButtonSteerLeft");
        raceManager = World.Find("RaceManager")?.GetComponent<RaceManager>();
        slManager = SaveLoadManager.Instance;
    }

    /// <summary>Every class-wide driving value back to a car standing still in neutral.</summary>
    public static void ResetDrivingState()
    {
        carVelocity = carAcceleration = carAngle = carSignedAngle = driftIntensity = 0f;
        playerCarPosition = Vector3.Zero;
        playerCarRotation = Quaternion.Identity;
        acceleratorOn = brakeOn = handbrakeOn = false;
        carGear = 0;
        movementDirection = bodyDirection = Vector3.Zero;
        carTorque = carGearRatio = carRevs = 0f;
        carRevsMax = 8000f;
    }

    private ButtonPressed? FindButton(string name) => World.Find(name)?.GetComponent<ButtonPressed>();

    protected override void OnStart()
    {
        carRB = GetComponent<PhysicsBody>() ?? throw new InvalidOperationException($"'{SceneObject.Path}' has no physics body.");
        ground ??= GetComponent<CarGround>();
        gear = 0;
        carGear = 0;
        carRevsMax = 8000f;
        clutchOn = true;
        CalculateCarPhysParameters();
    }

    public void CalculateCarPhysParameters()
    {
        if (GameInit.isInTutorial)
        {
            var t = CarTuning.Tutorial;
            SetCarParameters(t.Mass, t.Power, t.BrakingPower, t.Handling, t.Grip);
        }
        else if (slManager != null)
        {
            float mass = Math.Clamp(slManager.currentCarMass * MassShare, LightestMass, HeaviestMass);
            float p = slManager.currentCarPower / PowerPerModelUnit;
            float braking = slManager.currentCarBrakingPower;
            float hand = slManager.currentCarHandling;
            float grip = Math.Clamp(slManager.currentCarGrip, LeastGrip, MostGrip);
            SetCarParameters(mass, p, braking, hand, grip);
        }
        else
        {
            // No profile: keep the figures the template carries.
            SetCarParameters(tuning.Mass, power, brakingPower, handling, rearWheelGrip);
        }
    }

    public void SetCarParameters(float _mass, float _power, float _brakingPower, float _handling, float _grip)
    {
        if (!GameInit.isInTutorial && slManager?.currentCarMaterial is Material paint && carBody?.GetComponent<MeshRenderer>() is { } body)
            body.Material = paint;
        // The content refuses such figures; the model still never divides by a zero mass or carries a NaN.
        if (!(_mass > 0f) || !float.IsFinite(_mass))
        {
            LogNonFinite($"mass {_mass}");
            _mass = LightestMass;
        }
        carRB.Mass = _mass;
        tuning = tuning with
        {
            Mass = _mass,
            Power = Finite(_power, "power"),
            BrakingPower = Finite(_brakingPower, "braking power"),
            Handling = Finite(_handling, "handling"),
            Grip = Finite(_grip, "grip"),
        };
    }

    /// <summary>Sets the car upright and still, its nose along the route where it stands (the world forward axis when
    /// there is no route); the position stays.</summary>
    public void ResetCarTransfrom()
    {
        Transform.Rotation = HeadingAlongRoute();
        if (carRB == null) return;
        carRB.Velocity = Vector3.Zero;
        carRB.AngularVelocity = Vector3.Zero;
    }

    private Quaternion HeadingAlongRoute()
    {
        var route = World.Find("CONFIGS/Config_" + RaceManager.currentConfig + "/Route")?.GetComponent<RouteLine>()
            ?? World.FindComponent<RouteLine>();
        if (route == null || route.points.Length < 2) return Quaternion.Identity;
        var pts = route.points;
        var pos = Transform.Position;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < pts.Length - 1; i++)
        {
            float d = Vector2.DistanceSquared(new Vector2(pts[i].X, pts[i].Z), new Vector2(pos.X, pos.Z));
            if (d < bestD) { bestD = d; best = i; }
        }
        var along = pts[best + 1] - pts[best];
        float yaw = MathF.Atan2(along.X, along.Z);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    // ---------- nothing that is not a number reaches the body ----------

    private void Push(Vector3 force, string what)
    {
        if (IsFinite(force)) carRB.AddForce(force);
        else LogNonFinite(what);
    }

    private void Turn(Vector3 torque)
    {
        if (IsFinite(torque)) carRB.AddTorque(torque);
        else LogNonFinite("yaw torque");
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The value, or 0 (logged once per car) when it is not a finite number.</summary>
    private float Finite(float value, string what)
    {
        if (float.IsFinite(value)) return value;
        LogNonFinite($"{what} {value}");
        return 0f;
    }

    private void LogNonFinite(string what)
    {
        if (_nonFiniteLogged) return;
        _nonFiniteLogged = true;
        World.Log.Write($"Car '{SceneObject.Name}': {what} is not a usable number; taken as zero (logged once).");
    }
}

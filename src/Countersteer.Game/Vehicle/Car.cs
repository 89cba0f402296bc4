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
public sealed class Car : Component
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
    public float rearWheelGrip;
    public float dynRearWheelGrip;
    public float rearTraction;
    public float handling;
    public float dynHandling;
    public float power;
    public float brakingPower;
    public float carTorqueMax;
    public float revsUpSpeed;
    public float frontSlip;
    public float lastVelocity;
    public float velGearDown;
    public bool reverseOn;
    public float reverseMultiplier = 1f;
    public SaveLoadManager? slManager;
    public float clampedTorque;

    // ---------- the physical set-up the handling model leaves to the car (set by each car template) ----------

    /// <summary>Yaw rate lost per second about the car's up axis, for a car of grip 250 or less. With the 55,000 N m
    /// torque bound and the yaw inertia it sets the top yaw rate: at 30 about 90 to 105 degrees a second at speed (at 14
    /// it was 150, and a keyboard driver over-rotated every tap). Slow enough that tapping the steering into the slide
    /// holds it at 30 to 50 degrees, quick enough for a handbrake throw or a flick to start one.</summary>
    public float yawDamping = 30f;

    /// <summary>Grip at which the yaw damping has faded to <see cref="yawDampingAtHighGrip"/> of its value. The torque
    /// bound is the same for every car while the sideways grip grows with grip, so a grippier car (upgrades included)
    /// must rotate more freely to be thrown and held sideways.</summary>
    public float yawDampingGripFade = 1000f;
    public float yawDampingAtHighGrip = 0.6f;

    /// <summary>Drift angle, degrees, past which the yaw damping grows, and how much it grows per degree past it: a
    /// steering key held into a slide then settles the car at a wide angle instead of spinning it round. Steep,
    /// because the path share below lets a slide keep more of its rotation.</summary>
    public float yawDampingRiseFrom = 45f;
    public float yawDampingRise = 1f;

    /// <summary>Share of the path's own turn rate that the yaw damping leaves to the car once it slides: the damping
    /// then holds back the body's rotation against its direction of travel rather than all of it, so a drift keeps
    /// the rotation it was thrown with and taps of the steering carry it round a corner. It comes in between the two
    /// drift angles, degrees: under the first the car is damped as before, so ordinary cornering keeps its feel.</summary>
    public float yawDampingFollowsPath = 0.4f;
    public float yawDampingFollowsFrom = 15f;
    public float yawDampingFollowsFull = 30f;

    /// <summary>Horizontal speed lost per second: a little, so the car coasts a long way and a drift keeps its speed.</summary>
    public float linearDrag = 0.2f;

    /// <summary>Air drag, newtons per (m/s)^2: it is what sets the top speed of each car.</summary>
    public float quadraticDrag = 2f;

    /// <summary>The car's figures used when no profile manager is running (development scenes and tests).</summary>
    public float defaultMass = 500f;

    /// <summary>Fastest a car reverses, m/s (about 30 km/h, what a road car's reverse gear gives at the limiter):
    /// without it only the drag limits a reversing car, at 26 to 28 m/s.</summary>
    public float reverseTopSpeed = 30f / 3.6f;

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

    // ---------- the handling model's own figures ----------

    private static readonly float[] GearRatios = { 0.00000000001f, 5.6f, 2.6f, 1.3f, 0.9f, 0.4f };
    private static readonly float[] GearDownSpeeds = { 0f, 5f, 10f, 15f, 20f, 30f };

    /// <summary>Degrees a second the wheel turns while a steering control is held, before the sensitivity.</summary>
    public const float SteeringRate = 250f;

    /// <summary>Rate at which the wheel springs back to centre with no steering held: within one frame below 300 fps.</summary>
    private const float SteeringReturn = 300f;

    /// <summary>The frame time the tilt gain was tuned at: the tilt sets the wheel as a 60 fps frame did, at any rate.</summary>
    public const float TiltFrameTime = 1f / 60f;

    /// <summary>Tilt angles under this many degrees count as straight.</summary>
    private const float TiltDeadZone = 2f;

    /// <summary>The pull at a dead stop that starts a car reversing, newtons (15 m/s² on a 500 kg car).</summary>
    private const float ReversePush = 15f * 500f;

    /// <summary>Below this speed the brake starts the car reversing; above it the brake brakes.</summary>
    private const float ReverseBelow = 1f;

    /// <summary>Under this speed the direction of travel is noise: the reverse push follows the car's own tail.</summary>
    private const float DeadStop = 0.05f;

    /// <summary>Metres a second over the reverse top speed in which the reverse drive fades out.</summary>
    private const float ReverseFade = 1f;

    /// <summary>The handbrake's drag on the locked rear wheels, newtons.</summary>
    private const float HandbrakeDrag = 2000f;

    /// <summary>Rear grip while the handbrake is held: the rear breaks loose.</summary>
    private const float HandbrakeGrip = 90f;

    /// <summary>Handling multiplier while the handbrake is held: a flick swings the tail round.</summary>
    private const float HandbrakeHandling = 300f;

    /// <summary>Rate per second at which the rear grip comes back once the handbrake is released.</summary>
    private const float GripRecovery = 5f;

    /// <summary>Engine force per unit of smoothed torque while driving, and the engine braking while coasting.</summary>
    private const float DriveForcePerTorque = 1.6f;
    private const float EngineBrakingPerTorque = -0.02f;

    /// <summary>Rate per second at which the torque follows the revs: the engine takes a moment to pull.</summary>
    private const float TorqueLag = 1.3f;

    /// <summary>Rate per second at which the revs fall while coasting.</summary>
    private const float RevsDecay = 0.5f;

    /// <summary>Shift points: up above 7000 revs (losing 3000), down under 3500 (gaining 2000), neutral under 1000.</summary>
    private const float UpshiftRevs = 7000f, UpshiftDrop = 3000f, DownshiftRevs = 3500f, DownshiftRise = 2000f, StallRevs = 1000f;

    /// <summary>The idle revs on the start line (held in neutral) and on the road.</summary>
    private const float StartLineIdle = 4000f, RoadIdle = 800f;

    /// <summary>The yaw torque bound, N m, and what counter-steering adds per degree of drift.</summary>
    private const float YawTorqueBound = 55000f, CounterSteerBoundPerDegree = 1500f;

    /// <summary>Steering degrees lost per unit of engine load, and the most steering the front tyres turn into yaw.</summary>
    private const float FrontSlipPerLoad = 1.6f, MaxEffectiveSteering = 45f;

    /// <summary>The sideways grip grows with slip up to this many degrees and stays there.</summary>
    private const float GripSaturation = 20f;

    /// <summary>Sideways grip force per degree of slip and unit of rear traction.</summary>
    private const float GripPerDegree = 0.5f * 5f;

    /// <summary>Extra weight on the tyres at every speed, newtons, on top of gravity.</summary>
    private const float Downforce = 15000f;

    /// <summary>Drift angles under this count for a fifth, and so does any drift off the throttle.</summary>
    private const float DriftIntensityAngle = 16f, DriftIntensityCut = 0.2f;

    /// <summary>Roll angles strictly between these two mean the car lies on its side or roof.</summary>
    private const float RollOverFrom = 60f, RollOverTo = 300f;

    /// <summary>The drift angle from which the front wheels show counter-steer, and how much of the angle they show.</summary>
    private const float WheelLookFrom = 30f, WheelLookShare = 1.1f, WheelLookRate = 5f, WheelLookMax = 60f;

    /// <summary>The steering lock: 70 degrees less one per m/s, between 30 and 65.</summary>
    private const float LockAtRest = 70f, LockMin = 30f, LockMax = 65f;

    /// <summary>Tilt gain: falls by 10 per unit of grip below 700, between 1800 and 7000, so a grippier car steers less
    /// per unit of tilt.</summary>
    private const float TiltGainGrip = 700f, TiltGainPerGrip = 10f, TiltGainMin = 1800f, TiltGainMax = 7000f;

    /// <summary>Rear traction under power: 0.8 with no drift, falling linearly to 0.3 at 50 degrees and beyond; off the
    /// power it returns to the full grip at 0.3 a second.</summary>
    private const float TractionAngle = 80f, TractionAngleSpan = 100f, TractionAngleFloor = 0.3f, TractionRecovery = 0.3f;

    /// <summary>The power factor is the fourth root of the power in tens: a car of four times the power pulls 1.4 times as hard.</summary>
    private const float PowerUnit = 10f;

    /// <summary>How fast the revs climb per unit of gear ratio: quickly in first, slowly in fifth.</summary>
    private const float RevsClimbPerRatio = 0.5f;

    /// <summary>Rear grip up to which the full yaw damping applies.</summary>
    private const float FullYawDampingGrip = 250f;

    /// <summary>The lightest car the model takes (a mass of zero or less would divide the pushes by nothing) and the
    /// heaviest: half the catalogue's mass within these, so every car keeps the same feel of weight.</summary>
    private const float LightestMass = 450f, HeaviestMass = 550f, MassShare = 0.5f;

    /// <summary>Catalogue horsepower per unit of the model's power.</summary>
    private const float PowerPerModelUnit = 150f;

    /// <summary>The range of rear grip the model drifts well in.</summary>
    private const float LeastGrip = 100f, MostGrip = 1200f;

    /// <summary>The tutorial's own car: gentle, light and loose, so its self-drive circles in a steady drift.</summary>
    private const float TutorialMass = 550f, TutorialPower = 400f, TutorialBraking = 5000f, TutorialHandling = 120f, TutorialGrip = 150f;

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
            SetCarParameters(TutorialMass, TutorialPower / PowerPerModelUnit, TutorialBraking, TutorialHandling, TutorialGrip);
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
            SetCarParameters(defaultMass, power, brakingPower, handling, rearWheelGrip);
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
        power = Finite(_power, "power");
        brakingPower = Finite(_brakingPower, "braking power");
        handling = Finite(_handling, "handling");
        rearWheelGrip = Finite(_grip, "grip");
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

    // ---------- frame tick: the driver's input, wheels, lights, pose, drift intensity ----------

    protected override void OnFrame()
    {
        float dt = World.Time.DeltaTime;
        var input = ReadInput();

        movementDirectionNorm = Normalized(movementDirection);
        DriftIntensityStep();
        RollOverStep();
        FrontWheelsStep(dt);
        playerCarPosition = Transform.Position;
        playerCarRotation = Transform.Rotation;
        AcceleratorStep(input);
        BrakeStep(input);
        handbrakeOn = input.Handbrake;
        SteeringStep(input, dt);
        SteeringLockStep();
    }

    /// <summary>The driver's input for this frame, with anything that is not a number treated as nothing held.</summary>
    private DriverInput ReadInput()
    {
        var input = ActiveInputSource.Read(this);
        if (!float.IsFinite(input.Tilt)) input = input with { Tilt = Finite(input.Tilt, "tilt reading") };
        if (input.Steer is float s && !float.IsFinite(s)) input = input with { Steer = Finite(s, "steering angle") };
        LastInput = input;
        return input;
    }

    /// <summary>Degrees x m/s of drift, weaker off the throttle and at small angles. A car reversing along its own axis
    /// is not drifting: its angle is counted from the tail.</summary>
    private void DriftIntensityStep()
    {
        float angle = reverseOn ? 180f - carAngle : carAngle;
        float intensity = angle * carVelocity;
        if (!acceleratorOn) intensity *= DriftIntensityCut;
        if (angle < DriftIntensityAngle) intensity *= DriftIntensityCut;
        driftIntensity = intensity;
    }

    private void RollOverStep()
    {
        float roll = Transform.LocalEulerAngles.Z;
        if (roll > RollOverFrom && roll < RollOverTo) ResetCarTransfrom();
    }

    private void FrontWheelsStep(float dt)
    {
        reverseMultiplier = reverseOn ? -1f : 1f;
        float wheelTarget = wheelsInputAngle;
        if (!reverseOn && carAngle >= WheelLookFrom) wheelTarget = wheelsInputAngle - WheelLookShare * carSignedAngle;
        visAngle = Math.Clamp(MathUtil.Lerp(visAngle, wheelTarget, dt * WheelLookRate), -WheelLookMax, WheelLookMax);
        var wheelEuler = new Vector3(0f, visAngle, 0f);
        if (WheelFrontLeft != null) WheelFrontLeft.Transform.LocalEulerAngles = wheelEuler;
        if (WheelFrontRight != null) WheelFrontRight.Transform.LocalEulerAngles = wheelEuler;
    }

    private void AcceleratorStep(DriverInput input)
    {
        // The keyboard's accelerator yields to the handbrake (as the last frame left it); the on-screen pedal does not.
        bool pressed = input.Throttle && !(input.ThrottleYieldsToHandbrake && handbrakeOn);
        if (pressed) reverseOn = false;
        acceleratorOn = pressed;
    }

    /// <summary>The brake pedal: held below walking pace it puts the car in reverse. Its pushes are the physics
    /// tick's, so they come out the same at any frame rate and nothing is added while time stands still.</summary>
    private void BrakeStep(DriverInput input)
    {
        brakeOn = input.Brake;
        if (brakeOn)
        {
            if (carVelocity < ReverseBelow) reverseOn = true;
            FireTailLights("BrakeOn");
        }
        else FireTailLights("BrakeOff");
    }

    private void SteeringStep(DriverInput input, float dt)
    {
        var settings = GameSettings.Instance;
        bool tilt = settings?.accelMode ?? false;
        float sensitivity = settings?.steeringSensitivity ?? 1f;
        rightOn = input.Right;
        leftOn = input.Left;

        // Tilt steering sets the wheel from the reading; a held steering key still steers (on the desktop the tilt
        // is the pad's stick, and a player who chose it still has the keys).
        if (tilt && !rightOn && !leftOn)
        {
            float profileGrip = slManager != null ? slManager.currentCarGrip : rearWheelGrip;
            float tiltGain = Math.Clamp((TiltGainGrip - profileGrip) * TiltGainPerGrip, TiltGainMin, TiltGainMax);
            wheelsInputAngle = Finite(reverseMultiplier * (TiltFrameTime * (tiltGain * input.Tilt)) * sensitivity, "tilt steering");
            if (MathF.Abs(wheelsInputAngle) < TiltDeadZone) wheelsInputAngle = 0f;
        }
        else
        {
            float step = Finite(dt * SteeringRate * sensitivity, "steering step");
            if (rightOn) wheelsInputAngle += step;
            if (leftOn) wheelsInputAngle -= step;
            if (!rightOn && !leftOn) wheelsInputAngle = MathUtil.Lerp(wheelsInputAngle, 0f, dt * SteeringReturn);
        }

        // A source that sets the wheel outright (the tutorial's self-drive, a replay) has the last word.
        if (input.Steer is float set) wheelsInputAngle = set;
        wheelsInputAngle = Finite(wheelsInputAngle, "steering angle");
    }

    private void SteeringLockStep()
    {
        float steeringLock = Math.Clamp(LockAtRest - carVelocity, LockMin, LockMax);
        wheelsInputAngle = Math.Clamp(wheelsInputAngle, -steeringLock, steeringLock);
    }

    private void FireTailLights(string trigger) => TailLights?.GetComponent<Animator>()?.SetTrigger(trigger);

    private static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    private static float Sign(float x) => x >= 0f ? 1f : -1f;

    // ---------- physics tick: engine, gearbox, brakes, handbrake, traction, yaw, measurements, sideways grip ----------

    protected override void OnPhysicsTick()
    {
        float dt = World.Time.FixedDeltaTime;
        ApplyDrag(dt);

        carAcceleration = (carVelocity - lastVelocity) / dt;
        lastVelocity = carVelocity;

        EngineStep(dt);
        GearboxStep(dt);
        if (carGear >= 0 && carGear <= 5)
        {
            carGearRatio = GearRatios[carGear];
            velGearDown = GearDownSpeeds[carGear];
        }
        Push(Transform.Forward * forwardForce, "engine force");
        StartLineStep();
        BrakesStep(dt);
        HandbrakeStep(dt);
        float load = TractionStep(dt);
        YawStep(load);
        Measure();
        SidewaysGripStep(dt);
        Push(new Vector3(0f, -Downforce, 0f), "downforce");
    }

    private void EngineStep(float dt)
    {
        // A car without power has no engine: its power factor is 0, never the root of a negative number.
        float powerFactor = MathF.Sqrt(MathF.Sqrt(MathF.Max(power, 0f) / PowerUnit));
        if (gear != 0f) carTorqueInstant = powerFactor * carRevs;
        carTorque = MathUtil.Lerp(carTorque, carTorqueInstant, dt * TorqueLag);
        carTorqueMax = powerFactor * carRevsMax;
        revsUpSpeed = powerFactor * carGearRatio * RevsClimbPerRatio;
        carGear = (int)gear;
        carRevs = Math.Clamp(carRevs, idleRpm, carRevsMax);
    }

    private void GearboxStep(float dt)
    {
        if (acceleratorOn && clutchOn)
        {
            carRevs = MathUtil.Lerp(carRevs, carRevsMax, revsUpSpeed * dt);
            forwardForce = carTorque * DriveForcePerTorque;
            if (carRevs > UpshiftRevs && gear < 5f)
            {
                gear += 1f;
                carRevs -= UpshiftDrop;
            }
            gear = Math.Clamp(gear, 1f, 5f);
        }
        else
        {
            carRevs = MathUtil.Lerp(carRevs, 0f, dt * RevsDecay);
            forwardForce = carTorque * EngineBrakingPerTorque;
            if ((carRevs < DownshiftRevs || carVelocity < velGearDown) && gear > 1f)
            {
                gear -= 1f;
                carRevs += DownshiftRise;
            }
            if (carRevs < StallRevs || carVelocity < velGearDown && gear > 0f) gear = 0f;
            gear = Math.Clamp(gear, 0f, 5f);
        }
    }

    private void StartLineStep()
    {
        if (StartMode)
        {
            gear = 0f;
            carRB.FreezePosition = true;
            idleRpm = StartLineIdle;
        }
        else
        {
            carRB.FreezePosition = false;
            idleRpm = RoadIdle;
        }
    }

    /// <summary>
    /// The brake pedal. Below walking pace it pulls the car backwards; above it a brake opposes the direction of travel
    /// (weaker the further the nose is off it) and never adds speed, in a spin included. Reversing, the same pedal
    /// drives the car backwards along its tail up to the reverse top speed.
    /// </summary>
    private void BrakesStep(float dt)
    {
        if (!brakeOn) return;
        float travelCos = MathF.Cos(carSignedAngle * MathUtil.Deg2Rad);
        if (carVelocity < ReverseBelow)
        {
            if (!reverseOn) return;
            // At a dead stop the direction of travel is zero, so push along the car's own tail instead.
            var push = carVelocity < DeadStop
                ? -Transform.Forward * ReversePush
                : movementDirectionNorm * travelCos * -ReversePush;
            Push(push * ReverseDriveLeft(), "reverse push");
        }
        else if (carVelocity > ReverseBelow)
        {
            if (reverseOn && travelCos < 0f)
                Push(movementDirectionNorm * (-travelCos * brakingPower * ReverseDriveLeft()), "reverse drive");
            else Oppose(MathF.Abs(travelCos) * brakingPower, dt, "brake");
        }
    }

    /// <summary>How much of the reverse drive is left: all of it under the reverse top speed, fading to none just over.</summary>
    private float ReverseDriveLeft()
    {
        float backwards = -Vector3.Dot(carRB.Velocity, Transform.Forward);
        return Math.Clamp((reverseTopSpeed - backwards) / ReverseFade, 0f, 1f);
    }

    /// <summary>A force against the direction of travel, never more than stops the car in this tick: it slows the car
    /// to a stop and never pushes it past standstill.</summary>
    private void Oppose(float force, float dt, string what)
    {
        var v = carRB.Velocity;
        var horizontal = new Vector3(v.X, 0f, v.Z);
        float speed = horizontal.Length();
        if (!(speed > 0f) || !(force > 0f)) return;
        Push(-horizontal / speed * MathF.Min(force, speed * carRB.Mass / dt), what);
    }

    /// <summary>The handbrake: the clutch out, the rear loose, and a drag on the locked wheels that slows the car to a
    /// stop and never pushes it past standstill, forwards or backwards.</summary>
    private void HandbrakeStep(float dt)
    {
        if (handbrakeOn)
        {
            clutchOn = false;
            dynRearWheelGrip = HandbrakeGrip;
            dynHandling = handling * HandbrakeHandling;
            Oppose(MathF.Abs(MathF.Cos(carSignedAngle * MathUtil.Deg2Rad)) * HandbrakeDrag, dt, "handbrake");
        }
        else
        {
            clutchOn = true;
            dynRearWheelGrip = MathUtil.Lerp(dynRearWheelGrip, rearWheelGrip, dt * GripRecovery);
            dynHandling = handling;
        }
    }

    /// <summary>The rear traction: it follows the engine load while driving and shrinks with the drift angle; returns the load.</summary>
    private float TractionStep(float dt)
    {
        // A car without power has no load, not 0 / 0.
        float load = carTorqueMax > 0f ? carTorque / carTorqueMax : 0f;
        float angleFactor = Math.Clamp((TractionAngle - carAngle) / TractionAngleSpan, TractionAngleFloor, 1f);
        if (acceleratorOn && clutchOn) rearTraction = angleFactor * load * dynRearWheelGrip;
        else rearTraction = MathUtil.Lerp(rearTraction, dynRearWheelGrip, dt * TractionRecovery);
        rearTraction = Math.Clamp(rearTraction, 0f, dynRearWheelGrip);
        return load;
    }

    /// <summary>Front slip, the yaw torque bound (higher when counter-steering) and the yaw torque itself.</summary>
    private void YawStep(float load)
    {
        float steer = MathF.Abs(wheelsInputAngle);
        frontSlip = load * steer / FrontSlipPerLoad;
        float effectiveSteering = Math.Clamp(steer - frontSlip, 0f, MaxEffectiveSteering);

        float bound = Sign(wheelsInputAngle) == Sign(carSignedAngle) ? YawTorqueBound : YawTorqueBound + CounterSteerBoundPerDegree * carAngle;
        clampedTorque = bound;
        float yawTorque = Math.Clamp(effectiveSteering * carVelocity * dynHandling * Sign(wheelsInputAngle) * reverseMultiplier, -bound, bound);
        Turn(Transform.Up * yawTorque);
    }

    private void SidewaysGripStep(float dt)
    {
        float side = Math.Clamp(carSignedAngle, -GripSaturation, GripSaturation);
        if (!(carAngle > 0f && carVelocity > 0f)) return;
        var right = Transform.Right;
        float grip = side * GripPerDegree * rearTraction;
        // Never push harder than it takes to stop the sideways slide in this step: near standstill the full
        // grip would flip the sideways velocity every tick and the car would jitter with a large drift angle.
        float sideways = MathF.Abs(Vector3.Dot(movementDirection, right));
        float cap = sideways * carRB.Mass / dt;
        Push(right * Math.Clamp(grip, -cap, cap), "sideways grip");
    }

    private void Measure()
    {
        bodyDirection = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        movementDirection = carRB.Velocity;
        carVelocity = movementDirection.Length();
        if (carVelocity < StandingStill)
        {
            // The solver leaves a resting car creeping at nanometres per second in no particular direction.
            carAngle = 0f;
            carSignedAngle = 0f;
            return;
        }
        carAngle = MathUtil.Angle(movementDirection, bodyDirection);
        carSignedAngle = MathUtil.SignedAngle(movementDirection, bodyDirection, Vector3.UnitY);
    }

    /// <summary>Below this speed (m/s) the car stands still and has no drift angle.</summary>
    private const float StandingStill = 0.01f;

    /// <summary>Speeds, m/s, over which the path's turn rate fades in for the yaw damping: at walking pace the direction
    /// of travel is too noisy to follow.</summary>
    private const float PathFollowFrom = 2f, PathFollowFull = 5f;

    /// <summary>The fastest path turn rate the yaw damping follows, radians a second (a knock can swing the velocity
    /// round in one tick).</summary>
    private const float PathTurnMax = 3f;

    /// <summary>The horizontal velocity at the previous physics tick, to tell how fast the path turns.</summary>
    private Vector3 _lastHorizontal;

    /// <summary>Our own air and rolling drag and the yaw damping, applied to the body's velocities before the model runs.</summary>
    private void ApplyDrag(float dt)
    {
        var v = carRB.Velocity;
        var horizontal = new Vector3(v.X, 0f, v.Z);
        float speed = horizontal.Length();
        float pathTurn = PathTurnRate(horizontal, speed, dt);
        if (speed > 0f)
        {
            float kept = 1f / (1f + dt * linearDrag);
            // The quadratic part as a velocity change, never more than the speed itself.
            float airLoss = MathF.Min(quadraticDrag * speed * speed / carRB.Mass * dt, speed);
            float factor = kept * (speed - airLoss) / speed;
            if (float.IsFinite(factor)) carRB.Velocity = new Vector3(v.X * factor, v.Y, v.Z * factor);
            else LogNonFinite("drag");
        }
        var w = carRB.AngularVelocity;
        var up = Transform.Up;
        float yawRate = Vector3.Dot(w, up);
        float damping = YawDampingFor(rearWheelGrip) * (1f + yawDampingRise * MathF.Max(0f, carAngle - yawDampingRiseFrom));
        float follow = PathShare(carAngle) * pathTurn;
        var damped = w - up * ((yawRate - follow) * (1f - 1f / (1f + dt * damping)));
        if (IsFinite(damped)) carRB.AngularVelocity = damped;
        else LogNonFinite("yaw damping");
    }

    /// <summary>The share of the path's turn rate the yaw damping leaves alone at a drift angle.</summary>
    private float PathShare(float slide)
    {
        float span = yawDampingFollowsFull - yawDampingFollowsFrom;
        float comeIn = span > 0f ? (slide - yawDampingFollowsFrom) / span : slide >= yawDampingFollowsFrom ? 1f : 0f;
        return Math.Clamp(yawDampingFollowsPath, 0f, 1f) * Math.Clamp(comeIn, 0f, 1f);
    }

    /// <summary>How fast the direction of travel turns about the car's up axis, radians a second (the sense of the body's
    /// angular velocity), faded out at walking pace and bounded; remembers this tick's velocity for the next.</summary>
    private float PathTurnRate(Vector3 horizontal, float speed, float dt)
    {
        var last = _lastHorizontal;
        _lastHorizontal = horizontal;
        float lastSpeed = last.Length();
        if (!(speed > PathFollowFrom) || !(lastSpeed > PathFollowFrom) || !(dt > 0f)) return 0f;
        float turn = Vector3.Dot(Vector3.Cross(last, horizontal), Transform.Up) / (speed * lastSpeed * dt);
        float fade = Math.Clamp((MathF.Min(speed, lastSpeed) - PathFollowFrom) / (PathFollowFull - PathFollowFrom), 0f, 1f);
        return float.IsFinite(turn) ? Math.Clamp(turn, -PathTurnMax, PathTurnMax) * fade : 0f;
    }

    /// <summary>The yaw damping in effect for a rear grip: full up to grip 250, fading linearly above it.</summary>
    public float YawDampingFor(float grip) =>
        yawDamping * Math.Clamp(1f - (grip - FullYawDampingGrip) / yawDampingGripFade, yawDampingAtHighGrip, 1f);

    private bool StartMode => raceManager != null && RaceManager.startMode;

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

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

    /// <summary>Horizontal speed lost per second: a little, so the car coasts a long way and a drift keeps its speed.</summary>
    public float linearDrag = 0.2f;

    /// <summary>Air drag, newtons per (m/s)^2: it is what sets the top speed of each car.</summary>
    public float quadraticDrag = 2f;

    /// <summary>The car's figures used when no profile manager is running (development scenes and tests).</summary>
    public float defaultMass = 500f;

    private static readonly float[] GearRatios = { 0.00000000001f, 5.6f, 2.6f, 1.3f, 0.9f, 0.4f };
    private static readonly float[] GearDownSpeeds = { 0f, 5f, 10f, 15f, 20f, 30f };

    // ---------- creation ----------

    protected override void OnCreate()
    {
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
            SetCarParameters(550f, 400f / 150f, 5000f, 120f, 150f);
        }
        else if (slManager != null)
        {
            float mass = Math.Clamp(slManager.currentCarMass * 0.5f, 450f, 550f);
            float p = slManager.currentCarPower / 150f;
            float braking = slManager.currentCarBrakingPower;
            float hand = slManager.currentCarHandling;
            float grip = Math.Clamp(slManager.currentCarGrip, 100f, 1200f);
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
        carRB.Mass = _mass;
        power = _power;
        brakingPower = _brakingPower;
        handling = _handling;
        rearWheelGrip = _grip;
    }

    /// <summary>Sets the car upright, nose along the world forward axis; the position stays.</summary>
    public void ResetCarTransfrom() => Transform.Rotation = Quaternion.Identity;

    // ---------- frame tick: inputs, wheels, lights, pose, drift intensity ----------

    protected override void OnFrame()
    {
        float dt = World.Time.DeltaTime;
        var input = World.Input;

        movementDirectionNorm = Normalized(movementDirection);

        float intensity = carAngle * carVelocity;
        if (!acceleratorOn) intensity *= 0.2f;
        if (carAngle < 16f) intensity *= 0.2f;
        driftIntensity = intensity;

        float roll = Transform.LocalEulerAngles.Z;
        if (roll > 60f && roll < 300f) ResetCarTransfrom();

        reverseMultiplier = reverseOn ? -1f : 1f;
        float wheelTarget = wheelsInputAngle;
        if (!reverseOn && carAngle >= 30f) wheelTarget = wheelsInputAngle - 1.1f * carSignedAngle;
        visAngle = Math.Clamp(MathUtil.Lerp(visAngle, wheelTarget, dt * 5f), -60f, 60f);
        var wheelEuler = new Vector3(0f, visAngle, 0f);
        if (WheelFrontLeft != null) WheelFrontLeft.Transform.LocalEulerAngles = wheelEuler;
        if (WheelFrontRight != null) WheelFrontRight.Transform.LocalEulerAngles = wheelEuler;

        playerCarPosition = Transform.Position;
        playerCarRotation = Transform.Rotation;

        // A gamepad feeds the same inputs as the keys: triggers are pedals, the stick steers like "a" and "d".
        bool keyAccel = input.GetKey("w") || input.GetAxis("throttle") > 0.5f;
        bool keyBrake = input.GetKey("s") || input.GetAxis("brake") > 0.5f;
        bool keyHandbrake = input.GetKey("space") || input.GetAxis("handbrake") > 0.5f;
        float stick = input.GetAxis("steer");
        bool keyRight = input.GetKey("d") || stick > 0.3f;
        bool keyLeft = input.GetKey("a") || stick < -0.3f;

        bool pressed = Held(AccelerationButton) || Held(AccelerationButton2) || keyAccel && !handbrakeOn;
        if (pressed) reverseOn = false;
        acceleratorOn = pressed;

        if (Held(BrakeButton) || Held(BrakeButton2) || keyBrake)
        {
            brakeOn = true;
            if (carVelocity < 1f)
            {
                reverseOn = true;
                // At a dead stop the direction of travel is zero, so push along the car's own tail instead.
                var push = carVelocity < 0.05f
                    ? -Transform.Forward * (15f * 500f)
                    : movementDirectionNorm * MathF.Cos(carSignedAngle * MathUtil.Deg2Rad) * (-15f * 500f);
                carRB.AddForce(push);
            }
            FireTailLights("BrakeOn");
        }
        else
        {
            brakeOn = false;
            FireTailLights("BrakeOff");
        }

        handbrakeOn = Held(HandBrakeButton) || Held(HandBrakeButton2) || keyHandbrake;

        var settings = GameSettings.Instance;
        bool tilt = settings?.accelMode ?? false;
        float sensitivity = settings?.steeringSensitivity ?? 1f;
        float profileGrip = slManager != null ? slManager.currentCarGrip : rearWheelGrip;
        float tiltGain = Math.Clamp((700f - profileGrip) * 10f, 1800f, 7000f);

        if (tilt)
        {
            wheelsInputAngle = reverseMultiplier * (dt * (tiltGain * input.Acceleration.X)) * sensitivity;
            if (MathF.Abs(wheelsInputAngle) < 2f) wheelsInputAngle = 0f;
        }

        rightOn = Held(RightButton) || keyRight;
        leftOn = Held(LeftButton) || keyLeft;

        if (!tilt)
        {
            if (rightOn) wheelsInputAngle += dt * 250f * sensitivity;
            if (leftOn) wheelsInputAngle -= dt * 250f * sensitivity;
            if (!rightOn && !leftOn) wheelsInputAngle = MathUtil.Lerp(wheelsInputAngle, 0f, dt * 300f);
        }

        if (GameInit.isInTutorial && !GameInit.inputsGivenToPlayer)
        {
            acceleratorOn = true;
            wheelsInputAngle = -30f;
        }

        float steeringLock = Math.Clamp(70f - carVelocity, 30f, 65f);
        wheelsInputAngle = Math.Clamp(wheelsInputAngle, -steeringLock, steeringLock);
    }

    private static bool Held(ButtonPressed? button) => button != null && button.buttonPressed;

    private void FireTailLights(string trigger) => TailLights?.GetComponent<Animator>()?.SetTrigger(trigger);

    private static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    private static float Sign(float x) => x >= 0f ? 1f : -1f;

    // ---------- physics tick: engine, gearbox, forces, yaw torque, measurements, grip ----------

    protected override void OnPhysicsTick()
    {
        float dt = World.Time.FixedDeltaTime;
        ApplyDrag(dt);

        carAcceleration = (carVelocity - lastVelocity) / dt;
        lastVelocity = carVelocity;

        float powerFactor = MathF.Sqrt(MathF.Sqrt(power / 10f));
        if (gear != 0f) carTorqueInstant = powerFactor * carRevs;
        carTorque = MathUtil.Lerp(carTorque, carTorqueInstant, dt * 1.3f);
        carTorqueMax = powerFactor * carRevsMax;
        revsUpSpeed = powerFactor * carGearRatio * 0.5f;
        carGear = (int)gear;
        carRevs = Math.Clamp(carRevs, idleRpm, carRevsMax);

        if (acceleratorOn && clutchOn)
        {
            carRevs = MathUtil.Lerp(carRevs, carRevsMax, revsUpSpeed * dt);
            forwardForce = carTorque * 1.6f;
            if (carRevs > 7000f && gear < 5f)
            {
                gear += 1f;
                carRevs -= 3000f;
            }
            gear = Math.Clamp(gear, 1f, 5f);
        }
        else
        {
            carRevs = MathUtil.Lerp(carRevs, 0f, dt * 0.5f);
            forwardForce = carTorque * -0.02f;
            if ((carRevs < 3500f || carVelocity < velGearDown) && gear > 1f)
            {
                gear -= 1f;
                carRevs += 2000f;
            }
            if (carRevs < 1000f || carVelocity < velGearDown && gear > 0f) gear = 0f;
            gear = Math.Clamp(gear, 0f, 5f);
        }

        if (carGear >= 0 && carGear <= 5)
        {
            carGearRatio = GearRatios[carGear];
            velGearDown = GearDownSpeeds[carGear];
        }

        carRB.AddForce(Transform.Forward * forwardForce);

        if (StartMode)
        {
            gear = 0f;
            carRB.FreezePosition = true;
            idleRpm = 4000f;
        }
        else
        {
            carRB.FreezePosition = false;
            idleRpm = 800f;
        }

        float travelCos = MathF.Cos(carSignedAngle * MathUtil.Deg2Rad);
        if (brakeOn && carVelocity > 1f) carRB.AddForce(movementDirectionNorm * travelCos * -brakingPower);

        if (handbrakeOn)
        {
            clutchOn = false;
            dynRearWheelGrip = 90f;
            dynHandling = handling * 300f;
            carRB.AddForce(movementDirectionNorm * travelCos * -2000f);
        }
        else
        {
            clutchOn = true;
            dynRearWheelGrip = MathUtil.Lerp(dynRearWheelGrip, rearWheelGrip, dt * 5f);
            dynHandling = handling;
        }

        float load = carTorque / carTorqueMax;
        float angleFactor = Math.Clamp((80f - carAngle) / 100f, 0.3f, 1f);
        if (acceleratorOn && clutchOn) rearTraction = angleFactor * load * dynRearWheelGrip;
        else rearTraction = MathUtil.Lerp(rearTraction, dynRearWheelGrip, dt * 0.3f);
        rearTraction = Math.Clamp(rearTraction, 0f, dynRearWheelGrip);

        float steer = MathF.Abs(wheelsInputAngle);
        frontSlip = load * steer / 1.6f;
        float effectiveSteering = Math.Clamp(steer - frontSlip, 0f, 45f);

        float bound = Sign(wheelsInputAngle) == Sign(carSignedAngle) ? 55000f : 55000f + 1500f * carAngle;
        clampedTorque = bound;
        float yawTorque = Math.Clamp(effectiveSteering * carVelocity * dynHandling * Sign(wheelsInputAngle) * reverseMultiplier, -bound, bound);
        carRB.AddTorque(Transform.Up * yawTorque);

        Measure();

        float side = Math.Clamp(carSignedAngle, -20f, 20f);
        if (carAngle > 0f && carVelocity > 0f)
        {
            var right = Transform.Right;
            float grip = side * 0.5f * rearTraction * 5f;
            // Never push harder than it takes to stop the sideways slide in this step: near standstill the full
            // grip would flip the sideways velocity every tick and the car would jitter with a large drift angle.
            float sideways = MathF.Abs(Vector3.Dot(movementDirection, right));
            float cap = sideways * carRB.Mass / dt;
            carRB.AddForce(right * Math.Clamp(grip, -cap, cap));
        }

        carRB.AddForce(new Vector3(0f, -15000f, 0f));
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

    /// <summary>Our own air and rolling drag and the yaw damping, applied to the body's velocities before the model runs.</summary>
    private void ApplyDrag(float dt)
    {
        var v = carRB.Velocity;
        var horizontal = new Vector3(v.X, 0f, v.Z);
        float speed = horizontal.Length();
        if (speed > 0f)
        {
            float kept = 1f / (1f + dt * linearDrag);
            // The quadratic part as a velocity change, never more than the speed itself.
            float airLoss = MathF.Min(quadraticDrag * speed * speed / carRB.Mass * dt, speed);
            float factor = kept * (speed - airLoss) / speed;
            carRB.Velocity = new Vector3(v.X * factor, v.Y, v.Z * factor);
        }
        var w = carRB.AngularVelocity;
        var up = Transform.Up;
        float yawRate = Vector3.Dot(w, up);
        float damping = YawDampingFor(rearWheelGrip);
        carRB.AngularVelocity = w - up * (yawRate * (1f - 1f / (1f + dt * damping)));
    }

    /// <summary>The yaw damping in effect for a rear grip: full up to grip 250, fading linearly above it.</summary>
    public float YawDampingFor(float grip) =>
        yawDamping * Math.Clamp(1f - (grip - 250f) / yawDampingGripFade, yawDampingAtHighGrip, 1f);

    private bool StartMode => raceManager != null && RaceManager.startMode;
}

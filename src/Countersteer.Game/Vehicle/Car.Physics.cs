using System.Numerics;
using Countersteer.Game.Race;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Vehicle;

/// <summary>The car's physics tick, the handling model's steps in their order: drag and yaw damping, engine, gearbox,
/// start line, brakes, handbrake, traction, yaw, measurements, sideways grip, downforce.</summary>
public sealed partial class Car
{
    private static readonly float[] GearRatios = { 0.00000000001f, 5.6f, 2.6f, 1.3f, 0.9f, 0.4f };
    private static readonly float[] GearDownSpeeds = { 0f, 5f, 10f, 15f, 20f, 30f };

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

    /// <summary>Rear traction under power: 0.8 with no drift, falling linearly to 0.3 at 50 degrees and beyond; off the
    /// power it returns to the full grip at 0.3 a second.</summary>
    private const float TractionAngle = 80f, TractionAngleSpan = 100f, TractionAngleFloor = 0.3f, TractionRecovery = 0.3f;

    /// <summary>The power factor is the fourth root of the power in tens: a car of four times the power pulls 1.4 times as hard.</summary>
    private const float PowerUnit = 10f;

    /// <summary>How fast the revs climb per unit of gear ratio: quickly in first, slowly in fifth.</summary>
    private const float RevsClimbPerRatio = 0.5f;

    /// <summary>Rear grip up to which the full yaw damping applies.</summary>
    private const float FullYawDampingGrip = 250f;

    private static float Sign(float x) => x >= 0f ? 1f : -1f;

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
            // The revs climb whatever the speed, so a car held back (a wall, a slope, a spin) would shift up into a gear
            // it cannot pull and stay there: it shifts up only into a gear its speed holds, and comes down a gear
            // whenever its speed falls under the one it is in, so a stopped car always drives off in first.
            if (carRevs > UpshiftRevs && gear < 5f && carVelocity >= GearHoldSpeed(gear + 1f))
            {
                gear += 1f;
                carRevs -= UpshiftDrop;
            }
            else if (gear > 1f && carVelocity < GearHoldSpeed(gear)) gear -= 1f;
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

    /// <summary>Under this speed, m/s, a driven gear cannot be held: half the speed at which coasting leaves the gear
    /// below it, well under the speeds a car shifts up at (3, 15, 30 and 36 m/s into 2nd to 5th).</summary>
    private static float GearHoldSpeed(float g)
    {
        int below = Math.Clamp((int)g - 1, 0, GearDownSpeeds.Length - 1);
        return GearDownSpeeds[below] * GearHoldShare;
    }

    private const float GearHoldShare = 0.5f;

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
        return Math.Clamp((tuning.ReverseTopSpeed - backwards) / ReverseFade, 0f, 1f);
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
        float grip = side * GripPerDegree * rearTraction * (ground?.grip ?? 1f);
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
    /// <summary>Share of the yaw damping in effect: collapsed while the handbrake is held, recovering after.</summary>
    private float _rearHold = 1f;

    private void ApplyDrag(float dt)
    {
        var v = carRB.Velocity;
        var horizontal = new Vector3(v.X, 0f, v.Z);
        float speed = horizontal.Length();
        float pathTurn = PathTurnRate(horizontal, speed, dt);
        if (speed > 0f)
        {
            float kept = 1f / (1f + dt * tuning.LinearDrag);
            // The quadratic part as a velocity change, never more than the speed itself.
            float airLoss = MathF.Min(tuning.QuadraticDrag * speed * speed / carRB.Mass * dt, speed);
            float factor = kept * (speed - airLoss) / speed;
            if (float.IsFinite(factor)) carRB.Velocity = new Vector3(v.X * factor, v.Y, v.Z * factor);
            else LogNonFinite("drag");
        }
        var w = carRB.AngularVelocity;
        var up = Transform.Up;
        float yawRate = Vector3.Dot(w, up);
        _rearHold = handbrakeOn ? tuning.HandbrakeYawDamping : MathUtil.Lerp(_rearHold, 1f, dt * tuning.HandbrakeYawRecovery);
        float damping = _rearHold * YawDampingFor(rearWheelGrip) * (1f + tuning.YawDampingRise * MathF.Max(0f, carAngle - tuning.YawDampingRiseFrom));
        float follow = PathShare(carAngle) * pathTurn;
        var damped = w - up * ((yawRate - follow) * (1f - 1f / (1f + dt * damping)));
        if (IsFinite(damped)) carRB.AngularVelocity = damped;
        else LogNonFinite("yaw damping");
    }

    /// <summary>The share of the path's turn rate the yaw damping leaves alone at a drift angle.</summary>
    private float PathShare(float slide)
    {
        float span = tuning.YawDampingFollowsFull - tuning.YawDampingFollowsFrom;
        float comeIn = span > 0f ? (slide - tuning.YawDampingFollowsFrom) / span : slide >= tuning.YawDampingFollowsFrom ? 1f : 0f;
        return Math.Clamp(tuning.YawDampingFollowsPath, 0f, 1f) * Math.Clamp(comeIn, 0f, 1f);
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
        tuning.YawDamping * Math.Clamp(1f - (grip - FullYawDampingGrip) / tuning.YawDampingGripFade, tuning.YawDampingAtHighGrip, 1f);

    private bool StartMode => raceManager != null && RaceManager.startMode;
}

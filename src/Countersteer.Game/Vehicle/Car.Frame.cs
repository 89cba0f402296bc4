using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.Vehicle;

/// <summary>The car's frame tick: the driver's input, the steering, the front wheels, the tail lights, the pose and
/// the drift intensity.</summary>
public sealed partial class Car
{
    /// <summary>Degrees a second the wheel turns while a steering control is held, before the sensitivity.</summary>
    public const float SteeringRate = 250f;

    /// <summary>Rate at which the wheel springs back to centre with no steering held: within one frame below 300 fps.</summary>
    private const float SteeringReturn = 300f;

    /// <summary>The frame time the tilt gain was tuned at: the tilt sets the wheel as a 60 fps frame did, at any rate.</summary>
    public const float TiltFrameTime = 1f / 60f;

    /// <summary>Tilt angles under this many degrees count as straight.</summary>
    private const float TiltDeadZone = 2f;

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

}

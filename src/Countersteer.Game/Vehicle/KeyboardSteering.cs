using Countersteer.Platform.Core;

namespace Countersteer.Game.Vehicle;

/// <summary>Which of the player's steering controls get the slide-keeping help of <see cref="KeyboardSteering"/>.</summary>
public enum SteeringAssist
{
    /// <summary>Every control steers as it is: a held key turns the wheel to full lock.</summary>
    Off,

    /// <summary>The keys and on-screen buttons steer with the help; the pad's stick steers directly.</summary>
    Keys,

    /// <summary>The stick gets the help too, as far as it is pushed.</summary>
    KeysAndStick,
}

/// <summary>
/// The car's state a steering filter reads: speed, the drift angle signed (positive with the nose right of the
/// direction of travel), whether the car is reversing, whether the handbrake is pulled and the heading of the travel
/// (radians about the vertical, positive to the right; NaN where it is not known).
/// </summary>
public readonly record struct SlideState(float Speed, float SignedAngle, bool Reversing, bool Handbrake = false,
    float TravelHeading = float.NaN)
{
    public float Angle => MathF.Abs(SignedAngle);

    /// <summary>The player car's state as it is now, its travel's heading given where it moves enough to have one.</summary>
    public static SlideState Of(Car car, bool handbrake = false)
    {
        var travel = new System.Numerics.Vector2(Car.movementDirection.X, Car.movementDirection.Z);
        float heading = travel.LengthSquared() > 1f ? MathF.Atan2(travel.X, travel.Y) : float.NaN;
        return new SlideState(Car.carVelocity, Car.carSignedAngle, car.reverseOn, handbrake, heading);
    }
}

/// <summary>
/// Turns a digital steering control into a wheel angle a player can drift with. A held key brings the wheel to its
/// angle at a rate that falls with speed; once the car slides, the key held into the slide asks for the steering that
/// keeps the slide at <see cref="Hold"/> (less lock, or a touch of counter-steer, as the slide widens) instead of
/// full lock (with the handbrake pulled it asks for the lock: the pull is there to swing the tail); the other key
/// catches the slide with counter-steer that eases off as the slide closes; no key lets the wheel centre. One filter per car: it remembers the drift angle and the travel's heading of the frame before to feel the slide widen and the path tighten.
/// </summary>
public sealed class KeyboardSteering
{
    /// <summary>Degrees a second the wheel turns at a standstill (and in a slide), and the share of that left at
    /// <see cref="RateFallSpeed"/> and beyond when the car grips: quick to park, calm at speed, where a degree of lock
    /// turns the car far more.</summary>
    public float RateAtRest = Car.SteeringRate;
    public float RateShareAtSpeed = 0.7f;
    public float RateFallSpeed = 35f;

    /// <summary>Rate at which the wheel springs back to centre with no key held: within one frame below 300 fps.</summary>
    public float ReturnRate = 300f;

    /// <summary>Drift angle, degrees, past which the car counts as sliding and under which a catch is done.</summary>
    public float SlideFrom = 10f;

    /// <summary>Slower than this, m/s, there is no slide to keep: the keys steer as they are.</summary>
    public float SlideSpeed = 6f;

    /// <summary>The drift angle a key held into the slide keeps, degrees, up to <see cref="HoldWideFrom"/> m/s; it widens
    /// to <see cref="HoldAngleFast"/> by <see cref="HoldWideFull"/> m/s. A fast slide carries the car wide of a bend; the
    /// wider angle scrubs the speed that lets it turn in, and turns the engine's push further across the travel.</summary>
    public float HoldAngle = 45f;
    public float HoldAngleFast = 52f;
    public float HoldWideFrom = 27f, HoldWideFull = 33f;

    /// <summary>Steering degrees asked per degree the slide is short of <see cref="HoldAngle"/> (negative past it).</summary>
    public float HoldGain = 2f;

    /// <summary>Steering degrees taken off per degree a second the slide widens: the held key meets a swing early.</summary>
    public float WideningGain = 0.3f;

    /// <summary>The most counter-steer a key held into the slide asks for when the slide is too wide, degrees.</summary>
    public float HoldCounterMax = 25f;

    /// <summary>Counter-steer degrees per degree of slide while the other key is held: it eases off as the slide closes.</summary>
    public float CatchShare = 0.6f;

    /// <summary>Steering degrees a second added per degree the slide stays short of <see cref="HoldAngle"/> while the key
    /// is held into it: what a held key lacks, and what taps lack between them, builds up until the slide holds.</summary>
    public float HoldIntegralGain = 2f;

    /// <summary>The tightest path, metres of radius, a key held into the slide steers the car round as it is: a slide
    /// whose travel turns tighter asks for <see cref="TightGain"/> degrees less angle per degree a second it turns too
    /// fast, down to <see cref="TightLeast"/>. The engine's push across a wide slide turns a light, strong car into the
    /// inside of a hairpin; the narrower slide carries it round on the road.</summary>
    public float PathRadius = 35f;
    public float TightGain = 1f;
    public float TightLeast = 35f;

    /// <summary>Speeds, m/s, over which that narrowing comes in: a slow slide turns tight by nature and keeps its angle.</summary>
    public float TightFrom = 14f, TightFull = 20f;

    /// <summary>Seconds over which the travel's turn rate is smoothed: the frame-to-frame heading is noisy.</summary>
    public float TurnSmoothing = 0.15f;

    /// <summary>Degrees a second past which a change of the travel's heading is a jump, not a turn.</summary>
    public float MostTurn = 360f;

    private float _travelTurn, _lastHeading = float.NaN;

    /// <summary>The built-up steering of the slide in hand, degrees; it goes when the slide ends.</summary>
    private float _built;

    private float _lastAngle;
    private bool _hasLast;

    /// <summary>The wheel angle after a frame of <paramref name="dt"/> seconds with the keys as held, from the angle
    /// <paramref name="wheel"/> the last frame left. <paramref name="push"/> is how far the control is pushed, 0 to 1
    /// (1 for a key).</summary>
    public float Next(float wheel, bool left, bool right, SlideState car, float dt, float sensitivity, float push = 1f)
    {
        float widening = _hasLast && dt > 0f ? (car.Angle - _lastAngle) / dt : 0f;
        if (dt > 0f)
        {
            _lastAngle = car.Angle;
            _hasLast = true;
        }
        if (!float.IsFinite(car.TravelHeading)) _lastHeading = float.NaN;
        else
        {
            if (float.IsFinite(_lastHeading) && dt > 0f)
            {
                float raw = MathF.IEEERemainder(car.TravelHeading - _lastHeading, MathF.Tau) * (180f / MathF.PI) / dt;
                // A jump no car's travel makes (a reset, a knock) is not a turn.
                if (MathF.Abs(raw) <= MostTurn)
                    _travelTurn = MathUtil.Lerp(_travelTurn, raw, Math.Clamp(dt / MathF.Max(TurnSmoothing, dt), 0f, 1f));
            }
            if (dt > 0f) _lastHeading = car.TravelHeading;
        }
        if (!(car.Angle > SlideFrom)) _built = 0f;
        if (left == right)
            return left ? wheel : MathUtil.Lerp(wheel, 0f, dt * ReturnRate);

        float dir = right ? 1f : -1f;
        float target = dir * Lock(car.Speed) * push;
        bool sliding = !car.Reversing && car.Speed > SlideSpeed && car.Angle > SlideFrom;
        if (!sliding) _built = 0f;
        if (sliding)
        {
            float side = car.SignedAngle >= 0f ? 1f : -1f;
            // A key held into the slide with the handbrake pulled asks to swing the tail: the lock, as the player
            // means it, and not the hold's counter-steer, which the loose rear turns into a swing back.
            if (dir == side && car.Handbrake) target = dir * Lock(car.Speed) * push;
            else if (dir == side)
            {
                float hold = HoldAlongPath(car, side);
                _built = Math.Clamp(_built + HoldIntegralGain * (hold - car.Angle) * dt, -HoldCounterMax, Lock(car.Speed));
                float ask = HoldGain * (hold - car.Angle) - WideningGain * widening + _built;
                target = side * Math.Clamp(ask * push, -HoldCounterMax, Lock(car.Speed));
            }
            else target = dir * MathF.Min(CatchShare * car.Angle * push, Lock(car.Speed));
        }
        // In a slide the hands are quick whatever the speed: a tap must reach the lock a catch or a hold needs.
        float step = dt * (sliding ? RateAtRest : Rate(car.Speed)) * sensitivity;
        return MoveTowards(wheel, target, step);
    }

    /// <summary>The drift angle a key held into the slide keeps at this speed, degrees.</summary>
    public float Hold(float speed)
    {
        return MathUtil.Lerp(HoldAngle, HoldAngleFast, Ramp(speed, HoldWideFrom, HoldWideFull));
    }

    /// <summary>The drift angle the held key keeps, narrowed where the travel turns tighter than <see cref="PathRadius"/>.</summary>
    private float HoldAlongPath(SlideState car, float side)
    {
        float hold = Hold(car.Speed);
        if (!float.IsFinite(car.TravelHeading) || !(PathRadius > 0f)) return hold;
        float tooFast = side * _travelTurn - car.Speed / PathRadius * (180f / MathF.PI);
        if (!(tooFast > 0f)) return hold;
        float narrowed = hold - Ramp(car.Speed, TightFrom, TightFull) * TightGain * tooFast;
        return MathF.Max(narrowed, MathF.Min(TightLeast, hold));
    }

    /// <summary>0 up to <paramref name="from"/>, 1 from <paramref name="full"/>, in a straight line between.</summary>
    private static float Ramp(float speed, float from, float full)
    {
        float span = full - from;
        return span > 0f ? Math.Clamp((speed - from) / span, 0f, 1f) : speed >= from ? 1f : 0f;
    }

    /// <summary>Degrees a second the wheel turns at this speed.</summary>
    public float Rate(float speed) =>
        RateAtRest * MathUtil.Lerp(1f, RateShareAtSpeed, RateFallSpeed > 0f ? speed / RateFallSpeed : 1f);

    /// <summary>The speed-dependent steering lock the car applies after the filter: 65 degrees to 5 m/s, 30 from 40.</summary>
    public static float Lock(float speed) => Math.Clamp(70f - speed, 30f, 65f);

    private static float MoveTowards(float from, float to, float step)
    {
        if (!(step > 0f)) return float.IsNaN(step) ? step : from;
        if (MathF.Abs(to - from) <= step) return to;
        return from + MathF.Sign(to - from) * step;
    }
}

/*
 * Turns three drift readings into smoke. Each OnFrame copies intensity, speed and signed angle
 * from the player's or the rival's car, moves the stored alphas up or down at rates per second,
 * and writes them to the emitters' start colours. The top cloud's alpha is worked out before the
 * trail and the shadow, which are derived from it. The trigger handlers change hue separately:
 * SetAlpha and Cloud read an emitter's colour back and replace only its alpha, so a tint on those
 * emitters lasts across frames.
 */
using System.Numerics;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;

namespace Countersteer.Game.AudioFx;

/// <summary>
/// Drives a car's eight tyre-smoke emitters from its drift: only their opacity, start speed and heading change here,
/// the emitters themselves keep running. On sand the clouds take the sand colour.
/// </summary>
public sealed class SmokeManager : Component
{
    public Color sandColor = new(0.82f, 0.7f, 0.5f);
    /// <summary>
    /// The init colours are what OnTriggerExit puts back after sand. Nothing here reads them from
    /// the emitters, so they have to be set to match the emitters' normal colours.
    /// </summary>
    public Color initBaseColor = Color.White;
    public Color initTopColor = Color.White;
    public Color initSideColor = Color.White;
    public Color initLongColor = Color.White;
    public bool isRival;

    public ParticleEmitter? SmokeWheelLeft;
    public ParticleEmitter? SmokeWheelRight;
    public ParticleEmitter? SmokeBaseLeft;
    public ParticleEmitter? SmokeBaseRight;
    public ParticleEmitter? SmokeTop;
    public ParticleEmitter? SmokeSide;
    public ParticleEmitter? SmokeLong;
    public ParticleEmitter? SmokeShadow;

    /// <summary>
    /// Opacities carried from frame to frame: all but the shadow's build on their previous value,
    /// so a change of drift shows as a fade.
    /// </summary>
    public float smokeWheelLeftAlpha;
    public float smokeWheelRightAlpha;
    public float smokeBaseLeftAlpha;
    public float smokeBaseRightAlpha;
    public float smokeTopAlpha;
    public float smokeSideAlpha;
    public float smokeLongAlpha;
    public float smokeShadowAlpha;

    public float m_driftIntensity;
    public float m_carVelocity;
    public float m_carSignedAngle;

    private static readonly Color ShadowColor = new(0.07f, 0.08f, 0.13f);

    protected override void OnStart()
    {
        smokeWheelLeftAlpha = smokeWheelRightAlpha = 0f;
        smokeBaseLeftAlpha = smokeBaseRightAlpha = 0f;
        smokeTopAlpha = smokeSideAlpha = smokeLongAlpha = smokeShadowAlpha = 0f;
    }

    protected override void OnFrame()
    {
        float dt = World.Time.DeltaTime;
        if (isRival)
        {
            m_driftIntensity = RivalDriftIntensity;
            m_carVelocity = RivalCarVelocity;
            m_carSignedAngle = RivalCarSignedAngle;
        }
        else
        {
            m_driftIntensity = Car.driftIntensity;
            m_carVelocity = Car.carVelocity;
            m_carSignedAngle = Car.carSignedAngle;
        }
        float d = m_driftIntensity;
        // Zero counts as nose right. The side decides which wheel and base cloud gets the higher
        // cap; when the sign turns negative, a left wheel alpha of 0.9 is clamped to 0.4 in that
        // same frame, without a fade.
        bool noseRight = m_carSignedAngle >= 0f;
        float angle = m_carSignedAngle;

        // Slow to build, quick to clear: above 200 a wheel takes 9 s to go from 0 to 0.9, and at
        // 200 or below it loses that in 0.18 s.
        float wheelRate = d > 200f ? 0.1f : -5f;
        smokeWheelLeftAlpha = Math.Clamp(smokeWheelLeftAlpha + wheelRate * dt, 0f, noseRight ? 0.9f : 0.4f);
        smokeWheelRightAlpha = Math.Clamp(smokeWheelRightAlpha + wheelRate * dt, 0f, noseRight ? 0.4f : 0.9f);
        SetAlpha(SmokeWheelLeft, smokeWheelLeftAlpha);
        SetAlpha(SmokeWheelRight, smokeWheelRightAlpha);

        // The clouds need more than 300, so at 250 the wheel smoke builds while the base, top and
        // side clouds fade.
        bool strong = d > 300f;
        float baseRate = strong ? 0.25f : -0.8f;
        smokeBaseLeftAlpha = Math.Clamp(smokeBaseLeftAlpha + baseRate * dt, 0f, noseRight ? 1f : 0.4f);
        Cloud(SmokeBaseLeft, smokeBaseLeftAlpha, new Vector3(0f, -angle, 0f), m_carVelocity);
        smokeBaseRightAlpha = Math.Clamp(smokeBaseRightAlpha + baseRate * dt, 0f, noseRight ? 0.4f : 1f);
        Cloud(SmokeBaseRight, smokeBaseRightAlpha, new Vector3(0f, -angle, 0f), m_carVelocity);

        // Takes about 14 s of strong drift to reach 1 and about 1.4 s to clear.
        smokeTopAlpha = Math.Clamp(smokeTopAlpha + (strong ? 0.07f : -0.7f) * dt, 0f, 1f);
        Cloud(SmokeTop, smokeTopAlpha, new Vector3(10f, -angle, 0f), m_carVelocity);

        smokeSideAlpha = Math.Clamp(smokeSideAlpha + (strong ? 0.03f : -1f) * dt, 0f, 1f);
        Cloud(SmokeSide, smokeSideAlpha, new Vector3(0f, -angle, 0f), m_carVelocity);

        // Per frame, not scaled by the frame time: the trail follows the top cloud with a short lag.
        smokeLongAlpha = Math.Clamp(MathUtil.Lerp(smokeLongAlpha, smokeTopAlpha, 0.2f), 0f, 0.7f);
        if (SmokeLong != null) SmokeLong.StartColor = Color.White.WithAlpha(smokeLongAlpha);

        // Uses the top alpha already updated this frame, capped: a top cloud at 0.6 gives a shadow
        // of 0.4, one at 0.2 gives 0.2.
        smokeShadowAlpha = Math.Clamp(smokeTopAlpha, 0f, 0.4f);
        if (SmokeShadow != null)
        {
            SmokeShadow.StartColor = ShadowColor.WithAlpha(smokeShadowAlpha);
            SmokeShadow.Transform.LocalEulerAngles = new Vector3(10f, -angle, 0f);
            SmokeShadow.StartSpeed = 0f;
        }
    }

    private static void SetAlpha(ParticleEmitter? emitter, float alpha)
    {
        if (emitter != null) emitter.StartColor = emitter.StartColor.WithAlpha(alpha);
    }

    private static void Cloud(ParticleEmitter? emitter, float alpha, Vector3 euler, float speed)
    {
        if (emitter == null) return;
        emitter.StartColor = emitter.StartColor.WithAlpha(alpha);
        emitter.Transform.LocalEulerAngles = euler;
        emitter.StartSpeed = speed;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag != "GroundDesert") return;
        Tint(SmokeBaseLeft, sandColor);
        Tint(SmokeBaseRight, sandColor);
        Tint(SmokeTop, sandColor);
        Tint(SmokeSide, sandColor);
        Tint(SmokeLong, sandColor);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != "GroundDesert") return;
        Tint(SmokeBaseLeft, initBaseColor);
        Tint(SmokeBaseRight, initBaseColor);
        Tint(SmokeTop, initTopColor);
        Tint(SmokeSide, initSideColor);
        Tint(SmokeLong, initLongColor);
    }

    /// <summary>
    /// Replaces the whole start colour, alpha included; for the base, top and side clouds the next
    /// OnFrame puts the stored alpha back.
    /// </summary>
    private static void Tint(ParticleEmitter? emitter, Color color)
    {
        if (emitter != null) emitter.StartColor = color;
    }

    private static float RivalDriftIntensity => Rival.RivalCar.rivalDriftIntensity;
    private static float RivalCarVelocity => Rival.RivalCar.rivalCarVelocity;
    private static float RivalCarSignedAngle => Rival.RivalCar.rivalCarSignedAngle;
}

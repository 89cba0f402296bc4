using Countersteer.Game.Race;
using Countersteer.Game.Rival;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.AudioFx;

/// <summary>
/// The rival's engine: idle, rev-up and limiter loops all running from the start at pitch 1.4, one of them heard at a
/// time. It idles at the start, revs once the race is on, hits the limiter while the rival drifts hard, and settles
/// back to idle once the rival has finished. Only mutes and playback positions change.
/// </summary>
public sealed class RivalSound : Component
{
    public const float Pitch = 1.4f;

    /// <summary>Drift intensity above which the limiter is heard.</summary>
    public const float LimiterIntensity = 400f;

    public AudioSource? audioSourceIdle;
    public AudioSource? audioSourceRevUp;
    public AudioSource? audioSourceLimiter;
    public AudioClip? limiter;
    public float m_driftIntensity;
    public bool isIdle;
    public bool isRevUp;
    public bool isLimiter;
    public bool flag4;

    protected override void OnStart()
    {
        PlayRevUp();
        PlayLimiter();
        PlayIdle();
        SetState(idle: true);
        if (audioSourceIdle != null) audioSourceIdle.Mute = false;
        flag4 = false;
        // A newly made rival has not finished.
        RaceManager.rivalReachedFinish = false;
    }

    public void PlayIdle() => Restart(audioSourceIdle, null, mute: false);
    public void PlayRevUp() => Restart(audioSourceRevUp, null, mute: true);
    public void PlayLimiter() => Restart(audioSourceLimiter, limiter, mute: true);

    private static void Restart(AudioSource? source, AudioClip? clip, bool mute)
    {
        if (source == null) return;
        source.Loop = true;
        source.Stop();
        if (clip != null) source.Clip = clip;
        source.Time = 0f;
        source.Mute = mute;
        source.Pitch = Pitch;
        source.Play();
    }

    protected override void OnFrame()
    {
        float d = RivalCar.rivalDriftIntensity;
        m_driftIntensity = d;
        bool finished = RaceManager.rivalReachedFinish;
        if (d > LimiterIntensity && isRevUp && !finished) RevUpToLimiter();
        if (d <= LimiterIntensity && isLimiter && !finished) LimiterToRevUp();
        if (RaceManager.raceIsOn && isIdle && !finished) IdleToRevUp();
        if (finished && !flag4)
        {
            flag4 = true;
            ToIdle();
        }
    }

    public void RevUpToLimiter()
    {
        Mutes(revUp: true, idle: true, limiter: false);
        if (audioSourceLimiter != null) audioSourceLimiter.Time = 0f;
        SetState(limiter: true);
    }

    public void LimiterToRevUp()
    {
        Mutes(revUp: false, idle: true, limiter: true);
        if (audioSourceRevUp != null) audioSourceRevUp.Time = 0.1f;
        SetState(revUp: true);
    }

    public void IdleToRevUp()
    {
        Mutes(revUp: false, idle: true, limiter: true);
        if (audioSourceRevUp != null) audioSourceRevUp.Time = 0f;
        SetState(revUp: true);
    }

    public void ToIdle()
    {
        Mutes(revUp: true, idle: false, limiter: true);
        if (audioSourceIdle != null) audioSourceIdle.Time = 0f;
        SetState(idle: true);
    }

    private void Mutes(bool revUp, bool idle, bool limiter)
    {
        if (audioSourceRevUp != null) audioSourceRevUp.Mute = revUp;
        if (audioSourceIdle != null) audioSourceIdle.Mute = idle;
        if (audioSourceLimiter != null) audioSourceLimiter.Mute = limiter;
    }

    private void SetState(bool idle = false, bool revUp = false, bool limiter = false)
    {
        isIdle = idle;
        isRevUp = revUp;
        isLimiter = limiter;
    }
}

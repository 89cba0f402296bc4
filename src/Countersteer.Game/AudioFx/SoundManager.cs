using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.AudioFx;

/// <summary>A simpler engine and tyre mixer: rev-up and rev-down recordings per gear whose pitch follows the revs,
/// a limiter for strong drifts under power, and the tyre squeal.</summary>
public sealed class SoundManager : Component
{
    public AudioSource? audioSourceRevUp;
    public AudioSource? audioSourceLimiter;
    public AudioSource? audioSourceTires;
    public AudioSource? audioSourceRevDown;
    public AudioClip? gear_1_up;
    public AudioClip? gear_2_up;
    public AudioClip? gear_3_up;
    public AudioClip? gear_1_down;
    public AudioClip? gear_2_down;
    public AudioClip? gear_3_down;
    public AudioClip? limiter;
    public AudioClip? tires;
    public int gear;
    public int gearPrev;
    public float m_driftIntensity;

    /// <summary>The car's own note: a smaller engine plays its loops a little higher.</summary>
    public float pitch = 1f;

    protected override void OnStart()
    {
        PlayRevUp(gear);
        PlayLimiter();
        PlayTires();
        PlayRevDown(gear);
    }

    /// <summary>Restarts the rev-up source with the clip of the gear now loaded (the argument is not consulted).</summary>
    public void PlayRevUp(int m_gear)
    {
        var clip = gear switch
        {
            0 or 1 => gear_1_up,
            2 => gear_2_up,
            3 => gear_3_up,
            _ => audioSourceRevUp?.Clip,
        };
        Restart(audioSourceRevUp, clip);
    }

    /// <summary>Restarts the rev-down source with the clip of the gear now loaded (the argument is not consulted).</summary>
    public void PlayRevDown(int m_gear)
    {
        var clip = gear switch
        {
            0 => gear_1_up,
            1 => gear_1_down,
            2 => gear_2_down,
            3 => gear_3_down,
            _ => audioSourceRevDown?.Clip,
        };
        Restart(audioSourceRevDown, clip);
    }

    public void PlayLimiter() => Restart(audioSourceLimiter, limiter);

    public void PlayTires() => Restart(audioSourceTires, tires);

    private static void Restart(AudioSource? source, AudioClip? clip)
    {
        if (source == null) return;
        source.Loop = true;
        source.Stop();
        source.Clip = clip;
        source.Time = 0f;
        source.Play();
    }

    protected override void OnFrame()
    {
        gearPrev = gear;
        m_driftIntensity = Car.driftIntensity;
        gear = Car.carGear;
        if (gear != gearPrev)
        {
            PlayRevUp(gear);
            PlayRevDown(gear);
        }

        float revPitch = (Car.carRevs / 8000f + 1f) * pitch;
        if (audioSourceRevUp != null) audioSourceRevUp.Pitch = revPitch;
        if (audioSourceRevDown != null) audioSourceRevDown.Pitch = revPitch;
        if (audioSourceTires != null) audioSourceTires.Volume = Math.Clamp(m_driftIntensity / 400f, 0f, 0.8f);

        bool a = Car.acceleratorOn;
        if (Car.driftIntensity >= 600f)
        {
            SetMute(audioSourceRevUp, true);
            SetMute(audioSourceRevDown, a);
            SetMute(audioSourceLimiter, !a);
        }
        else
        {
            SetMute(audioSourceLimiter, true);
            SetMute(audioSourceRevUp, !a);
            SetMute(audioSourceRevDown, a);
        }
    }

    private static void SetMute(AudioSource? source, bool mute)
    {
        if (source != null) source.Mute = mute;
    }
}

/*
 * Chooses which engine recording is heard from the pedal, the drift intensity and the playback
 * positions, as a small state machine. OnStart sets the sources looping from zero; after that
 * OnFrame tests its conditions in a fixed order and calls a transition method, which mutes and
 * unmutes sources, seeks one of them, records the new state and clears guard flags. OnFrame sets
 * the guard for that transition only afterwards, since the transition itself would clear it. The
 * tests run one after another, so a single frame can pass through two transitions.
 */
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.AudioFx;

/// <summary>
/// The engine and tyre sound of the player car: four looping engine recordings and a tyre squeal, all playing from the start.
/// What is heard changes only by muting and by moving playback positions; the rev-up recording's position stands in for the revs.
/// </summary>
public sealed class CarSound : Component
{
    public AudioSource? audioSourceIdle;
    public AudioSource? audioSourceRevUp;
    public AudioSource? audioSourceLimiter;
    public AudioSource? audioSourceTires;
    public AudioSource? audioSourceRevDown;
    public float rev_upLength;
    /// <summary>
    /// Must be in seconds, like the playback position it is compared with; at 0 the test for ToIdle
    /// passes as soon as the pedal is up and flag7 is clear.
    /// </summary>
    public float rev_DownLength;
    public AudioClip? limiter;
    public AudioClip? tires;
    public float pitch = 1f;
    public float m_driftIntensity;
    public bool isIdle;
    public bool isRevUp;
    public bool isRevDown;
    public bool isLimiter;
    /// <summary>
    /// The flags block a transition that has just fired from firing again on the next frame, until
    /// a later transition clears them.
    /// </summary>
    public bool flag;
    public bool flag2;
    public bool flag3;
    public bool flag4;
    public bool flag5;
    public bool flag6;
    public bool flag7;

    protected override void OnStart()
    {
        PlayRevUp();
        PlayRevDown();
        PlayLimiter();
        PlayTires();
        PlayIdle();
        SetState(idle: true);
        flag = false;
    }

    public void PlayRevUp() => Restart(audioSourceRevUp, null, mute: true, pitch);
    public void PlayRevDown() => Restart(audioSourceRevDown, null, mute: true, 1f);
    public void PlayLimiter() => Restart(audioSourceLimiter, limiter, mute: true, pitch);
    public void PlayTires() => Restart(audioSourceTires, tires, mute: null, pitch: null);
    public void PlayIdle() => Restart(audioSourceIdle, null, mute: false, pitch);

    /// <summary>
    /// A null clip, mute or pitch leaves the source's own setting, which is how PlayTires keeps the
    /// tyre source's mute and pitch.
    /// </summary>
    private static void Restart(AudioSource? source, AudioClip? clip, bool? mute, float? pitch)
    {
        if (source == null) return;
        source.Loop = true;
        source.Stop();
        if (clip != null) source.Clip = clip;
        if (mute is bool m) source.Mute = m;
        if (pitch is float p) source.Pitch = p;
        source.Time = 0f;
        source.Play();
    }

    protected override void OnFrame()
    {
        float v = Car.carVelocity;
        float d = Car.driftIntensity;
        bool a = Car.acceleratorOn;
        m_driftIntensity = d;

        // While start mode lasts the engine state is frozen, but the tyre volume below still
        // follows the drift.
        if (!StartMode)
        {
            if (d > 800f && a && !flag)
            {
                RevUpToLimiter();
                flag = true;
            }
            // Below a speed of 28 (28 * 2.5 = 70) the revs are held down: once the rev-up passes
            // 40% it goes to the limiter, and with drift at 800 or less the next test returns it
            // to 10% in the same frame. A 5 second recording then repeats from 0.5 to 2 seconds.
            if (a && v * 2.5f < 70f && Position(audioSourceRevUp) > 0.4f * rev_upLength)
            {
                RevUpToLimiter();
                flag = true;
            }
            if (d <= 800f && a && isLimiter && !flag2)
            {
                LimiterToRevUp();
                flag2 = true;
            }
            if (a)
            {
                if (!flag4 && isIdle)
                {
                    IdleToRevUp();
                    flag4 = true;
                }
                if (!flag5 && isRevDown)
                {
                    RevDownToRevUp();
                    flag5 = true;
                }
            }
            else
            {
                if (!flag3 && isRevUp)
                {
                    RevUpToRevDown();
                    flag3 = true;
                }
                if (!flag6 && isLimiter)
                {
                    LimiterToRevDown();
                    flag6 = true;
                }
            }
            // The rev-down loops even while muted, so without flag7 its position would restart the
            // idle on each pass. A 3 second recording triggers this past 2.5 seconds.
            if (!a && rev_DownLength - Position(audioSourceRevDown) < 0.5f && !flag7)
            {
                ToIdle();
                flag7 = true;
            }
        }

        // Rises linearly up to a ceiling: an intensity of 90 gives 0.15, and 180 or more gives
        // 0.3.
        if (audioSourceTires != null) audioSourceTires.Volume = Math.Clamp(m_driftIntensity / 600f, 0f, 0.3f);
    }

    public void RevUpToLimiter()
    {
        Mute(audioSourceRevUp, true);
        Mute(audioSourceRevDown, true);
        Mute(audioSourceLimiter, false);
        // Rewinding the muted rev-up makes the 40% test in OnFrame false again; left past that
        // point, it would fire on the next frame as well.
        Seek(audioSourceRevUp, 0f);
        SetState(limiter: true);
        ClearGuards(all: true);
    }

    public void LimiterToRevUp()
    {
        Mute(audioSourceRevUp, false);
        Mute(audioSourceRevDown, true);
        Mute(audioSourceLimiter, true);
        // Resumes a tenth of the way in, as RevDownToRevUp does, while IdleToRevUp starts from 0.
        Seek(audioSourceRevUp, 0.1f * rev_upLength);
        SetState(revUp: true);
        ClearGuards(all: false);
    }

    public void RevUpToRevDown()
    {
        Mute(audioSourceRevUp, true);
        Mute(audioSourceRevDown, false);
        Mute(audioSourceLimiter, true);
        Seek(audioSourceRevDown, 0f);
        SetState(revDown: true);
        ClearGuards(all: true);
    }

    public void RevDownToRevUp()
    {
        Mute(audioSourceRevUp, false);
        Mute(audioSourceRevDown, true);
        Mute(audioSourceLimiter, true);
        Seek(audioSourceRevUp, 0.1f * rev_upLength);
        SetState(revUp: true);
        ClearGuards(all: false);
    }

    public void LimiterToRevDown()
    {
        Mute(audioSourceRevUp, true);
        Mute(audioSourceRevDown, false);
        Mute(audioSourceLimiter, true);
        Seek(audioSourceRevDown, 0f);
        SetState(revDown: true);
        ClearGuards(all: false);
    }

    public void ToIdle()
    {
        Mute(audioSourceRevUp, true);
        Mute(audioSourceRevDown, true);
        Mute(audioSourceLimiter, true);
        Mute(audioSourceIdle, false);
        Seek(audioSourceIdle, 0f);
        SetState(idle: true);
        ClearGuards(all: true);
    }

    public void IdleToRevUp()
    {
        Mute(audioSourceRevUp, false);
        Mute(audioSourceRevDown, true);
        Mute(audioSourceLimiter, true);
        Mute(audioSourceIdle, true);
        Seek(audioSourceRevUp, 0f);
        SetState(revUp: true);
        ClearGuards(all: false);
    }

    private void SetState(bool idle = false, bool revUp = false, bool revDown = false, bool limiter = false)
    {
        isIdle = idle;
        isRevUp = revUp;
        isRevDown = revDown;
        isLimiter = limiter;
    }

    /// <summary>Clears flag to flag6, and flag7 too when <paramref name="all"/>.</summary>
    private void ClearGuards(bool all)
    {
        flag = flag2 = flag3 = flag4 = flag5 = flag6 = false;
        // Once OnFrame has set flag7 after ToIdle, it holds until RevUpToLimiter or RevUpToRevDown
        // clears it; going from idle to rev-up does not.
        if (all) flag7 = false;
    }

    private static void Mute(AudioSource? source, bool mute)
    {
        if (source != null) source.Mute = mute;
    }

    private static void Seek(AudioSource? source, float seconds)
    {
        if (source != null) source.Time = seconds;
    }

    private static float Position(AudioSource? source) => source?.Time ?? 0f;

    // Outside a race (no race manager running) there is no start line to wait at.
    private static bool StartMode => RaceManager.Instance != null && RaceManager.startMode;
}

/*
 * Switches between music tracks by mute and volume. An instant change takes effect within the
 * call, while a cross-fade only records its tracks and speed, and the frame update then carries it
 * out in two phases.
 */
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.AudioFx;

/// <summary>
/// The music player: one audio source per track (0 the race music, 1 the menu music). Every track keeps running;
/// a switch only mutes and unmutes, either at once or by a cross-fade that fades the old track out before the new one in.
/// </summary>
public sealed class MusicManager : Component
{
    public static MusicManager? Instance;

    public AudioSource?[] Music = Array.Empty<AudioSource?>();
    public bool fadingIn;
    public bool fadingOut;
    public float fadeSpeed;
    public float maxVol = 0.2f;
    /// <summary>
    /// Set when a switch is requested, so during a cross-fade it already names the incoming track.
    /// </summary>
    public int nowPlayingId;
    public int from;
    public int to;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    public void InstantMusicChange(int _from, int _to)
    {
        maxVol = 0.2f;
        if (Track(_from) is { } old) old.Mute = true;
        if (Track(_to) is { } next)
        {
            next.Mute = false;
            next.Volume = maxVol;
            next.Play();
        }
        nowPlayingId = _to;
        // Keeps the muted track running, since a later cross-fade back to it unmutes without
        // calling Play.
        Track(_from)?.Play();
    }

    public void CrossFadeMusic(int _from, int _to, float _speed)
    {
        from = _from;
        to = _to;
        maxVol = 0.2f;
        nowPlayingId = _to;
        fadeSpeed = _speed;
        if (Track(_to) is { } next)
        {
            next.Time = 0;
            next.Volume = 0;
            next.Mute = false;
        }
        fadingOut = true;
    }

    protected override void OnFrame()
    {
        float k = fadeSpeed * World.Time.DeltaTime;
        if (fadingOut)
        {
            var old = Track(from);
            // Each step closes a share of the remaining gap, so zero is only approached and a
            // threshold must end the phase: at speed 4 and 60 frames a second, 0.2 drops below
            // 0.05 in 21 frames.
            if (old != null) old.Volume = Lerp(old.Volume, 0f, k);
            if (old == null || old.Volume < 0.05f)
            {
                fadingOut = false;
                if (old != null) old.Mute = true;
                fadingIn = true;
            }
        }
        if (fadingIn)
        {
            var next = Track(to);
            if (next != null)
            {
                // Needed when both ids are the same, because the fade-out has just muted this
                // track.
                next.Mute = false;
                next.Volume = Lerp(next.Volume, maxVol, k);
            }
            if (next == null || next.Volume > 0.95f * maxVol) fadingIn = false;
        }
    }

    /// <summary>
    /// An id out of range gives null, which ends that track's fade phase at once.
    /// </summary>
    private AudioSource? Track(int id) => id >= 0 && id < Music.Length ? Music[id] : null;

    /// <summary>
    /// The clamp makes a long frame land on the target instead of overshooting it.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}

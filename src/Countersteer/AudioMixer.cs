using Countersteer.Platform.Media;

namespace Countersteer;

/// <summary>
/// Our own mixer: turns the platform's audio sources into one mono stream of float samples.
/// The platform owns each source's state (clip, playing, loop, volume, pitch, mute, position); the mixer keeps its own
/// read position per source so the sound runs smoothly between frames, and goes back to the platform's position when the
/// source starts, restarts, changes clip or drifts away. Clip samples are resampled by pitch with linear interpolation.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>How far the mixer's position may stray from the platform's before it follows it again, in seconds.</summary>
    public const double MaxDrift = 0.25;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public double Cursor;
        public double LastTime;
        public bool WasPlaying;
        public bool Done;
        public int Seen;
    }

    private sealed class Shot
    {
        public double Cursor;
        public bool Done;
        public int Seen;
        public float Gain;
        public bool Ending;
    }

    private readonly struct Entry(Voice? voice, Shot? shot, AudioClip clip, double step, float gain, bool loop)
    {
        public readonly Voice? Voice = voice;
        public readonly Shot? Shot = shot;
        public readonly AudioClip Clip = clip;
        public readonly double Step = step;
        public readonly float Gain = gain;
        public readonly bool Loop = loop;
    }

    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<OneShotVoice, Shot> _shots = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> _entries = new();
    private readonly List<AudioSource> _drop = new();
    private readonly List<OneShotVoice> _dropShots = new();
    private int _stamp;

    public AudioMixer(int sampleRate = 44100) => SampleRate = sampleRate;

    public int SampleRate { get; }

    /// <summary>Sources and one-shots being mixed now (for tests and the trace).</summary>
    public int ActiveVoices => _entries.Count;

    /// <summary>Takes in the sources' state after a frame: what plays, from where, how loud and how fast.</summary>
    public void Update(IReadOnlyList<AudioSource> sources, AudioSystem audio)
    {
        _stamp++;
        _entries.Clear();
        foreach (var s in sources)
        {
            if (!_voices.TryGetValue(s, out var v))
            {
                v = new Voice { Clip = s.Clip, Cursor = s.Time * (s.Clip?.SampleRate ?? 0), LastTime = s.Time, WasPlaying = false };
                _voices[s] = v;
            }
            v.Seen = _stamp;
            var clip = s.Clip;
            bool active = s.IsActiveAndEnabled;
            bool running = active && (s.IgnoresPause || !audio.Paused);
            float gain = s.Mute ? 0f : Math.Max(0f, s.Volume) * audio.GainOf(s);

            if (clip != null && clip.SampleCount > 0)
            {
                bool restart = !ReferenceEquals(clip, v.Clip)
                    || s.IsPlaying && !v.WasPlaying
                    || s.IsPlaying && !s.Loop && s.Time < v.LastTime - 1e-4
                    || s.IsPlaying && Drift(v.Cursor / clip.SampleRate, s.Time, clip.Length, s.Loop) > MaxDrift;
                if (restart)
                {
                    v.Clip = clip;
                    v.Cursor = s.Time * clip.SampleRate;
                    v.Done = false;
                }
                if (s.IsPlaying && running && !v.Done)
                    _entries.Add(new Entry(v, null, clip, Math.Max(0f, s.Pitch) * clip.SampleRate / SampleRate, gain, s.Loop));
            }
            // A clip the source let go is not kept alive here (the music's pieces are let go to free their memory).
            else v.Clip = null;
            v.LastTime = s.Time;
            v.WasPlaying = s.IsPlaying;

            if (!running) continue;
            foreach (var o in s.OneShots)
            {
                if (o.Clip.SampleCount == 0) continue;
                if (!_shots.TryGetValue(o, out var shot))
                {
                    shot = new Shot { Cursor = o.Position * o.Clip.SampleRate };
                    _shots[o] = shot;
                }
                shot.Seen = _stamp;
                shot.Gain = gain * Math.Max(0f, o.Volume);
                // Within a frame or two of its end by the game's clock: the game may let it go before we have played it.
                shot.Ending = o.Position >= o.Clip.Length - 0.1f;
                if (!shot.Done) _entries.Add(new Entry(null, shot, o.Clip, (double)o.Clip.SampleRate / SampleRate, shot.Gain, false));
            }
        }
        Forget();
    }

    /// <summary>Distance in seconds between two playback positions, around the loop for a looping clip.</summary>
    private static double Drift(double mixer, double platform, double length, bool loop)
    {
        double d = Math.Abs(mixer - platform);
        if (loop && length > 0)
        {
            d %= length;
            d = Math.Min(d, length - d);
        }
        return d;
    }

    private void Forget()
    {
        _drop.Clear();
        foreach (var (s, v) in _voices)
            if (v.Seen != _stamp) _drop.Add(s);
        foreach (var s in _drop) _voices.Remove(s);
        _dropShots.Clear();
        foreach (var (o, shot) in _shots)
        {
            if (shot.Seen == _stamp) continue;
            // A one-shot the game let go at its end is played out to its last sample, though the sound is asked for
            // in bursts: a click shorter than the time between two of them would be lost otherwise. One stopped
            // early (its source stopped or gone) ends now.
            if (shot.Ending && !shot.Done)
            {
                shot.Seen = _stamp;
                _entries.Add(new Entry(null, shot, o.Clip, (double)o.Clip.SampleRate / SampleRate, shot.Gain, false));
            }
            else _dropShots.Add(o);
        }
        foreach (var o in _dropShots) _shots.Remove(o);
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of everything playing, each in [-1, 1].</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        foreach (var e in _entries)
        {
            double cursor = e.Voice?.Cursor ?? e.Shot!.Cursor;
            bool done = e.Clip.Pcm is { } pcm
                ? RenderInto<short>(output, pcm, ref cursor, e.Step, e.Gain * AudioClip.Step, e.Loop)
                : RenderInto<float>(output, e.Clip.Floats!, ref cursor, e.Step, e.Gain, e.Loop);
            if (e.Voice != null) { e.Voice.Cursor = cursor; e.Voice.Done |= done; }
            else { e.Shot!.Cursor = cursor; e.Shot.Done |= done; }
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>Adds a clip from <paramref name="cursor"/> (in clip samples) at <paramref name="step"/> clip samples per output
    /// sample, each sample times <paramref name="gain"/> (which carries a 16-bit clip's step). Returns true when a
    /// non-looping clip ran out.</summary>
    internal static bool RenderInto<T>(Span<float> output, T[] samples, ref double cursor, double step, float gain, bool loop)
        where T : unmanaged, System.Numerics.INumberBase<T>
    {
        int n = samples.Length;
        if (n == 0) return true;
        if (loop)
        {
            cursor %= n;
            if (cursor < 0) cursor += n;
        }
        if (gain <= 0f)
        {
            // A muted source keeps its place.
            cursor += step * output.Length;
            if (loop) { cursor %= n; return false; }
            return cursor >= n;
        }
        for (int i = 0; i < output.Length; i++)
        {
            if (cursor >= n)
            {
                if (!loop) return true;
                cursor -= n;
            }
            int i0 = (int)cursor;
            float frac = (float)(cursor - i0);
            int i1 = i0 + 1;
            float a = float.CreateTruncating(samples[i0]);
            float b = i1 < n ? float.CreateTruncating(samples[i1]) : loop ? float.CreateTruncating(samples[0]) : 0f;
            output[i] += (a + (b - a) * frac) * gain;
            cursor += step;
        }
        return !loop && cursor >= n;
    }
}

using System.Runtime.CompilerServices;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Procedural;

public static partial class Sounds
{
    /// <summary>The menu music's tempo: its 48 bars at 90 beats a minute run 128 s.</summary>
    public const float MenuBpm = 90f;

    private const int PadStep = 4;

    private enum Instrument { Kick, SoftKick, Snare, Hat, OpenHat, Crash, Riser, Bass, Pluck, Lead, Pad, Pad2, Sub, Keys, Shaker }

    private enum Bus { Main, Ducked, Echo }

    // A loop being composed: each note is stamped where it plays, wrapping past the end so tails ring into the start;
    // the ducked notes pumped under the kicks, the echoed ones with their repeats. The stamps are kept as a list and
    // the piece is rendered from it a block at a time, twice (once for its peak, once to keep it), so making a piece
    // needs no full-length bus at all: four of them were 75 MB while a piece was made, at the height of a track's load.
    // Notes that sound alike are rendered once and stamped again.
    private sealed class Track
    {
        private readonly record struct Stamp(int At, float[] Note, float Vel, bool Ducked);

        private readonly Dictionary<(Instrument, float, int, int), float[]> _notes = new();
        private readonly List<Stamp> _stamps = new();
        private readonly List<Stamp> _pads = new();
        public readonly int N;
        public readonly double Beat;

        // The gain of the ducked notes through one duck period: the bass and pads dip under every kick and swell back.
        private readonly float[] _duck;
        private readonly int _echoDelay;
        private readonly float[] _echoGains;

        public Track(float bpm, int beats, float duckDepth, double duckPeriodBeats, double echoBeats, float echoFeedback)
        {
            Beat = 60.0 / bpm * Synth.Rate;
            N = (int)Math.Round(Beat * beats / PadStep) * PadStep;
            _duck = new float[(int)Math.Round(Beat * duckPeriodBeats)];
            float release = MathF.Exp(-1f / (0.11f * Synth.Rate));
            float duck = 0;
            for (int since = 0; since < _duck.Length; since++)
            {
                duck = since == 0 ? duckDepth : duck * release;
                _duck[since] = 1 - (since < 64 ? duck * since / 64f : duck);
            }
            // Echoes: three repeats, each quieter, wrapping round the loop.
            _echoDelay = Len(echoBeats);
            float g = echoFeedback * 0.8f;
            _echoGains = [1f, g, g * echoFeedback, g * echoFeedback * echoFeedback];
        }

        public Bus Main => Bus.Main;
        public Bus Ducked => Bus.Ducked;
        public Bus Echo => Bus.Echo;

        /// <summary>The pads are kept at a quarter of the rate (they are filtered well below 2 kHz).</summary>
        public int PadCount => N / PadStep;

        public int At(double beat) => (int)Math.Round(beat * Beat) % N;

        public int Len(double beats) => (int)Math.Round(beats * Beat);

        /// <summary>The ducking gain at a sample of the loop.</summary>
        public float DuckGain(int i) => _duck[i % _duck.Length];

        public void Play(Bus bus, double beat, Instrument voice, float vel, float freq = 0, double beats = 0, int variant = 0)
        {
            int dur = Len(beats);
            var key = (voice, freq, dur, variant);
            if (!_notes.TryGetValue(key, out var note))
            {
                note = Render(voice, freq, dur, variant);
                _notes.Add(key, note);
            }
            if (voice is Instrument.Pad or Instrument.Pad2) _pads.Add(new(At(beat) / PadStep, note, vel, false));
            else if (bus == Bus.Echo)
                for (int k = 0; k < _echoGains.Length; k++) _stamps.Add(new((At(beat) + k * _echoDelay) % N, note, vel * _echoGains[k], false));
            else _stamps.Add(new(At(beat), note, vel, bus == Bus.Ducked));
        }

        /// <summary>Samples from..from + block.Length of the loop (all but the pads); in the order the notes were
        /// stamped, as one long bus would sum them.</summary>
        public void RenderMain(int from, Span<float> block) => RenderStamps(_stamps, N, from, block);

        /// <summary>Pad samples (at the quarter rate) from..from + block.Length, wrapping round the loop.</summary>
        public void RenderPads(int from, Span<float> block) => RenderStamps(_pads, PadCount, from, block);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void RenderStamps(List<Stamp> stamps, int n, int from, Span<float> block)
        {
            block.Clear();
            int to = from + block.Length;
            foreach (var s in stamps)
            {
                // A note that runs past the loop's end goes on from its start.
                for (int lap = 0; lap < 2; lap++)
                {
                    int at = s.At - lap * n;
                    int a = Math.Max(at, from), b = Math.Min(at + s.Note.Length, to);
                    if (a >= b) continue;
                    if (!s.Ducked) Synth.AddScaled(block[(a - from)..(b - from)], s.Note.AsSpan(a - at, b - a), s.Vel);
                    else
                        for (int i = a; i < b; i++) block[i - from] += s.Note[i - at] * s.Vel * _duck[i % _duck.Length];
                }
            }
        }
    }

    private const int MixBlock = 1 << 16;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Mix(Track t, string name)
    {
        int n = t.N, padCount = t.PadCount;
        var block = new float[MixBlock];
        var padBlock = new float[MixBlock / PadStep + 1];
        var pcm = new short[n];
        // Scaled to a peak of 1.1, softly clipped, then to a peak of 0.85: the first pass finds the peak, and the
        // clipping curve rises all the way, so the clipped peak is the curve at the scaled one.
        float max = 0, g1 = 1, g2 = 1;
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                if (max <= 0) break;
                g1 = 1.1f / max;
                g2 = 0.85f / Synth.Saturate(max * g1);
            }
            for (int from = 0; from < n; from += MixBlock)
            {
                var b = block.AsSpan(0, Math.Min(MixBlock, n - from));
                t.RenderMain(from, b);
                // The pads join at the full rate, each sample between two of theirs, ducked like the bass.
                int j0 = from / PadStep;
                var pads = padBlock.AsSpan(0, b.Length / PadStep + 1);
                t.RenderPads(j0, pads[..^1]);
                int last = j0 + pads.Length - 1;
                t.RenderPads(last < padCount ? last : 0, pads[^1..]);
                for (int k = 0; k < b.Length; k++)
                {
                    int i = from + k, j = i / PadStep;
                    float pa = pads[j - j0], pb = pads[j - j0 + 1];
                    b[k] += (pa + (pb - pa) * ((i - j * PadStep) * (1f / PadStep))) * t.DuckGain(i);
                }
                if (pass == 0)
                    foreach (float v in b) max = MathF.Max(max, MathF.Abs(v));
                else
                {
                    for (int k = 0; k < b.Length; k++) b[k] = Synth.Saturate(b[k] * g1) * g2;
                    // Kept as 16-bit: half the memory, and the steps lie some 90 dB under the music.
                    AudioClip.Quantise(b, pcm.AsSpan(from, b.Length));
                }
            }
        }
        return AudioClip.FromPcm16(name, pcm);
    }

    // ------------------------------------------------------------------ instruments (each renders one note)

    private static float[] Render(Instrument voice, float freq, int dur, int variant) => voice switch
    {
        Instrument.Kick => Kick(0.16f, 1f),
        Instrument.SoftKick => Kick(0.22f, 0.7f),
        Instrument.Snare => Snare((uint)variant + 1),
        Instrument.Hat => Hat(0.026f, (uint)variant + 11),
        Instrument.OpenHat => Hat(0.16f, 21),
        Instrument.Crash => Crash(),
        Instrument.Riser => Riser(dur),
        Instrument.Bass => Bass(dur, freq),
        Instrument.Pluck => Pluck(dur, freq),
        Instrument.Lead => Lead(dur, freq),
        Instrument.Pad => Pad(dur, freq, 1, 1500),
        Instrument.Pad2 => Pad(dur, freq, 2, 1100),
        Instrument.Sub => Sub(dur, freq),
        Instrument.Keys => Keys(freq),
        _ => Shaker((uint)variant + 31),
    };

    // An exponential decay with a time constant, stepped sample by sample.
    private static float Decay(float seconds) => MathF.Exp(-1f / (seconds * Synth.Rate));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Kick(float decay, float punch)
    {
        var b = new float[Synth.Samples(0.45)];
        var rng = new Rng(5);
        float ph = 0, sweep = 110 * punch, amp = 1, click = 0.3f;
        float kSweep = Decay(0.028f), kAmp = Decay(decay), kClick = Decay(0.0015f);
        for (int i = 0; i < b.Length; i++)
        {
            ph += (46 + sweep) / Synth.Rate;
            sweep *= kSweep;
            amp *= kAmp;
            click *= kClick;
            float a = amp * (i < 88 ? i / 88f : 1) * (i > b.Length - 200 ? (b.Length - i) / 200f : 1);
            b[i] = (Synth.Sin(ph) * a + rng.Signed() * click * (i < 44 ? i / 44f : 1)) * 0.9f;
        }
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Snare(uint seed)
    {
        var b = new float[Synth.Samples(0.3)];
        var rng = new Rng(seed * 97);
        var hp = Biquad.HighPass(1400, 0.7f);
        var bp = Biquad.BandPass(3200, 0.8f);
        float ph = 0, tone = 0.45f, noise = 1, kTone = Decay(0.05f), kNoise = Decay(0.1f);
        for (int i = 0; i < b.Length; i++)
        {
            ph += 190f / Synth.Rate;
            tone *= kTone;
            noise *= kNoise;
            float nz = rng.Signed();
            float v = Synth.Sin(ph) * tone + (hp.Process(nz) * 0.7f + bp.Process(nz) * 0.5f) * noise;
            b[i] = v * 0.55f * (i < 44 ? i / 44f : 1) * (i > b.Length - 300 ? (b.Length - i) / 300f : 1);
        }
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Hat(float decay, uint seed)
    {
        var b = new float[Synth.Samples(Math.Min(0.6, decay * 5))];
        var rng = new Rng(seed * 131);
        var hp = Biquad.HighPass(7500, 0.8f);
        var bp = Biquad.BandPass(10000, 1.2f);
        float amp = 1, k = Decay(decay);
        for (int i = 0; i < b.Length; i++)
        {
            float nz = rng.Signed();
            amp *= k;
            b[i] = (hp.Process(nz) * 0.6f + bp.Process(nz) * 0.4f) * amp * 0.5f * (i < 22 ? i / 22f : 1) * (i > b.Length - 100 ? (b.Length - i) / 100f : 1);
        }
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Crash()
    {
        var b = new float[Synth.Samples(2.2)];
        var rng = new Rng(333);
        var hp = Biquad.HighPass(4500, 0.7f);
        float amp = 1, k = Decay(0.7f);
        for (int i = 0; i < b.Length; i++)
        {
            amp *= k;
            b[i] = hp.Process(rng.Signed()) * amp * (i < 176 ? i / 176f : 1) * (i > b.Length - 2000 ? (b.Length - i) / 2000f : 1);
        }
        return b;
    }

    // Noise sweeping upwards over its length, leading into the loop's start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Riser(int len)
    {
        var b = new float[len];
        var rng = new Rng(444);
        var bp = Biquad.BandPass(800, 1.5f);
        for (int i = 0; i < len; i++)
        {
            float u = i / (float)len;
            if ((i & 31) == 0) bp.SetBandPass(700 + 6000 * u * u, 1.5f);
            b[i] = bp.Process(rng.Signed()) * u * u * 2f * (i > len - 400 ? (len - i) / 400f : 1);
        }
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Bass(int dur, float freq)
    {
        int len = dur + Synth.Samples(0.03);
        var b = new float[len];
        var lp = Biquad.LowPass(1200, 1.3f);
        float ph = 0, sub = 0, dt = freq / Synth.Rate, env = 1900, kEnv = Decay(0.05f);
        for (int i = 0; i < len; i++)
        {
            if ((i & 15) == 0) lp.SetLowPass(260 + env, 1.3f);
            env *= kEnv;
            ph += dt;
            if (ph >= 1) ph -= 1;
            sub += dt;
            float amp = (i < 132 ? i / 132f : 1) * (i >= dur ? 1 - (i - dur) / (float)(len - dur) : 1);
            b[i] = (lp.Process(Synth.Saw(ph, dt)) * 0.7f + Synth.Sin(sub) * 0.6f) * amp;
        }
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Pluck(int dur, float freq)
    {
        int len = dur + Synth.Samples(0.2);
        var b = new float[len];
        var lp = Biquad.LowPass(3000, 0.9f);
        float p1 = 0, p2 = 0.37f, d1 = freq * 1.0046f / Synth.Rate, d2 = freq * 0.9954f / Synth.Rate;
        float env = 4200, kEnv = Decay(0.07f), amp = 1, kAmp = Decay(0.16f);
        for (int i = 0; i < len; i++)
        {
            if ((i & 15) == 0) lp.SetLowPass(700 + env, 0.9f);
            env *= kEnv;
            amp *= kAmp;
            p1 += d1;
            if (p1 >= 1) p1 -= 1;
            p2 += d2;
            if (p2 >= 1) p2 -= 1;
            float a = amp * (i < 88 ? i / 88f : 1) * (i > len - 300 ? (len - i) / 300f : 1);
            b[i] = lp.Process(Synth.Saw(p1, d1) + Synth.Saw(p2, d2)) * a * 0.5f;
        }
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Lead(int dur, float freq)
    {
        int rel = Synth.Samples(0.08);
        int len = dur + rel;
        var b = new float[len];
        var lp = Biquad.LowPass(2600, 0.8f);
        float p1 = 0, p2 = 0.5f, vib = 0, decay = 0.25f, kDecay = Decay(0.12f);
        for (int i = 0; i < len; i++)
        {
            float s = i / (float)Synth.Rate;
            vib += 5.5f / Synth.Rate;
            float bend = 1 + (s > 0.15f ? 0.004f * Synth.Sin(vib) : 0);
            float d1 = freq * bend / Synth.Rate, d2 = freq * 2.002f * bend / Synth.Rate;
            p1 += d1;
            if (p1 >= 1) p1 -= 1;
            p2 += d2;
            if (p2 >= 1) p2 -= 1;
            if (i >= 441) decay *= kDecay;
            float env = (i < 441 ? i / 441f : 0.75f + decay) * (i >= dur ? 1 - (i - dur) / (float)rel : 1);
            b[i] = lp.Process(Synth.Square(p1, d1) * 0.6f + Synth.Saw(p2, d2) * 0.25f) * env;
        }
        return b;
    }

    private static readonly float[] PadDetune = [1f, 1.0035f, 0.9965f];

    // Pads are dark (filtered well below 2 kHz), so they are rendered at a quarter of the rate (see Track.Pads).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Pad(int dur, float freq, int voices, float cutoff)
    {
        const float rate = Synth.Rate / (float)PadStep;
        int rel = Synth.Samples(0.9) / PadStep;
        int m = dur / PadStep + rel;
        int sustain = dur / PadStep;
        var b = new float[m];
        float k = 1 - MathF.Exp(-MathF.Tau * cutoff / rate);
        float ya = 0, yb = 0;
        float p0 = 0, p1 = 0.31f;
        float d0 = freq * PadDetune[voices == 1 ? 0 : 1] / rate, d1 = freq * PadDetune[2] / rate;
        float attack = Synth.Samples(0.35) / (float)PadStep;
        for (int i = 0; i < m; i++)
        {
            p0 += d0;
            if (p0 >= 1) p0 -= 1;
            float x = Synth.Saw(p0, d0);
            if (voices > 1)
            {
                p1 += d1;
                if (p1 >= 1) p1 -= 1;
                x += Synth.Saw(p1, d1);
            }
            ya += k * (x - ya);
            yb += k * (ya - yb);
            float env = (i < attack ? i / attack : 1) * (i >= sustain ? 1 - (i - sustain) / (float)rel : 1);
            b[i] = yb * env;
        }
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Sub(int dur, float freq)
    {
        int rel = Synth.Samples(0.3);
        int len = dur + rel;
        var b = new float[len];
        float ph = 0, dt = freq / Synth.Rate;
        int attack = Synth.Samples(0.06);
        for (int i = 0; i < len; i++)
        {
            ph += dt;
            float env = (i < attack ? i / (float)attack : 1) * (i >= dur ? 1 - (i - dur) / (float)rel : 1);
            b[i] = Synth.Sin(ph) * env;
        }
        return b;
    }

    // Soft electric keys: a sine carrier with a decaying modulator of the same frequency.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Keys(float freq)
    {
        var b = new float[Synth.Samples(1.1)];
        float ph = 0, dt = freq / Synth.Rate, index = 1.3f / MathF.Tau, kIndex = Decay(0.25f), amp = 1, kAmp = Decay(0.6f);
        for (int i = 0; i < b.Length; i++)
        {
            ph += dt;
            if (ph >= 1) ph -= 1;
            index *= kIndex;
            amp *= kAmp;
            float v = Synth.Sin(ph + index * Synth.Sin(ph));
            b[i] = v * amp * (i < 132 ? i / 132f : 1) * (i > b.Length - 800 ? (b.Length - i) / 800f : 1);
        }
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Shaker(uint seed)
    {
        var b = new float[Synth.Samples(0.09)];
        var rng = new Rng(seed * 17);
        var bp = Biquad.BandPass(6500, 1.4f);
        int attack = Synth.Samples(0.012);
        float amp = 1, k = Decay(0.025f);
        for (int i = 0; i < b.Length; i++)
        {
            if (i >= attack) amp *= k;
            float env = (i < attack ? i / (float)attack : amp) * (i > b.Length - 100 ? (b.Length - i) / 100f : 1);
            b[i] = bp.Process(rng.Signed()) * env;
        }
        return b;
    }
}

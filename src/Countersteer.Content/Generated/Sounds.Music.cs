/*
 * Renders two looping pieces of music sample by sample into float arrays and returns each as a
 * clip. RaceMusic and MenuMusic create a Track, turn beats into sample positions with At and Len,
 * and call instrument methods that synthesise one note and add it into a chosen bus through Put.
 * Put wraps past the end of the bus, so tails from the last bar sound under the first. Mix must
 * run last, since it reads the finished buses to apply ducking, echo and level. The noise
 * instruments share one random generator by reference, so call order affects their sound.
 */
using Countersteer.Platform.Media;

namespace Countersteer.Content.Generated;

public static partial class Sounds
{
    /// <summary>The race music's tempo: 8 bars of 4/4 at 128 beats a minute make a 15 s loop.</summary>
    public const float RaceBpm = 128f;

    /// <summary>The menu music's tempo: 4 bars at 90 beats a minute make a 10.67 s loop.</summary>
    public const float MenuBpm = 90f;

    // A loop being composed: buses that notes are added into, wrapping past the end so tails ring into the start.
    private sealed class Track
    {
        public readonly int N;
        /// <summary>
        /// Samples per beat, kept fractional: at 128 beats a minute it is 20671.875, and rounding
        /// it here would make later beats drift.
        /// </summary>
        public readonly double Beat;
        public readonly float[] Main;
        /// <summary>
        /// Mix turns this bus down at the start of each duck period; Main passes through at a
        /// constant level.
        /// </summary>
        public readonly float[] Ducked;
        /// <summary>
        /// Mix adds delayed copies of this bus to the output. The bus holds the dry notes only, so
        /// the echoes are not written back into it.
        /// </summary>
        public readonly float[] Echo;

        public Track(float bpm, int beats)
        {
            Beat = 60.0 / bpm * Synth.Rate;
            N = (int)Math.Round(Beat * beats);
            Main = new float[N];
            Ducked = new float[N];
            Echo = new float[N];
        }

        /// <summary>
        /// Rounds from the start of the loop, so errors don't add up from note to note. The modulo
        /// keeps the result below N, as Put needs: beat 32 of a 32-beat track gives 0. Beats must
        /// not be negative.
        /// </summary>
        public int At(double beat) => (int)Math.Round(beat * Beat) % N;

        /// <summary>
        /// A length is not wrapped, unlike a position, so a note may run past the loop's end and
        /// leave the wrapping to Put.
        /// </summary>
        public int Len(double beats) => (int)Math.Round(beats * Beat);
    }

    /// <summary>Music track 0, played while racing: driving drums, a rolling bass, an arpeggio and a hook; seamless.</summary>
    public static AudioClip RaceMusic()
    {
        var t = new Track(RaceBpm, 32);
        var rng = new Rng(1280);
        int[][] chords = [[57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62]];
        int[] roots = [33, 29, 36, 31];
        for (int bar = 0; bar < 8; bar++)
        {
            // Each chord and its root last two bars, so the four entries fill the eight bars.
            int c = bar / 2;
            double b0 = bar * 4;
            for (int beat = 0; beat < 4; beat++)
            {
                double b = b0 + beat;
                Kick(t, t.Main, t.At(b), 1f, 0.16f);
                if (beat % 2 == 1) Snare(t, t.Main, t.At(b), 0.8f, ref rng);
                for (int s = 0; s < 4; s++)
                {
                    // The third sixteenth, halfway between kicks, is the loudest; on the last beat
                    // of the bar it also gets a longer decay and rings on.
                    float vel = s == 2 ? 0.5f : s == 0 ? 0.22f : 0.3f;
                    Hat(t, t.Main, t.At(b + s * 0.25), vel, beat == 3 && s == 2 ? 0.16f : 0.026f, ref rng);
                    // The bass leaves out the first sixteenth, where the kick lands, and jumps an
                    // octave on the last sixteenth of the second and fourth beats.
                    if (s > 0)
                    {
                        int note = roots[c] + (s == 3 && beat % 2 == 1 ? 12 : 0);
                        Bass(t, t.Ducked, t.At(b + s * 0.25), t.Len(0.22), Synth.Midi(note), 0.55f);
                    }
                }
            }
            int[] arp = [0, 1, 2, 4, 3, 2, 5, 4, 0, 1, 2, 4, 3, 5, 4, 2];
            for (int s = 0; s < 16; s++)
            {
                int idx = arp[s];
                // The remainder picks the chord tone and the quotient the octave, all raised by
                // one more octave. Index 4 over 57, 60, 64 gives 60 + 12 + 12 = 84.
                int note = chords[c][idx % 3] + 12 * (idx / 3) + 12;
                Pluck(t, t.Echo, t.At(b0 + s * 0.25), t.Len(0.25), Synth.Midi(note), s % 4 == 0 ? 0.3f : 0.22f);
            }
            // Pads start only where the chord changes and are held for 8 beats, the full two bars.
            if (bar % 2 == 0)
                foreach (int n in chords[c]) Pad(t, t.Ducked, t.At(b0), t.Len(8), Synth.Midi(n), 0.07f, voices: 1, cutoff: 1500);
        }
        // The hook over the second half.
        (double Beat, double Len, int Note)[] hook =
        [
            (16, 0.5, 76), (16.5, 0.5, 79), (17, 1, 81), (18, 0.5, 79), (18.5, 0.5, 76), (19, 1, 74),
            (20, 1.5, 76), (21.5, 0.5, 72), (22, 2, 74),
            (24, 0.5, 74), (24.5, 0.5, 76), (25, 1, 79), (26, 0.5, 76), (26.5, 0.5, 74), (27, 1, 71),
            (28, 1.5, 79), (29.5, 0.5, 76), (30, 1.5, 74), (31.5, 0.5, 71),
        ];
        // Hook beats count from the start of the loop, not from a bar. The 0.92 starts each
        // release a little before the next note is due.
        foreach (var (beat, len, note) in hook) Lead(t, t.Echo, t.At(beat), t.Len(len * 0.92), Synth.Midi(note), 0.2f);
        Crash(t, t.Main, 0, 0.35f, ref rng);
        // Runs from beat 28 to the loop's end, so it peaks just before playback wraps to the crash
        // at sample 0.
        Riser(t, t.Main, t.At(28), t.Len(4), 0.22f, ref rng);
        return Mix(t, "music.race", duckDepth: 0.55f, duckPeriodBeats: 1, echoBeats: 0.75, echoFeedback: 0.3f);
    }

    /// <summary>Music track 1, played in the menus: warm pads, soft keys and a light pulse; seamless.</summary>
    public static AudioClip MenuMusic()
    {
        var t = new Track(MenuBpm, 16);
        var rng = new Rng(900);
        int[][] chords = [[53, 57, 60, 64], [52, 55, 59, 62], [50, 53, 57, 60], [48, 52, 55, 59]];
        // Indices into the bar's chord, one per half beat; -1 is a rest.
        int[] keys = [0, 2, 1, 3, 2, -1, 3, 1];
        for (int bar = 0; bar < 4; bar++)
        {
            double b0 = bar * 4;
            var chord = chords[bar];
            foreach (int n in chord) Pad(t, t.Ducked, t.At(b0), t.Len(4), Synth.Midi(n), 0.085f, voices: 2, cutoff: 1100);
            Sub(t, t.Ducked, t.At(b0), t.Len(4), Synth.Midi(chord[0] - 12), 0.32f);
            for (int s = 0; s < 8; s++)
            {
                // A rest skips the shaker as well as the key, because both belong to the same
                // step.
                if (keys[s] < 0) continue;
                Keys(t, t.Echo, t.At(b0 + s * 0.5), Synth.Midi(chord[keys[s]] + 12), s == 0 ? 0.24f : 0.17f);
                Shaker(t, t.Main, t.At(b0 + s * 0.5 + 0.25), s % 2 == 0 ? 0.08f : 0.12f, ref rng);
            }
            Kick(t, t.Main, t.At(b0), 0.45f, 0.22f);
            Kick(t, t.Main, t.At(b0 + 2.5), 0.3f, 0.22f);
            if (bar % 2 == 0) Keys(t, t.Echo, t.At(b0 + 3), Synth.Midi(chord[3] + 24), 0.08f);
        }
        return Mix(t, "music.menu", duckDepth: 0.2f, duckPeriodBeats: 4, echoBeats: 0.75, echoFeedback: 0.38f);
    }

    /// <summary>
    /// Combines the buses into the final clip. The duck period should divide the track's length
    /// evenly, or the gain would jump where the loop wraps: the callers use 1 of 32 beats and 4 of
    /// 16.
    /// </summary>
    private static AudioClip Mix(Track t, string name, float duckDepth, double duckPeriodBeats, double echoBeats, float echoFeedback)
    {
        int n = t.N;
        var outp = new float[n];
        double period = t.Beat * duckPeriodBeats;
        int d = t.Len(echoBeats);
        // The dip recovers with a time constant of 0.11 s, or 4851 samples.
        float tauInv = 1f / (0.11f * Synth.Rate);
        for (int i = 0; i < n; i++)
        {
            // Pumping: the bass and pads dip under every kick and swell back.
            double since = i % period;
            // The dip follows a fixed grid from sample 0, not the kicks themselves: in the menu it
            // comes once a bar, so the kick at beat 2.5 causes none. The 64-sample ramp avoids a
            // click; at depth 0.55 the gain then bottoms out near 0.46.
            float duck = 1 - duckDepth * MathF.Exp(-(float)since * tauInv) * (since < 64 ? (float)since / 64f : 1f);
            float e = t.Echo[i];
            float g = echoFeedback;
            // Three echoes, each weaker by the feedback factor: with 0.3 the gains are 0.24, 0.072
            // and 0.0216.
            for (int k = 1; k <= 3; k++, g *= echoFeedback)
            {
                // Looks back k delays and wraps below zero, so the start of the loop already
                // carries echoes of its end.
                int j = i - k * d;
                while (j < 0) j += n;
                e += t.Echo[j] * g * 0.8f;
            }
            outp[i] = t.Main[i] + t.Ducked[i] * duck + e;
        }
        // Setting the peak to 1.1 first fixes how hard the saturation works, however loud the
        // buses add up. The tanh brings that peak to about 0.80, and the last step raises it to
        // 0.85.
        Synth.Normalize(outp, 1.1f);
        Synth.SoftClip(outp, 1f);
        Synth.Normalize(outp, 0.85f);
        return new AudioClip(name, outp);
    }

    // ------------------------------------------------------------------ instruments (each adds one note into a bus)

    private static void Put(float[] bus, int n, int at, int i, float v)
    {
        // One subtraction is enough only while the start is below n and the note is no longer than
        // the loop; a longer note would index past the bus.
        int j = at + i;
        if (j >= n) j -= n;
        bus[j] += v;
    }

    private static void Kick(Track t, float[] bus, int at, float vel, float decay)
    {
        int len = Synth.Samples(0.45);
        double ph = 0;
        // Seeded from the position, so the click draws nothing from the generator the other drums
        // share.
        var rng = new Rng((uint)at + 5);
        for (int i = 0; i < len; i++)
        {
            float s = i / (float)Synth.Rate;
            float f = 46 + 110 * MathF.Exp(-s / 0.028f);
            // The pitch falls from 156 Hz towards 46 Hz, so phase is summed step by step;
            // multiplying time by the current frequency would give the wrong pitch.
            ph += f / Synth.Rate;
            // A 2 ms rise and a 200-sample fade prevent clicks at the ends: with a decay of 0.16
            // the envelope is still at about 6% when the note is cut.
            float amp = MathF.Exp(-s / decay) * (s < 0.002f ? s / 0.002f : 1) * (i > len - 200 ? (len - i) / 200f : 1);
            float click = rng.Signed() * MathF.Exp(-s / 0.0015f) * 0.3f;
            Put(bus, t.N, at, i, (MathF.Sin((float)(ph * MathF.Tau)) * amp + click) * vel * 0.9f);
        }
    }

    private static void Snare(Track t, float[] bus, int at, float vel, ref Rng rng)
    {
        int len = Synth.Samples(0.3);
        var hp = Biquad.HighPass(1400, 0.7f);
        var bp = Biquad.BandPass(3200, 0.8f);
        double ph = 0;
        for (int i = 0; i < len; i++)
        {
            float s = i / (float)Synth.Rate;
            ph += 190.0 / Synth.Rate;
            float tone = MathF.Sin((float)(ph * MathF.Tau)) * MathF.Exp(-s / 0.05f) * 0.45f;
            float nz = rng.Signed();
            // Both filters take the same noise sample, so each step uses up one random value.
            float noise = (hp.Process(nz) * 0.7f + bp.Process(nz) * 0.5f) * MathF.Exp(-s / 0.1f);
            float fadeOut = i > len - 300 ? (len - i) / 300f : 1;
            Put(bus, t.N, at, i, (tone + noise) * vel * 0.55f * fadeOut);
        }
    }

    private static void Hat(Track t, float[] bus, int at, float vel, float decay, ref Rng rng)
    {
        // Five decay times bring the level below 1%. The cap of 0.6 s cuts the long hat (0.16 × 5
        // = 0.8) earlier, at about 2%, and the closing fade covers that.
        int len = Synth.Samples(Math.Min(0.6, decay * 5));
        var hp = Biquad.HighPass(7500, 0.8f);
        var bp = Biquad.BandPass(10000, 1.2f);
        for (int i = 0; i < len; i++)
        {
            float s = i / (float)Synth.Rate;
            float nz = rng.Signed();
            float amp = MathF.Exp(-s / decay) * (i > len - 100 ? (len - i) / 100f : 1);
            Put(bus, t.N, at, i, (hp.Process(nz) * 0.6f + bp.Process(nz) * 0.4f) * amp * vel * 0.5f);
        }
    }

    private static void Crash(Track t, float[] bus, int at, float vel, ref Rng rng)
    {
        int len = Synth.Samples(2.2);
        var hp = Biquad.HighPass(4500, 0.7f);
        for (int i = 0; i < len; i++)
        {
            float s = i / (float)Synth.Rate;
            float amp = MathF.Exp(-s / 0.7f) * (s < 0.004f ? s / 0.004f : 1) * (i > len - 2000 ? (len - i) / 2000f : 1);
            Put(bus, t.N, at, i, hp.Process(rng.Signed()) * amp * vel);
        }
    }

    // Noise sweeping upwards over its length, leading into the loop's start.
    private static void Riser(Track t, float[] bus, int at, int len, float vel, ref Rng rng)
    {
        var bp = Biquad.BandPass(800, 1.5f);
        for (int i = 0; i < len; i++)
        {
            float u = i / (float)len;
            // Retunes every 32 samples to save work. SetBandPass replaces only the coefficients
            // and keeps the filter's memory, so the sweep from 700 to 6700 Hz runs on without
            // restarting.
            if ((i & 31) == 0) bp.SetBandPass(700 + 6000 * u * u, 1.5f);
            float amp = u * u * (i > len - 400 ? (len - i) / 400f : 1);
            Put(bus, t.N, at, i, bp.Process(rng.Signed()) * amp * vel * 2f);
        }
    }

    private static void Bass(Track t, float[] bus, int at, int dur, float freq, float vel)
    {
        int len = dur + Synth.Samples(0.03);
        var lp = Biquad.LowPass(1200, 1.3f);
        float ph = 0, dt = freq / Synth.Rate;
        double sub = 0;
        for (int i = 0; i < len; i++)
        {
            float s = i / (float)Synth.Rate;
            // This also runs at i = 0, so the cutoff passed at creation is replaced before any
            // sample is processed. It falls from 2160 Hz towards 260 Hz.
            if ((i & 15) == 0) lp.SetLowPass(260 + 1900 * MathF.Exp(-s / 0.05f), 1.3f);
            ph += dt;
            // Saw needs a phase in [0, 1) for its step correction; the sine below can use an
            // unwrapped phase.
            if (ph >= 1) ph -= 1;
            sub += freq / Synth.Rate;
            float amp = (s < 0.003f ? s / 0.003f : 1) * (i >= dur ? 1 - (i - dur) / (float)(len - dur) : 1);
            float v = lp.Process(Synth.Saw(ph, dt)) * 0.7f + MathF.Sin((float)(sub * MathF.Tau)) * 0.6f;
            Put(bus, t.N, at, i, v * amp * vel);
        }
    }

    private static void Pluck(Track t, float[] bus, int at, int dur, float freq, float vel)
    {
        int len = dur + Synth.Samples(0.25);
        var lp = Biquad.LowPass(3000, 0.9f);
        // Two saws 0.46% above and below the note beat against each other; the different start
        // phases keep them from lining up at the attack.
        float p1 = 0, p2 = 0.37f, d1 = freq * 1.0046f / Synth.Rate, d2 = freq * 0.9954f / Synth.Rate;
        for (int i = 0; i < len; i++)
        {
            float s = i / (float)Synth.Rate;
            if ((i & 15) == 0) lp.SetLowPass(700 + 4200 * MathF.Exp(-s / 0.07f), 0.9f);
            p1 += d1;
            if (p1 >= 1) p1 -= 1;
            p2 += d2;
            if (p2 >= 1) p2 -= 1;
            // The decay ignores dur, which only sets how long the note is rendered.
            float amp = MathF.Exp(-s / 0.16f) * (s < 0.002f ? s / 0.002f : 1) * (i > len - 300 ? (len - i) / 300f : 1);
            Put(bus, t.N, at, i, lp.Process(Synth.Saw(p1, d1) + Synth.Saw(p2, d2)) * amp * vel * 0.5f);
        }
    }

    private static void Lead(Track t, float[] bus, int at, int dur, float freq, float vel)
    {
        int rel = Synth.Samples(0.08);
        int len = dur + rel;
        var lp = Biquad.LowPass(2600, 0.8f);
        float p1 = 0, p2 = 0.5f;
        for (int i = 0; i < len; i++)
        {
            float s = i / (float)Synth.Rate;
            // Vibrato of 0.4% sets in after 0.15 s, so shorter notes stay steady. It changes the
            // phase step, not the phase, so the wave stays continuous.
            float vib = 1 + (s > 0.15f ? 0.004f * MathF.Sin(MathF.Tau * 5.5f * s) : 0);
            float d1 = freq * vib / Synth.Rate, d2 = freq * 2.002f * vib / Synth.Rate;
            p1 += d1;
            if (p1 >= 1) p1 -= 1;
            p2 += d2;
            if (p2 >= 1) p2 -= 1;
            // Rises to 1 in 10 ms, settles towards 0.75, then falls linearly to silence over the
            // release after dur.
            float env = (s < 0.01f ? s / 0.01f : 0.75f + 0.25f * MathF.Exp(-(s - 0.01f) / 0.12f)) * (i >= dur ? 1 - (i - dur) / (float)rel : 1);
            float v = lp.Process(Synth.Square(p1, d1) * 0.6f + Synth.Saw(p2, d2) * 0.25f);
            Put(bus, t.N, at, i, v * env * vel);
        }
    }

    private static void Pad(Track t, float[] bus, int at, int dur, float freq, float vel, int voices, float cutoff)
    {
        int rel = Synth.Samples(0.9);
        int len = dur + rel;
        var lpA = new OnePole(cutoff);
        var lpB = new OnePole(cutoff);
        Span<float> ph = stackalloc float[3];
        Span<float> dt = stackalloc float[3];
        float[] detune = [1f, 1.0035f, 0.9965f];
        for (int v = 0; v < voices; v++)
        {
            ph[v] = v * 0.31f;
            // One voice plays the exact pitch; two use entries 1 and 2, just above and below it.
            // Voices must be 1 or 2, as a third would read past the end of detune.
            dt[v] = freq * detune[voices == 1 ? 0 : v + 1] / Synth.Rate;
        }
        float attack = Synth.Samples(0.35);
        for (int i = 0; i < len; i++)
        {
            float x = 0;
            for (int v = 0; v < voices; v++)
            {
                ph[v] += dt[v];
                if (ph[v] >= 1) ph[v] -= 1;
                x += Synth.Saw(ph[v], dt[v]);
            }
            float env = (i < attack ? i / attack : 1) * (i >= dur ? 1 - (i - dur) / (float)rel : 1);
            // Two one-pole filters in series cut the highs more steeply than one.
            Put(bus, t.N, at, i, lpB.Process(lpA.Process(x)) * env * vel);
        }
    }

    private static void Sub(Track t, float[] bus, int at, int dur, float freq, float vel)
    {
        int rel = Synth.Samples(0.3);
        int len = dur + rel;
        double ph = 0;
        for (int i = 0; i < len; i++)
        {
            float s = i / (float)Synth.Rate;
            ph += freq / Synth.Rate;
            // The 0.3 s release runs past dur, so one bar's note fades out under the next.
            float env = (s < 0.06f ? s / 0.06f : 1) * (i >= dur ? 1 - (i - dur) / (float)rel : 1);
            Put(bus, t.N, at, i, MathF.Sin((float)(ph * MathF.Tau)) * env * vel);
        }
    }

    // Soft electric keys: a sine carrier with a decaying modulator of the same frequency.
    private static void Keys(Track t, float[] bus, int at, float freq, float vel)
    {
        int len = Synth.Samples(1.6);
        double ph = 0;
        for (int i = 0; i < len; i++)
        {
            float s = i / (float)Synth.Rate;
            ph += freq / Synth.Rate;
            float a = (float)(ph * MathF.Tau);
            float index = 1.3f * MathF.Exp(-s / 0.25f);
            float amp = MathF.Exp(-s / 0.7f) * (s < 0.003f ? s / 0.003f : 1) * (i > len - 800 ? (len - i) / 800f : 1);
            // The decaying index makes the note bright at first and nearly a pure sine later. The
            // quiet partial two octaves up adds a short ping to the attack.
            float v = MathF.Sin(a + index * MathF.Sin(a)) + 0.15f * MathF.Sin(a * 4) * MathF.Exp(-s / 0.05f);
            Put(bus, t.N, at, i, v * amp * vel);
        }
    }

    private static void Shaker(Track t, float[] bus, int at, float vel, ref Rng rng)
    {
        int len = Synth.Samples(0.09);
        var bp = Biquad.BandPass(6500, 1.4f);
        for (int i = 0; i < len; i++)
        {
            float s = i / (float)Synth.Rate;
            // Swells over 12 ms before decaying, which gives a softer start than the hat's
            // immediate one.
            float env = (s < 0.012f ? s / 0.012f : MathF.Exp(-(s - 0.012f) / 0.025f)) * (i > len - 100 ? (len - i) / 100f : 1);
            Put(bus, t.N, at, i, bp.Process(rng.Signed()) * env * vel);
        }
    }
}

/*
 * Renders audio into float buffers at one fixed sample rate, Synth.Rate. The filter and modulation
 * structs carry their own running state, so each signal needs its own instance and one call per
 * sample in order; copying one forks that state. The oscillators in Synth keep no state: the
 * caller advances a phase in turns and passes it in with its step per sample. The buffer helpers
 * work on whole arrays in place, apart from Loop, which returns a new one, and finish with scalar
 * code whatever does not fill a vector.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Countersteer.Content.Procedural;

/// <summary>A two-pole filter (transposed direct form II) with the usual low-pass, high-pass and band-pass shapes.</summary>
internal struct Biquad
{
    /// <summary>
    /// The b and a values are already divided by a0; _z1 and _z2 are the filter's memory. The
    /// setters replace only the coefficients, so a cutoff can be swept mid-signal without resetting
    /// the sound. A default instance has zero coefficients and outputs silence.
    /// </summary>
    private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad LowPass(float freq, float q) { var f = new Biquad(); f.SetLowPass(freq, q); return f; }

    public static Biquad HighPass(float freq, float q) { var f = new Biquad(); f.SetHighPass(freq, q); return f; }

    public static Biquad BandPass(float freq, float q) { var f = new Biquad(); f.SetBandPass(freq, q); return f; }

    public void SetLowPass(float freq, float q)
    {
        Prepare(freq, q, out float cos, out float alpha);
        // Numerator and denominator both sum to 2 - 2cos, so a constant input passes at gain 1.
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(float freq, float q)
    {
        Prepare(freq, q, out float cos, out float alpha);
        // The numerator sums to zero, which removes any constant offset, while the gain at half
        // the sample rate is 1.
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public void SetBandPass(float freq, float q)
    {
        Prepare(freq, q, out float cos, out float alpha);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private static void Prepare(float freq, float q, out float cos, out float alpha)
    {
        // The clamp keeps the frequency between 5 Hz and 19845 Hz, below half the rate, so the
        // sine stays positive. q must be above zero because alpha divides by it.
        float w = MathF.Tau * Math.Clamp(freq, 5f, Synth.Rate * 0.45f) / Synth.Rate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2 * q);
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        float inv = 1f / a0;
        _b0 = b0 * inv;
        _b1 = b1 * inv;
        _b2 = b2 * inv;
        _a1 = a1 * inv;
        _a2 = a2 * inv;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        // The order matters: y needs the old _z1, and _z1 needs the old _z2, so _z2 is written
        // last.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}

/// <summary>A one-pole low-pass (smoothing) filter.</summary>
internal struct OnePole
{
    private float _k, _y;

    /// <summary>
    /// The share of the remaining distance covered per sample: 1000 Hz gives about 0.133, and
    /// higher frequencies approach 1.
    /// </summary>
    public OnePole(float freq) => _k = 1 - MathF.Exp(-MathF.Tau * freq / Synth.Rate);

    public void SetFrequency(float freq) => _k = 1 - MathF.Exp(-MathF.Tau * freq / Synth.Rate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x) => _y += _k * (x - _y);
}

/// <summary>A smooth random wobble (interpolated random steps) for slow modulation.</summary>
internal struct Wobble
{
    private Rng _rng;
    /// <summary>
    /// The output glides from _a to _b while _t runs from 0 to 1.
    /// </summary>
    private float _a, _b, _t;
    private readonly float _step;

    public Wobble(uint seed, float rateHz)
    {
        _rng = new Rng(seed);
        _a = _rng.Signed();
        _b = _rng.Signed();
        _t = 0;
        _step = rateHz / Synth.Rate;
    }

    /// <summary>-1 to 1, changing about rateHz times a second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        _t += _step;
        if (_t >= 1)
        {
            // Subtracting 1 keeps the overshoot, so the rate does not drift. Only one step is
            // taken per call, so rateHz must not exceed Synth.Rate.
            _t -= 1;
            _a = _b;
            _b = _rng.Signed();
        }
        // This easing has zero slope at both ends, so consecutive glides join without a kink; _t =
        // 0.25 gives 0.156.
        float s = _t * _t * (3 - 2 * _t);
        return _a + (_b - _a) * s;
    }
}

/// <summary>Shared sound-making helpers: rate, oscillators, loops and levels.</summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>A band-limited sawtooth step correction (poly-BLEP) for phase t in [0, 1) advancing by dt.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Blep(float t, float dt)
    {
        // Just after the wrap the correction climbs from -1 to 0; just before it, it climbs from 0
        // to 1. Subtracted from the saw, it brings both sides of the jump to 0.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(float phase, float dt) => 2 * phase - 1 - Blep(phase, dt);

    /// <summary>
    /// The wave rises at phase 0 and falls at 0.5. p2 is the phase counted from the falling edge,
    /// so phase 0.6 gives 0.1 and the same correction serves both edges with opposite signs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Square(float phase, float dt)
    {
        float p2 = phase + 0.5f;
        if (p2 >= 1) p2 -= 1;
        return (phase < 0.5f ? 1 : -1) + Blep(phase, dt) - Blep(p2, dt);
    }

    private const int SineSize = 4096;
    private static readonly float[] SineTable = MakeSine();

    private static float[] MakeSine()
    {
        // One extra entry repeats the start of the cycle, so interpolation can read i + 1 without
        // wrapping.
        var t = new float[SineSize + 1];
        for (int i = 0; i <= SineSize; i++) t[i] = MathF.Sin(MathF.Tau * i / SineSize);
        return t;
    }

    /// <summary>sin(2 pi x) from a table, for a phase x in turns (any value).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(float turns)
    {
        float x = (turns - MathF.Floor(turns)) * SineSize;
        int i = (int)x;
        // For a tiny negative phase the subtraction rounds to exactly 1, making x 4096. Capping i
        // at 4095 leaves f = 1, which reads the extra last entry.
        if (i >= SineSize) i = SineSize - 1;
        float f = x - i;
        var t = SineTable;
        return t[i] + (t[i + 1] - t[i]) * f;
    }

    public static float Midi(float note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>
    /// Turns a rendering of loop + fade samples into a seamless loop: the tail past the loop is cross-faded
    /// into the start, so the last sample runs straight on into the first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Loop(float[] rendered, int loop)
    {
        // rendered must hold at least loop samples, or the copy below throws. With no surplus the
        // result is a plain copy.
        int fade = rendered.Length - loop;
        var y = new float[loop];
        Array.Copy(rendered, y, loop);
        for (int i = 0; i < fade && i < loop; i++)
        {
            float w = i / (float)fade;
            // At i = 0 the weight is 0, so the first output is rendered[loop], the sample that
            // followed the loop's last one. The weight then moves linearly to the original start.
            y[i] = rendered[i] * w + rendered[loop + i] * (1 - w);
        }
        return y;
    }

    /// <summary>Short fades at both ends, so a one-shot sound starts and ends at silence.</summary>
    public static void FadeEnds(float[] s, double inSeconds, double outSeconds)
    {
        int a = Math.Min(s.Length, Samples(inSeconds)), b = Math.Min(s.Length, Samples(outSeconds));
        // The outermost sample is multiplied by 0. A zero-length fade skips its loop and so the
        // division; fades that overlap both apply.
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>dst[i] += src[i] x gain, a vector at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddScaled(Span<float> dst, ReadOnlySpan<float> src, float gain)
    {
        int n = Math.Min(dst.Length, src.Length);
        int i = 0;
        if (Vector.IsHardwareAccelerated && n >= Vector<float>.Count)
        {
            var g = new Vector<float>(gain);
            var dv = MemoryMarshal.Cast<float, Vector<float>>(dst[..n]);
            var sv = MemoryMarshal.Cast<float, Vector<float>>(src[..n]);
            for (int k = 0; k < dv.Length; k++) dv[k] += sv[k] * g;
            // Scalar work resumes after the last whole vector: with 8 lanes and n = 10, samples 8
            // and 9 remain.
            i = dv.Length * Vector<float>.Count;
        }
        for (; i < n; i++) dst[i] += src[i] * gain;
    }

    /// <summary>Adds src into a loop buffer starting at a position, wrapping past its end.</summary>
    public static void AddWrapped(Span<float> loop, int at, ReadOnlySpan<float> src, float gain)
    {
        int n = loop.Length;
        at %= n;
        // The remainder keeps the sign of at, so -30 in a loop of 100 becomes 70. The loop must
        // not be empty, as the remainder divides by its length.
        if (at < 0) at += n;
        while (src.Length > 0)
        {
            // Each pass stops at the loop's end, and a source longer than the loop overlaps
            // itself: 250 samples from position 70 in 100 go in as 30, 100, 100 and 20.
            int first = Math.Min(src.Length, n - at);
            AddScaled(loop.Slice(at, first), src[..first], gain);
            src = src[first..];
            at = 0;
        }
    }

    /// <summary>Scales to a peak level.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(float[] s, float peak)
    {
        float max = 0;
        int i = 0;
        var span = s.AsSpan();
        if (Vector.IsHardwareAccelerated && s.Length >= Vector<float>.Count)
        {
            var vs = MemoryMarshal.Cast<float, Vector<float>>(span);
            var vmax = Vector<float>.Zero;
            foreach (var v in vs) vmax = Vector.Max(vmax, Vector.Abs(v));
            for (int k = 0; k < Vector<float>.Count; k++) max = MathF.Max(max, vmax[k]);
            i = vs.Length * Vector<float>.Count;
        }
        for (; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        // Silence is left alone, as there is no peak to divide by.
        if (max <= 0) return;
        float g = peak / max;
        // The peak search has moved i to the end, so the scaling pass must start again from 0.
        i = 0;
        if (Vector.IsHardwareAccelerated && s.Length >= Vector<float>.Count)
        {
            var vs = MemoryMarshal.Cast<float, Vector<float>>(span);
            var vg = new Vector<float>(g);
            for (int k = 0; k < vs.Length; k++) vs[k] *= vg;
            i = vs.Length * Vector<float>.Count;
        }
        for (; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>Gentle saturation that keeps every sample inside -1..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(float[] s, float drive)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && s.Length >= Vector<float>.Count)
        {
            var vs = MemoryMarshal.Cast<float, Vector<float>>(s.AsSpan());
            var vd = new Vector<float>(drive);
            var three = new Vector<float>(3f);
            var c27 = new Vector<float>(27f);
            var c9 = new Vector<float>(9f);
            for (int k = 0; k < vs.Length; k++)
            {
                // Clamping to ±3 matches the early returns in Saturate, since the curve gives 3 ×
                // 36 / 108 = 1 there.
                var x = Vector.Min(Vector.Max(vs[k] * vd, -three), three);
                var x2 = x * x;
                vs[k] = x * (c27 + x2) / (c27 + c9 * x2);
            }
            i = vs.Length * Vector<float>.Count;
        }
        for (; i < s.Length; i++) s[i] = Saturate(s[i] * drive);
    }

    /// <summary>A fast tanh-like curve: about x for small x, flattening to exactly 1 from |x| = 3 on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saturate(float x)
    {
        // Past 3 the fraction would climb above 1, so it is cut off where it meets 1.
        if (x >= 3) return 1;
        if (x <= -3) return -1;
        float x2 = x * x;
        return x * (27 + x2) / (27 + 9 * x2);
    }
}

using System.Runtime.CompilerServices;

namespace Countersteer.Content.Generated;

/// <summary>A two-pole filter (transposed direct form II) with the usual low-pass, high-pass and band-pass shapes.</summary>
internal struct Biquad
{
    /// <summary>
    /// _z1 and _z2 are the filter's memory between samples; the other five are coefficients already
    /// divided by a0. A default value has only zero coefficients, so it outputs silence until a Set
    /// method has run.
    /// </summary>
    private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad LowPass(float freq, float q) { var f = new Biquad(); f.SetLowPass(freq, q); return f; }

    public static Biquad HighPass(float freq, float q) { var f = new Biquad(); f.SetHighPass(freq, q); return f; }

    public static Biquad BandPass(float freq, float q) { var f = new Biquad(); f.SetBandPass(freq, q); return f; }

    /// <summary>
    /// Replaces the coefficients but leaves _z1 and _z2 alone, so a running filter can be retuned
    /// without restarting it. Both coefficient sums come to 2 - 2 cos, which gives a gain of 1 at 0
    /// Hz.
    /// </summary>
    public void SetLowPass(float freq, float q)
    {
        Prepare(freq, q, out float cos, out float alpha);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(float freq, float q)
    {
        Prepare(freq, q, out float cos, out float alpha);
        // The first three values sum to zero, so a constant input dies away.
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
        // The clamp to 5..19845 Hz keeps w between 0 and pi, where the sine is positive. With q
        // above zero, alpha is then positive too and a0 = 1 + alpha cannot be zero.
        float w = MathF.Tau * Math.Clamp(freq, 5f, Synth.Rate * 0.45f) / Synth.Rate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2 * q);
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        // Dividing by a0 here, once per retune, spares Process a division per sample.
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
        // The order matters: y needs the old _z1, and the new _z1 needs the old _z2, so _z2 is
        // written last.
        float y = _b0 * x + _z1;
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
    /// _k is the share of the remaining distance covered per sample: 1000 Hz gives 1 -
    /// exp(-0.1425), about 0.133. The output starts from 0.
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
    /// The value glides from _a to _b while _t runs from 0 to 1.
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
            // Subtracting 1 instead of resetting to 0 keeps the overshoot, so the average rate
            // stays true. The old target becomes the new start, which keeps the output continuous.
            _t -= 1;
            _a = _b;
            _b = _rng.Signed();
        }
        // This easing curve has zero slope at 0 and 1, so there is no kink where two glides meet.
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
        // Just after the wrap the correction climbs from -1 at t = 0 to 0 at t = dt.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        // Just before the wrap it climbs from 0 to 1. Saw subtracts it, so the ramp's jump from 1
        // to -1 passes through 0 from both sides.
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(float phase, float dt) => 2 * phase - 1 - Blep(phase, dt);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Square(float phase, float dt)
    {
        // The wave rises at phase 0 and falls at phase 0.5; p2 is the phase measured from the
        // falling edge, so the same correction serves both with opposite signs.
        float p2 = phase + 0.5f;
        if (p2 >= 1) p2 -= 1;
        return (phase < 0.5f ? 1 : -1) + Blep(phase, dt) - Blep(p2, dt);
    }

    /// <summary>
    /// Note 69 is 440 Hz and every 12 notes double it: 81 gives 880.
    /// </summary>
    public static float Midi(float note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>
    /// Turns a rendering of loop + fade samples into a seamless loop: the tail past the loop is cross-faded
    /// into the start, so the last sample runs straight on into the first.
    /// </summary>
    public static float[] Loop(float[] rendered, int loop)
    {
        // The rendering must be at least loop samples long, or the copy throws. With 1100 samples
        // and a loop of 1000, fade is 100.
        int fade = rendered.Length - loop;
        var y = new float[loop];
        Array.Copy(rendered, y, loop);
        for (int i = 0; i < fade && i < loop; i++)
        {
            float w = i / (float)fade;
            // At i = 0 this is purely rendered[loop], the sample that followed rendered[loop - 1].
            // At i = 50 of 100 it is half tail, half start.
            y[i] = rendered[i] * w + rendered[loop + i] * (1 - w);
        }
        return y;
    }

    /// <summary>Short fades at both ends, so a one-shot sound starts and ends at silence.</summary>
    public static void FadeEnds(float[] s, double inSeconds, double outSeconds)
    {
        // Each fade is capped at the buffer's length; where the two overlap, both gains apply.
        int a = Math.Min(s.Length, Samples(inSeconds)), b = Math.Min(s.Length, Samples(outSeconds));
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Scales to a peak level.</summary>
    public static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Gentle saturation that keeps every sample inside -1..1.</summary>
    public static void SoftClip(float[] s, float drive)
    {
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * drive);
    }
}

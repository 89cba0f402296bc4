using System.Runtime.CompilerServices;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Procedural;

/// <summary>The kinds of engine the synthesiser makes.</summary>
public enum EngineKind
{
    /// <summary>A rev-happy four-cylinder: two firings a revolution, a raspy edge.</summary>
    FourCylinder,

    /// <summary>A smoother, deeper six-cylinder: three firings a revolution.</summary>
    SixCylinder,
}

public static partial class Sounds
{
    // ------------------------------------------------------------------ the rpm curves of the recordings

    /// <summary>Engine speed of the idle loop.</summary>
    public const float IdleRpm = 840f;

    /// <summary>The cut-out point of the limiter loop; the rpm bounces 400 below it.</summary>
    public const float LimiterRpm = 7400f;

    public const float IdleSeconds = 2f;
    public const float LimiterSeconds = 1f;

    /// <summary>
    /// Length of the rev-up recording. The car sound bounces between 10 % and 40 % of it below 28 m/s, so those points
    /// sit at 3600 rpm (0.6 s) and 6900 rpm (2.4 s): a climb like pulling through the low gears. Past 40 % the
    /// recording shifts up (5200 rpm at 2.6 s) and pulls to 7300 rpm at 5.8 s, holding there to the end.
    /// </summary>
    public const float RevUpSeconds = 6f;

    /// <summary>
    /// Length of the rev-down recording: the throttle closed at 6500 rpm, falling towards idle (about 1500 rpm at 1 s,
    /// within 60 rpm of idle from 2.5 s, where the car sound hands over to the idle loop). Overrun pops in the first 1.4 s.
    /// </summary>
    public const float RevDownSeconds = 3f;

    private const float RevUpStartRpm = 1500f, RevUpGateRpm = 6900f, ShiftRpm = 5200f, RevUpTopRpm = 7300f;
    private const float RevDownStartRpm = 6500f, RevDownIdleRpm = 900f;

    /// <summary>The engine speed the rev-up recording plays at a time position in seconds.</summary>
    public static float RevUpRpm(float seconds)
    {
        float t = Math.Clamp(seconds, 0, RevUpSeconds);
        const float tau = 1.75f;
        if (t <= 2.46f)
        {
            float u = (1 - MathF.Exp(-t / tau)) / (1 - MathF.Exp(-2.4f / tau));
            return RevUpStartRpm + (RevUpGateRpm - RevUpStartRpm) * u;
        }
        float atGate = RevUpStartRpm + (RevUpGateRpm - RevUpStartRpm) * (1 - MathF.Exp(-2.46f / tau)) / (1 - MathF.Exp(-2.4f / tau));
        if (t <= 2.6f)
        {
            float s = (t - 2.46f) / 0.14f;
            return atGate + (ShiftRpm - atGate) * (0.5f - 0.5f * MathF.Cos(s * MathF.PI));
        }
        if (t <= 5.8f)
        {
            float u = (1 - MathF.Exp(-(t - 2.6f) / 1.4f)) / (1 - MathF.Exp(-3.2f / 1.4f));
            return ShiftRpm + (RevUpTopRpm - ShiftRpm) * u;
        }
        return RevUpTopRpm;
    }

    /// <summary>The engine speed the rev-down recording plays at a time position in seconds.</summary>
    public static float RevDownRpm(float seconds)
    {
        float t = Math.Clamp(seconds, 0, RevDownSeconds);
        return RevDownIdleRpm + (RevDownStartRpm - RevDownIdleRpm) * MathF.Exp(-t / 0.55f);
    }

    private readonly record struct EnginePoint(float Rpm, float Load);

    private sealed class EngineVoice
    {
        public required float[] Gains;
        public required float Rough;
        public required float BodyHz;
        public required float F1, Q1, F2, Q2, F3, Q3;
        public required uint Seed;
    }

    private static EngineVoice Voice(EngineKind kind) => kind == EngineKind.FourCylinder
        ? new EngineVoice { Gains = [1f, 0.82f, 0.95f, 0.88f], Rough = 0.08f, BodyHz = 170, F1 = 125, Q1 = 2.5f, F2 = 430, Q2 = 3.5f, F3 = 1300, Q3 = 4f, Seed = 4 }
        : new EngineVoice { Gains = [1f, 0.9f, 0.96f, 0.86f, 0.98f, 0.92f], Rough = 0.05f, BodyHz = 140, F1 = 95, Q1 = 2.2f, F2 = 330, Q2 = 3f, F3 = 980, Q3 = 3.5f, Seed = 6 };

    private static string EngineName(EngineKind kind, string part) => kind == EngineKind.FourCylinder ? $"engine.{part}" : $"engine6.{part}";

    /// <summary>The idle loop: a steady 840 rpm with a slight hunt, seamless.</summary>
    public static AudioClip EngineIdle(EngineKind kind = EngineKind.FourCylinder)
    {
        var v = Voice(kind);
        int n = Synth.Samples(IdleSeconds);
        var s = RenderEngineLoop(v, n, Synth.Samples(0.12), static t => new EnginePoint(
            IdleRpm + 14 * MathF.Sin(MathF.Tau * 1.5f * t) + 6 * MathF.Sin(MathF.Tau * 3.5f * t + 1f), 0.4f), 11);
        return AudioClip.Pcm16(EngineName(kind, "idle"), s);
    }

    /// <summary>The limiter loop: ten bounces a second against the cut-out, seamless.</summary>
    public static AudioClip EngineLimiter(EngineKind kind = EngineKind.FourCylinder)
    {
        var v = Voice(kind);
        int n = Synth.Samples(LimiterSeconds);
        var s = RenderEngineLoop(v, n, Synth.Samples(0.05), static t =>
        {
            float b = t * 10f;
            b -= MathF.Floor(b);
            // A short fuel cut, the revs sagging, then firing back up to the cut-out.
            if (b < 0.28f) return new EnginePoint(LimiterRpm - 400 * (0.5f - 0.5f * MathF.Cos(b / 0.28f * MathF.PI)), 0.04f);
            float u = (b - 0.28f) / 0.72f;
            return new EnginePoint(LimiterRpm - 400 + 400 * u, 1f);
        }, 12);
        return AudioClip.Pcm16(EngineName(kind, "limiter"), s);
    }

    /// <summary>The rev-up recording (see <see cref="RevUpRpm"/>).</summary>
    public static AudioClip EngineRevUp(EngineKind kind = EngineKind.FourCylinder)
    {
        var v = Voice(kind);
        var s = RenderEngine(v, Synth.Samples(RevUpSeconds), static t =>
        {
            // The throttle eases off for the shift.
            float load = t > 2.44f && t < 2.62f ? 0.5f : 1f;
            return new EnginePoint(RevUpRpm(t), load);
        }, 13, popsUntil: 0);
        Synth.FadeEnds(s, 0.004, 0.006);
        return AudioClip.Pcm16(EngineName(kind, "revup"), s);
    }

    /// <summary>The rev-down recording (see <see cref="RevDownRpm"/>).</summary>
    public static AudioClip EngineRevDown(EngineKind kind = EngineKind.FourCylinder)
    {
        var v = Voice(kind);
        var s = RenderEngine(v, Synth.Samples(RevDownSeconds), static t => new EnginePoint(RevDownRpm(t), t < 2.4f ? 0.1f : 0.3f * (t - 2.4f) / 0.6f + 0.1f), 14, popsUntil: 1.4f);
        Synth.FadeEnds(s, 0.004, 0.006);
        return AudioClip.Pcm16(EngineName(kind, "revdown"), s);
    }

    /// <summary>Length of each gear's steady loop.</summary>
    public const float GearLoopSeconds = 1.5f;

    /// <summary>The engine speed of gear <paramref name="gear"/>'s loops (1 to 3): the mixer pitches them up to twice this
    /// with the revs, so a higher gear starts a little higher and each gear has its own note.</summary>
    public static float GearLoopRpm(int gear) => 3300f + 250f * (Math.Clamp(gear, 1, 3) - 1);

    /// <summary>A gear's steady loop: under power (<paramref name="onThrottle"/>) a full, bright pull; off it the lean,
    /// quieter overrun of a closed throttle. Seamless.</summary>
    public static AudioClip EngineGear(int gear, bool onThrottle, EngineKind kind = EngineKind.FourCylinder)
    {
        var v = Voice(kind);
        float rpm = GearLoopRpm(gear);
        float load = onThrottle ? 0.95f : 0.12f;
        var s = RenderEngineLoop(v, Synth.Samples(GearLoopSeconds), Synth.Samples(0.08), t => new EnginePoint(
            rpm + 20 * MathF.Sin(MathF.Tau * 2f * t) + 8 * MathF.Sin(MathF.Tau * 5f * t + 0.5f), load), (uint)(20 + gear * 2 + (onThrottle ? 0 : 1)));
        return AudioClip.Pcm16(EngineName(kind, $"gear{Math.Clamp(gear, 1, 3)}.{(onThrottle ? "up" : "down")}"), s);
    }

    // Renders loop + fade samples of a periodic curve, with the revs nudged so a whole number of engine
    // cycles fits the loop, then folds the tail into the start.
    private static float[] RenderEngineLoop(EngineVoice v, int loop, int fade, Func<float, EnginePoint> curve, uint seed)
    {
        double cycles = 0;
        for (int i = 0; i < loop; i++) cycles += curve(i / (float)Synth.Rate).Rpm / 120.0 / Synth.Rate;
        float k = (float)(Math.Max(1, Math.Round(cycles)) / cycles);
        float period = loop / (float)Synth.Rate;
        var s = RenderEngine(v, loop + fade, t =>
        {
            float tt = t >= period ? t - period : t;
            var p = curve(tt);
            return p with { Rpm = p.Rpm * k };
        }, seed, popsUntil: 0);
        return Synth.Loop(s, loop);
    }

    // The engine model: each firing is a pulse (a sharp click plus a short burst of combustion noise) that rings
    // through the exhaust's resonances; the cylinders differ a little and every firing varies, for a living, slightly
    // rough note. The revs set the firing rate, the load the strength and brightness.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderEngine(EngineVoice v, int n, Func<float, EnginePoint> curve, uint seed, float popsUntil)
    {
        var outp = new float[n];
        var rng = new Rng(v.Seed * 7919 + seed);
        int cyl = v.Gains.Length;
        // Start between two firings, so no firing falls on a loop's seam.
        double phase = 0.5 / v.Gains.Length;
        int lastK = 0;
        var pulseA = new OnePole(v.BodyHz);
        var pulseB = new OnePole(v.BodyHz);
        var r1 = Biquad.BandPass(v.F1, v.Q1);
        var r2 = Biquad.BandPass(v.F2, v.Q2);
        var r3 = Biquad.BandPass(v.F3, v.Q3);
        var hiss = Biquad.BandPass(2800, 0.8f);
        var dc = Biquad.HighPass(28, 0.7f);
        var tone = new OnePole(4000);
        float kBody = 1 - MathF.Exp(-MathF.Tau * v.BodyHz / Synth.Rate);
        float gBody = MathF.E / kBody;
        float g1 = v.Q1 / (MathF.Tau * v.F1 / Synth.Rate), g2 = v.Q2 / (MathF.Tau * v.F2 / Synth.Rate), g3 = v.Q3 / (MathF.Tau * v.F3 / Synth.Rate);
        float noiseDecay = MathF.Exp(-1f / (0.0025f * Synth.Rate));
        float popDecay = MathF.Exp(-1f / (0.014f * Synth.Rate));
        float noiseEnv = 0, popEnv = 0;
        float load = 0;
        // The curve is read every 32 samples and followed in straight lines between.
        const int block = 32;
        var next = curve(0);
        float rpm = next.Rpm, rpmStep = 0, target = next.Load;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            if (i % block == 0)
            {
                var cur = next;
                next = curve((i + block) / (float)Synth.Rate);
                rpm = cur.Rpm;
                rpmStep = (next.Rpm - cur.Rpm) / block;
                target = cur.Load;
                tone.SetFrequency(900 + 5200 * load);
            }
            else rpm += rpmStep;
            var p = new EnginePoint(rpm, target);
            load += (p.Load - load) * 0.002f;
            phase += p.Rpm / 120.0 / Synth.Rate;
            if (phase >= 1) phase -= 1;
            int k = (int)(phase * cyl);
            if (k >= cyl) k = cyl - 1;
            float imp = 0;
            if (k != lastK)
            {
                lastK = k;
                imp = v.Gains[k] * (1 + v.Rough * (2 - p.Load) * rng.Signed()) * (0.28f + 0.72f * p.Load);
                noiseEnv = imp;
            }
            if (popsUntil > 0 && t < popsUntil && t > 0.15f && rng.Next() < 6f / Synth.Rate)
                popEnv = 0.6f + 0.6f * rng.Next();
            noiseEnv *= noiseDecay;
            popEnv *= popDecay;
            float nz = rng.Signed();
            float burst = nz * (noiseEnv + popEnv * 2.2f);
            float exc = imp + burst * 0.08f;
            float body = pulseB.Process(pulseA.Process(imp));
            float y = body * gBody * 0.9f
                + r1.Process(exc) * g1 * 0.18f
                + r2.Process(exc) * g2 * 0.1f
                + r3.Process(exc) * g3 * (0.015f + 0.05f * load)
                + hiss.Process(burst) * (0.12f + 0.25f * load)
                + popEnv * nz * 0.15f;
            y = tone.Process(dc.Process(y));
            outp[i] = y;
        }
        // One gain for every recording, so they match when the car sound switches between them.
        for (int i = 0; i < n; i++) outp[i] = Synth.Saturate(outp[i] * 0.55f);
        return outp;
    }

    /// <summary>Tyre squeal: two wavering screeching tones in scrubbing noise, with a stick-slip chatter; seamless.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip TyreSqueal()
    {
        const float seconds = 2f;
        int loop = Synth.Samples(seconds), fade = Synth.Samples(0.15);
        int n = loop + fade;
        var s = new float[n];
        var rng = new Rng(77);
        var bp1 = Biquad.BandPass(1150, 18);
        var bp2 = Biquad.BandPass(1780, 16);
        var scrub = Biquad.BandPass(2400, 0.9f);
        var soften = Biquad.LowPass(7000, 0.7f);
        var wob1 = new Wobble(78, 3.5f);
        var wob2 = new Wobble(79, 2.7f);
        var chatter = new Wobble(80, 22f);
        var swell = new Wobble(81, 1.3f);
        double ph1 = 0, ph2 = 0;
        for (int i = 0; i < n; i++)
        {
            float w1 = wob1.Next(), w2 = wob2.Next();
            if ((i & 31) == 0)
            {
                bp1.SetBandPass(1150 * (1 + 0.06f * w1), 18);
                bp2.SetBandPass(1780 * (1 + 0.05f * w2), 16);
            }
            float f1 = 1150 * (1 + 0.06f * w1), f2 = 1780 * (1 + 0.05f * w2);
            ph1 += f1 / Synth.Rate;
            ph2 += f2 / Synth.Rate;
            if (ph1 >= 1) ph1 -= 1;
            if (ph2 >= 1) ph2 -= 1;
            float c = 0.65f + 0.35f * chatter.Next();
            float sw = 0.8f + 0.2f * swell.Next();
            float nz = rng.Signed();
            float screech = bp1.Process(nz) * 2.2f + bp2.Process(nz) * 1.6f;
            float tones = Synth.Sin((float)ph1) * 0.22f + Synth.Sin((float)ph2) * 0.12f + Synth.Sin((float)(ph1 * 2)) * 0.05f;
            s[i] = soften.Process((screech * c + tones * c * sw + scrub.Process(nz) * 0.12f) * sw);
        }
        var y = Synth.Loop(s, loop);
        Synth.Normalize(y, 0.8f);
        return AudioClip.Pcm16("tyres.squeal", y);
    }
}

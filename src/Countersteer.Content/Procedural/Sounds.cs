using System.Runtime.CompilerServices;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Procedural;

/// <summary>
/// The eight interface sounds by the number the interface plays them with, named for where the game uses them.
/// </summary>
public enum UiSound
{
    /// <summary>1: a light tick: an item picked in a garage category, the season-bonus dialog closed.</summary>
    Select = 1,

    /// <summary>2: the common click: chapters, levels and categories opened or left (also the "not enough money" tap).</summary>
    Click = 2,

    /// <summary>3: a ratchet and a rising chime: an upgrade bought and fitted.</summary>
    Install = 3,

    /// <summary>4: a bright rising confirm with a coin shimmer: a car bought, a level started.</summary>
    Confirm = 4,

    /// <summary>5: a run of coin ticks: money or XP counting up.</summary>
    CountUp = 5,

    /// <summary>6: a short fanfare: a race passed, the season bonus shown.</summary>
    Reward = 6,

    /// <summary>7: a falling phrase: a race failed.</summary>
    Fail = 7,

    /// <summary>8: a pop and a ding: a target hit during a race.</summary>
    TargetHit = 8,
}

/// <summary>Synthesised sounds: engine recordings, tyre squeal, interface sounds and music (mono, 44100 Hz, kept as
/// 16-bit clips).</summary>
public static partial class Sounds
{
    public const int SampleRate = Synth.Rate;

    /// <summary>An interface sound by its number (1 to 8).</summary>
    public static AudioClip Interface(UiSound sound)
    {
        var s = sound switch
        {
            UiSound.Select => SelectSound(),
            UiSound.Click => ClickSound(),
            UiSound.Install => InstallSound(),
            UiSound.Confirm => ConfirmSound(),
            UiSound.CountUp => CountUpSound(),
            UiSound.Reward => RewardSound(),
            UiSound.Fail => FailSound(),
            UiSound.TargetHit => TargetHitSound(),
            _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "Interface sounds are numbered 1 to 8."),
        };
        Synth.FadeEnds(s, 0.001, 0.02);
        Synth.Normalize(s, sound == UiSound.Select || sound == UiSound.Click ? 0.6f : 0.75f);
        return AudioClip.Pcm16($"ui.{(int)sound}", s);
    }

    /// <summary>The soft tick of the pointer coming onto a control: a short, high, quiet knock.</summary>
    public static AudioClip HoverTick()
    {
        var b = Buffer(0.035);
        Tone(b, 0, 0.03, 2400, 2100, 0.5f, Wave.Sine, 0.0008f, 0.006f);
        NoiseBurst(b, 0, 0.012, 6000, 1.5f, 0.35f, 0.002f, 77);
        Synth.FadeEnds(b, 0.0005, 0.01);
        Synth.Normalize(b, 0.5f);
        return AudioClip.Pcm16(HoverTickName, b);
    }

    public const string HoverTickName = "ui.hover";

    private enum Wave { Sine, Triangle, Square, Bell }

    // A note gliding exponentially from f0 to f1, with a linear attack and an exponential decay.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Tone(float[] b, double at, double dur, float f0, float f1, float vel, Wave wave, float attack = 0.004f, float decay = 1e9f)
    {
        int start = Synth.Samples(at), len = Math.Min(Synth.Samples(dur), b.Length - start);
        if (len <= 0) return;
        float ph = 0, fm = 0, f = f0;
        float glide = MathF.Pow(f1 / f0, 1f / len);
        int rel = Math.Min(len, Synth.Samples(0.01));
        int att = Math.Max(1, Synth.Samples(attack));
        float env = 1, kDecay = MathF.Exp(-1f / (decay * Synth.Rate)), index = 1.8f, kIndex = MathF.Exp(-1f / (0.08f * Synth.Rate));
        for (int i = 0; i < len; i++)
        {
            float dt = f / Synth.Rate;
            f *= glide;
            ph += dt;
            if (ph >= 1) ph -= 1;
            fm += dt * 3.5f;
            if (fm >= 1) fm -= 1;
            float v = wave switch
            {
                Wave.Sine => Synth.Sin(ph),
                Wave.Triangle => 1 - 4 * MathF.Abs(ph - 0.5f),
                Wave.Square => Synth.Square(ph, dt) * 0.5f,
                _ => Synth.Sin(ph + index * (1f / MathF.Tau) * Synth.Sin(fm)),
            };
            index *= kIndex;
            if (i >= att) env *= kDecay;
            float e = (i < att ? i / (float)att : env) * (i > len - rel ? (len - i) / (float)rel : 1);
            b[start + i] += v * e * vel;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void NoiseBurst(float[] b, double at, double dur, float freq, float q, float vel, float decay, uint seed, bool highPass = false)
    {
        int start = Synth.Samples(at), len = Math.Min(Synth.Samples(dur), b.Length - start);
        var f = highPass ? Biquad.HighPass(freq, q) : Biquad.BandPass(freq, q);
        var rng = new Rng(seed);
        for (int i = 0; i < len; i++)
        {
            float s = i / (float)Synth.Rate;
            float env = MathF.Exp(-s / decay) * (i > len - 40 ? (len - i) / 40f : 1);
            b[start + i] += f.Process(rng.Signed()) * env * vel;
        }
    }

    private static float[] Buffer(double seconds) => new float[Synth.Samples(seconds)];

    private static float[] SelectSound()
    {
        var b = Buffer(0.1);
        Tone(b, 0, 0.08, 1600, 1150, 0.6f, Wave.Sine, 0.002f, 0.022f);
        Tone(b, 0, 0.03, 3200, 3000, 0.12f, Wave.Triangle, 0.001f, 0.008f);
        return b;
    }

    private static float[] ClickSound()
    {
        var b = Buffer(0.08);
        NoiseBurst(b, 0, 0.03, 3800, 1.2f, 1.4f, 0.004f, 21);
        Tone(b, 0, 0.06, 950, 620, 0.55f, Wave.Sine, 0.001f, 0.014f);
        return b;
    }

    private static float[] InstallSound()
    {
        var b = Buffer(0.95);
        for (int i = 0; i < 3; i++) NoiseBurst(b, i * 0.055, 0.03, 2200, 2.5f, 1.6f, 0.006f, 31 + (uint)i);
        Tone(b, 0.17, 0.14, 190, 95, 0.7f, Wave.Sine, 0.002f, 0.04f);
        NoiseBurst(b, 0.17, 0.05, 900, 1.5f, 0.6f, 0.01f, 35);
        Tone(b, 0.24, 0.7, Synth.Midi(88), Synth.Midi(88), 0.35f, Wave.Bell, 0.003f, 0.18f);
        Tone(b, 0.34, 0.6, Synth.Midi(95), Synth.Midi(95), 0.35f, Wave.Bell, 0.003f, 0.2f);
        return b;
    }

    private static float[] ConfirmSound()
    {
        var b = Buffer(0.7);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Synth.Midi(notes[i]);
            Tone(b, i * 0.06, 0.4, f, f, 0.3f, Wave.Triangle, 0.003f, 0.12f);
            Tone(b, i * 0.06, 0.3, f * 2, f * 2, 0.08f, Wave.Square, 0.003f, 0.05f);
        }
        Tone(b, 0.2, 0.45, 2637, 2637, 0.18f, Wave.Bell, 0.002f, 0.12f);
        Tone(b, 0.26, 0.4, 3136, 3136, 0.14f, Wave.Bell, 0.002f, 0.1f);
        NoiseBurst(b, 0.2, 0.3, 7000, 0.7f, 0.12f, 0.08f, 41, highPass: true);
        return b;
    }

    private static float[] CountUpSound()
    {
        var b = Buffer(1.0);
        for (int i = 0; i < 14; i++)
        {
            double at = i * 0.062;
            float f = i % 2 == 0 ? 2500 : 2780;
            float vel = 0.5f * (1 - i / 20f);
            Tone(b, at, 0.06, f, f, vel, Wave.Sine, 0.001f, 0.018f);
            Tone(b, at, 0.04, f * 1.5f, f * 1.5f, vel * 0.4f, Wave.Sine, 0.001f, 0.01f);
            NoiseBurst(b, at, 0.01, 6000, 1f, vel * 0.5f, 0.002f, 50 + (uint)i);
        }
        return b;
    }

    private static float[] RewardSound()
    {
        var b = Buffer(1.7);
        int[] run = [67, 72, 76, 79];
        for (int i = 0; i < run.Length; i++)
        {
            float f = Synth.Midi(run[i]);
            Tone(b, i * 0.1, 0.16, f, f, 0.28f, Wave.Square, 0.004f, 0.2f);
            Tone(b, i * 0.1, 0.16, f, f, 0.25f, Wave.Triangle, 0.004f, 0.2f);
        }
        foreach (int n in new[] { 72, 76, 79, 84 })
        {
            float f = Synth.Midi(n);
            Tone(b, 0.42, 1.2, f, f * 1.002f, 0.2f, Wave.Triangle, 0.01f, 0.5f);
            Tone(b, 0.42, 1.0, f, f, 0.07f, Wave.Square, 0.01f, 0.3f);
        }
        Tone(b, 0.44, 1.0, Synth.Midi(96), Synth.Midi(96), 0.14f, Wave.Bell, 0.002f, 0.3f);
        Tone(b, 0.58, 0.9, Synth.Midi(100), Synth.Midi(100), 0.1f, Wave.Bell, 0.002f, 0.3f);
        NoiseBurst(b, 0.42, 0.8, 8000, 0.7f, 0.1f, 0.25f, 61, highPass: true);
        return b;
    }

    private static float[] FailSound()
    {
        var b = Buffer(1.25);
        (double At, double Dur, int Note)[] phrase = [(0, 0.24, 67), (0.22, 0.24, 63), (0.44, 0.75, 60)];
        foreach (var (at, dur, note) in phrase)
        {
            float f = Synth.Midi(note);
            float end = note == 60 ? f * 0.94f : f;
            Tone(b, at, dur, f, end, 0.35f, Wave.Triangle, 0.006f, 0.35f);
            Tone(b, at, dur, f * 0.5f, end * 0.5f, 0.12f, Wave.Square, 0.006f, 0.25f);
        }
        return b;
    }

    private static float[] TargetHitSound()
    {
        var b = Buffer(0.6);
        NoiseBurst(b, 0, 0.05, 1300, 0.9f, 1.2f, 0.01f, 71);
        Tone(b, 0, 0.07, 500, 1500, 0.4f, Wave.Sine, 0.001f, 0.03f);
        Tone(b, 0.03, 0.55, Synth.Midi(93), Synth.Midi(93), 0.4f, Wave.Bell, 0.002f, 0.16f);
        Tone(b, 0.03, 0.45, Synth.Midi(100), Synth.Midi(100), 0.15f, Wave.Sine, 0.002f, 0.1f);
        return b;
    }
}

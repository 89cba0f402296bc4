namespace Countersteer.Platform.Media;

/// <summary>
/// Mono samples at a sample rate, kept either as floats or as 16-bit steps: the game's long loops (two minutes of music
/// is 23 MiB as floats) are kept at half that, where the 16 bits lie far below anything a listener hears.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The size of one 16-bit step: full scale, -1 to 1, is 32767 steps each side.</summary>
    public const float Step = 1f / 32767f;

    private readonly float[]? _floats;
    private readonly short[]? _pcm;

    /// <summary>A clip that keeps these float samples as they are.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        _floats = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, short[] pcm, int sampleRate)
    {
        Name = name;
        _pcm = pcm;
        SampleCount = pcm.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A clip kept as 16-bit steps: each sample brought into -1 to 1 and rounded to the nearest step.</summary>
    public static AudioClip Pcm16(string name, ReadOnlySpan<float> samples, int sampleRate = 44100)
    {
        var pcm = new short[samples.Length];
        Quantise(samples, pcm);
        return new AudioClip(name, pcm, sampleRate);
    }

    /// <summary>A clip of 16-bit steps made elsewhere (see <see cref="Quantise"/>); the clip keeps the array.</summary>
    public static AudioClip FromPcm16(string name, short[] pcm, int sampleRate = 44100) => new(name, pcm, sampleRate);

    /// <summary>Rounds float samples to 16-bit steps (see <see cref="Step"/>), clamped to full scale.</summary>
    public static void Quantise(ReadOnlySpan<float> samples, Span<short> into)
    {
        for (int i = 0; i < samples.Length; i++)
            into[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount { get; }
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>The float samples of a float clip, else null.</summary>
    public float[]? Floats => _floats;

    /// <summary>The 16-bit steps of a 16-bit clip, else null.</summary>
    public short[]? Pcm => _pcm;

    /// <summary>What the clip holds in memory.</summary>
    public long Bytes => _floats != null ? _floats.Length * (long)sizeof(float) : _pcm!.Length * (long)sizeof(short);

    public float this[int index] => _floats != null ? _floats[index] : _pcm![index] * Step;

    /// <summary>A float copy of every sample.</summary>
    public float[] ToFloats()
    {
        if (_floats != null) return (float[])_floats.Clone();
        var f = new float[_pcm!.Length];
        for (int i = 0; i < f.Length; i++) f[i] = _pcm[i] * Step;
        return f;
    }

    public override string ToString() => $"{Name} {Length:F2}s";
}

using System.Numerics;

namespace Countersteer.Game.Replay;

/// <summary>One moment of one car in a replay: its pose and the figures the smoke and the engine sound are made from.</summary>
public readonly record struct ReplayFrame(
    float T, Vector3 Position, Quaternion Rotation, float Speed, float SignedAngle, float DriftIntensity, float Revs,
    bool Throttle);

/// <summary>
/// What one car did over a run, thirty samples a second, kept as one flat list of numbers (a frame is
/// <see cref="Stride"/> of them) so a replay file stays a few hundred kilobytes.
/// </summary>
public sealed class ReplayTrack
{
    /// <summary>Numbers a frame: time, position (3), rotation (4), speed, signed angle, drift intensity, revs, throttle.</summary>
    public const int Stride = 13;

    /// <summary>The car's template, so the replay shows the car that drove.</summary>
    public string Car { get; set; } = "";

    public List<float> Data { get; set; } = new();

    public int Count => Data.Count / Stride;

    public float Duration => Count == 0 ? 0 : Data[(Count - 1) * Stride];

    public void Add(in ReplayFrame f)
    {
        Data.Add(f.T);
        Data.Add(f.Position.X); Data.Add(f.Position.Y); Data.Add(f.Position.Z);
        Data.Add(f.Rotation.X); Data.Add(f.Rotation.Y); Data.Add(f.Rotation.Z); Data.Add(f.Rotation.W);
        Data.Add(f.Speed); Data.Add(f.SignedAngle); Data.Add(f.DriftIntensity); Data.Add(f.Revs);
        Data.Add(f.Throttle ? 1f : 0f);
    }

    public ReplayFrame this[int i]
    {
        get
        {
            int o = i * Stride;
            var d = Data;
            return new ReplayFrame(d[o], new Vector3(d[o + 1], d[o + 2], d[o + 3]),
                new Quaternion(d[o + 4], d[o + 5], d[o + 6], d[o + 7]), d[o + 8], d[o + 9], d[o + 10], d[o + 11],
                d[o + 12] >= 0.5f);
        }
    }

    /// <summary>Whether the track can be played: whole frames, every number finite, times in order.</summary>
    public bool IsSound()
    {
        if (Data.Count == 0 || Data.Count % Stride != 0) return false;
        float last = float.NegativeInfinity;
        for (int i = 0; i < Data.Count; i++)
        {
            if (!float.IsFinite(Data[i])) return false;
            if (i % Stride != 0) continue;
            if (Data[i] < last) return false;
            last = Data[i];
        }
        return true;
    }

    /// <summary>The car at time <paramref name="t"/>: between two frames the place is interpolated in a line, the
    /// rotation along the arc and the figures in a line; before the first and after the last it stands there.</summary>
    public ReplayFrame At(float t)
    {
        int n = Count;
        if (n == 0) return new ReplayFrame(t, Vector3.Zero, Quaternion.Identity, 0, 0, 0, 0, false);
        if (t <= Data[0]) return Normalised(this[0]);
        if (t >= Data[(n - 1) * Stride]) return Normalised(this[n - 1]);
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (Data[mid * Stride] <= t) lo = mid; else hi = mid;
        }
        var a = this[lo];
        var b = this[hi];
        float span = b.T - a.T;
        float f = span > 0 ? (t - a.T) / span : 0f;
        return new ReplayFrame(t, Vector3.Lerp(a.Position, b.Position, f),
            Quaternion.Slerp(Norm(a.Rotation), Norm(b.Rotation), f), Lerp(a.Speed, b.Speed, f),
            Lerp(a.SignedAngle, b.SignedAngle, f), Lerp(a.DriftIntensity, b.DriftIntensity, f), Lerp(a.Revs, b.Revs, f),
            f < 0.5f ? a.Throttle : b.Throttle);
    }

    private static ReplayFrame Normalised(ReplayFrame f) => f with { Rotation = Norm(f.Rotation) };

    private static float Lerp(float a, float b, float f) => a + (b - a) * f;

    private static Quaternion Norm(Quaternion q) => q.LengthSquared() > 1e-8f ? Quaternion.Normalize(q) : Quaternion.Identity;
}

/// <summary>A run to watch again: the player's car and, in the rival's modes, the rival, on one clock.</summary>
public sealed class ReplayTape
{
    /// <summary>Samples a second: smooth enough to watch at a quarter speed.</summary>
    public const float SampleRate = 30f;

    public int Version { get; set; } = 1;
    public int Level { get; set; }
    public int Scene { get; set; }
    public int Config { get; set; }
    public ReplayTrack Player { get; set; } = new();
    public ReplayTrack? Rival { get; set; }

    public float Duration => Math.Max(Player.Duration, Rival?.Duration ?? 0);

    public bool IsSound() => Player.IsSound() && (Rival == null || Rival.IsSound());

    /// <summary>When the frame after one due at <paramref name="due"/> and taken at <paramref name="now"/> is due: on a
    /// fixed grid of <see cref="SampleRate"/> a second, so the physics' 0.02 s steps still give thirty frames a second
    /// (not one every other step, 25), and a frame late by a long step does not push the rest back.</summary>
    public static float NextSample(float due, float now)
    {
        float next = due + 1f / SampleRate;
        return next <= now + 1e-4f ? now + 1f / SampleRate : next;
    }

    /// <summary>The file a level's best run is kept in, beside its ghost.</summary>
    public static string FileName(int level) => $"replay-level-{level}.json";
}

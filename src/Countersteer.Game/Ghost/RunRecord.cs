using System.Numerics;
using System.Text.Json.Serialization;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;

namespace Countersteer.Game.Ghost;

/// <summary>One moment of a run: where the car was, which way it faced, how fast and how sideways it went.</summary>
public sealed class RunSample
{
    /// <summary>Race clock, seconds.</summary>
    public float T { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
    public float Qx { get; set; }
    public float Qy { get; set; }
    public float Qz { get; set; }
    public float Qw { get; set; } = 1f;

    /// <summary>Metres per second.</summary>
    public float Speed { get; set; }

    /// <summary>Drift angle, degrees.</summary>
    public float Angle { get; set; }

    /// <summary>Metres driven since the start.</summary>
    public float Distance { get; set; }

    /// <summary>Drift points held at this moment.</summary>
    public int Points { get; set; }

    // Worked out from the members above, so the file does not hold them twice.
    [JsonIgnore] public Vector3 Position => new(X, Y, Z);
    [JsonIgnore] public Quaternion Rotation => new(Qx, Qy, Qz, Qw);
}

/// <summary>
/// A recorded run of one level: the samples (ten a second), the race clock at each checkpoint passed, and how it
/// ended. The best finished run of a level is its ghost; the last run of any kind is what the post-race chart shows.
/// </summary>
public sealed class RunRecord : ISideRecord
{
    public int Version { get; set; } = 1;
    public int Level { get; set; }
    public int Scene { get; set; }
    public int Config { get; set; }
    public PreCombatMode Mode { get; set; }

    /// <summary>The car's template, so the ghost looks like the car that drove it.</summary>
    public string Car { get; set; } = "";

    public bool Finished { get; set; }

    /// <summary>Race clock at the end, seconds.</summary>
    public float Time { get; set; }

    /// <summary>What the mode grades by points: the drift points, or in a tandem the tandem score.</summary>
    public int Score { get; set; }

    public List<float> Checkpoints { get; set; } = new();
    public List<RunSample> Samples { get; set; } = new();

    /// <summary>Whether this finished run beats <paramref name="other"/>: by time against the clock and in a race,
    /// by points in a drift or a tandem. Any finished run beats none or an unfinished one.</summary>
    public bool Beats(RunRecord? other)
    {
        if (!Finished) return false;
        if (other == null || !other.Finished) return true;
        return RaceModes.Of(Mode).Better == BetterRun.MorePoints ? Score > other.Score : Time < other.Time;
    }

    /// <summary>The file of a level's ghost in the data folder.</summary>
    public static string GhostFileName(int level) => $"ghost-level-{level}.json";

    /// <summary>Whether the record can be replayed at all: samples in time order, every number finite.</summary>
    public bool IsSound() => Fault() == null;

    /// <summary>Why the record cannot be replayed, or null when it can.</summary>
    public string? Fault()
    {
        if (Samples.Count == 0) return "it has no samples";
        if (Samples.IndexOf(null!) is var n and >= 0) return $"its sample {n} is null";
        float last = float.NegativeInfinity;
        foreach (var s in Samples)
        {
            if (!float.IsFinite(s.T) || s.T < last) return "its samples are out of order or not numbers";
            if (!float.IsFinite(s.X + s.Y + s.Z + s.Qx + s.Qy + s.Qz + s.Qw + s.Speed + s.Angle + s.Distance)) return "its samples are out of order or not numbers";
            last = s.T;
        }
        return Checkpoints.All(float.IsFinite) && float.IsFinite(Time) ? null : "its times are not numbers";
    }

    /// <summary>
    /// Why this run, read from the file of level <paramref name="level"/>, cannot have been driven there, or null: it
    /// names another level, it ends before its last sample, a finished run is quicker than the level's route can be
    /// driven, or it holds more points than the scoring pays in its time. Such a run would never be beaten.
    /// </summary>
    public string? Impossible(int level, RunLimits limits)
    {
        if (Level != level) return $"it holds a run of level {Level}, not of level {level}";
        if (Finished && Time < limits.FastestTime)
            return $"its time {Time:0.###} s is quicker than the level's route can be driven ({limits.FastestTime:0.0} s)";
        // The last sample is taken at the end, with the clock the time is read from: a run cannot end before it.
        if (Time < Samples[^1].T - RunLimits.ClockSlack)
            return $"its time {Time:0.###} s is earlier than its last sample ({Samples[^1].T:0.###} s)";
        if (Score > limits.MostPoints(Time))
            return $"its {Score} points are more than the scoring pays in {Time:0.#} s (at most {limits.MostPoints(Time)})";
        return null;
    }

    /// <summary>Where the run's car was at race time <paramref name="t"/>: between two samples the position is
    /// interpolated in a line and the rotation along the arc; before the first and after the last it stands there.</summary>
    public (Vector3 Position, Quaternion Rotation) PoseAt(float t)
    {
        var s = Samples;
        if (t <= s[0].T) return (s[0].Position, Norm(s[0].Rotation));
        if (t >= s[^1].T) return (s[^1].Position, Norm(s[^1].Rotation));
        int lo = 0, hi = s.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (s[mid].T <= t) lo = mid; else hi = mid;
        }
        var a = s[lo];
        var b = s[hi];
        float span = b.T - a.T;
        float f = span > 0 ? (t - a.T) / span : 0f;
        return (Vector3.Lerp(a.Position, b.Position, f), Quaternion.Slerp(Norm(a.Rotation), Norm(b.Rotation), f));
    }

    private static Quaternion Norm(Quaternion q) => q.LengthSquared() > 1e-8f ? Quaternion.Normalize(q) : Quaternion.Identity;

    /// <summary>The gap at checkpoint <paramref name="index"/> between a run that reached it at <paramref name="time"/>
    /// and this one: negative when that run is ahead; null when this one never reached it.</summary>
    public float? GapAt(int index, float time) => index >= 0 && index < Checkpoints.Count ? time - Checkpoints[index] : null;
}

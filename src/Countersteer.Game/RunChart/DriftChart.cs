using System.Numerics;
using Countersteer.Game.Ghost;

namespace Countersteer.Game.RunChart;

/// <summary>Points earned over one stretch of the run: where the stretch lies (fractions of the distance) and how many.</summary>
public readonly record struct ChartMark(float From, float To, int Points);

/// <summary>
/// A run as a chart: speed and drift angle over the distance driven, as fractions of the chart (x the distance, y the
/// speed of the top speed and the angle of <see cref="AngleScale"/>), and the points earned gathered into stretches of
/// equal length, so the player sees where the run was won or lost.
/// </summary>
public sealed class DriftChart
{
    /// <summary>The angle at the top of the chart, degrees: a drift rarely holds more.</summary>
    public const float AngleScale = 90f;

    public List<Vector2> Speed { get; } = new();
    public List<Vector2> Angle { get; } = new();
    public List<ChartMark> Marks { get; } = new();

    /// <summary>Metres driven.</summary>
    public float Distance { get; private set; }

    /// <summary>Metres per second.</summary>
    public float TopSpeed { get; private set; }

    public float TopAngle { get; private set; }
    public int Points { get; private set; }

    /// <summary>The shortest run worth a chart: below it speed and angle are only the noise of a car standing still.</summary>
    public const float MinDistance = 20f;

    /// <summary>Whether the run is long enough to chart: two samples at least, <see cref="MinDistance"/> metres apart.</summary>
    public static bool Worth(RunRecord? run) =>
        run != null && run.Samples.Count >= 2 && run.Samples[^1].Distance - run.Samples[0].Distance >= MinDistance;

    /// <summary>The chart of a run, its points in <paramref name="stretches"/> stretches of the distance.</summary>
    public static DriftChart From(RunRecord run, int stretches = 40)
    {
        var chart = new DriftChart();
        var samples = run.Samples;
        if (samples.Count == 0) return chart;
        float first = samples[0].Distance;
        chart.Distance = Math.Max(0f, samples[^1].Distance - first);
        chart.TopSpeed = samples.Max(s => s.Speed);
        chart.TopAngle = samples.Max(s => s.Angle);
        chart.Points = samples[^1].Points - samples[0].Points;
        float length = chart.Distance > 0 ? chart.Distance : 1f;
        float speedScale = chart.TopSpeed > 0 ? chart.TopSpeed : 1f;
        foreach (var s in samples)
        {
            float x = (s.Distance - first) / length;
            chart.Speed.Add(new Vector2(x, s.Speed / speedScale));
            chart.Angle.Add(new Vector2(x, Math.Min(s.Angle, AngleScale) / AngleScale));
        }

        // Points earned between two samples count in the stretch where the second one lies.
        var earned = new int[Math.Max(1, stretches)];
        for (int i = 1; i < samples.Count; i++)
        {
            int gained = samples[i].Points - samples[i - 1].Points;
            if (gained <= 0) continue;
            int k = Math.Clamp((int)((samples[i].Distance - first) / length * earned.Length), 0, earned.Length - 1);
            earned[k] += gained;
        }
        for (int k = 0; k < earned.Length; k++)
            if (earned[k] > 0) chart.Marks.Add(new ChartMark(k / (float)earned.Length, (k + 1) / (float)earned.Length, earned[k]));
        return chart;
    }
}

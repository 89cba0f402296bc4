namespace Countersteer;

/// <summary>Update and draw times of every frame, apart and together, summed up as median and 99th percentile on quitting.</summary>
public sealed class FrameStats
{
    private readonly List<double> _update = new(1 << 14);
    private readonly List<double> _draw = new(1 << 14);
    private readonly List<double> _frame = new(1 << 14);

    public int Count => _update.Count;

    public void Add(double updateMs, double drawMs)
    {
        _update.Add(updateMs);
        _draw.Add(drawMs);
        _frame.Add(updateMs + drawMs);
    }

    public double UpdateMedian => Percentile(_update, 50);
    public double UpdateP99 => Percentile(_update, 99);
    public double DrawMedian => Percentile(_draw, 50);
    public double DrawP99 => Percentile(_draw, 99);

    /// <summary>Update and draw of the same frame together: what must fit in the frame's time.</summary>
    public double FrameMedian => Percentile(_frame, 50);
    public double FrameP99 => Percentile(_frame, 99);

    /// <summary>The slowest frame, update and draw together; 0 for no frames.</summary>
    public double FrameMax => _frame.Count == 0 ? 0 : _frame.Max();

    /// <summary>The p-th percentile by linear interpolation between closest ranks; 0 for no values.</summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double rank = Math.Clamp(p, 0, 100) / 100.0 * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank);
        int hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public (string Key, object? Value)[] TraceFields() =>
    [
        ("count", Count),
        ("updateMedianMs", UpdateMedian),
        ("updateP99Ms", UpdateP99),
        ("drawMedianMs", DrawMedian),
        ("drawP99Ms", DrawP99),
        ("frameMedianMs", FrameMedian),
        ("frameP99Ms", FrameP99),
    ];
}

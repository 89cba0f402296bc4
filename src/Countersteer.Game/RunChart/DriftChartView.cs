using System.Globalization;
using System.Numerics;
using Countersteer.Game.Ghost;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.RunChart;

/// <summary>
/// The post-race screen's chart of the run just driven: speed and drift angle over the distance, and bars where the
/// points were earned. With a run to show, the results card moves aside for it; without one (the tutorial, a run of a
/// few metres) the results stand alone in the middle.
/// </summary>
public sealed class DriftChartView : Component
{
    public SceneObject? chartCard;
    public UiRect? resultsCard;
    public UiRect? resultsRoot;
    public UiPolyline? speedLine;
    public UiPolyline? angleLine;
    public UiImage?[] bars = Array.Empty<UiImage?>();
    public TextLabel? distanceText;
    public TextLabel? topSpeedText;
    public TextLabel? topAngleText;
    public TextLabel? pointsText;

    /// <summary>Where the results card stands beside the chart, and where it stands alone (x of its position).</summary>
    public float resultsBesideX = -250f;
    public float resultsAloneX;

    /// <summary>The tallest bar's share of the chart's height.</summary>
    public float barHeight = 0.35f;

    private RunRecord? _shown;
    private bool _first = true;

    public DriftChart? Chart { get; private set; }

    protected override void OnLateFrame()
    {
        var run = GhostRace.LastRun;
        if (!_first && ReferenceEquals(run, _shown)) return;
        _first = false;
        _shown = run;
        Show(run);
    }

    private void Show(RunRecord? run)
    {
        bool has = DriftChart.Worth(run);
        chartCard?.SetActive(has);
        Move(resultsCard, has ? resultsBesideX : resultsAloneX);
        Move(resultsRoot, has ? resultsBesideX : resultsAloneX);
        if (!has) { Chart = null; return; }
        var chart = DriftChart.From(run!, bars.Length);
        Chart = chart;
        Fill(speedLine, chart.Speed);
        Fill(angleLine, chart.Angle);
        int most = chart.Marks.Count == 0 ? 1 : chart.Marks.Max(m => m.Points);
        for (int i = 0; i < bars.Length; i++)
        {
            if (bars[i] is not { } bar) continue;
            var mark = i < chart.Marks.Count ? chart.Marks[i] : (ChartMark?)null;
            bar.SceneObject.SetActive(mark != null);
            if (mark is not { } m) continue;
            var r = bar.SceneObject.GetComponent<UiRect>()!;
            r.AnchorMin = new Vector2(m.From, 0);
            r.AnchorMax = new Vector2(m.To, barHeight * m.Points / most);
            r.SizeDelta = new Vector2(-2, 0);
            r.AnchoredPosition = Vector2.Zero;
        }
        var c = CultureInfo.InvariantCulture;
        if (distanceText != null) distanceText.Text = MathF.Round(chart.Distance).ToString(c) + " m";
        if (topSpeedText != null) topSpeedText.Text = "top " + MathF.Round(chart.TopSpeed * 3.6f).ToString(c) + " km/h";
        if (topAngleText != null) topAngleText.Text = "widest " + MathF.Round(chart.TopAngle).ToString(c) + "\u00B0";
        if (pointsText != null) pointsText.Text = chart.Points.ToString(c) + " points";
    }

    private static void Fill(UiPolyline? line, List<Vector2> points)
    {
        if (line == null) return;
        line.Points.Clear();
        line.Points.AddRange(points);
    }

    private static void Move(UiRect? r, float x)
    {
        if (r != null) r.AnchoredPosition = r.AnchoredPosition with { X = x };
    }
}

/*
 * Checks how a recorded run is turned into chart data: curves scaled to 0..1, marks where points
 * were earned, and unscaled totals. Run builds a record from short tuples, DriftChart.From charts
 * it, and DriftChart.Worth decides whether it is long enough.
 */
using System.Numerics;
using Countersteer.Game.Ghost;
using Countersteer.Game.RunChart;

namespace Countersteer.Game.Tests;

public class DriftChartTests
{
    /// <summary>
    /// Distances start at 10, so a chart is right only if it measures from the first sample. Points
    /// are running totals, not gains.
    /// </summary>
    private static RunRecord Run(params (float Distance, float Speed, float Angle, int Points)[] s) => new()
    {
        Samples = s.Select((x, i) => new RunSample { T = i * 0.1f, Distance = 10 + x.Distance, Speed = x.Speed, Angle = x.Angle, Points = x.Points }).ToList(),
    };

    [Fact]
    public void A_recorded_run_becomes_speed_and_angle_over_the_distance_with_the_points_where_they_were_earned()
    {
        var chart = DriftChart.From(Run((0, 0, 0, 0), (25, 10, 30, 0), (50, 20, 90, 10), (75, 10, 120, 10), (100, 5, 0, 25)), stretches: 4);

        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0.25f, 0.5f), new Vector2(0.5f, 1), new Vector2(0.75f, 0.5f), new Vector2(1, 0.25f) }, chart.Speed);
        // Angles are shown up to 90 degrees.
        Assert.Equal(new[] { 0f, 30f / 90f, 1f, 1f, 0f }, chart.Angle.Select(p => p.Y));
        // The total rises by 10 at half way, which falls in the stretch 0.5 to 0.75. The rise of
        // 15 at the very end has no stretch after it and counts in the last one.
        Assert.Equal(new[] { new ChartMark(0.5f, 0.75f, 10), new ChartMark(0.75f, 1f, 15) }, chart.Marks);
        Assert.Equal((100f, 20f, 120f, 25), (chart.Distance, chart.TopSpeed, chart.TopAngle, chart.Points));
    }

    [Fact]
    public void A_run_that_never_moved_still_charts_without_dividing_by_nothing()
    {
        var chart = DriftChart.From(Run((0, 0, 0, 0), (0, 0, 0, 5)), stretches: 4);
        Assert.All(chart.Speed.Concat(chart.Angle), p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y)));
        Assert.Equal(new[] { new ChartMark(0, 0.25f, 5) }, chart.Marks);
        Assert.Empty(DriftChart.From(new RunRecord()).Speed);
    }

    /// <summary>
    /// The limit is inclusive: exactly MinDistance is enough.
    /// </summary>
    [Theory]
    [InlineData(new float[0], false)]
    [InlineData(new[] { 0f }, false)]
    [InlineData(new[] { 0f, 0.4f, 3f }, false)]                // a few metres of a car that hardly moved
    [InlineData(new[] { 0f, 10f, DriftChart.MinDistance - 0.01f }, false)]
    [InlineData(new[] { 0f, 10f, DriftChart.MinDistance }, true)]
    public void A_run_of_a_few_metres_gets_no_chart(float[] distances, bool charted) =>
        Assert.Equal(charted, DriftChart.Worth(Run(distances.Select(d => (d, 1f, 0f, 0)).ToArray())));
}

/*
 * Checks Percentile on small lists, then the median, 99th percentile and maximum that FrameStats
 * reports for a run of added frames.
 */
namespace Countersteer.Tests;

public class FrameStatsTests
{
    /// <summary>
    /// Rank is p% of count minus one: for four values at 50 it is 1.5, halfway between 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(new double[0], 50, 0)]
    [InlineData(new[] { 7.0 }, 99, 7)]
    [InlineData(new[] { 3.0, 1, 2 }, 50, 2)]
    [InlineData(new[] { 1.0, 2, 3, 4 }, 50, 2.5)]
    [InlineData(new[] { 4.0, 1, 3, 2 }, 100, 4)]
    [InlineData(new[] { 1.0, 2, 3, 4, 5 }, 0, 1)]
    public void Percentiles_interpolate_between_ranks(double[] values, double p, double expected)
    {
        Assert.Equal(expected, FrameStats.Percentile(values, p), 9);
    }

    [Fact]
    public void The_99th_percentile_sees_the_slow_frames()
    {
        var s = new FrameStats();
        for (int i = 0; i < 98; i++) s.Add(1, 10);
        s.Add(50, 100);
        s.Add(50, 100);
        // A slow update and a slow draw in other frames: each frame's own sum is what counts.
        s.Add(30, 10);
        s.Add(1, 80);
        Assert.Equal(102, s.Count);
        Assert.Equal(1, s.UpdateMedian);
        Assert.Equal(10, s.DrawMedian);
        Assert.Equal(11, s.FrameMedian);
        Assert.True(s.UpdateP99 > 40);
        Assert.True(s.DrawP99 > 90);
        // Rank 0.99 * 101 = 99.99 falls between sums 81 and 150, giving about 149.3.
        Assert.InRange(s.FrameP99, 140, 150);
        Assert.Equal(150, s.FrameMax);
    }
}

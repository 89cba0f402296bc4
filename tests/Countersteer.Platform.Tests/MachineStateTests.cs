/*
 * Feeds MachineState sample lines in the form of Linux's /proc/stat and /proc/loadavg, so no test
 * reads the machine it runs on. Unreadable input must give null, not an exception or a zero.
 */
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Tests;

public class MachineStateTests
{
    /// <summary>
    /// Total is the sum of the figures and steal is the eighth: 1 + 2 + ... + 8 = 36, with 8
    /// stolen.
    /// </summary>
    [Theory]
    [InlineData("cpu  100 0 50 800 20 0 10 20 0 0", 1000L, 20L)]
    [InlineData("cpu 1 2 3 4 5 6 7 8", 36L, 8L)] // an older kernel without the guest fields
    public void The_cpu_line_gives_all_its_time_and_the_stolen_part(string line, long total, long steal) =>
        Assert.Equal(new MachineState.CpuTicks(total, steal), MachineState.ParseCpuLine(line));

    [Theory]
    [InlineData("cpu0 1 2 3 4 5 6 7 8")]
    [InlineData("cpu 1 2 3")]
    [InlineData("cpu 1 2 x 4 5 6 7 8")]
    [InlineData("")]
    public void A_line_that_is_not_the_cpu_line_gives_nothing(string line) => Assert.Null(MachineState.ParseCpuLine(line));

    [Fact]
    public void Steal_is_the_share_of_the_time_between_two_readings()
    {
        // 100 stolen ticks out of 2000 elapsed make 5 percent.
        Assert.Equal(5.0, MachineState.StealPercent(new(1000, 20), new(3000, 120)));
        // With no time between the readings there is nothing to divide by, so the answer is null.
        Assert.Null(MachineState.StealPercent(new(1000, 20), new(1000, 20)));
        Assert.Null(MachineState.StealPercent(null, new(1000, 20)));
    }

    [Theory]
    [InlineData("8.34 6.79 5.59 4/747 14456", 8.34)]
    [InlineData("0.00 0.01 0.05 1/100 7", 0.0)]
    public void The_load_is_the_first_figure_of_the_loadavg_line(string line, double load) =>
        Assert.Equal(load, MachineState.ParseLoad(line));

    [Theory]
    [InlineData("")]
    [InlineData("busy 1 2")]
    [InlineData("-1 0 0")]
    public void A_line_that_is_not_a_loadavg_line_gives_nothing(string line) => Assert.Null(MachineState.ParseLoad(line));
}

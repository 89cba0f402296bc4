/*
 * Checks how ThreadTimes reads processor time from a tree laid out like Linux's /proc task folder,
 * with one folder per thread holding comm and stat. The tree is built in a temporary folder and
 * removed by Dispose.
 */
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Tests;

public class ThreadTimesTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps parallel runs out of each other's folders.
    /// </summary>
    private readonly string _tasks = Path.Combine(Path.GetTempPath(), "cs-tasks-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_tasks)) Directory.Delete(_tasks, true);
    }

    /// <summary>
    /// User and system time are fields 14 and 15 of the line, counted with the bracketed name as
    /// field 2.
    /// </summary>
    private static string Stat(string name, long user, long system) =>
        $"4242 ({name}) S 1 4242 4242 0 -1 4194368 120 0 0 0 {user} {system} 0 0 20 0 17 0 1234 0 0\n";

    /// <summary>
    /// The name may hold spaces and brackets, so fields can only be counted after the last closing
    /// bracket.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe-3", 1234, 56, 1290L)]
    [InlineData("a (b) c", 7, 3, 10L)] // a name with spaces and brackets of its own
    public void A_stat_line_gives_its_user_and_system_ticks(string name, long user, long system, long expected) =>
        Assert.Equal(expected, ThreadTimes.ParseStat(Stat(name, user, system)));

    [Theory]
    [InlineData("")]
    [InlineData("4242 (x) S 1 2 3")]
    [InlineData("4242 (x) S 1 4242 4242 0 -1 4194368 120 0 0 0 u s 0")]
    public void A_line_that_is_not_a_stat_line_gives_nothing(string line) => Assert.Null(ThreadTimes.ParseStat(line));

    [Fact]
    public void Only_the_threads_of_that_name_are_summed()
    {
        void Task(int id, string name, long user, long system)
        {
            var dir = Directory.CreateDirectory(Path.Combine(_tasks, id.ToString())).FullName;
            File.WriteAllText(Path.Combine(dir, "comm"), name + "\n");
            File.WriteAllText(Path.Combine(dir, "stat"), Stat(name, user, system));
        }
        Task(1, "Countersteer", 900, 100);
        Task(2, "llvmpipe-0", 150, 50);
        Task(3, "llvmpipe-1", 40, 10);
        // 150 + 50 + 40 + 10 = 250 ticks, at 100 a second 2.5 s. The name matches as a prefix.
        Assert.Equal(2.5, ThreadTimes.SecondsOf("llvmpipe", _tasks));
        Assert.Null(ThreadTimes.SecondsOf("nothing", _tasks));
        Assert.Null(ThreadTimes.SecondsOf("llvmpipe", Path.Combine(_tasks, "missing")));
    }
}

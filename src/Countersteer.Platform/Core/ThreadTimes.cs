namespace Countersteer.Platform.Core;

/// <summary>Processor time spent by this process's threads, by thread name (Linux, from /proc): under a software
/// OpenGL driver the drawing is done by its own threads, and their time a frame is what the picture costs.</summary>
public static class ThreadTimes
{
    /// <summary>The kernel's clock ticks a second in /proc's times, the same on every Linux the game runs on.</summary>
    public const int TicksPerSecond = 100;

    /// <summary>The user and system time of one /proc stat line, in ticks; null for a line that is not one. The
    /// thread's name, in brackets, may hold spaces and brackets of its own, so the fields are counted from the last.</summary>
    public static long? ParseStat(string line)
    {
        int close = line.LastIndexOf(')');
        if (close < 0) return null;
        // After the name: state (field 3), ... utime (14) and stime (15).
        var fields = line[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 13) return null;
        if (!long.TryParse(fields[11], out long user) || !long.TryParse(fields[12], out long system)) return null;
        return user + system;
    }

    /// <summary>Seconds of processor time summed over the threads whose name starts with <paramref name="prefix"/>;
    /// null where no thread has that name or there is no such folder (not Linux). A thread that ends while it is read
    /// is left out.</summary>
    public static double? SecondsOf(string prefix, string tasks = "/proc/self/task")
    {
        if (!Directory.Exists(tasks)) return null;
        long ticks = 0;
        int found = 0;
        foreach (var task in Directory.EnumerateDirectories(tasks))
        {
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith(prefix, StringComparison.Ordinal)) continue;
                ticks += ParseStat(File.ReadAllText(Path.Combine(task, "stat"))) ?? 0;
                found++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return found == 0 ? null : ticks / (double)TicksPerSecond;
    }
}

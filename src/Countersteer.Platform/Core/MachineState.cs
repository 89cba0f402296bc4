namespace Countersteer.Platform.Core;

/// <summary>How busy the machine is (Linux, from /proc): frame times mean little without what else was running, and on a
/// virtual machine without the time the host took back (steal).</summary>
public static class MachineState
{
    /// <summary>The processor's counters from the "cpu" line of /proc/stat: all its time and the part stolen, in ticks.</summary>
    public readonly record struct CpuTicks(long Total, long Steal);

    /// <summary>The first line of /proc/stat read as counters; null for a line that is not one.</summary>
    public static CpuTicks? ParseCpuLine(string line)
    {
        var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // cpu user nice system idle iowait irq softirq steal [guest guest_nice]: guest time is inside user already.
        if (fields.Length < 9 || fields[0] != "cpu") return null;
        long total = 0;
        for (int i = 1; i <= 8; i++)
        {
            if (!long.TryParse(fields[i], out long v) || v < 0) return null;
            total += v;
        }
        return new CpuTicks(total, long.Parse(fields[8]));
    }

    /// <summary>The per cent of the processor time between two readings that the host took; null without both.</summary>
    public static double? StealPercent(CpuTicks? from, CpuTicks? to)
    {
        if (from is not { } a || to is not { } b || b.Total <= a.Total) return null;
        return 100.0 * Math.Max(0, b.Steal - a.Steal) / (b.Total - a.Total);
    }

    /// <summary>The one-minute load average from a /proc/loadavg line; null for a line that is not one.</summary>
    public static double? ParseLoad(string line)
    {
        int space = line.IndexOf(' ');
        return double.TryParse(space < 0 ? line : line[..space], System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out double load) && load >= 0 ? load : null;
    }

    public static CpuTicks? ReadCpu(string path = "/proc/stat") => ReadFirstLine(path) is { } l ? ParseCpuLine(l) : null;

    public static double? ReadLoad(string path = "/proc/loadavg") => ReadFirstLine(path) is { } l ? ParseLoad(l) : null;

    private static string? ReadFirstLine(string path)
    {
        try
        {
            using var reader = new StreamReader(path);
            return reader.ReadLine();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}

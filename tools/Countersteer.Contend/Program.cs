using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

// Takes this machine's processors away from the game now and then, as a busy host does to a virtual machine: on each
// processor a thread at real-time priority wakes at random moments (gaps drawn around the mean) and holds the
// processor for a burst. Run it beside the game to see what its frames do in such a spell; a spell of the host's own
// is seen in /proc/stat's steal time. Linux only, and real-time priority needs root.
//   dotnet run -c Release --project tools/Countersteer.Contend -- [--burst-ms 8] [--gap-ms 250] [--seconds 45]
var culture = CultureInfo.InvariantCulture;
double burstMs = 8, gapMs = 250, seconds = 45;
for (int i = 0; i < args.Length; i += 2)
{
    string option = args[i];
    bool known = option is "--burst-ms" or "--gap-ms" or "--seconds";
    if (!known || i + 1 >= args.Length || !double.TryParse(args[i + 1], NumberStyles.Float, culture, out var v) || !(v > 0))
    {
        Console.Error.WriteLine(known ? $"contend: {option} needs a positive number"
            : $"contend: unknown option '{option}' (--burst-ms, --gap-ms, --seconds)");
        return 2;
    }
    if (option == "--burst-ms") burstMs = v;
    else if (option == "--gap-ms") gapMs = v;
    else seconds = v;
}
if (!OperatingSystem.IsLinux())
{
    Console.Error.WriteLine("contend: needs Linux (processor pinning and real-time priority)");
    return 2;
}

int processors = Environment.ProcessorCount;
var held = new double[processors];
bool realTime = true;
var threads = Enumerable.Range(0, processors).Select(cpu => new Thread(() =>
{
    if (!Contention.PinAndRaise(cpu)) realTime = false;
    var random = new Random(cpu * 7919 + Environment.ProcessId);
    var clock = Stopwatch.StartNew();
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        // Exponential gaps: the bursts come at random, not in step across the processors.
        Thread.Sleep(TimeSpan.FromMilliseconds(-Math.Log(1 - random.NextDouble()) * gapMs));
        double start = clock.Elapsed.TotalMilliseconds;
        while (clock.Elapsed.TotalMilliseconds - start < burstMs) Thread.SpinWait(20);
        held[cpu] += burstMs / 1000;
    }
}) { IsBackground = true }).ToList();
foreach (var t in threads) t.Start();
foreach (var t in threads) t.Join();
if (!realTime) Console.Error.WriteLine("contend: could not take real-time priority (run as root); the bursts ran at normal priority");
Console.WriteLine(string.Create(culture, $"{processors} processors, bursts of {burstMs} ms about every {gapMs} ms: held {held.Sum():F1} processor-seconds in {seconds} s ({held.Sum() / seconds / processors:P1} of each)"));
return 0;

internal static class Contention
{
    private const int SchedFifo = 1;

    [DllImport("libc", SetLastError = true)]
    private static extern int sched_setaffinity(int pid, nint size, ref ulong mask);

    [DllImport("libc", SetLastError = true)]
    private static extern int sched_setscheduler(int pid, int policy, ref int priority);

    /// <summary>Binds the calling thread to one processor and raises it above every ordinary thread; false where the
    /// raise is refused.</summary>
    public static bool PinAndRaise(int cpu)
    {
        // A mask of 64 processors is enough for the machines this runs on; beyond that the thread stays unpinned.
        if (cpu < 64)
        {
            ulong mask = 1UL << cpu;
            sched_setaffinity(0, sizeof(ulong), ref mask);
        }
        int priority = 50;
        return sched_setscheduler(0, SchedFifo, ref priority) == 0;
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Countersteer.Platform.Core;

/// <summary>The development log: every line goes to the trace and to whoever listens.</summary>
public sealed class DevLog
{
    private readonly List<string> _lines = new();
    private readonly Trace _trace;

    internal DevLog(Trace trace) => _trace = trace;

    public IReadOnlyList<string> Lines => _lines;
    public event Action<string>? LineWritten;

    /// <summary>Keeps at most this many lines in memory; older ones are dropped.</summary>
    public int Capacity { get; set; } = 2000;

    public void Write(string text)
    {
        if (_lines.Count >= Capacity) _lines.RemoveAt(0);
        _lines.Add(text);
        LineWritten?.Invoke(text);
        if (_trace.Enabled) _trace.Write("log", ("text", text));
    }

    public bool Contains(string text) => _lines.Any(l => l.Contains(text, StringComparison.Ordinal));
}

/// <summary>JSON Lines of platform events; <c>t</c> is unscaled seconds since the first frame.</summary>
public sealed class Trace
{
    private readonly GameWorld _world;
    private TextWriter? _writer;
    private readonly MemoryStream _buffer = new();

    internal Trace(GameWorld world) => _world = world;

    public bool Enabled => _writer != null || Recorded != null;

    /// <summary>When set, every line is also kept here (tests read it).</summary>
    public List<string>? Recorded { get; set; }

    public void Open(TextWriter writer) => _writer = writer;

    public void Close()
    {
        Guarded(() => _writer?.Flush());
        var writer = _writer;
        _writer = null;
        try { writer?.Dispose(); }
        catch (IOException) { }
    }

    public void Flush() => Guarded(() => _writer?.Flush());

    /// <summary>
    /// A trace that can no longer be written (the disk filled, the device went away) is closed with one log line, and
    /// the game goes on without it.
    /// </summary>
    private void Guarded(Action write)
    {
        try { write(); }
        catch (IOException e)
        {
            var writer = _writer;
            _writer = null;
            try { writer?.Dispose(); }
            catch (IOException) { }
            _world.Log.Write($"trace: cannot write it any more, so it stops here ({e.Message}); the game goes on");
        }
    }

    public void Write(string kind, params (string Key, object? Value)[] fields)
    {
        if (!Enabled) return;
        _buffer.SetLength(0);
        using (var w = new Utf8JsonWriter(_buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(_world.Time.UnscaledTime, 4));
            w.WriteString("kind", kind);
            foreach (var (key, value) in fields)
            {
                switch (value)
                {
                    case null: w.WriteNull(key); break;
                    case string s: w.WriteString(key, s); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case float f: w.WriteNumber(key, Math.Round(f, 4)); break;
                    case double d: w.WriteNumber(key, Math.Round(d, 4)); break;
                    default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length);
        if (_writer is { } writer) Guarded(() => writer.WriteLine(line));
        Recorded?.Add(line);
    }
}

/// <summary>The persistent data folder: whole-file reads and writes by file name.</summary>
public sealed class DataFolder
{
    public DataFolder(string path) => Path = path;

    public string Path { get; }

    public string PathOf(string fileName)
    {
        if (fileName.Length == 0 || fileName != System.IO.Path.GetFileName(fileName))
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        return System.IO.Path.Combine(Path, fileName);
    }

    public bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>Whether anything at all has this name: a file, a folder, a special file or a link, even a broken one.</summary>
    public bool HasEntry(string fileName)
    {
        var path = PathOf(fileName);
        return File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;
    }

    /// <summary>Whether the name, links followed, is a FIFO, a device or a socket rather than a file or a folder.</summary>
    public bool IsSpecialFile(string fileName) => FileKinds.IsSpecial(PathOf(fileName));

    public string ReadAllText(string fileName) => File.ReadAllText(PathOf(fileName), new UTF8Encoding(false, true));

    /// <summary>
    /// The whole file as strict UTF-8 text, reading never more than <paramref name="maxBytes"/> whatever length the
    /// file reports; null when it holds more. Throws <see cref="DecoderFallbackException"/> for bytes that are not UTF-8.
    /// </summary>
    public string? ReadAllTextUpTo(string fileName, int maxBytes)
    {
        using var fs = new FileStream(PathOf(fileName), FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = new byte[maxBytes + 1];
        int count = 0, n;
        while (count < buffer.Length && (n = fs.Read(buffer, count, buffer.Length - count)) > 0) count += n;
        if (count > maxBytes) return null;
        return new UTF8Encoding(false, true).GetString(buffer, 0, count);
    }

    public long Length(string fileName) => new FileInfo(PathOf(fileName)).Length;

    /// <summary>Writes through a temporary file in the same folder, flushed to disk and renamed over the target,
    /// so a failure part-way never leaves a truncated file. The temporary file is always made new, so a link left at
    /// its name is replaced rather than written through; the folder is flushed after the rename so that the rename
    /// itself survives a power cut.</summary>
    public void WriteAllTextAtomic(string fileName, string text)
    {
        Directory.CreateDirectory(Path);
        var target = PathOf(fileName);
        var temp = target + ".tmp";
        try
        {
            // A stale temporary file or a link goes; a folder at the name stays and makes the write fail.
            if (new FileInfo(temp).LinkTarget != null || File.Exists(temp)) File.Delete(temp);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(temp, target, true);
            FileKinds.FlushFolder(Path);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Renames a file; fails, changing nothing, when the new name is taken.</summary>
    public void Move(string fileName, string newFileName) => File.Move(PathOf(fileName), PathOf(newFileName), false);
}

/// <summary>The local wall clock as 100-nanosecond ticks; tests replace it.</summary>
public class WallClock
{
    public virtual long NowTicks => DateTime.Now.Ticks;
}

/// <summary>A wall clock that only moves when told.</summary>
public sealed class ManualClock(long ticks) : WallClock
{
    public long Ticks { get; set; } = ticks;
    public override long NowTicks => Ticks;
}

/// <summary>The one shared uniform random generator, seedable for tests.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>An integer in [min, maxExclusive).</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}

using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Countersteer.Platform.Core;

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

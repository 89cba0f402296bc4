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

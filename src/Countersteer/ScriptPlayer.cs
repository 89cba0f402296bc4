using System.Globalization;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer;

public enum ScriptAction { Click, Hold, Press, Quit }

/// <summary>One timed input: at <see cref="Time"/> unscaled seconds since the first frame.</summary>
public sealed record ScriptStep(double Time, ScriptAction Action, string Argument = "", double Duration = 0, int Line = 0);

/// <summary>
/// Timed inputs read from a file, one a line: "6.0 click MainMenu/ButtonMap", "9.5 hold w 3.0", "12 press o", "20 quit".
/// Blank lines and lines starting with '#' are skipped. A step runs in the first frame whose time reaches it.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly List<ScriptStep> _steps;
    private readonly List<(string Key, double Until)> _holds = new();
    private readonly HashSet<string> _held = new();
    private int _next;

    public ScriptPlayer(IEnumerable<ScriptStep> steps)
    {
        // A stable sort keeps the file's order for steps at the same time.
        _steps = steps.Select((s, i) => (s, i)).OrderBy(x => x.s.Time).ThenBy(x => x.i).Select(x => x.s).ToList();
    }

    public IReadOnlyList<ScriptStep> Steps => _steps;

    /// <summary>Keys the script holds down now.</summary>
    public IReadOnlySet<string> HeldKeys => _held;

    public bool Finished => _next >= _steps.Count && _holds.Count == 0;

    /// <summary>A script is read whole; a longer file is a mistake (a recording, a device), not a script.</summary>
    public const long MaxBytes = 4 << 20;

    public static ScriptPlayer Load(string path)
    {
        OptionFiles.Readable(path, "cannot read script", MaxBytes);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot read script '{path}': {e.Message}");
        }
        return new ScriptPlayer(Parse(text, Path.GetFileName(path)));
    }

    public static List<ScriptStep> Parse(string text, string source = "script")
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{source}:{n + 1}: ";
            if (!TryNumber(parts[0], out var time))
                throw new UsageException($"{Where()}a step starts with its time in seconds, not '{parts[0]}'");
            if (parts.Length < 2) throw new UsageException($"{Where()}a time needs an action (click, hold, press or quit)");
            var verb = parts[1].ToLowerInvariant();
            ScriptStep step = verb switch
            {
                "click" when parts.Length == 3 => new ScriptStep(time, ScriptAction.Click, parts[2], Line: n + 1),
                "click" => throw new UsageException($"{Where()}click takes one path, like 'click MainMenu/ButtonMap'"),
                "press" when parts.Length == 3 => new ScriptStep(time, ScriptAction.Press, parts[2].ToLowerInvariant(), Line: n + 1),
                "press" => throw new UsageException($"{Where()}press takes one key, like 'press o'"),
                "hold" when parts.Length == 4 && TryNumber(parts[3], out var d) =>
                    new ScriptStep(time, ScriptAction.Hold, parts[2].ToLowerInvariant(), d, n + 1),
                "hold" => throw new UsageException($"{Where()}hold takes a key and seconds, like 'hold w 3.0'"),
                "quit" when parts.Length == 2 => new ScriptStep(time, ScriptAction.Quit, Line: n + 1),
                "quit" => throw new UsageException($"{Where()}quit takes nothing after it"),
                _ => throw new UsageException($"{Where()}unknown action '{parts[1]}' (click, hold, press or quit)"),
            };
            steps.Add(step);
        }
        return steps;
    }

    private static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v) && v >= 0;

    /// <summary>Runs the steps due by <paramref name="frameTime"/> (the unscaled time the coming frame will have).</summary>
    public void Apply(GameWorld world, double frameTime)
    {
        const double slack = 1e-6;
        for (int i = _holds.Count - 1; i >= 0; i--)
        {
            if (frameTime + slack < _holds[i].Until) continue;
            var key = _holds[i].Key;
            _holds.RemoveAt(i);
            if (!_holds.Exists(h => h.Key == key)) _held.Remove(key);
        }
        while (_next < _steps.Count && _steps[_next].Time <= frameTime + slack)
        {
            var s = _steps[_next++];
            switch (s.Action)
            {
                case ScriptAction.Click:
                    if (ClosedScreenOf(world, s.Argument) is { } closed)
                        world.Log.Write($"script: nothing to click at '{s.Argument}' (line {s.Line}): {closed} is not open");
                    else if (!Click(world, s.Argument)) world.Log.Write($"script: nothing to click at '{s.Argument}' (line {s.Line})");
                    break;
                case ScriptAction.Press:
                    world.Input.Tap(s.Argument);
                    break;
                case ScriptAction.Hold:
                    if (s.Duration > 0)
                    {
                        _holds.Add((s.Argument, s.Time + s.Duration));
                        _held.Add(s.Argument);
                    }
                    break;
                case ScriptAction.Quit:
                    world.Quit();
                    break;
            }
        }
    }

    /// <summary>
    /// The screen holding the control at a path when that screen is closed (its panel aside), or null: a pointer can
    /// only reach what is on screen, so a script that clicks too early says so instead of pressing an unseen button.
    /// </summary>
    public static string? ClosedScreenOf(GameWorld world, string path)
    {
        var o = world.Find(path) ?? (path.StartsWith("Canvas/", StringComparison.Ordinal) ? null : world.Find("Canvas/" + path));
        var canvas = world.Find(ScreenNames.Canvas);
        if (o == null || canvas == null) return null;
        // The screen is the control's ancestor that sits on the canvas itself.
        var t = o.Transform;
        while (t.Parent != null && t.Parent.SceneObject != canvas) t = t.Parent;
        if (t.Parent == null) return null;
        var screen = t.SceneObject;
        bool isScreen = false;
        for (var m = Menu.MAIN_MENU; m <= Menu.EXTRA_INFO_MENU; m++) isScreen |= MenuManager.PanelName(m) == screen.Name;
        return isScreen && screen.GetComponent<UiRect>() is { } rect && rect.AnchoredPosition != MenuManager.inVector ? screen.Name : null;
    }

    /// <summary>Clicks a control by its full path, or by its path under the canvas ("MainMenu/ButtonMap").</summary>
    public static bool Click(GameWorld world, string path)
    {
        if (world.Ui.Click(path)) return true;
        return !path.StartsWith("Canvas/", StringComparison.Ordinal) && world.Ui.Click("Canvas/" + path);
    }
}

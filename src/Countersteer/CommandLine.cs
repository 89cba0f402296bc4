/*
 * Turns the argument list into one immutable ProgramOptions, or stops at the first fault with a
 * UsageException. Parse looks each argument up in the Options table, which decides whether a value
 * is taken; a switch on the name then converts that value through Seconds, Pace, WindowSize or
 * Index and copies the record with one property changed. Rules that span several options run after
 * the loop, so they hold in whatever order the options came. HelpText prints the same table, so a
 * new option needs both a row there and an arm in the switch. DefaultDataFolder works apart from
 * Parse, which leaves DataDir null when the option is absent.
 */
using System.Globalization;
using System.Text;

namespace Countersteer;

/// <summary>What the command line asked for.</summary>
public sealed record ProgramOptions
{
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means the option was not given, which differs from 0; a parsed value is finite and not
    /// negative.
    /// </summary>
    public double? QuitAfter { get; init; }
    public string? Screenshot { get; init; }
    public string? Trace { get; init; }
    public string? Script { get; init; }
    public bool Autopilot { get; init; }
    public float AutopilotPace { get; init; } = 1f;
    public bool FixedStep { get; init; }
    /// <summary>
    /// Parse guarantees only a whole number from 0 up, not that such a scene exists.
    /// </summary>
    public int? Scene { get; init; }
    public int? Race { get; init; }
    public bool Dev { get; init; }
    public string? RecordLine { get; init; }
    public (int Width, int Height)? Window { get; init; }
    public bool Fullscreen { get; init; }
    public string? Icon { get; init; }
    public bool Help { get; init; }
}

/// <summary>A command-line or start-up fault: one line for the player, and exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

public static class CommandLine
{
    public const int UsageExitCode = 2;

    /// <summary>
    /// Value is the placeholder shown in the help, and it also drives parsing: null marks a flag
    /// that takes no value.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help);

    /// <summary>
    /// Names are matched exactly, case included, and the help lists the rows in this order.
    /// </summary>
    private static readonly Option[] Options =
    {
        new("--data-dir", "DIR", "the persistent data folder (default $XDG_DATA_HOME/Countersteer or ~/.local/share/Countersteer)"),
        new("--headless", null, "no window and no sound device: frames of exactly 1/60 s, as fast as the machine runs them"),
        new("--quit-after", "S", "quit after S seconds of unscaled game time"),
        new("--screenshot", "FILE", "write a PNG of the last frame when quitting (window mode)"),
        new("--trace", "FILE", "write one JSON object a line for each game event"),
        new("--script", "FILE", "timed inputs, one a line: '6.0 click MainMenu/ButtonMap', '9.5 hold w 3.0', '12 press o', '20 quit'"),
        new("--autopilot", null, "our own driver drives the player car along the route"),
        new("--autopilot-pace", "F", "our driver's top speed as a share of its own, 0.1 to 1 (a slow run)"),
        new("--fixed-step", null, "every frame moves the game on by exactly one frame's time, its chance seeded: two runs show a moment alike"),
        new("--scene", "N", "start straight in scene N (development)"),
        new("--race", "N", "start catalogue level N past the menus (development and tests)"),
        new("--dev", null, "development shortcuts: the top bar's + grants 1005 money, the o key unlocks every chapter"),
        new("--record-line", "DIR", "with --race N: record the rival's line of the level's configuration into the track files in DIR"),
        new("--window", "WxH", "open a window of this size for this run, for example 1920x1080"),
        new("--fullscreen", null, "play fullscreen for this run (F11 or Alt+Enter switches)"),
        new("--icon", "FILE", "write the game's icon as a 256-pixel PNG and quit (for the desktop entry)"),
        new("--help", null, "show these options"),
    };

    public static string HelpText
    {
        get
        {
            var sb = new StringBuilder();
            sb.AppendLine("Usage: Countersteer [options]");
            foreach (var o in Options)
            {
                var head = o.Value == null ? o.Name : o.Name + " " + o.Value;
                // Pads the name and placeholder to 20 columns; a longer one is not cut but pushes
                // its help text to the right.
                sb.AppendLine($"  {head,-20} {o.Help}");
            }
            return sb.ToString();
        }
    }

    /// <summary>Reads the arguments; a fault throws <see cref="UsageException"/> with one line saying what is wrong.</summary>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ProgramOptions();
        // Holds names with any "=value" already cut off, so "--race=1 --race 2" counts as a
        // repeat.
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". Requiring eq >
            // 2 leaves "--=x" whole, to be reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            var option = Array.Find(Options, x => x.Name == name)
                ?? throw new UsageException(arg.StartsWith('-') ? $"unknown option '{arg}' (see --help)" : $"unexpected argument '{arg}' (see --help)");
            if (!seen.Add(name)) throw new UsageException($"option {name} is given twice");
            string value = "";
            if (option.Value != null)
            {
                // An inline value is taken as it is, even if it starts with dashes. Otherwise the
                // next argument is consumed, and ++i keeps the loop from reading it again as an
                // option; "--trace --dev" therefore reports a missing value instead of tracing to
                // a file called "--dev".
                if (inline != null) value = inline;
                else if (i + 1 < args.Count && !IsOptionName(args[i + 1])) value = args[++i];
                else throw new UsageException($"option {name} needs a value {option.Value}");
                // Reached by "--trace=" and by an empty argument after the name.
                if (value.Length == 0) throw new UsageException($"option {name} needs a value {option.Value}");
            }
            else if (inline != null)
            {
                // Even "--dev=" lands here, because its inline value is empty rather than null.
                throw new UsageException($"option {name} takes no value");
            }
            // The default arm is reached only when a table row has no arm here, since unknown
            // names were refused above.
            o = name switch
            {
                "--data-dir" => o with { DataDir = value },
                "--headless" => o with { Headless = true },
                "--quit-after" => o with { QuitAfter = Seconds(name, value) },
                "--screenshot" => o with { Screenshot = value },
                "--trace" => o with { Trace = value },
                "--script" => o with { Script = value },
                "--autopilot" => o with { Autopilot = true },
                "--autopilot-pace" => o with { AutopilotPace = Pace(name, value) },
                "--fixed-step" => o with { FixedStep = true },
                "--scene" => o with { Scene = Index(name, value) },
                "--race" => o with { Race = Index(name, value) },
                "--dev" => o with { Dev = true },
                "--record-line" => o with { RecordLine = value },
                "--window" => o with { Window = WindowSize(name, value) },
                "--fullscreen" => o with { Fullscreen = true },
                "--icon" => o with { Icon = value },
                "--help" => o with { Help = true },
                _ => throw new UsageException($"unknown option '{arg}'"),
            };
        }
        if (o.Screenshot != null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"--screenshot writes a PNG: '{o.Screenshot}' should end in .png");
        if (o.Icon != null && !o.Icon.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"--icon writes a PNG: '{o.Icon}' should end in .png");
        // When both window options are given, the message names --fullscreen.
        if (o.Headless && (o.Window != null || o.Fullscreen))
            throw new UsageException($"{(o.Fullscreen ? "--fullscreen" : "--window")} needs the window; there is none with --headless");
        // Help is an ordinary flag, so "--help" beside a faulty argument still throws.
        return o;
    }

    /// <summary>
    /// Single-dash text such as "-5" is not an option name, nor is "--5"; each is taken as a value,
    /// so the converter can quote it in its message.
    /// </summary>
    private static bool IsOptionName(string s) => s.StartsWith("--", StringComparison.Ordinal) && s.Length > 2 && !char.IsDigit(s[2]);

    private static double Seconds(string name, string value)
    {
        // Invariant culture keeps '.' the decimal point in every locale. The finite check matters
        // because "NaN" parses and would pass s < 0.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
            throw new UsageException($"option {name} needs a number of seconds, not '{value}'");
        return s;
    }

    private static float Pace(string name, string value)
    {
        // Both bounds are included: "0.1" parses to the same float as 0.1f and is accepted, while
        // "0.05" is refused.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f) || f < 0.1f || f > 1f)
            throw new UsageException($"option {name} needs a share from 0.1 to 1, not '{value}'");
        return f;
    }

    /// <summary>A window size "WIDTHxHEIGHT", each side within what a window can take.</summary>
    private static (int, int) WindowSize(string name, string value)
    {
        // "1920X1080" works as well; "1920x" leaves an empty second part that fails to parse, and
        // "1x2x3" gives three parts.
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && Platform.Media.WindowPlacement.SaneSize(w, h))
            return (w, h);
        throw new UsageException($"option {name} needs a size WIDTHxHEIGHT from {Platform.Media.WindowPlacement.MinWidth}x{Platform.Media.WindowPlacement.MinHeight} to {Platform.Media.WindowPlacement.MaxSide}x{Platform.Media.WindowPlacement.MaxSide}, such as 1920x1080, not '{value}'");
    }

    private static int Index(string name, string value)
    {
        // NumberStyles.None allows digits alone, so "-1", "+1" and " 1" fail, as does a number too
        // big for an int. The result is thus never negative and needs no range check.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            throw new UsageException($"option {name} needs a whole number, not '{value}'");
        return n;
    }

    /// <summary>The default persistent data folder: $XDG_DATA_HOME/Countersteer, else ~/.local/share/Countersteer.</summary>
    public static string DefaultDataFolder(Func<string, string?>? env = null)
    {
        // A caller's lookup replaces only the environment variables; the special folders below
        // still come from the system.
        env ??= System.Environment.GetEnvironmentVariable;
        // Checked before the platform, so a rooted value wins on Windows too.
        var xdg = env("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid by the base-directory rules and is ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Countersteer");
        if (OperatingSystem.IsWindows())
            return Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData), "Countersteer");
        // An unset or empty HOME falls back to the user profile folder.
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Countersteer");
    }
}

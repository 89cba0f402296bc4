namespace Countersteer.Platform.Input;

/// <summary>
/// Which keyboard key and which gamepad button do each of the player's actions. A key or button does one action at
/// most: binding one already taken is refused and names the action that holds it. Gamepad buttons are key names that
/// start with <see cref="PadPrefix"/> ("pad-a", "pad-start"); the program reads the pad into those names.
/// The escape key always pauses and backs out of screens, whatever the pause action is bound to, so a player can never
/// lock themselves out of the menus: it is the pause action's standard key and no other action can have it. The
/// screenshot key cannot be bound at all.
/// </summary>
public sealed class InputBindings
{
    public const string Throttle = "throttle";
    public const string Brake = "brake";
    public const string Left = "left";
    public const string Right = "right";
    public const string Handbrake = "handbrake";
    public const string Pause = "pause";

    /// <summary>Puts the car back on the track.</summary>
    public const string CarReset = "reset";

    /// <summary>The actions in the order the settings list them.</summary>
    public static readonly IReadOnlyList<string> Actions = new[] { Throttle, Brake, Left, Right, Handbrake, CarReset, Pause };

    public const string PadPrefix = "pad-";

    /// <summary>The key that pauses and backs out beside whatever the pause action is bound to.</summary>
    public const string EscapeKey = "escape";

    /// <summary>Keys that belong to the program and are never bound (escape only to the pause action).</summary>
    public static readonly IReadOnlySet<string> Reserved = new HashSet<string> { EscapeKey, "f12" };

    private static bool IsReservedFor(string action, string name) => Reserved.Contains(name) && !(action == Pause && name == EscapeKey);

    /// <summary>Key names are short lower-case words; anything longer is not a key.</summary>
    public const int MaxNameLength = 24;

    /// <summary>Every keyboard key the program reads, by the name it gives it: a name outside these is no key at
    /// all, and an action bound to it could never be done.</summary>
    public static readonly IReadOnlySet<string> KnownKeys = new HashSet<string>(
        Enumerable.Range('a', 26).Select(c => ((char)c).ToString())
            .Concat(Enumerable.Range('0', 10).Select(c => ((char)c).ToString()))
            .Concat(Enumerable.Range(1, 12).Select(n => "f" + n))
            .Concat(new[]
            {
                "space", EscapeKey, "return", "enter", "tab", "backspace", "delete", "insert", "home", "end", "page up", "page down",
                "up", "down", "left", "right", "left shift", "right shift", "left ctrl", "right ctrl", "left alt", "right alt",
                "-", "=", "[", "]", ";", "'", ",", ".", "/", "\\", "`",
            }), StringComparer.Ordinal);

    /// <summary>Every gamepad button the program reads.</summary>
    public static readonly IReadOnlySet<string> KnownPadButtons = new HashSet<string>(
        new[] { "a", "b", "x", "y", "lb", "rb", "lt", "rt", "up", "down", "left", "right", "start", "back", "ls", "rs" }.Select(b => PadPrefix + b),
        StringComparer.Ordinal);

    /// <summary>Whether the program reads a key or a gamepad button of this name.</summary>
    public static bool IsKnownName(string? name) => name != null && (KnownKeys.Contains(name) || KnownPadButtons.Contains(name));

    public static readonly IReadOnlyDictionary<string, string> DefaultKeys = new Dictionary<string, string>
    {
        [Throttle] = "w", [Brake] = "s", [Left] = "a", [Right] = "d", [Handbrake] = "space", [CarReset] = "r", [Pause] = EscapeKey,
    };

    public static readonly IReadOnlyDictionary<string, string> DefaultPad = new Dictionary<string, string>
    {
        [Throttle] = "pad-rt", [Brake] = "pad-lt", [Left] = "pad-left", [Right] = "pad-right", [Handbrake] = "pad-a", [CarReset] = "pad-y", [Pause] = "pad-start",
    };

    private readonly Dictionary<string, string> _keys = new(DefaultKeys);
    private readonly Dictionary<string, string> _pad = new(DefaultPad);

    public static bool IsAction(string action) => DefaultKeys.ContainsKey(action);

    /// <summary>The action's place in <see cref="Actions"/>.</summary>
    public static int IndexOf(string action) => Array.IndexOf((string[])Actions, Known(action));

    public static bool IsPadButton(string name) => name.StartsWith(PadPrefix, StringComparison.Ordinal);

    /// <summary>The keyboard key bound to an action.</summary>
    public string Key(string action) => _keys[Known(action)];

    /// <summary>The gamepad button bound to an action.</summary>
    public string PadButton(string action) => _pad[Known(action)];

    public IReadOnlyDictionary<string, string> Keys => _keys;
    public IReadOnlyDictionary<string, string> Pad => _pad;

    /// <summary>Whether a key or button name (either kind) does this action.</summary>
    public bool Does(string action, string name) => _keys[Known(action)] == name || _pad[action] == name || action == Pause && name == EscapeKey;

    /// <summary>
    /// Binds a keyboard key or a gamepad button (by its "pad-" name) to an action. Returns null when done, else why it
    /// was refused: the name is reserved or not a key, or another action holds it (the binding is left as it was).
    /// Binding an action to the name it already has is done and changes nothing.
    /// </summary>
    public BindRefusal? Bind(string action, string name)
    {
        Known(action);
        if (!IsValidName(name) || !IsKnownName(name)) return new BindRefusal(BindRefusalKind.NotAKey, name, null);
        if (IsReservedFor(action, name)) return new BindRefusal(BindRefusalKind.Reserved, name, null);
        var table = IsPadButton(name) ? _pad : _keys;
        foreach (var (other, bound) in table)
            if (other != action && bound == name) return new BindRefusal(BindRefusalKind.Taken, name, other);
        table[action] = name;
        return null;
    }

    /// <summary>Every action back to its standard key and button.</summary>
    public void Reset()
    {
        foreach (var (a, k) in DefaultKeys) _keys[a] = k;
        foreach (var (a, b) in DefaultPad) _pad[a] = b;
    }

    /// <summary>
    /// Takes a whole set of bindings (from the settings file) if it is sound: every name valid, keys for keys and pad
    /// buttons for buttons, and no name bound twice. Actions it leaves out keep their standard binding; unknown actions
    /// are ignored. Returns null when taken, else what is wrong with it (and nothing changes).
    /// </summary>
    public string? TryLoad(IReadOnlyDictionary<string, string>? keys, IReadOnlyDictionary<string, string>? pad)
    {
        var k = new Dictionary<string, string>(DefaultKeys);
        var p = new Dictionary<string, string>(DefaultPad);
        if ((Merge(keys, k, false) ?? Merge(pad, p, true)) is string wrong) return wrong;
        foreach (var (a, v) in k) _keys[a] = v;
        foreach (var (a, v) in p) _pad[a] = v;
        return null;
    }

    private static string? Merge(IReadOnlyDictionary<string, string>? from, Dictionary<string, string> into, bool padTable)
    {
        if (from == null) return null;
        foreach (var (action, name) in from)
        {
            if (!IsAction(action)) continue;
            if (!IsValidName(name) || IsReservedFor(action, name)) return $"'{action}' is bound to '{name}', which is not a key that can be bound";
            if (!IsKnownName(name)) return $"'{action}' is bound to '{name}', which is not a key or button the game knows";
            if (IsPadButton(name) != padTable) return $"'{action}' is bound to '{name}', which is a {(padTable ? "keyboard key" : "gamepad button")} in the {(padTable ? "gamepad" : "keyboard")} list";
            into[action] = name;
        }
        var twice = into.GroupBy(e => e.Value).FirstOrDefault(g => g.Count() > 1);
        return twice == null ? null : $"'{twice.Key}' is bound to both {string.Join(" and ", twice.Select(e => e.Key))}";
    }

    public static bool IsValidName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= MaxNameLength && name == name.Trim() && name == name.ToLowerInvariant()
        && name != PadPrefix && !name.Any(char.IsControl);

    private static string Known(string action) =>
        IsAction(action) ? action : throw new ArgumentException($"'{action}' is not an action.", nameof(action));
}

public enum BindRefusalKind { NotAKey, Reserved, Taken }

/// <summary>Why a binding was refused: the name asked for and, when another action holds it, that action.</summary>
public sealed record BindRefusal(BindRefusalKind Kind, string Name, string? HeldBy);

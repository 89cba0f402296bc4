using Countersteer.Game.Profile;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Input;
using Countersteer.Platform.Media;

namespace Countersteer.Game.Settings;

/// <summary>When the on-screen pedals and arrows show: while the pointer drives (automatic), always, or never.</summary>
public enum TouchControlsMode { Automatic, Always, Never }

/// <summary>What "settings.json" holds: the controls, the three volumes, whether ghosts drive, the steering help, the
/// window and the picture.</summary>
public sealed class SettingsRecord
{
    public int Version { get; set; } = 1;

    /// <summary>Keyboard key per action; actions left out keep their standard key.</summary>
    public Dictionary<string, string>? Keys { get; set; }

    /// <summary>Gamepad button per action ("pad-a" and so on).</summary>
    public Dictionary<string, string>? Pad { get; set; }

    public float MusicVolume { get; set; } = 1f;
    public float EngineVolume { get; set; } = 1f;
    public float InterfaceVolume { get; set; } = 1f;
    public bool Ghosts { get; set; } = true;

    /// <summary>Which steering controls get help holding a slide: "keys", "keys-and-stick" or "off".</summary>
    public string SteeringAssist { get; set; } = PlayerSettings.AssistName(Vehicle.SteeringAssist.Keys);

    /// <summary>The 3D scene's share of the window's pixels, 0.5 to 1.</summary>
    public float SceneScale { get; set; } = 1f;

    /// <summary>"automatic", "always" or "never".</summary>
    public string TouchControls { get; set; } = "automatic";

    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;

    /// <summary>The window's last place and size when not fullscreen; left out until the window has stood somewhere.</summary>
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }
    public int? WindowWidth { get; set; }
    public int? WindowHeight { get; set; }
}

/// <summary>
/// The player's own settings beyond the profile's: the keys and pad buttons of the controls, the volumes of music,
/// engine and tyres, and interface sounds, and the ghost of the best run. They live in "settings.json" in the data
/// folder, read when the game starts and written whenever one changes; the profile's save file never holds them.
/// </summary>
public sealed class PlayerSettings : Component
{
    public const string FileName = "settings.json";

    public static PlayerSettings? Instance;

    /// <summary>Whether the best run's ghost drives beside the player (on unless switched off).</summary>
    public bool ghosts = true;

    /// <summary>When the on-screen driving controls show.</summary>
    public TouchControlsMode touchControls = TouchControlsMode.Automatic;

    private int _savedWindow;
    // The window as the file has it, written back unchanged while this run's window was given on the command line.
    private (bool Fullscreen, int? X, int? Y, int? Width, int? Height) _fileWindow;
    private double _windowChangedAt = double.NaN;

    /// <summary>The on-screen controls' setting (automatic when there are no settings at all).</summary>
    public static TouchControlsMode TouchControlsSetting => Instance?.touchControls ?? TouchControlsMode.Automatic;

    protected override void OnCreate()
    {
        if (!KeepSingleInstance(ref Instance)) return;
        Load();
    }

    /// <summary>Which steering controls get help holding a slide.</summary>
    public SteeringAssist steeringAssist = SteeringAssist.Keys;

    /// <summary>The steering help in effect: for the keys unless the player chose otherwise (also with no settings).</summary>
    public static SteeringAssist Assist => Instance?.steeringAssist ?? SteeringAssist.Keys;

    /// <summary>The steering help's names in the file.</summary>
    private static readonly IReadOnlyDictionary<SteeringAssist, string> AssistNames = new Dictionary<SteeringAssist, string>
    {
        [SteeringAssist.Off] = "off", [SteeringAssist.Keys] = "keys", [SteeringAssist.KeysAndStick] = "keys-and-stick",
    };

    public static string AssistName(SteeringAssist assist) => AssistNames[assist];

    /// <summary>The steering help a name in the file stands for, or null for a name it does not know.</summary>
    public static SteeringAssist? ParseAssist(string? name)
    {
        foreach (var (assist, n) in AssistNames)
            if (n == name) return assist;
        return null;
    }

    /// <summary>Ghosts drive unless the player switched them off (also when there are no settings at all).</summary>
    public static bool GhostsOn => Instance?.ghosts ?? true;

    public static AudioGroup[] VolumeGroups => new[] { AudioGroup.Music, AudioGroup.Effects, AudioGroup.Interface };

    /// <summary>Reads the file and applies it: what reads well is taken, the rest stays standard. A file with anything
    /// in it not taken is first set aside as it was, so the next save writes over nothing of the player's.</summary>
    public void Load()
    {
        var faults = new List<string>();
        var record = SideFiles.ReadEach<SettingsRecord>(World, FileName, faults);
        if (faults.Count > 0 && record == null) SideFiles.Ignored(World, FileName, string.Join("; ", faults) + "; the standard settings are used");
        else if (faults.Count > 0) World.Log.Write($"{FileName}: ignored in part, {string.Join("; ", faults)}; the settings that read well are taken");
        bool broken = faults.Count > 0;
        if (record != null)
        {
            if (World.Input.Bindings.TryLoad(record.Keys, record.Pad) is string wrong)
            {
                SideFiles.Ignored(World, FileName + " controls", wrong + "; the standard keys and buttons are used");
                broken = true;
            }
            World.Audio.SetGroupVolume(AudioGroup.Music, record.MusicVolume);
            World.Audio.SetGroupVolume(AudioGroup.Effects, record.EngineVolume);
            World.Audio.SetGroupVolume(AudioGroup.Interface, record.InterfaceVolume);
            ghosts = record.Ghosts;
            if (ParseAssist(record.SteeringAssist) is SteeringAssist assist) steeringAssist = assist;
            else
            {
                SideFiles.Ignored(World, FileName + " steering help",
                    $"'{record.SteeringAssist}' is not one of {string.Join(", ", AssistNames.Values)}; the help for the keys is used");
                broken = true;
            }
            touchControls = ParseTouchControls(record.TouchControls);
            ApplyDisplay(World.Display, record);
            _fileWindow = (record.Fullscreen, record.WindowX, record.WindowY, record.WindowWidth, record.WindowHeight);
        }
        _savedWindow = World.Display.WindowVersion;
        // Written again at once, so the next start finds what was taken here.
        if (broken && KeepAside()) Save();
    }

    /// <summary>Sets the file aside untouched; when it cannot be, the game says so and goes on. True when set aside.</summary>
    private bool KeepAside()
    {
        try
        {
            var name = SideFiles.SetAside(World, FileName, "broken");
            World.Log.Write($"{FileName}: the file as it was is kept as {name}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            World.Log.Write($"{FileName}: could not be kept aside ({e.Message}); it will be written over when a setting changes");
            return false;
        }
    }

    /// <summary>The on-screen controls' setting from its word; an unknown word is the standard, automatic.</summary>
    public static TouchControlsMode ParseTouchControls(string? word) => word?.Trim().ToLowerInvariant() switch
    {
        "always" => TouchControlsMode.Always,
        "never" => TouchControlsMode.Never,
        _ => TouchControlsMode.Automatic,
    };

    public static string TouchControlsWord(TouchControlsMode mode) => mode.ToString().ToLowerInvariant();

    /// <summary>The window and picture settings into the display; a size and fullscreen given for this run stay.</summary>
    public static void ApplyDisplay(DisplayState display, SettingsRecord record)
    {
        display.SceneScale = record.SceneScale;
        display.VSync = record.VSync;
        if (display.Pinned) return;
        display.Fullscreen = record.Fullscreen;
        if (record is { WindowX: int x, WindowY: int y, WindowWidth: int w, WindowHeight: int h })
            display.SetWindow(new WindowPlacement(x, y, w, h));
    }

    /// <summary>Before the window opens: its settings from the file, so it opens where and as it was left. A file
    /// that cannot be read is left to <see cref="Load"/> to report.</summary>
    public static void ReadDisplay(GameWorld world)
    {
        if (SideFiles.ReadEach<SettingsRecord>(world, FileName, new List<string>(), quiet: true) is { } record) ApplyDisplay(world.Display, record);
    }

    /// <summary>F11 and Alt+Enter switch fullscreen; a moved or resized window is written down once it has stood
    /// still for half a second.</summary>
    protected override void OnFrame()
    {
        var input = World.Input;
        bool alt = input.GetKey("left alt") || input.GetKey("right alt");
        if (input.GetKeyDown("f11") || (alt && (input.GetKeyDown("return") || input.GetKeyDown("enter")))) SetFullscreen(!World.Display.Fullscreen);
        var display = World.Display;
        if (display.WindowVersion == _savedWindow || display.Pinned) return;
        double now = World.Time.UnscaledTime;
        if (double.IsNaN(_windowChangedAt)) _windowChangedAt = now;
        if (now - _windowChangedAt < 0.5) return;
        _windowChangedAt = double.NaN;
        _savedWindow = display.WindowVersion;
        Save();
    }

    public SettingsRecord ToRecord()
    {
        var display = World.Display;
        var window = display.Pinned ? _fileWindow
            : (display.Fullscreen, display.Window?.X, display.Window?.Y, display.Window?.Width, display.Window?.Height);
        return new()
        {
            Keys = new Dictionary<string, string>(World.Input.Bindings.Keys),
            Pad = new Dictionary<string, string>(World.Input.Bindings.Pad),
            MusicVolume = World.Audio.GroupVolume(AudioGroup.Music),
            EngineVolume = World.Audio.GroupVolume(AudioGroup.Effects),
            InterfaceVolume = World.Audio.GroupVolume(AudioGroup.Interface),
            Ghosts = ghosts,
            SteeringAssist = AssistName(steeringAssist),
            SceneScale = World.Display.SceneScale,
            TouchControls = TouchControlsWord(touchControls),
            Fullscreen = window.Fullscreen,
            VSync = display.VSync,
            WindowX = window.X,
            WindowY = window.Y,
            WindowWidth = window.Width,
            WindowHeight = window.Height,
        };
    }

    public void Save() => SideFiles.Write(World, FileName, ToRecord());

    /// <summary>Binds a key or pad button to an action and saves; null when done, else why it was refused.</summary>
    public BindRefusal? Bind(string action, string name)
    {
        var refusal = World.Input.Bindings.Bind(action, name);
        if (refusal == null) Save();
        return refusal;
    }

    public void ResetControls()
    {
        World.Input.Bindings.Reset();
        Save();
    }

    public void SetVolume(AudioGroup group, float volume)
    {
        World.Audio.SetGroupVolume(group, volume);
        Save();
    }

    public void SetSteeringAssist(SteeringAssist assist)
    {
        steeringAssist = assist;
        Save();
    }

    public void SetGhosts(bool on)
    {
        ghosts = on;
        Save();
    }

    public void SetTouchControls(TouchControlsMode mode)
    {
        touchControls = mode;
        Save();
    }

    public void SetFullscreen(bool on)
    {
        World.Display.Fullscreen = on;
        Save();
    }

    public void SetVSync(bool on)
    {
        World.Display.VSync = on;
        Save();
    }

    public void SetSceneScale(float scale)
    {
        World.Display.SceneScale = scale;
        Save();
    }
}

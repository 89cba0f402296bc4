using Countersteer.Game.Profile;
using Countersteer.Platform.Core;
using Countersteer.Platform.Input;
using Countersteer.Platform.Media;

namespace Countersteer.Game.Settings;

/// <summary>What "settings.json" holds: the controls, the three volumes and whether ghosts drive.</summary>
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

    /// <summary>The 3D scene's share of the window's pixels, 0.5 to 1.</summary>
    public float SceneScale { get; set; } = 1f;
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

    protected override void OnCreate()
    {
        if (!KeepSingleInstance(ref Instance)) return;
        Load();
    }

    /// <summary>Ghosts drive unless the player switched them off (also when there are no settings at all).</summary>
    public static bool GhostsOn => Instance?.ghosts ?? true;

    public static AudioGroup[] VolumeGroups => new[] { AudioGroup.Music, AudioGroup.Effects, AudioGroup.Interface };

    /// <summary>Reads the file and applies it; a missing or broken file leaves everything standard.</summary>
    public void Load()
    {
        var record = SideFiles.Read<SettingsRecord>(World, FileName);
        if (record == null) return;
        if (World.Input.Bindings.TryLoad(record.Keys, record.Pad) is string wrong)
            SideFiles.Ignored(World, FileName + " controls", wrong + "; the standard keys and buttons are used");
        World.Audio.SetGroupVolume(AudioGroup.Music, record.MusicVolume);
        World.Audio.SetGroupVolume(AudioGroup.Effects, record.EngineVolume);
        World.Audio.SetGroupVolume(AudioGroup.Interface, record.InterfaceVolume);
        ghosts = record.Ghosts;
        World.Display.SceneScale = record.SceneScale;
    }

    public SettingsRecord ToRecord() => new()
    {
        Keys = new Dictionary<string, string>(World.Input.Bindings.Keys),
        Pad = new Dictionary<string, string>(World.Input.Bindings.Pad),
        MusicVolume = World.Audio.GroupVolume(AudioGroup.Music),
        EngineVolume = World.Audio.GroupVolume(AudioGroup.Effects),
        InterfaceVolume = World.Audio.GroupVolume(AudioGroup.Interface),
        Ghosts = ghosts,
        SceneScale = World.Display.SceneScale,
    };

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

    public void SetGhosts(bool on)
    {
        ghosts = on;
        Save();
    }
}

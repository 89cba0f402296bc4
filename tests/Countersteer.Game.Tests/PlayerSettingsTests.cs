/*
 * Checks that the player's settings survive the trip through their JSON file, that damaged files
 * cost as little as possible, and that the controls page rebinds keys. Adding the PlayerSettings
 * component reads the file, so a test that needs certain contents writes them before it calls
 * Settings. Changes made through the component or through ControlsPanel are written at once, and
 * the tests read the file back or look at the world's bindings, volumes, display and log.
 * ReboundDrivingTests follows a changed binding on to what the car reads.
 */
using Countersteer.Game.Settings;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Input;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

public class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case has a fixture, and with it a
    /// world, of its own.
    /// </summary>
    private readonly ShellFixture _f = new();
    private GameWorld World => _f.World;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The data folder need not exist yet, which is why the tests that write the file themselves
    /// create it first.
    /// </summary>
    private string FilePath => Path.Combine(World.Data.Path, PlayerSettings.FileName);

    /// <summary>
    /// The component has read the file by the time this returns: several tests assert on the loaded
    /// values with no frame in between.
    /// </summary>
    private PlayerSettings Settings() => _f.Add<PlayerSettings>("PlayerSettings");

    /// <summary>The settings' controls page with its labels and a message, open.</summary>
    private ControlsPanel Panel()
    {
        // The labels are indexed like InputBindings.Actions, so label i shows the key or pad
        // button of action i. The tests call OnClickOpen before they click anything on the page.
        return _f.Add<ControlsPanel>("Controls", author: p =>
        {
            p.page = World.CreateObject("Page", p.SceneObject);
            for (int i = 0; i < InputBindings.Actions.Count; i++)
            {
                p.keyLabels[i] = World.CreateObject("Key" + i, p.page).AddComponent<TextLabel>();
                p.padLabels[i] = World.CreateObject("Pad" + i, p.page).AddComponent<TextLabel>();
            }
            p.message = World.CreateObject("Message", p.page).AddComponent<TextLabel>();
        });
    }

    private void Tap(string key)
    {
        // The frames give the panel time to take the tap before the test asserts.
        World.Input.Tap(key);
        _f.Frames(2);
    }

    [Fact]
    public void The_settings_file_round_trips_controls_volumes_and_the_ghost_switch()
    {
        var s = Settings();
        // Bind returns null when the binding is accepted and a BindRefusal when it is not.
        Assert.Null(s.Bind(InputBindings.Throttle, "up"));
        Assert.Null(s.Bind(InputBindings.Handbrake, "pad-x"));
        s.SetVolume(AudioGroup.Music, 0.3f);
        s.SetVolume(AudioGroup.Effects, 0.6f);
        // A volume of 0 must come back as 0 and not be taken for a missing value, which would
        // leave the standard 1.
        s.SetVolume(AudioGroup.Interface, 0f);
        s.SetGhosts(false);
        var written = File.ReadAllText(FilePath);

        // A new run of the game reads it back.
        World.Input.Bindings.Reset();
        foreach (var g in PlayerSettings.VolumeGroups) World.Audio.SetGroupVolume(g, 1f);
        s.ghosts = true;
        s.Load();
        Assert.Equal("up", World.Input.Bindings.Key(InputBindings.Throttle));
        Assert.Equal("pad-x", World.Input.Bindings.PadButton(InputBindings.Handbrake));
        Assert.Equal((0.3f, 0.6f, 0f), (World.Audio.GroupVolume(AudioGroup.Music), World.Audio.GroupVolume(AudioGroup.Effects), World.Audio.GroupVolume(AudioGroup.Interface)));
        Assert.False(PlayerSettings.GhostsOn);
        s.Save();
        // Loading and saving again must give the same text, so no value may drift or change its
        // form on the way.
        Assert.Equal(written, File.ReadAllText(FilePath));
        // The settings have a file of their own and do not create the save data.
        Assert.False(File.Exists(Path.Combine(World.Data.Path, "savedata.dat")));
    }

    [Fact]
    public void The_window_picture_and_on_screen_controls_round_trip_and_a_run_given_its_window_keeps_the_files()
    {
        var s = Settings();
        s.SetTouchControls(TouchControlsMode.Never);
        s.SetSceneScale(0.65f);
        s.SetVSync(false);
        World.Display.SetWindow(new WindowPlacement(40, 60, 1600, 900));
        s.SetFullscreen(true);
        var written = File.ReadAllText(FilePath);

        // A fresh DisplayState shows that ApplyDisplay carries over all four values from the
        // record alone. The window's place and size are kept even though fullscreen is on.
        var again = new DisplayState();
        PlayerSettings.ApplyDisplay(again, System.Text.Json.JsonSerializer.Deserialize<SettingsRecord>(written, Countersteer.Game.Profile.SideFiles.Options)!);
        Assert.Equal((0.65f, false, true, new WindowPlacement(40, 60, 1600, 900)), (again.SceneScale, again.VSync, again.Fullscreen, again.Window));
        // Changed in memory only, so that Load has something to restore.
        s.touchControls = TouchControlsMode.Automatic;
        s.Load();
        Assert.Equal(TouchControlsMode.Never, PlayerSettings.TouchControlsSetting);
        s.Save();
        Assert.Equal(written, File.ReadAllText(FilePath));

        // A window given on the command line is this run's only: what the file says of the window stays.
        World.Display.Pinned = true;
        World.Display.Fullscreen = false;
        World.Display.SetWindow(new WindowPlacement(0, 0, 1024, 768));
        s.SetVolume(AudioGroup.Music, 0.5f);
        var kept = System.Text.Json.JsonSerializer.Deserialize<SettingsRecord>(File.ReadAllText(FilePath), Countersteer.Game.Profile.SideFiles.Options)!;
        // Saving the volume writes the whole file again, yet fullscreen and the width of 1600 stay
        // as they were, although the pinned display now holds false and 1024.
        Assert.Equal((true, 1600, 0.5f), (kept.Fullscreen, kept.WindowWidth, kept.MusicVolume));
    }

    /// <summary>
    /// The scale is held between 0.5 and 1: 0.1 becomes 0.5 and 3 becomes 1. An unknown touch mode
    /// falls back to Automatic, and the case of a known one does not matter.
    /// </summary>
    [Theory]
    [InlineData("{\"sceneScale\":0.1,\"touchControls\":\"sometimes\"}", 0.5f, TouchControlsMode.Automatic)]
    [InlineData("{\"sceneScale\":3,\"touchControls\":\"ALWAYS\"}", 1f, TouchControlsMode.Always)]
    public void Display_values_out_of_range_are_brought_into_it(string text, float scale, TouchControlsMode mode)
    {
        Directory.CreateDirectory(World.Data.Path);
        File.WriteAllText(FilePath, text);
        Settings();
        Assert.Equal((scale, mode), (World.Display.SceneScale, PlayerSettings.TouchControlsSetting));
    }

    /// <summary>
    /// The rows are JSON cut off in the middle, two roots that are not an object, a value of the
    /// wrong type and bytes that are not UTF-8. The last goes in as bytes because WriteAllText
    /// would encode any string as valid UTF-8.
    /// </summary>
    [Theory]
    [InlineData("{\"keys\":{\"throttle\":", null, "not valid")]
    [InlineData("null", null, "holds null")]
    [InlineData("[1,2]", null, "not valid")]
    [InlineData("{\"musicVolume\":\"loud\"}", null, "not valid")]
    [InlineData(null, new byte[] { 0x7b, 0xff, 0xfe, 0x7d }, "not UTF-8")]
    public void A_broken_file_is_ignored_with_a_log_line_and_the_standard_settings_stay(string? text, byte[]? bytes, string why)
    {
        Directory.CreateDirectory(World.Data.Path);
        if (bytes != null) File.WriteAllBytes(FilePath, bytes);
        else File.WriteAllText(FilePath, text);
        Settings();
        Assert.Equal(InputBindings.DefaultKeys, World.Input.Bindings.Keys);
        Assert.Equal(1f, World.Audio.GroupVolume(AudioGroup.Music));
        Assert.True(PlayerSettings.GhostsOn);
        Assert.Contains(World.Log.Lines, l => l.StartsWith(PlayerSettings.FileName + ": ignored", StringComparison.Ordinal) && l.Contains(why));
    }

    /// <summary>
    /// The first row has one bad value between good ones, the second breaks off after two good
    /// members, and the third has a list where a table belongs. In all three the throttle key and
    /// the music volume are still read, and the interface volume stays at its standard 1.
    /// </summary>
    [Theory]
    [InlineData("{\"interfaceVolume\":\"x\",\"musicVolume\":0.4,\"keys\":{\"throttle\":\"up\"}}", "interfaceVolume \"x\" is not valid, it wants a number")]
    [InlineData("{\"musicVolume\":0.4,\"keys\":{\"throttle\":\"up\"},\"engineVolume\":0.", "not valid JSON from line 1 on")]
    [InlineData("{\"musicVolume\":0.4,\"keys\":{\"throttle\":\"up\"},\"pad\":[\"pad-a\"]}", "pad [\"pad-a\"] is not valid, it wants a table of names in quotes")]
    public void A_file_with_a_bad_value_keeps_what_reads_well_and_is_kept_aside_before_it_is_written_over(string text, string why)
    {
        Directory.CreateDirectory(World.Data.Path);
        File.WriteAllText(FilePath, text);
        Settings();
        Assert.Equal(("up", 0.4f, 1f), (World.Input.Bindings.Key(InputBindings.Throttle), World.Audio.GroupVolume(AudioGroup.Music), World.Audio.GroupVolume(AudioGroup.Interface)));
        var line = Assert.Single(World.Log.Lines, l => l.StartsWith(PlayerSettings.FileName + ": ignored in part, ", StringComparison.Ordinal));
        Assert.Contains(why, line);
        // The log is meant for players, so .NET type names from an exception must not reach it.
        Assert.DoesNotContain("System.", string.Join("\n", World.Log.Lines));

        // The copy holds the text exactly as it was, so nothing the player wrote is lost when the
        // file is replaced.
        var aside = Assert.Single(Directory.GetFiles(World.Data.Path, PlayerSettings.FileName + ".broken-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(World.Log.Lines, l => l.EndsWith("kept as " + Path.GetFileName(aside), StringComparison.Ordinal));
        // What was read is written again at once, not the standard settings.
        Assert.Contains("\"throttle\":\"up\"", File.ReadAllText(FilePath));
        Assert.Contains("\"musicVolume\":0.4", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_sound_file_is_not_set_aside()
    {
        Directory.CreateDirectory(World.Data.Path);
        File.WriteAllText(FilePath, "{\"musicVolume\":0.4}");
        Settings();
        // The folder holds the settings file and nothing else, so no broken copy was made.
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(World.Data.Path));
    }

    /// <summary>
    /// An unknown name and a missing one both leave Keys, but only the unknown name is logged.
    /// </summary>
    [Theory]
    [InlineData("{\"steeringAssist\":\"keys-and-stick\"}", SteeringAssist.KeysAndStick, false)]
    [InlineData("{\"steeringAssist\":\"off\"}", SteeringAssist.Off, false)]
    [InlineData("{\"steeringAssist\":\"sometimes\"}", SteeringAssist.Keys, true)]
    [InlineData("{}", SteeringAssist.Keys, false)]
    public void The_steering_help_is_read_from_the_file_and_a_name_it_does_not_know_leaves_the_standard(string text,
        SteeringAssist expected, bool logged)
    {
        Directory.CreateDirectory(World.Data.Path);
        File.WriteAllText(FilePath, text);
        var s = Settings();
        Assert.Equal(expected, PlayerSettings.Assist);
        Assert.Equal(logged, World.Log.Lines.Any(l => l.Contains("'sometimes' is not one of off, keys, keys-and-stick")));
        s.SetSteeringAssist(SteeringAssist.Off);
        Assert.Contains("\"steeringAssist\":\"off\"", File.ReadAllText(FilePath));
    }

    [Fact]
    public void The_steering_help_button_goes_round_the_three_and_names_the_one_in_effect()
    {
        Settings();
        var p = Panel();
        // Panel leaves this label out, so it is added here, before OnClickOpen fills it.
        p.steeringAssistLabel = World.CreateObject("Assist", p.page).AddComponent<TextLabel>();
        p.OnClickOpen();
        Assert.Equal("KEYS", p.steeringAssistLabel.Text);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            p.OnClickSteeringAssist();
            seen.Add(p.steeringAssistLabel.Text);
        }
        // Starting from KEYS, three clicks lead back to KEYS, so no choice is out of reach.
        Assert.Equal(new[] { "KEYS AND STICK", "OFF", "KEYS" }, seen);
    }

    /// <summary>
    /// The file moves only the throttle, but "a" already belongs to another action in the standard
    /// keys. The clash costs all the controls in the file, while the volume beside them is still
    /// used.
    /// </summary>
    [Fact]
    public void A_file_whose_controls_clash_keeps_its_volumes_and_the_standard_controls()
    {
        Directory.CreateDirectory(World.Data.Path);
        File.WriteAllText(FilePath, "{\"keys\":{\"throttle\":\"a\"},\"musicVolume\":0.5}");
        Settings();
        Assert.Equal(InputBindings.DefaultKeys, World.Input.Bindings.Keys);
        Assert.Equal(0.5f, World.Audio.GroupVolume(AudioGroup.Music));
        Assert.Contains(World.Log.Lines, l => l.Contains("'a' is bound to both"));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_ignored_and_a_change_cannot_be_written_but_the_game_goes_on()
    {
        // A folder under the file's name makes both reading and writing fail.
        Directory.CreateDirectory(FilePath);
        var s = Settings();
        Assert.Contains(World.Log.Lines, l => l.Contains("not a regular file"));
        // The binding is accepted and in effect even though saving it fails. The failure shows
        // only in the log.
        Assert.Null(s.Bind(InputBindings.Brake, "down"));
        Assert.Equal("down", World.Input.Bindings.Key(InputBindings.Brake));
        Assert.Contains(World.Log.Lines, l => l.Contains("could not be written"));
    }

    [Fact]
    public void Clicking_a_control_and_pressing_a_key_rebinds_it_and_the_file_keeps_it()
    {
        Settings();
        var p = Panel();
        p.OnClickOpen();
        p.OnClickBind(InputBindings.IndexOf(InputBindings.Throttle), pad: false);
        _f.Frames(1);
        // Label 0 belongs to the throttle because it is the first of InputBindings.Actions; a new
        // order there would break these asserts.
        Assert.Equal(ControlsPanel.WaitingText, p.keyLabels[0]!.Text);
        Tap("up");
        Assert.Null(p.Capturing);
        // The label shows a readable name, "Up", while the bindings and the file hold the id "up".
        Assert.Equal("Up", p.keyLabels[0]!.Text);
        Assert.Equal("up", World.Input.Bindings.Key(InputBindings.Throttle));
        Assert.Contains("\"throttle\":\"up\"", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_clash_is_refused_with_a_message_and_escape_gives_up_without_leaving_the_page()
    {
        Settings();
        var p = Panel();
        p.OnClickOpen();
        int throttle = InputBindings.IndexOf(InputBindings.Throttle);
        p.OnClickBind(throttle, pad: false);
        // "s" is the brake's key, so the throttle keeps "w" and the message names the action that
        // holds the key.
        Tap("s");
        Assert.Equal("w", World.Input.Bindings.Key(InputBindings.Throttle));
        Assert.Equal(ControlsPanel.RefusalText(new BindRefusal(BindRefusalKind.Taken, "s", InputBindings.Brake)), p.message!.Text);
        Assert.Contains("Brake and reverse", p.message.Text);

        // A key pressed while waiting for a pad button is not taken; escape ends the wait and nothing else.
        p.OnClickBind(throttle, pad: true);
        Tap("q");
        Assert.NotNull(p.Capturing);
        Tap("escape");
        Assert.Null(p.Capturing);
        Assert.True(p.IsOpen);
        Assert.Equal("pad-rt", World.Input.Bindings.PadButton(InputBindings.Throttle));
        // Once the wait is over, the game's actions must be released again.
        Assert.False(World.Input.ActionsSuspended);
    }
}

/// <summary>The controls the player chose are what the car reads.</summary>
public class ReboundDrivingTests
{
    [Fact]
    public void A_rebound_key_drives_the_car_and_the_old_key_does_not()
    {
        using var v = new VehicleFixture();
        // Bound directly on the world's input, with no settings component, so the test covers only
        // the way from the binding to the car.
        Assert.Null(v.World.Input.Bindings.Bind(InputBindings.Throttle, "up"));
        var car = v.Car;
        v.World.Input.SetKey("w", true);
        v.World.Frame(1f / 60f);
        Assert.False(PlayerDevices.Instance.Read(car).Throttle);
        v.World.Input.SetKey("w", false);
        v.World.Input.SetKey("up", true);
        v.World.Frame(1f / 60f);
        Assert.True(PlayerDevices.Instance.Read(car).Throttle);
        v.World.Input.SetKey("up", false);
        v.World.Input.SetKey("pad-lt", true);
        v.World.Frame(1f / 60f);
        // Rebinding the throttle's key leaves the other actions alone: the brake still answers to
        // its standard pad button.
        Assert.True(PlayerDevices.Instance.Read(car).Brake);
    }
}

/*
 * Checks that the settings screen saves each change at once, that the next start puts the saved
 * values back on the controls, and that a saved sensitivity outside the slider's range is brought
 * into it. SettingsScreen builds the controls and the music player in a fixture's world.
 * CreateManager then starts the load, which reaches the controls only as the world runs, so the
 * tests step time before they look. A restart is played out with two fixtures, and only the save
 * file's JSON text passes from one to the other.
 */
using Countersteer.Game.AudioFx;
using Countersteer.Game.Shell;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

public class ShellSettingsTests
{
    /// <summary>The settings screen's controls bound as the canvas binds them, and the music player beside it.</summary>
    private static (GameSettings Settings, MusicManager Music) SettingsScreen(ProfileFixture f)
    {
        GameSettings settings = null!;
        MusicManager music = null!;
        f.World.Build(() =>
        {
            var w = f.World;
            var musicObject = w.CreateObject("Music");
            music = musicObject.AddComponent<MusicManager>();
            var tracks = w.CreateObject("Tracks", musicObject);
            var clip = new AudioClip("loop", new float[44100]);
            // The order matters: index 0 is the race track and index 1 the menu track, which the
            // tests read as Music[1] and expect as nowPlayingId 1.
            music.Music = new AudioSource?[] { w.CreateObject("Race", tracks).AddComponent<AudioSource>(), w.CreateObject("Menu", tracks).AddComponent<AudioSource>() };
            // The sources start muted, so a menu track heard later must have been unmuted by the
            // code under test.
            foreach (var s in music.Music) { s!.Clip = clip; s.Loop = true; s.Mute = true; }

            var panel = w.CreateObject("Settings");
            settings = panel.AddComponent<GameSettings>();
            // This is the child that holds the sources, not the object with the MusicManager, so
            // switching the music off leaves the manager's own object active.
            settings.musObject = tracks;
            settings.accelToggle = w.CreateObject("ToggleAccel", panel).AddComponent<Toggle>();
            settings.musicToggle = w.CreateObject("ToggleMusic", panel).AddComponent<Toggle>();
            settings.sensitivitySlider = w.CreateObject("Slider", panel).AddComponent<Slider>();
            // The range test depends on these limits: -1.0 and 0.1 come back as 0.5, 1E+30 and 2.5
            // as 2.
            settings.sensitivitySlider.MinValue = 0.5f;
            settings.sensitivitySlider.MaxValue = 2f;
            // Start values go in without notifying and before the handlers are added, so building
            // the screen cannot cause a save.
            settings.sensitivitySlider.SetValueWithoutNotify(1f);
            settings.musicToggle.SetIsOnWithoutNotify(true);
            // The handlers drop the new value, so the settings methods must find it on the control
            // or in their own state.
            settings.accelToggle.OnValueChanged.Add(_ => settings.switchAccelToggle());
            settings.musicToggle.OnValueChanged.Add(_ => settings.switchMusicToggle());
            settings.sensitivitySlider.OnValueChanged.Add(_ => settings.SensitivityChanged());
        });
        return (settings, music);
    }

    [Fact]
    public void Every_change_is_saved_at_once_and_the_next_start_shows_it_on_the_controls()
    {
        string json;
        using (var f = new ProfileFixture())
        {
            var (settings, music) = SettingsScreen(f);
            f.CreateManager();
            // Lets the start-up run first, so that the count below rises only through the changes
            // made here.
            f.World.RunFor(3.2);
            int saves = f.SaveLines;

            settings.sensitivitySlider!.Value = 1.4f;
            settings.sensitivitySlider.Value = 1.5f;
            Assert.Equal(saves + 2, f.SaveLines);
            settings.musicToggle!.IsOn = false;
            Assert.False(settings.musObject!.ActiveSelf);
            settings.OnClickAccel();
            // Two slider moves, one music toggle and one click make 4. A further save through the
            // accel toggle's own handler would make it 5.
            Assert.Equal(saves + 4, f.SaveLines);

            var file = f.ReadSaveFile();
            Assert.Equal((true, 1.5f, false), (file.settingsAccel, file.settingsSensitivity, file.settingsMusic));
            Assert.True(settings.accelToggle!.IsOn);

            settings.musicToggle.IsOn = true;
            var menu = music.Music[1]!;
            Assert.True(settings.musObject.ActiveSelf);
            Assert.True(menu.IsPlaying && !menu.Mute);
            // Switching the music back on starts the menu track from its beginning instead of
            // resuming it.
            Assert.Equal((0f, 1), (menu.Time, music.nowPlayingId));
            // The second fixture builds its music toggle on, so an off in the file is visible
            // there as a loaded value.
            settings.musicToggle.IsOn = false;
            json = f.ReadSaveJson();
        }

        using (var f = new ProfileFixture())
        {
            f.WriteSaveJson(json);
            var (settings, music) = SettingsScreen(f);
            f.CreateManager();
            // At 0.9 s the slider still shows the 1 it was built with; by 1.1 s it shows the
            // loaded 1.5. The saves are counted between the two.
            f.World.RunFor(0.9);
            Assert.Equal(1f, settings.sensitivitySlider!.Value);
            int saves = f.SaveLines;
            f.World.RunFor(0.2);

            Assert.Equal((true, 1.5f, false), (settings.accelMode, settings.steeringSensitivity, settings.musicOn));
            Assert.True(settings.accelToggle!.IsOn);
            Assert.False(settings.musicToggle!.IsOn);
            Assert.Equal(1.5f, settings.sensitivitySlider.Value);
            Assert.False(settings.musObject!.ActiveSelf);
            Assert.False(music.Music[1]!.IsPlaying);
            // Showing the loaded values writes nothing.
            Assert.Equal(saves, f.SaveLines);
        }
    }

    [Theory]
    [InlineData("-1.0", 0.5f)] // would steer backwards
    [InlineData("1E+30", 2f)]
    [InlineData("0.1", 0.5f)]
    [InlineData("2.5", 2f)]
    [InlineData("1.25", 1.25f)] // in range: kept as it is
    public void A_sensitivity_outside_the_slider_is_brought_into_range_on_load_and_the_next_save_writes_it(string saved, float shown)
    {
        using var f = new ProfileFixture();
        f.CreateManager();
        f.World.RunFor(3.2);
        // The text must match the saved form exactly. If it did not, Replace would change nothing,
        // the slider would show 1, and every row would fail, as none expects 1.
        var json = f.ReadSaveJson().Replace("\"settingsSensitivity\":1.0", "\"settingsSensitivity\":" + saved);

        using var g = new ProfileFixture();
        g.WriteSaveJson(json);
        var (settings, _) = SettingsScreen(g);
        var m = g.CreateManager();
        g.World.RunFor(1.1);

        Assert.Equal(shown, settings.steeringSensitivity);
        Assert.Equal(shown, settings.sensitivitySlider!.Value);
        // The later load stages read the file again; any save after them, not only the settings' own, writes what
        // the slider shows.
        g.World.RunFor(2.2);
        m.SavePlayerSpecs();
        Assert.Equal(shown, g.ReadSaveFile().settingsSensitivity);
        // NaN compares false with both limits, so plain clamping would let it through; the
        // expected answer is 1, not an end of the range.
        Assert.Equal(1f, settings.SensitivityInRange(float.NaN));
    }
}

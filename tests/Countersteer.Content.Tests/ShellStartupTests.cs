/*
 * Holds the harness that shell tests run on and the tests of the start-up sequence built with it.
 * ShellGame installs the content, asks for scene 0 and steps the world in fixed frames; GameFolder
 * supplies the data folder and deletes it afterwards, so it must be declared before the game that
 * uses it. A folder with a profile comes from running a first game briefly and disposing it. The
 * tests move the unscaled clock to either side of a deadline and read the screens through static
 * members such as MenuManager and SaveLoadManager.Instance.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Countersteer.Content.Interface;
using Countersteer.Content.Scenes;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Profile;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Tests;

/// <summary>The game as the program starts it: all content installed, scene 0 loaded at the end of the first frame.</summary>
public sealed class ShellGame : IDisposable
{
    /// <summary>
    /// The fixed step of the tests: sixty frames make one second, so a wait can end up to 1/60 s
    /// after its due time.
    /// </summary>
    public const float Frame = 1f / 60f;

    public ShellGame(string folder, LaunchOptions? options = null)
    {
        Folder = folder;
        World = new GameWorld(folder);
        // Set before the content is installed, so that events traced during installation are kept
        // too. MenuEvents relies on the list being there.
        World.Trace.Recorded = new List<string>();
        GameContent.Install(World, options ?? new LaunchOptions());
        World.LoadScene(0);
    }

    public string Folder { get; }
    public GameWorld World { get; }

    /// <summary>
    /// Only makes up a name and creates nothing, which is what lets Empty stand for a first start.
    /// The GUID keeps tests that run at the same time out of each other's folders.
    /// </summary>
    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "cs-shell-" + Guid.NewGuid().ToString("N"));

    /// <summary>Runs frames until the unscaled clock reaches <paramref name="seconds"/>.</summary>
    public void RunUntil(double seconds)
    {
        while (World.Time.UnscaledTime < seconds - 1e-9) World.Frame(Frame);
    }

    /// <summary>
    /// The answer comes from static state in MenuManager, not from this instance.
    /// </summary>
    public bool IsOpen(Menu m) => MenuManager.IsOpen(m);

    /// <summary>The times of the traced menu events, by kind and screen.</summary>
    public List<(string Kind, string Menu, double T)> MenuEvents() => World.Trace.Recorded!
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("kind").GetString()!.StartsWith("menu.", StringComparison.Ordinal))
        .Select(e => (e.GetProperty("kind").GetString()!, e.GetProperty("menu").GetString()!, e.GetProperty("t").GetDouble()))
        .ToList();

    public void Dispose() => World.Dispose();

    public static void DeleteFolder(string folder)
    {
        // A folder that was never created is no error. An IOException, as from a file still in
        // use, is swallowed so that cleaning up cannot fail a test; the folder then stays behind.
        // Other exceptions pass through.
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>A data folder holding the profile a first start writes.</summary>
    public static string FolderWithProfile()
    {
        var folder = NewFolder();
        // The block disposes the first game before the folder is handed on, so the next game does
        // not share it with a running one.
        using (var first = new ShellGame(folder)) first.RunUntil(3.5);
        // Fails here, at the cause, if the first start wrote no profile, rather than later in a
        // test that counts on one.
        Assert.True(File.Exists(Path.Combine(folder, SaveData.SAVE_DATA)));
        return folder;
    }
}

/// <summary>
/// A temporary data folder for the games a test starts in it, deleted when the test is done with it. It stands for its
/// path wherever a path is asked for: <c>using var folder = GameFolder.WithProfile();</c> then
/// <c>new ShellGame(folder)</c>.
/// </summary>
public sealed class GameFolder : IDisposable
{
    private GameFolder(string path) => Path = path;

    public string Path { get; }

    /// <summary>A folder that does not exist yet: a first start.</summary>
    public static GameFolder Empty() => new(ShellGame.NewFolder());

    /// <summary>A folder holding the profile a first start writes.</summary>
    public static GameFolder WithProfile() => new(ShellGame.FolderWithProfile());

    /// <summary>
    /// Lets the folder be passed straight to ShellGame and to Path.Combine. Inside this class the
    /// name Path means the property above and hides System.IO.Path.
    /// </summary>
    public static implicit operator string(GameFolder folder) => folder.Path;

    public override string ToString() => Path;

    /// <summary>
    /// Must run after the games in the folder are disposed; declaring the folder first in a test
    /// ensures it.
    /// </summary>
    public void Dispose() => ShellGame.DeleteFolder(Path);
}

public class ShellStartupTests
{
    /// <summary>
    /// The latest an event may come after its due time: one frame, about 16.7 ms, plus 1 ms for
    /// rounding in the summed clock. Something due at 2.2 s must have happened by about 2.218 s.
    /// </summary>
    private const double OneFrame = 1.0 / 60 + 1e-3;

    [Fact]
    public void A_start_with_a_saved_profile_opens_the_top_bar_at_2_2_s_and_slides_the_main_menu_in_at_5_2_s()
    {
        using var folder = GameFolder.WithProfile();
        using var g = new ShellGame(folder);
        g.RunUntil(0.5);
        // A profile was found on disk, so the tutorial is off and the start takes the branch to
        // the menus.
        Assert.False(SaveLoadManager.Instance!.tutorModeOn);
        Assert.True(g.IsOpen(Menu.LOADING_SCREEN_MENU));
        Assert.False(g.IsOpen(Menu.TOP_MENU));

        g.RunUntil(2.19);
        Assert.False(g.IsOpen(Menu.TOP_MENU));
        // The pause screen still counts as open just before 2.2 s and is closed by the time the
        // top bar is up.
        Assert.True(g.IsOpen(Menu.PAUSE_MENU));
        g.RunUntil(2.2 + OneFrame);
        Assert.True(g.IsOpen(Menu.TOP_MENU));
        Assert.False(g.IsOpen(Menu.PAUSE_MENU));
        Assert.True(GameInit.inputsGivenToPlayer);
        Assert.False(GameInit.isInTutorial);

        g.RunUntil(5.19);
        Assert.True(g.IsOpen(Menu.LOADING_SCREEN_MENU));
        Assert.False(g.IsOpen(Menu.MAIN_MENU));
        g.RunUntil(5.2 + OneFrame);
        Assert.False(g.IsOpen(Menu.LOADING_SCREEN_MENU));
        Assert.True(g.IsOpen(Menu.MAIN_MENU));
        var mainMenu = MenuManager.mainMenu!;
        Assert.Equal("In", mainMenu.GetComponent<Countersteer.Platform.Media.Animator>()!.CurrentState());
        // Opened within the last frame or so, the menu has only begun to fade in; full opacity is
        // checked at 5.6 s.
        Assert.True(mainMenu.GetComponent<UiRect>()!.Alpha < 0.5f);

        g.RunUntil(5.6);
        Assert.Equal(1f, mainMenu.GetComponent<UiRect>()!.Alpha);
        // The menu's content has slid back to where it was authored.
        Assert.Equal(new Vector2(Style.Margin, -292), mainMenu.FindChild("ButtonMap")!.GetComponent<UiRect>()!.AnchoredPosition);

        var events = g.MenuEvents();
        // The whole trace up to 5.6 s, in order. The pause screen's closing at 2.2 s leaves no
        // event, so a new entry here means another screen was opened or closed through a traced
        // path.
        Assert.Equal(new[] { ("menu.open", "TOP_MENU"), ("menu.close", "LOADING_SCREEN_MENU"), ("menu.open", "MAIN_MENU") },
            events.Select(e => (e.Kind, e.Menu)));
        Assert.InRange(events[0].T, 2.2, 2.2 + OneFrame);
        Assert.InRange(events[1].T, 5.2, 5.2 + OneFrame);
        Assert.InRange(events[2].T, 5.2, 5.2 + OneFrame);

        // The main menu shows the profile's car and season; the top bar its money.
        var profile = SaveLoadManager.Instance!;
        var menu = MainMenu.Instance!;
        Assert.Equal(profile.currentCarName, menu.carName!.Text);
        Assert.NotEqual("", menu.carName.Text);
        Assert.Equal("1", menu.season!.Text);
        Assert.Equal(profile.currentPlayerMoney.ToString(CultureInfo.InvariantCulture), TopMenu.Instance!.money!.Text);
    }

    [Fact]
    public void A_first_start_takes_the_tutorial_branch_and_keeps_the_top_bar_and_main_menu_closed()
    {
        using var folder = GameFolder.Empty();
        using var g = new ShellGame(folder);
        // One bare object is enough of a scene for the tutorial branch. It has to be registered
        // before the first frames, since the branch has been taken by 0.1 s.
        g.World.RegisterScene(1, w => w.CreateObject("TutorialTrack"));
        g.RunUntil(0.1);
        Assert.True(SaveLoadManager.Instance!.tutorModeOn);
        Assert.True(GameInit.isInTutorial);
        // Past both 2.2 s and 5.2 s, when the menus would have opened on the other branch, so
        // closed screens are not merely late ones.
        g.RunUntil(6);
        Assert.True(GameInit.isInTutorial);
        Assert.False(g.IsOpen(Menu.TOP_MENU));
        Assert.False(g.IsOpen(Menu.MAIN_MENU));
        Assert.False(g.IsOpen(Menu.PAUSE_MENU));
        // The profile switched to the race music for the tutorial.
        Assert.Equal(0, MusicManager.Instance!.nowPlayingId);
    }

    [Fact]
    public void A_first_start_without_a_tutorial_track_goes_on_to_the_main_menu_with_the_menu_music()
    {
        using var folder = GameFolder.Empty();
        using var g = new ShellGame(folder);
        // Content without the practice ground: scene 1 is not there.
        g.World.RemoveScene(1);
        g.RunUntil(6);
        // The two flags part here: tutorModeOn stays true because no profile was found, while
        // isInTutorial is false because there is no scene to hold the tutorial.
        Assert.True(SaveLoadManager.Instance!.tutorModeOn);
        Assert.False(GameInit.isInTutorial);
        Assert.True(g.IsOpen(Menu.TOP_MENU));
        Assert.True(g.IsOpen(Menu.MAIN_MENU));
        Assert.False(g.IsOpen(Menu.LOADING_SCREEN_MENU));
        Assert.Equal(1, MusicManager.Instance!.nowPlayingId);
    }

    [Fact]
    public void A_first_start_without_a_tutorial_track_never_plays_the_race_music_under_the_loading_screen()
    {
        using var folder = GameFolder.Empty();
        using var g = new ShellGame(folder);
        // Content without the practice ground: scene 1 is not there.
        g.World.RemoveScene(1);
        // Minus one means the menu music has not been heard yet; the loop stores the first time it
        // is found unmuted.
        double menuFrom = -1;
        // Checks after every frame instead of only at the end, so that even one frame of audible
        // race music fails.
        while (g.World.Time.UnscaledTime < 6)
        {
            g.World.Frame(ShellGame.Frame);
            var music = MusicManager.Instance!.Music;
            Assert.True(music[0]!.Mute, $"the race music plays at {g.World.Time.UnscaledTime:F2} s");
            if (menuFrom < 0 && !music[1]!.Mute) menuFrom = g.World.Time.UnscaledTime;
        }
        // The menu music starts with the profile's settings, once, and is not restarted when the menus open.
        Assert.InRange(menuFrom, 1.0, 1.1);
        // Unmuted by 1.1 s, the track has played about 4.9 s at the 6 s mark. A restart when the
        // top bar opens at 2.2 s would leave at most 3.8 s, and one at 5.2 s only 0.8 s.
        Assert.True(MusicManager.Instance!.Music[1]!.Time > 4.5f);
    }

    [Fact]
    public void With_the_time_scale_at_0_the_start_up_waits_stand_still()
    {
        using var folder = GameFolder.WithProfile();
        using var g = new ShellGame(folder);
        g.RunUntil(1);
        // Stops scaled time at 1 s, with 1.2 s of the wait for the top bar still to go. RunUntil
        // still ends, because it watches the unscaled clock.
        g.World.Time.TimeScale = 0;
        g.RunUntil(6);
        Assert.False(g.IsOpen(Menu.TOP_MENU));
        g.World.Time.TimeScale = 1;
        // The remaining 1.2 s count from 6 s, so the top bar is due at 7.2 s and the main menu, 3
        // s after it, not before 10.2 s.
        g.RunUntil(7.3);
        Assert.True(g.IsOpen(Menu.TOP_MENU));
        Assert.False(g.IsOpen(Menu.MAIN_MENU));
    }

    [Fact]
    public void Loading_the_menu_scene_opens_the_top_bar_at_once_and_closes_the_loading_screen_3_s_later()
    {
        using var folder = GameFolder.WithProfile();
        using var g = new ShellGame(folder);
        g.RunUntil(6);
        // Sets the screens as they would be while a scene changes: loading screen up, top bar
        // closed. Without this the checks below would pass on what the start-up had left open.
        MenuManager.OpenMenu(Menu.LOADING_SCREEN_MENU, null, true, false);
        MenuManager.CloseMenu(Menu.TOP_MENU);
        g.World.LoadScene(2);
        g.World.Frame(ShellGame.Frame);
        Assert.Equal(2, g.World.SceneIndex);
        Assert.True(g.IsOpen(Menu.TOP_MENU));
        Assert.True(g.IsOpen(Menu.LOADING_SCREEN_MENU));
        // The persistent objects survived the load; the start scene's did not.
        Assert.NotNull(g.World.Find("Canvas"));
        Assert.Null(g.World.Find("InitManager"));
        // 2.95 s and then 0.1 s more put the two checks on either side of the 3 s close.
        g.World.RunFor(2.95);
        Assert.True(g.IsOpen(Menu.LOADING_SCREEN_MENU));
        g.World.RunFor(0.1);
        Assert.False(g.IsOpen(Menu.LOADING_SCREEN_MENU));

        // Scene 1 outside the tutorial changes no screen.
        MenuManager.CloseMenu(Menu.TOP_MENU);
        g.World.RegisterScene(1, w => w.CreateObject("Track"));
        g.World.LoadScene(1);
        // Longer than the 3 s wait of the menu scene, so a late change of screens would show as
        // well.
        g.World.RunFor(3.5);
        Assert.False(g.IsOpen(Menu.TOP_MENU));
    }

    [Fact]
    public void Quitting_from_pause_covers_the_scene_change_and_slides_the_main_menu_in_once_the_menu_scene_is_up()
    {
        using var folder = GameFolder.WithProfile();
        using var g = new ShellGame(folder);
        g.RunUntil(6);
        // Paused as the race interface pauses: the pause screen over the race, time and audio stopped.
        MenuManager.CloseMenu(Menu.MAIN_MENU);
        MenuManager.OpenMenu(Menu.HUD_MENU, null, true, false);
        MenuManager.OpenMenu(Menu.PAUSE_MENU, null, true, false);
        g.World.Time.TimeScale = 0;
        g.World.Audio.Paused = true;

        Assert.True(g.World.Ui.Click("Canvas/PauseMenu/ButtonQuit"));
        // Checked before any frame has run: the click itself restores time and sound. With the
        // time scale left at 0, waits on scaled time would stand still in the menus.
        Assert.Equal((1f, false), (g.World.Time.TimeScale, g.World.Audio.Paused));
        Assert.True(g.IsOpen(Menu.LOADING_SCREEN_MENU));
        Assert.False(g.IsOpen(Menu.PAUSE_MENU) || g.IsOpen(Menu.HUD_MENU) || g.IsOpen(Menu.MAIN_MENU));

        g.World.Frame(ShellGame.Frame);
        Assert.Equal(2, g.World.SceneIndex);
        // Coming from the pause screen, the main menu opens and the loading screen closes in the
        // frame that brings the scene up, without the 3 s wait of a plain load of scene 2.
        Assert.True(g.IsOpen(Menu.MAIN_MENU));
        Assert.Equal("In", MenuManager.mainMenu!.GetComponent<Countersteer.Platform.Media.Animator>()!.CurrentState());
        Assert.False(g.IsOpen(Menu.LOADING_SCREEN_MENU));
        Assert.True(g.IsOpen(Menu.TOP_MENU));
        Assert.False(g.World.Find("PauseMenu")!.GetComponent<PauseMenu>()!.fromPause);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bars_plus_opens_the_store_and_only_the_development_option_grants_money_or_unlocks(bool dev)
    {
        using var folder = GameFolder.WithProfile();
        using var g = new ShellGame(folder, new LaunchOptions { Dev = dev });
        g.RunUntil(6);
        var profile = SaveLoadManager.Instance!;
        var top = TopMenu.Instance!;
        int start = profile.currentPlayerMoney;
        // The raw text of the save, so that without the development option the file can be shown
        // to be the same to the last character.
        var fileBefore = File.ReadAllText(Path.Combine(folder, SaveData.SAVE_DATA));
        // ToList copies the flags now; a lazy query would read them after the unlock key and
        // compare the list with itself.
        var locked = profile.chaptersList.Select(c => c.locked).ToList();
        var plus = top.plusButton!.GetComponent<Button>()!;

        // Two presses five frames apart, then the unlock key.
        plus.Press();
        for (int i = 0; i < 5; i++) g.World.Frame(ShellGame.Frame);
        plus.Press();
        g.World.Input.Tap("o");
        g.RunUntil(9);

        // Both presses count although they are only about 83 ms apart: two grants with the option,
        // none without it.
        Assert.Equal(dev ? start + 2 * TopMenu.ShopGrant : start, profile.currentPlayerMoney);
        Assert.Equal(profile.currentPlayerMoney.ToString(CultureInfo.InvariantCulture), top.money!.Text);
        // The plus does one thing or the other: with the option it grants money and the store
        // stays shut, without it the store opens.
        Assert.Equal(!dev, g.IsOpen(Menu.STORE_MENU));
        Assert.Equal(dev ? locked.Select(_ => false) : locked, profile.chaptersList.Select(c => c.locked));
        var fileAfter = File.ReadAllText(Path.Combine(folder, SaveData.SAVE_DATA));
        if (dev) Assert.Equal(profile.currentPlayerMoney, ReadMoney(fileAfter));
        else Assert.Equal(fileBefore, fileAfter);
    }

    /// <summary>
    /// Reads the money from a save: the file is Base64 over UTF-8 JSON, which SaveData parses into
    /// itself. Text that is not valid Base64 throws and so fails the test.
    /// </summary>
    private static int ReadMoney(string fileText)
    {
        var d = new SaveData();
        d.LoadFromJson(System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(fileText)));
        return d.playerMoney;
    }

    [Fact]
    public void A_profile_that_cannot_be_read_is_explained_in_a_dialog_once_the_loading_screen_is_gone()
    {
        using var folder = GameFolder.Empty();
        // A folder at the profile's name cannot be opened as a file: a read error, not broken content.
        Directory.CreateDirectory(Path.Combine(folder, SaveData.SAVE_DATA));
        using var g = new ShellGame(folder);
        // The loading screen goes at 5.2 s, so 5.1 s and 5.4 s show the dialog waiting for it and
        // then appearing.
        g.RunUntil(5.1);
        Assert.False(g.IsOpen(Menu.POPUP_MENU));
        g.RunUntil(5.4);
        Assert.True(g.IsOpen(Menu.POPUP_MENU));
        var popUp = PopUp.Instance!;
        Assert.StartsWith("Your profile could not be read: ", popUp.mainText!.Text);
        Assert.Contains(SaveData.SAVE_DATA, popUp.mainText.Text);
        Assert.True(popUp.buttonOk!.ActiveSelf);
        // A plain message offers only the OK button; the yes and no pair belongs to questions.
        Assert.False(popUp.buttonsYesNo!.ActiveSelf);

        popUp.buttonOk.GetComponent<Button>()!.Press();
        g.RunUntil(8);
        Assert.False(g.IsOpen(Menu.POPUP_MENU));
        Assert.True(g.IsOpen(Menu.MAIN_MENU));
        // The unreadable profile must be left as it was: still a folder, still the only entry,
        // with no temporary file beside it and no save traced, even after the dialog is dismissed
        // and the game runs on to 8 s.
        Assert.True(Directory.Exists(Path.Combine(folder, SaveData.SAVE_DATA)));
        Assert.Equal([Path.Combine(folder, SaveData.SAVE_DATA)], Directory.GetFileSystemEntries(folder));
        Assert.DoesNotContain(g.World.Trace.Recorded!, l => l.Contains("\"kind\":\"save\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_save_is_told_once_in_a_short_message_that_goes_away()
    {
        using var folder = GameFolder.Empty();
        Directory.CreateDirectory(folder);
        // A folder where the temporary file goes makes every write fail.
        Directory.CreateDirectory(Path.Combine(folder, SaveData.SAVE_DATA + ".tmp"));
        using var g = new ShellGame(folder);
        // The failure is already on show by 0.1 s, so the first start has tried to write its
        // profile by then.
        g.RunUntil(0.1);
        var notices = ProfileNotices.Instance!;
        Assert.True(notices.toast!.ActiveSelf);
        Assert.StartsWith("Progress is not being saved: ", notices.toastText!.Text);

        g.RunUntil(4);
        // Asks for another save, which fails like the first. The message must not be given a
        // second time because of it.
        SaveLoadManager.Instance!.SavePlayerSpecs();
        g.RunUntil(9);
        Assert.False(notices.toast.ActiveSelf);
        // The player's message is logged once although the save failed several times; each of
        // those failures may still have its own technical line in the log.
        Assert.Single(g.World.Log.Lines, l => l.StartsWith("Progress is not being saved", StringComparison.Ordinal));
        Assert.True(g.World.Log.Lines.Count(l => l.StartsWith("Saving savedata.dat failed", StringComparison.Ordinal)) > 1);
    }
}

/// <summary>
/// Tests the bar's target as a plain calculation from times, with no game started. Ranges rather
/// than exact values leave the curve free while the work goes on.
/// </summary>
public sealed class LoadingBarTests
{
    /// <summary>
    /// Worked example for a close 3 s away with the bar at 0.4: after 1.5 s half of the remaining
    /// 0.6 is added, giving 0.4 + 0.3 = 0.7, and after 3 s all of it, giving 1.
    /// </summary>
    [Theory]
    // Still working: never past two thirds, however long.
    [InlineData(1f, null, null, 0f, 0f, 0.5f)]
    [InlineData(30f, null, null, 0f, 0.6f, 0.66f)]
    // The scene has loaded: past that at once.
    [InlineData(2f, 0f, null, 0f, 0.7f, 0.71f)]
    // The close is set 3 s away: half way there, half of what was left is filled; at the close, all of it.
    [InlineData(3f, null, 1.5f, 0.4f, 0.69f, 0.71f)]
    [InlineData(3f, null, 3f, 0.4f, 1f, 1f)]
    public void The_loading_bar_follows_the_work_and_fills_at_the_close(float seconds, float? sinceLoaded, float? sinceClose, float fromBar, float min, float max)
    {
        (float, float)? close = sinceClose is float c ? (c, 3f) : null;
        // The close is passed as a pair of time passed and total wait, or as null when none is
        // set; attributes cannot hold tuples, so the pair is built here.
        Assert.InRange(Countersteer.Content.Interface.LoadingScreenView.Target(seconds, sinceLoaded, close, fromBar), min, max);
    }
}

using Countersteer.Content.Interface.Screens;
using Countersteer.Game.Shell;

namespace Countersteer.Content.Tests;

/// <summary>The main menu stays shut once the player has gone from it: through a race, the results' continue and the
/// next race picked from the levels list.</summary>
public class MainMenuAfterRaceTests
{
    private const string Levels = "Canvas/RacesMenu/RowFrame/LevelsView/LevelsRow/";

    private static void Click(ShellGame g, string path) => Assert.True(g.World.Ui.Click(path), path);

    /// <summary>Runs on for some seconds, the main menu shut at every frame.</summary>
    private static void RunClosed(ShellGame g, double seconds, string where)
    {
        double end = g.World.Time.UnscaledTime + seconds;
        while (g.World.Time.UnscaledTime < end)
        {
            g.World.Frame(ShellGame.Frame);
            Assert.False(g.IsOpen(Menu.MAIN_MENU), $"{where}: the main menu open at {g.World.Time.UnscaledTime:F2} s");
        }
    }

    [Theory]
    [InlineData(4.9)] // gone to the map before the start-up's slide-in of the main menu at 5.2 s
    [InlineData(5.6)]
    public void The_main_menu_stays_closed_after_continue_and_under_the_next_race(double mapAt)
    {
        using var folder = GameFolder.WithProfile();
        using var g = new ShellGame(folder, new LaunchOptions { Autopilot = true });
        g.RunUntil(mapAt);
        Click(g, "Canvas/MainMenu/ButtonMap");
        RunClosed(g, 1, "the map");
        Click(g, "Canvas/MapMenu/MapFrame/MapView/MapContent/ChapterItem1");
        RunClosed(g, 1, "the levels list");
        Click(g, Levels + "LevelItem1");
        double limit = g.World.Time.UnscaledTime + 200;
        while (!g.IsOpen(Menu.POSTCOMBAT_MENU) && g.World.Time.UnscaledTime < limit) RunClosed(g, 1, "the first race");
        Assert.True(g.IsOpen(Menu.POSTCOMBAT_MENU));

        Click(g, "Canvas/PostCombatMenu/Root/ButtonContinue");
        RunClosed(g, 5, "after continue");
        Assert.True(g.IsOpen(Menu.RACES_MENU));
        Assert.False(g.IsOpen(Menu.LOADING_SCREEN_MENU));

        Click(g, Levels + "LevelItem2");
        RunClosed(g, 6, "the next race");
        Assert.True(g.IsOpen(Menu.HUD_MENU));
        Assert.False(g.IsOpen(Menu.RACES_MENU));
        // The mode badge the results hid is back for the new race.
        Assert.True(g.World.Find("Canvas/" + HudScreen.Name + "/" + HudScreen.RaceInfo)!.ActiveInHierarchy);
    }

    [Fact]
    public void A_race_started_by_its_number_continues_to_its_own_chapters_races()
    {
        using var folder = GameFolder.WithProfile();
        using var g = new ShellGame(folder, new LaunchOptions { Autopilot = true, Race = 0 });
        double limit = g.World.Time.UnscaledTime + 200;
        while (!g.IsOpen(Menu.POSTCOMBAT_MENU) && g.World.Time.UnscaledTime < limit) g.World.Frame(ShellGame.Frame);
        Assert.True(g.IsOpen(Menu.POSTCOMBAT_MENU));

        Click(g, "Canvas/PostCombatMenu/Root/ButtonContinue");
        RunClosed(g, 3, "after continue");
        Assert.True(g.IsOpen(Menu.RACES_MENU));
        Assert.True(g.World.Find(Levels + "LevelItem1")?.ActiveInHierarchy, "the first chapter's first race listed");
    }
}

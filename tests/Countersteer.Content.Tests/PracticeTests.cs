/*
 * Plays one practice through the menus with the autopilot driving: map, chapter, the practice
 * button on the first level's card, a long drive, then pause and quit. The save file and career
 * figures are taken just before the practice starts and compared once the main menu is back, while
 * the session's best drift is checked both in memory and in its own file.
 */
using System.Text.Json;
using Countersteer.Game.Ghost;
using Countersteer.Game.Practice;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Tests;

public sealed class PracticeTests
{
    private const string Levels = "Canvas/RacesMenu/RowFrame/LevelsView/LevelsRow/";

    [Fact]
    public void A_practice_runs_past_the_finish_without_a_limit_keeps_the_best_drift_and_leaves_the_career_as_it_was()
    {
        using var folder = GameFolder.WithProfile();
        using var g = new ShellGame(folder, new LaunchOptions { Autopilot = true });
        g.RunUntil(7);
        Assert.True(g.World.Ui.Click("Canvas/MainMenu/ButtonMap"));
        g.RunUntil(7.5);
        Assert.True(g.World.Ui.Click("Canvas/MapMenu/MapFrame/MapView/MapContent/ChapterItem1"));
        g.RunUntil(8.5);
        var save = File.ReadAllBytes(Path.Combine(folder, "savedata.dat"));
        var profile = SaveLoadManager.Instance!;
        // The passed flags are joined into a string now, because the level objects are live:
        // holding on to them would compare them with themselves at the end.
        var career = (profile.currentPlayerMoney, profile.currentPlayerXP, Passed: string.Join(",", profile.levelsList.Select(l => l.passed)));
        var level = profile.levelsList[0];

        Assert.True(g.World.Ui.Click(Levels + "LevelItem1/Card/" + PracticeButton.ObjectName));
        g.RunUntil(11);
        Assert.True(PracticeSession.Active);
        Assert.Equal(level.sceneId, g.World.SceneIndex);
        Assert.Null(g.World.Find("RivalCar(Clone)"));
        // Our driver runs the whole route and past its finish, far beyond the level's time, and the drive goes on.
        g.RunUntil(11 + level.levelTime + 40);
        // The clock now stands 40 s beyond the level's time counted from the 11 s mark: a level
        // time of 60 s puts these checks at 111 s.
        Assert.True(RaceManager.raceIsOn);
        Assert.True(PointsCounter.dpInt > 0);
        Assert.False(MenuManager.IsOpen(Menu.POSTCOMBAT_MENU));
        Assert.DoesNotContain(g.World.Trace.Recorded!, l => l.Contains("\"race.result\"") || l.Contains("\"race.timeout\""));
        Assert.Null(GhostRace.Instance!.Recording);

        var best = PracticeSession.Instance!.Best!;
        Assert.True(best.Points > 0 && best.Angle > 0 && best.Length > 0);
        var kept = JsonSerializer.Deserialize<PracticeRecord>(File.ReadAllText(Path.Combine(folder, PracticeSession.FileName)), SideFiles.Options)!;
        // The record's tracks are keyed by scene number as text, so the lookup converts the number
        // first.
        Assert.Equal(best.Points, kept.Tracks[level.sceneId.ToString()].Points);

        // The tap takes effect only as frames run, so the quit button is clicked after them and
        // not at once.
        g.World.Input.Tap("escape");
        g.World.Frame(ShellGame.Frame);
        g.World.Frame(ShellGame.Frame);
        Assert.True(g.World.Ui.Click("Canvas/PauseMenu/ButtonQuit"));
        for (int i = 0; i < 60; i++) g.World.Frame(ShellGame.Frame);
        Assert.True(MenuManager.IsOpen(Menu.MAIN_MENU));
        Assert.False(PracticeSession.Active);
        Assert.Equal(career, (profile.currentPlayerMoney, profile.currentPlayerXP, string.Join(",", profile.levelsList.Select(l => l.passed))));
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(folder, "savedata.dat")));
    }
}

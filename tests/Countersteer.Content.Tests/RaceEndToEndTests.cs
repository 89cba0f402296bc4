using Countersteer.Content.Interface.Screens;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Tests;

/// <summary>A catalogue level driven by our own driver in the whole game, from the main menu to the post-race screen.</summary>
public sealed class RaceEndToEndTests
{
    /// <summary>
    /// A wrong path, or an object without a TextLabel, ends in a null reference exception here and
    /// not in a failed assertion.
    /// </summary>
    private static string Label(ShellGame g, string path) => g.World.Find(path)!.GetComponent<TextLabel>()!.Text;

    /// <summary>Runs until the results have been shown and the top bar has counted them, or the time runs out.</summary>
    private static void RunToResults(ShellGame g, double limit)
    {
        while (g.World.Time.UnscaledTime < limit && !MenuManager.IsOpen(Menu.POSTCOMBAT_MENU)) g.World.Frame(ShellGame.Frame);
        // The top bar counts the XP from 2 s and the money from 3 s, a step a frame.
        g.RunUntil(g.World.Time.UnscaledTime + 8);
    }

    [Theory]
    [InlineData(0, "Time", "ResultTime")]
    [InlineData(1, "Drift", "ResultDrift")]
    [InlineData(6, "Tandem", "ResultDrift")]
    [InlineData(2, "Race", "ResultRace")]
    public void An_autopilot_race_ends_on_the_results_with_the_rewards_counted_and_saved(int level, string mode, string panel)
    {
        using var folder = GameFolder.Empty();
        using var g = new ShellGame(folder, new LaunchOptions { Race = level, Autopilot = true });
        g.RunUntil(6);
        var profile = SaveLoadManager.Instance!;
        int money0 = profile.currentPlayerMoney, xp0 = profile.currentPlayerXP;
        RunToResults(g, 200);

        Assert.True(MenuManager.IsOpen(Menu.POSTCOMBAT_MENU));
        Assert.True(MenuManager.IsOpen(Menu.TOP_MENU));
        Assert.Equal(mode, RaceManager.currentRaceMode);
        string root = ScreenNames.Canvas + "/" + PostCombatScreen.Name + "/";
        bool passed = RaceManager.currentRaceMetal != "None";
        var card = g.World.Find(root + PostCombatScreen.Root)!;
        Assert.Equal(passed, card.FindChild("Passed")!.ActiveSelf);
        Assert.Equal(!passed, card.FindChild("Failed")!.ActiveSelf);
        Assert.True(card.FindChild(panel)!.ActiveSelf);
        // Nothing of the race's own display is left to show behind the results: readouts, standing, mode badge.
        var hud = g.World.Find(ScreenNames.Canvas + "/" + HudScreen.Name)!;
        foreach (var part in new[] { HudScreen.DriftPoints, HudScreen.Timer, HudScreen.Dashboard, HudScreen.Standing, HudScreen.RaceInfo })
            Assert.False(hud.FindChild(part)!.ActiveInHierarchy, part);
        Assert.Equal(RaceManager.currentRaceMoney.ToString(), Label(g, root + "Root/Rewards/Money/Value"));

        // Paid into the profile, counted up to it in the top bar, and in the save file.
        Assert.True(RaceManager.currentRaceMoney > 0);
        Assert.Equal((money0 + RaceManager.currentRaceMoney, xp0 + RaceManager.currentRaceXP), (profile.currentPlayerMoney, profile.currentPlayerXP));
        string bar = ScreenNames.Canvas + "/" + TopBarScreen.Name + "/";
        Assert.Equal(profile.currentPlayerMoney.ToString(), Label(g, bar + "MoneyChip/" + TopBarScreen.Money));
        Assert.Equal(profile.currentPlayerXP.ToString(), Label(g, bar + "XPChip/" + TopBarScreen.XP));
        // Our driver steers through the points of a drift race: the feed has announced balloons and clippings.
        int Events(string what) => g.World.Trace.Recorded!.Count(l => l.Contains("\"race.event\"", StringComparison.Ordinal) && l.Contains($"\"event\":\"{what}\"", StringComparison.Ordinal));
        if (mode == "Drift") Assert.True(Events("balloon") >= 3 && Events("clipping") >= 5, $"{Events("balloon")} balloons, {Events("clipping")} clippings");
        var saved = new SaveData();
        saved.LoadFromJson(System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(Path.Combine(folder, SaveData.SAVE_DATA)))));
        Assert.Equal((profile.currentPlayerMoney, profile.currentPlayerXP), (saved.playerMoney, saved.playerXP));
    }

    [Fact]
    public void A_slow_run_fails_pays_10_and_escape_leaves_the_results_for_the_levels_list()
    {
        using var folder = GameFolder.Empty();
        using var g = new ShellGame(folder, new LaunchOptions { Race = 0, Autopilot = true, AutopilotPace = 0.4f });
        g.RunUntil(6);
        int money0 = SaveLoadManager.Instance!.currentPlayerMoney;
        RunToResults(g, 200);
        Assert.Equal(("Time", "None", 10, 0), (RaceManager.currentRaceMode, RaceManager.currentRaceMetal, RaceManager.currentRaceMoney, RaceManager.currentRaceXP));
        Assert.True(RaceManager.timeResult > RaceManager.racePerfectTime * 1.3f);
        string root = ScreenNames.Canvas + "/" + PostCombatScreen.Name + "/";
        Assert.True(g.World.Find(root + PostCombatScreen.Root)!.FindChild("Failed")!.ActiveSelf);
        Assert.Equal(money0 + 10, SaveLoadManager.Instance.currentPlayerMoney);

        g.World.Input.Tap("escape");
        g.RunUntil(g.World.Time.UnscaledTime + 4);
        Assert.False(MenuManager.IsOpen(Menu.POSTCOMBAT_MENU));
        Assert.True(MenuManager.IsOpen(Menu.RACES_MENU));
        Assert.Equal(2, g.World.SceneIndex);
    }
}

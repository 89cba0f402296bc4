using Countersteer.Game.Race;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

/// <summary>The post-race screen with its panels, labels and cups.</summary>
public sealed class PostCombatFixture : IDisposable
{
    public PostCombatFixture()
    {
        World = new GameWorld();
        World.Build(() =>
        {
            var screen = World.CreateObject("PostCombatMenu");
            screen.AddComponent<UiRect>();
            var root = World.CreateObject("Root", screen);
            SceneObject Node(string name, SceneObject parent) { var o = World.CreateObject(name, parent); o.AddComponent<UiRect>(); return o; }
            TextLabel Label(string name) => Node(name, root).AddComponent<TextLabel>();
            Node("ResultTime", root);
            Node("ResultDrift", root);
            Node("ResultRace", root);
            Menu = screen.AddComponent<PostCombatMenu>();
            Menu.PanelPassed = Node("Passed", root);
            Menu.PanelFailed = Node("Failed", root);
            Menu.resultTime = Label("Time");
            Menu.resultDP = Label("Points");
            Menu.resultPlace = Label("Place");
            Menu.rewardMoney = Label("Money");
            Menu.rewardXP = Label("XP");
            Menu.cupImage = Node("Cup", root).AddComponent<UiImage>();
            Menu.metalGold = new Picture("gold", 1, 1);
            Menu.metalSilver = new Picture("silver", 1, 1);
            Menu.metalBronze = new Picture("bronze", 1, 1);
            Menu.panelDP = Node("HudPoints", root);
            Menu.pauseBtn = Node("Pause", root);
        });
        World.Frame(1f / 60f);
    }

    public GameWorld World { get; }
    public PostCombatMenu Menu { get; private set; } = null!;

    public string Shown() => new[] { Menu.PanelTime, Menu.PanelDrift, Menu.PanelRace }.Single(p => p!.ActiveSelf)!.Name;

    public void Dispose() => World.Dispose();
}

public sealed class PostCombatTests
{
    [Theory]
    [InlineData("Time", "Gold", "ResultTime", "gold")]
    [InlineData("Drift", "Silver", "ResultDrift", "silver")]
    [InlineData("Tandem", "Bronze", "ResultDrift", "bronze")]
    [InlineData("Race", "Gold", "ResultRace", "gold")]
    public void The_passed_panel_shows_the_result_of_the_mode_the_rewards_and_the_cup(string mode, string metal, string panel, string cup)
    {
        using var f = new PostCombatFixture();
        RaceManager.currentRaceMode = mode;
        RaceManager.currentRaceMetal = metal;
        RaceManager.timeResult = 48.256f;
        RaceManager.raceDriftPoints = 85;
        RaceManager.racePlace = 1;
        RaceManager.currentRaceMoney = 320;
        RaceManager.currentRaceXP = 40;
        f.Menu.ShowPostCombatPassed();
        Assert.Equal(panel, f.Shown());
        Assert.True(f.Menu.PanelPassed!.ActiveSelf);
        Assert.False(f.Menu.PanelFailed!.ActiveSelf);
        Assert.False(f.Menu.panelDP!.ActiveSelf);
        Assert.False(f.Menu.pauseBtn!.ActiveSelf);
        Assert.Equal(cup, f.Menu.cupImage!.Picture!.Name);
        Assert.Equal(("320", "40"), (f.Menu.rewardMoney!.Text, f.Menu.rewardXP!.Text));
        string shown = panel switch { "ResultTime" => f.Menu.resultTime!.Text, "ResultDrift" => f.Menu.resultDP!.Text, _ => f.Menu.resultPlace!.Text };
        Assert.Equal(panel switch { "ResultTime" => "48.26", "ResultDrift" => "85", _ => "1" }, shown);
    }

    [Theory]
    [InlineData(PreCombatMode.Drift, "Drift", 10, "ResultDrift")]
    [InlineData(PreCombatMode.Time, "Time", 0, "ResultTime")]   // ran out of time: 0 and 0
    [InlineData(PreCombatMode.Race, "Race", 10, "ResultRace")]
    public void The_failed_panel_shows_what_was_paid_and_leaves_the_last_cup(PreCombatMode mode, string graded, int money, string panel)
    {
        using var f = new PostCombatFixture();
        RaceManager.currentRaceMode = "Drift";
        RaceManager.currentRaceMetal = "Gold";
        f.Menu.ShowPostCombatPassed();
        RaceManager.raceMode = mode;
        RaceManager.currentRaceMode = graded;
        RaceManager.currentRaceMetal = "None";
        RaceManager.currentRaceMoney = money;
        RaceManager.currentRaceXP = 0;
        f.Menu.ShowPostCombatFailed();
        Assert.Equal(panel, f.Shown());
        Assert.True(f.Menu.PanelFailed!.ActiveSelf);
        Assert.False(f.Menu.PanelPassed!.ActiveSelf);
        Assert.Equal((money.ToString(), "0"), (f.Menu.rewardMoney!.Text, f.Menu.rewardXP!.Text));
        Assert.Equal("gold", f.Menu.cupImage!.Picture!.Name);
    }

    [Theory]
    [InlineData(true, ResultPanel.Points, "ResultDrift", "85")]
    [InlineData(false, ResultPanel.Time, "ResultTime", "48.26")]
    public void The_screen_shows_the_result_it_is_handed_not_the_race_state(bool passed, ResultPanel panel, string shown, string figure)
    {
        using var f = new PostCombatFixture();
        RaceManager.currentRaceMode = "Race";
        RaceManager.racePlace = 2;
        RaceManager.currentRaceMoney = 999;
        var result = new RaceResult("Drift", "Silver", 320, 40, 48.256f, 85, 0, passed, false) { Panel = panel };
        if (passed) f.Menu.ShowPostCombatPassed(result); else f.Menu.ShowPostCombatFailed(result);
        string text = shown == "ResultTime" ? f.Menu.resultTime!.Text : f.Menu.resultDP!.Text;
        Assert.Equal((shown, figure, passed, "320"), (f.Shown(), text, f.Menu.PanelPassed!.ActiveSelf, f.Menu.rewardMoney!.Text));
    }

    [Theory]
    [InlineData("Drift")]
    [InlineData("Race")]
    public void A_race_run_out_of_time_shows_no_place(string lastGraded)
    {
        using var f = new PostCombatFixture();
        RaceManager.raceMode = PreCombatMode.Race;
        RaceManager.currentRaceMode = lastGraded;
        RaceManager.racePlace = 1;
        RaceManager.countdownTime = 0;
        f.Menu.ShowPostCombatFailed();
        Assert.Equal(("ResultRace", "-"), (f.Shown(), f.Menu.resultPlace!.Text));
    }
}

/*
 * Checks what the post-race screen shows after a passed or failed race: the panel, the figure, the
 * rewards, the cup and the repeat note. PostCombatFixture builds the screen either in a world of
 * its own or inside a ProfileFixture's world. The simpler tests fill RaceManager's static fields,
 * or hand over a RaceResult, and call the menu directly. The others go through RaceWithScreen,
 * which starts a real race, and let it end by its clock or by FinishRace. The static fields
 * outlive a test, so one that depends on a field has to set it.
 */
using Countersteer.Game.Race;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

/// <summary>The post-race screen with its panels, labels and cups.</summary>
public sealed class PostCombatFixture : IDisposable
{
    /// <summary>
    /// A world that was passed in belongs to the caller, and Dispose leaves it alone.
    /// </summary>
    private readonly bool _ownsWorld;

    /// <summary>The screen in a world of its own, or in <paramref name="world"/> beside a race and a profile.</summary>
    public PostCombatFixture(GameWorld? world = null)
    {
        _ownsWorld = world == null;
        World = world ?? new GameWorld();
        World.Build(() =>
        {
            var screen = World.CreateObject("PostCombatMenu");
            screen.AddComponent<UiRect>();
            var root = World.CreateObject("Root", screen);
            SceneObject Node(string name, SceneObject parent) { var o = World.CreateObject(name, parent); o.AddComponent<UiRect>(); return o; }
            TextLabel Label(string name) => Node(name, root).AddComponent<TextLabel>();
            // The fixture assigns none of PanelTime, PanelDrift and PanelRace, so the menu has to
            // find these three nodes itself. They exist before the menu is added, and their names
            // are what Shown returns.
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
            Menu.repeatNote = Node("Repeat", root);
        });
        World.Frame(1f / 60f);
    }

    public GameWorld World { get; }
    public PostCombatMenu Menu { get; private set; } = null!;

    /// <summary>
    /// Single throws when none or more than one of the panels is active, so each use also checks
    /// that exactly one is shown.
    /// </summary>
    public string Shown() => new[] { Menu.PanelTime, Menu.PanelDrift, Menu.PanelRace }.Single(p => p!.ActiveSelf)!.Name;

    public void Dispose()
    {
        if (_ownsWorld) World.Dispose();
    }
}

public sealed class PostCombatTests
{
    /// <summary>
    /// Tandem has no panel of its own and shares the drift one.
    /// </summary>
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
        // All three figures are set for every mode, so a label filled from the wrong one shows.
        // 48.256 is rounded to "48.26".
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
        // A passed race first puts the gold cup on the screen. The failed one after it has the
        // metal "None" and must leave that picture as it is.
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
        // The race state contradicts the result on purpose: a place of 2 or 999 in money on the
        // screen would mean that the menu read the statics.
        RaceManager.currentRaceMode = "Race";
        RaceManager.racePlace = 2;
        RaceManager.currentRaceMoney = 999;
        // Panel decides what is shown, not the mode: in the second row the mode is Drift, yet the
        // time panel appears with 48.26.
        var result = new RaceResult("Drift", "Silver", 320, 40, 48.256f, 85, 0, passed, false) { Panel = panel };
        if (passed) f.Menu.ShowPostCombatPassed(result); else f.Menu.ShowPostCombatFailed(result);
        string text = shown == "ResultTime" ? f.Menu.resultTime!.Text : f.Menu.resultDP!.Text;
        Assert.Equal((shown, figure, passed, "320"), (f.Shown(), text, f.Menu.PanelPassed!.ActiveSelf, f.Menu.rewardMoney!.Text));
    }

    /// <summary>
    /// currentRaceMode may still name the race graded before, so the panel must follow raceMode.
    /// The place of 1 is left over as well and must come out as "-".
    /// </summary>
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

    /// <summary>A race of <paramref name="mode"/> under way on a profile, the results screen beside it, the figures
    /// of an earlier race still in the race state.</summary>
    private static (ProfileFixture Profile, PostCombatFixture Screen, RaceManager Manager) RaceWithScreen(PreCombatMode mode,
        bool passedBefore = false)
    {
        var p = new ProfileFixture();
        p.CreateManager();
        p.World.RunFor(3.5);
        // The screen joins the profile's world before the race manager is created. The tests
        // dispose only the profile, as the screen does not own the world.
        var screen = new PostCombatFixture(p.World);
        RaceManager manager = null!;
        p.World.Build(() => manager = p.World.CreateObject("RaceManager").AddComponent<RaceManager>());
        // The limit is 3 seconds and the target 200 points. The stale figures and the cleared
        // counters are set after this and before StartRace.
        manager.SetRaceParameters(TestLevels.Make(mode, countdown: 3, points: 200, passed: passedBefore));
        (RaceManager.currentRaceMode, RaceManager.timeResult, RaceManager.raceDriftPoints, RaceManager.racePlace) = ("Race", 12.34f, 999, 1);
        (PointsCounter.dpInt, PointsCounter.tandemPoints) = (0, 0);
        RaceManager.raceTime = 0f;
        manager.StartRace();
        return (p, screen, manager);
    }

    // A failed race shows what its run reached, never zero nor a figure of the race before: "clock" is the time
    // driven until the limit ran out.
    [Theory]
    [InlineData(PreCombatMode.Time, true, 0, 0, "ResultTime", "clock")]
    [InlineData(PreCombatMode.Drift, true, 175, 0, "ResultDrift", "175")]
    [InlineData(PreCombatMode.Tandem, true, 40, 120, "ResultDrift", "60")]  // 120 of 200: 60 %
    [InlineData(PreCombatMode.Race, true, 0, 0, "ResultRace", "-")]         // no place is decided
    [InlineData(PreCombatMode.Time, false, 0, 0, "ResultTime", "99.00")]
    [InlineData(PreCombatMode.Drift, false, 150, 0, "ResultDrift", "150")]
    [InlineData(PreCombatMode.Tandem, false, 40, 100, "ResultDrift", "50")]
    [InlineData(PreCombatMode.Race, false, 0, 0, "ResultRace", "2")]
    public void A_failed_race_shows_the_figure_its_run_reached(PreCombatMode mode, bool timedOut, int drift, int tandem, string panel, string figure)
    {
        var (p, f, manager) = RaceWithScreen(mode);
        using var _ = p;
        PointsCounter.dpInt = drift;
        PointsCounter.tandemPoints = tandem;
        // Either the clock runs out, or the race is finished with too few points, with a time of
        // 99 or behind the rival, which gives place 2.
        if (timedOut) p.World.RunFor(3.0);
        else
        {
            RaceManager.raceTime = 99f;
            RaceManager.rivalReachedFinish = true;
            manager.FinishRace();
        }
        Assert.False(f.Menu.PanelPassed!.ActiveSelf);
        string shown = panel switch { "ResultTime" => f.Menu.resultTime!.Text, "ResultDrift" => f.Menu.resultDP!.Text, _ => f.Menu.resultPlace!.Text };
        if (figure == "clock")
        {
            // The exact time depends on how the frames fall, so it is only checked to be well
            // above zero and then used as the expected text.
            Assert.True(RaceManager.raceTime > 1.9f);
            figure = RaceManager.raceTime.ToString("F2");
        }
        Assert.Equal((panel, figure, timedOut), (f.Shown(), shown, f.Menu.Shown.TimedOut));
        // The mode graded is that of this run and not the "Race" left behind by RaceWithScreen.
        Assert.Equal(mode.ToString(), RaceManager.currentRaceMode);
    }

    /// <summary>
    /// 200 points just meet the target of 200 and pass; 10 fail. The note needs both a pass now and
    /// a pass before.
    /// </summary>
    [Theory]
    [InlineData(false, 200, false)]  // a first pass pays in full
    [InlineData(true, 200, true)]    // passed before: the repeat's rewards, and the screen says why
    [InlineData(true, 10, false)]    // a failure pays the same either way
    public void A_repeat_pass_says_its_rewards_are_the_repeats(bool passedBefore, int points, bool note)
    {
        var (p, f, manager) = RaceWithScreen(PreCombatMode.Drift, passedBefore);
        using var _ = p;
        PointsCounter.dpInt = points;
        manager.FinishRace();
        Assert.Equal(note, f.Menu.repeatNote!.ActiveSelf);
        Assert.Equal(note, f.Menu.Shown.Repeat);
    }
}

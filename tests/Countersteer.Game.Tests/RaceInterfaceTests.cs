/*
 * Checks what the player sees around a race: the pop-up feed, the HUD during the race and the
 * screen after it. HudFixture and PostCombatFixture each build their screen in code, wire up its
 * labels and panels, and run one frame before handing it over. Tests then write the static race
 * state in RaceManager and PointsCounter, call a screen method or run a frame, and compare texts,
 * pictures and active panels. As that state is static, a test should set the values its check
 * depends on.
 */
using System.Numerics;
using Countersteer.Game.Race;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

public sealed class RaceEventsFeedTests
{
    /// <summary>
    /// Reads the offset within the pop-up's parent, which is what the feed moves when it pushes.
    /// </summary>
    private static float Height(SceneObject popup) => popup.GetComponent<UiRect>()!.AnchoredPosition.Y;

    [Fact]
    public void Newer_pop_ups_push_the_older_ones_up_18_units_each()
    {
        using var f = new ScoringFixture();
        f.Feed.BaloonEvent(50);
        f.World.RunFor(0.3);
        f.Feed.CollisionEvent(10);
        f.World.RunFor(0.3);
        f.Feed.Clipping2Event(0);
        f.World.RunFor(1.5);
        // Children come in the order raised, so index 0 is the oldest and has been pushed twice,
        // to 2 × 18 = 36.
        var popups = f.Layout.Transform.Children.Select(c => c.SceneObject).ToArray();
        Assert.Equal(new[] { "+50", "-10", "+0" }, f.Texts());
        Assert.Equal(36f, Height(popups[0]), 0);
        Assert.Equal(18f, Height(popups[1]), 0);
        Assert.Equal(0f, Height(popups[2]), 3);
    }

    [Fact]
    public void A_pop_up_plays_out_after_3_seconds_is_gone_after_5_and_still_slides_while_leaving()
    {
        using var f = new ScoringFixture();
        f.Feed.AngleEvent(100);
        // Just past the 3-second mark at which the leaving animation starts. The two further
        // seconds bring the age to 5.1, past removal.
        f.World.RunFor(3.1);
        var popup = f.Layout.Transform.Children.Single().SceneObject;
        Assert.Equal("Out", popup.FindChild("Root")!.GetComponent<Animator>()!.CurrentState());
        f.Feed.OvertakeEvent(10);
        f.World.RunFor(1.0);
        Assert.Equal(18f, Height(popup), 0);
        f.World.RunFor(1.0);
        Assert.True(popup.IsDestroyed);
        Assert.Equal(new[] { "-10" }, f.Texts());
    }

    [Fact]
    public void Pausing_freezes_a_pop_up_which_leaves_5_seconds_of_play_later()
    {
        using var f = new ScoringFixture();
        f.Feed.GapEvent(5);
        f.World.RunFor(0.1);
        // Simulated running goes on with a time scale of zero, so the 10 seconds that follow would
        // remove the pop-up if its age were not tied to play time.
        f.World.Time.TimeScale = 0f;
        f.World.RunFor(10.0);
        Assert.Single(f.Layout.Transform.Children);
        f.World.Time.TimeScale = 1f;
        f.World.RunFor(4.8);
        Assert.Single(f.Layout.Transform.Children);
        f.World.RunFor(0.3);
        Assert.Empty(f.Layout.Transform.Children);
    }

    [Fact]
    public void An_inactive_container_pushes_nothing_and_its_pop_ups_wait_for_it()
    {
        using var f = new ScoringFixture();
        f.Feed.BaloonEvent(50);
        f.World.RunFor(0.2);
        f.Layout.SetActive(false);
        // Raised while the container is inactive, so the first pop-up is expected to be still at
        // height 0 once the container is back.
        f.Feed.BaloonEvent(50);
        f.World.RunFor(6.0);
        f.Layout.SetActive(true);
        f.World.RunFor(1.0);
        var popups = f.Layout.Transform.Children.Select(c => c.SceneObject).ToArray();
        Assert.Equal(2, popups.Length);
        Assert.Equal(0f, Height(popups[0]), 3);
        // Their ages on show become 0.2 + 1.0 + 4.5 = 5.7 and 1.0 + 4.5 = 5.5 seconds, both past
        // 5, the hidden 6 left out.
        f.World.RunFor(4.5);
        Assert.Empty(f.Layout.Transform.Children);
    }
}

/// <summary>A HUD with every label and panel it drives.</summary>
public sealed class HudFixture : IDisposable
{
    public HudFixture()
    {
        World = new GameWorld();
        World.Build(() =>
        {
            var root = World.CreateObject("HUD");
            root.AddComponent<UiRect>();
            // Gives every part a rectangle, because the tests for the control layouts read
            // positions from it. Label builds on this and adds the text.
            SceneObject Node(string name) { var o = World.CreateObject(name, root); o.AddComponent<UiRect>(); return o; }
            TextLabel Label(string name) => Node(name).AddComponent<TextLabel>();
            Hud = root.AddComponent<HUD>();
            Hud.timerText = Label("Timer");
            Hud.countdownTimerText = Label("Countdown");
            Hud.cupTimeText = Label("CupTime");
            Hud.cupDriftText = Label("CupDrift");
            Hud.driftPoints = Label("Points");
            Hud.RaceModeText = Label("Mode");
            Hud.modeBG = Node("ModeBG").AddComponent<UiImage>();
            Hud.EventsPanel = Node("Events");
            Hud.CountdownTimerObject = Node("CountdownObject");
            Hud.DriftPointsObject = Node("PointsObject");
            Hud.TimerObject = Node("TimerObject");
            Hud.ButtonsMode = Node("ButtonsMode");
            Hud.AccelMode = Node("AccelMode");
            Hud.pauseBtn = Node("Pause");
            // The pictures differ only by name, and the mode tests compare that name to tell which
            // background was chosen.
            Hud.driftBG = new Picture("drift", 1, 1);
            Hud.tandemBG = new Picture("tandem", 1, 1);
            Hud.timeBG = new Picture("time", 1, 1);
            Hud.raceBG = new Picture("race", 1, 1);
        });
        // One frame lets the HUD begin running before a test changes the race state; a test that
        // checks live labels runs another frame after its change.
        World.Frame(1f / 60f);
    }

    public GameWorld World { get; }
    public HUD Hud { get; private set; } = null!;

    public void Dispose() => World.Dispose();
}

public sealed class HudTests
{
    [Theory]
    [InlineData(11, 0.6f)]
    [InlineData(10, 1f)]
    [InlineData(0, 1f)]
    public void The_time_limit_is_white_above_ten_seconds_and_red_from_ten(int left, float alpha)
    {
        using var f = new HudFixture();
        RaceManager.countdownTime = left;
        f.World.Frame(1f / 60f);
        var c = f.Hud.countdownTimerText!.Color;
        Assert.Equal(left.ToString(), f.Hud.countdownTimerText.Text);
        // White and red differ in the green channel, 1 against 0, so green and alpha are enough to
        // tell the two looks apart. The row with 10 pins the border: ten seconds left is already
        // red.
        Assert.Equal((alpha, left > 10 ? 1f : 0f), (c.A, c.G));
    }

    [Fact]
    public void The_clock_targets_and_points_are_shown_as_the_race_state_holds_them()
    {
        using var f = new HudFixture();
        RaceManager.raceTime = 65.4321f;
        RaceManager.racePerfectTime = 51.8f;
        RaceManager.raceGoldPoints = 1200;
        PointsCounter.dpInt = 345;
        f.World.Frame(1f / 60f);
        // Times are shown as seconds with two decimals and are not split into minutes, so 65.4321
        // becomes "65.43" and 51.8 keeps its trailing zero as "51.80".
        Assert.Equal(("65.43", "51.80", "1200", "345"), (f.Hud.timerText!.Text, f.Hud.cupTimeText!.Text, f.Hud.cupDriftText!.Text, f.Hud.driftPoints!.Text));
    }

    [Theory]
    [InlineData(PreCombatMode.Drift, "Drift", "drift", true, true, false, true)]
    [InlineData(PreCombatMode.Tandem, "Tandem", "tandem", false, true, false, true)]
    [InlineData(PreCombatMode.Time, "Time", "time", false, false, true, false)]
    [InlineData(PreCombatMode.Race, "Race", "race", false, false, false, true)]
    public void The_race_info_shows_the_panels_of_the_mode(PreCombatMode mode, string label, string picture, bool points, bool events, bool timer, bool countdown)
    {
        using var f = new HudFixture();
        RaceManager.raceMode = mode;
        // The HUD is filled on this call, not by a frame, so the panels can be checked at once.
        // Drift and tandem show the events panel, and time is the mode that swaps the countdown
        // for the timer.
        f.Hud.FillRaceInfo();
        Assert.Equal((label, picture), (f.Hud.RaceModeText!.Text, f.Hud.modeBG!.Picture!.Name));
        Assert.Equal((points, events, timer, countdown),
            (f.Hud.DriftPointsObject!.ActiveSelf, f.Hud.EventsPanel!.ActiveSelf, f.Hud.TimerObject!.ActiveSelf, f.Hud.CountdownTimerObject!.ActiveSelf));

        // A boss race leaves all of it as it was.
        RaceManager.raceMode = PreCombatMode.BossRace;
        // Compared with the row's own values again, so each mode in turn is shown to survive a
        // boss race. Code that adds a boss look must change this check.
        f.Hud.FillRaceInfo();
        Assert.Equal((label, picture, points, timer), (f.Hud.RaceModeText.Text, f.Hud.modeBG.Picture!.Name, f.Hud.DriftPointsObject.ActiveSelf, f.Hud.TimerObject.ActiveSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_control_layout_in_use_is_on_screen_and_the_other_5000_units_aside(bool tilt)
    {
        using var f = new HudFixture();
        f.Hud.SwitchInputModes(tilt);
        var buttons = f.Hud.ButtonsMode!.GetComponent<UiRect>()!.AnchoredPosition;
        var accel = f.Hud.AccelMode!.GetComponent<UiRect>()!.AnchoredPosition;
        // The layout not in use is moved to x = 5000, and the check is on position alone. With
        // tilt on, the buttons are the ones moved away and the tilt layout sits at zero.
        Assert.Equal(tilt ? (new Vector2(5000, 0), Vector2.Zero) : (Vector2.Zero, new Vector2(5000, 0)), (buttons, accel));
    }

    [Fact]
    public void Pausing_hides_the_pause_button_and_stops_time_and_sound()
    {
        using var f = new HudFixture();
        // No frame is run afterwards: hiding the button, stopping time and pausing the sound must
        // all have happened when the call returns.
        f.Hud.OnCLickPause();
        Assert.False(f.Hud.pauseBtn!.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.True(f.World.Audio.Paused);
    }
}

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
            // These three are named but not assigned to the menu, which finds them itself. They
            // have to exist with these names before the component is added and the world runs, or
            // Shown has nothing to read.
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

    /// <summary>
    /// Single throws unless exactly one of the three result panels is active, so each use also
    /// checks that the other two are hidden.
    /// </summary>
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
        // The panel follows the graded mode's text. Tandem has no panel of its own and shares the
        // points panel with drift.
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
        // A pass also clears the race's own points panel and pause button from view, as checked by
        // the two lines after this.
        Assert.False(f.Menu.PanelFailed!.ActiveSelf);
        Assert.False(f.Menu.panelDP!.ActiveSelf);
        Assert.False(f.Menu.pauseBtn!.ActiveSelf);
        Assert.Equal(cup, f.Menu.cupImage!.Picture!.Name);
        Assert.Equal(("320", "40"), (f.Menu.rewardMoney!.Text, f.Menu.rewardXP!.Text));
        string shown = panel switch { "ResultTime" => f.Menu.resultTime!.Text, "ResultDrift" => f.Menu.resultDP!.Text, _ => f.Menu.resultPlace!.Text };
        // The time is rounded to two decimals, 48.256 to "48.26", while points and place appear as
        // plain whole numbers.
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
        // A pass is shown first to put the gold cup on screen. The failure that follows has the
        // metal "None", which must leave the picture as it was, and the last check relies on this
        // order.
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
        // A failed race can still pay something, 10 in two of the rows, so the panel must show the
        // amount in the race state and not assume zero.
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
        // The race state above disagrees with this on mode, place and money, so a value read from
        // there would show. In the second row the mode is "Drift" but the panel is Time, and the
        // panel wins.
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
        // Left over from an earlier race, as a timeout grades nothing. With the countdown at 0 the
        // panel must follow raceMode instead, which the "Drift" row proves.
        RaceManager.currentRaceMode = lastGraded;
        // A leftover first place that must not be shown: a race that ran out of time has a dash in
        // its stead.
        RaceManager.racePlace = 1;
        RaceManager.countdownTime = 0;
        f.Menu.ShowPostCombatFailed();
        Assert.Equal(("ResultRace", "-"), (f.Shown(), f.Menu.resultPlace!.Text));
    }
}

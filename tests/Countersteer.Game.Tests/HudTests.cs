/*
 * Checks the race HUD through what a player would see: label texts, colours, panel visibility and
 * positions. Each test builds a HudFixture, which wires a HUD to labels, images and panels in a
 * small world and disposes that world at the end. The race values come from static fields of
 * RaceManager and PointsCounter, so a test sets them after the fixture exists and before the step
 * that reads them. The timers and points need a further frame to reach the labels, while the mode,
 * control layout and pause tests call the HUD directly and check at once.
 */
using System.Numerics;
using Countersteer.Game.Race;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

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
            // Each node gets a UiRect because the layout test reads the anchored position of
            // ButtonsMode and AccelMode; labels are made through Node, so they have one as well.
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
            // The four pictures differ in name only, and the mode test tells them apart by that
            // name.
            Hud.driftBG = new Picture("drift", 1, 1);
            Hud.tandemBG = new Picture("tandem", 1, 1);
            Hud.timeBG = new Picture("time", 1, 1);
            Hud.raceBG = new Picture("race", 1, 1);
        });
        // One frame passes before the test body starts, so a value set by a test is picked up in a
        // later frame.
        World.Frame(1f / 60f);
    }

    public GameWorld World { get; }
    public HUD Hud { get; private set; } = null!;

    public void Dispose() => World.Dispose();
}

public sealed class HudTests
{
    /// <summary>
    /// Ten belongs to the red side: 11 gives alpha 0.6 with green 1, while 10 and 0 give alpha 1
    /// with green 0. Green alone is enough to tell white from red.
    /// </summary>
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
        Assert.Equal((alpha, left > 10 ? 1f : 0f), (c.A, c.G));
    }

    [Fact]
    public void The_clock_targets_and_points_are_shown_as_the_race_state_holds_them()
    {
        using var f = new HudFixture();
        // Times are shown with two decimals, so 65.4321 becomes "65.43" and 51.8 keeps its
        // trailing zero as "51.80". Points are plain integers.
        RaceManager.raceTime = 65.4321f;
        RaceManager.racePerfectTime = 51.8f;
        RaceManager.raceGoldPoints = 1200;
        PointsCounter.dpInt = 345;
        f.World.Frame(1f / 60f);
        Assert.Equal(("65.43", "51.80", "1200", "345"), (f.Hud.timerText!.Text, f.Hud.cupTimeText!.Text, f.Hud.cupDriftText!.Text, f.Hud.driftPoints!.Text));
    }

    /// <summary>
    /// The four flags are points, events, timer and countdown, in that order. Time is the one mode
    /// here that shows the timer panel and hides the countdown; Drift alone shows the points.
    /// </summary>
    [Theory]
    [InlineData(PreCombatMode.Drift, "Drift", "drift", true, true, false, true)]
    [InlineData(PreCombatMode.Tandem, "Tandem", "tandem", false, true, false, true)]
    [InlineData(PreCombatMode.Time, "Time", "time", false, false, true, false)]
    [InlineData(PreCombatMode.Race, "Race", "race", false, false, false, true)]
    public void The_race_info_shows_the_panels_of_the_mode(PreCombatMode mode, string label, string picture, bool points, bool events, bool timer, bool countdown)
    {
        using var f = new HudFixture();
        RaceManager.raceMode = mode;
        // No frame is run after the call, so the label, picture and panels have to change inside
        // FillRaceInfo itself.
        f.Hud.FillRaceInfo();
        Assert.Equal((label, picture), (f.Hud.RaceModeText!.Text, f.Hud.modeBG!.Picture!.Name));
        Assert.Equal((points, events, timer, countdown),
            (f.Hud.DriftPointsObject!.ActiveSelf, f.Hud.EventsPanel!.ActiveSelf, f.Hud.TimerObject!.ActiveSelf, f.Hud.CountdownTimerObject!.ActiveSelf));

        // A boss race leaves all of it as it was.
        RaceManager.raceMode = PreCombatMode.BossRace;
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
        // With tilt on, the buttons sit at x = 5000 and the tilt layout at zero; with tilt off the
        // two swap. Both stay active and are only moved.
        Assert.Equal(tilt ? (new Vector2(5000, 0), Vector2.Zero) : (Vector2.Zero, new Vector2(5000, 0)), (buttons, accel));
    }

    [Fact]
    public void Pausing_hides_the_pause_button_and_stops_time_and_sound()
    {
        using var f = new HudFixture();
        f.Hud.OnCLickPause();
        Assert.False(f.Hud.pauseBtn!.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.True(f.World.Audio.Paused);
    }
}

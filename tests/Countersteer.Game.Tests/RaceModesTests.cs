/*
 * Checks the two lookup tables that steer a race: RaceModes, with a row per PreCombatMode, and
 * RunKinds, with a row per RunKind. The plain theories read a row through Of and compare columns
 * with literal values, so a changed rule fails under the mode or kind it belongs to. Others follow
 * a rule into its users: RaceGrading, RunRecord.Beats, level loading in RaceManager and the HUD.
 * RaceManager.runKind and raceMode are static, so a test that needs a certain value sets it after
 * making its fixture and before the call it checks.
 */
using Countersteer.Platform.Core;
using Countersteer.Game.Ghost;
using Countersteer.Game.Race;

namespace Countersteer.Game.Tests;

/// <summary>The table of race-mode rules, a test per column that decides something.</summary>
public sealed class RaceModesTests
{
    [Fact]
    public void Every_mode_has_its_own_row_and_a_number_no_mode_has_gets_the_boss_race_row()
    {
        // A mode added to the enum without a row would get the boss race row from Of and fail
        // here; the count that follows rules out surplus rows.
        foreach (var mode in Enum.GetValues<PreCombatMode>()) Assert.Equal(mode, RaceModes.Of(mode).Mode);
        Assert.Equal(Enum.GetValues<PreCombatMode>().Length, RaceModes.All.Count);
        // 9 and -1 lie above and below the defined modes, so Of has to catch both ends instead of
        // failing on the lookup.
        Assert.Equal(PreCombatMode.BossRace, RaceModes.Of((PreCombatMode)9).Mode);
        Assert.Equal(PreCombatMode.BossRace, RaceModes.Of((PreCombatMode)(-1)).Mode);
    }

    [Theory]
    [InlineData(PreCombatMode.Time, false)]
    [InlineData(PreCombatMode.Drift, false)]
    [InlineData(PreCombatMode.Tandem, true)]
    [InlineData(PreCombatMode.Race, true)]
    [InlineData(PreCombatMode.BossRace, false)]
    public void Only_tandem_and_race_have_a_rival(PreCombatMode mode, bool rival) =>
        Assert.Equal(rival, RaceModes.Of(mode).HasRival);

    [Theory]
    [InlineData(PreCombatMode.Time, "Time", ResultPanel.Time)]
    [InlineData(PreCombatMode.Drift, "Drift", ResultPanel.Points)]
    [InlineData(PreCombatMode.Tandem, "Tandem", ResultPanel.Points)]
    [InlineData(PreCombatMode.Race, "Race", ResultPanel.Place)]
    [InlineData(PreCombatMode.BossRace, "Race", ResultPanel.Place)] // reaching the finish wins it, as in a race
    public void Each_mode_is_graded_by_its_block_and_its_result_has_the_panel_of_the_mode(PreCombatMode mode, string graded, ResultPanel panel)
    {
        // Just the name and the panel are compared, so the outcome carries no race time or points.
        // Money and Xp hold the amounts for gold, silver and bronze, in that order.
        var r = RaceGrading.Grade(new RaceOutcome { Mode = mode, PerfectTime = 60f, Money = [1, 2, 3], Xp = [1, 2, 3] });
        Assert.Equal((graded, panel), (r.ModeName, r.Panel));
        // The graded name alone must lead back to the same panel. Race and BossRace share the name
        // "Race", which works because both use the Place panel.
        Assert.Equal(panel, RaceModes.PanelOfGraded(graded));
    }

    [Theory]
    [InlineData(PreCombatMode.Time, true)]
    [InlineData(PreCombatMode.Drift, false)]
    [InlineData(PreCombatMode.Tandem, false)]
    [InlineData(PreCombatMode.Race, true)]
    [InlineData(PreCombatMode.BossRace, true)]
    public void The_better_run_is_the_quicker_one_or_the_one_with_more_points(PreCombatMode mode, bool byTime)
    {
        // Each record is better on one measure: 50 s against 60 s, but 100 points against 900.
        // Exactly one of the two Beats calls may be true, and which one tells what the mode
        // compares.
        var quick = new RunRecord { Mode = mode, Finished = true, Time = 50f, Score = 100 };
        var scoring = new RunRecord { Mode = mode, Finished = true, Time = 60f, Score = 900 };
        Assert.Equal((byTime, !byTime), (quick.Beats(scoring), scoring.Beats(quick)));
    }

    [Theory]
    [InlineData(PreCombatMode.Time, true, true, false)]
    [InlineData(PreCombatMode.Drift, true, false, true)]
    [InlineData(PreCombatMode.Tandem, true, false, true)]
    [InlineData(PreCombatMode.Race, true, false, false)]
    [InlineData(PreCombatMode.BossRace, false, false, false)]
    public void The_catalogue_rule_of_each_mode(PreCombatMode mode, bool allowed, bool limitAfterBronze, bool pointsTarget) =>
        Assert.Equal(new LevelRule(allowed, limitAfterBronze, pointsTarget), RaceModes.Of(mode).Content);

    [Theory]
    [InlineData(PreCombatMode.Time, false, false, DriverGoal.Finish)]
    [InlineData(PreCombatMode.Drift, true, false, DriverGoal.ScoringPoints)]
    [InlineData(PreCombatMode.Tandem, false, true, DriverGoal.RivalsTail)]
    [InlineData(PreCombatMode.Race, false, false, DriverGoal.Finish)]
    [InlineData(PreCombatMode.BossRace, false, false, DriverGoal.Finish)]
    public void The_scoring_hooks_and_our_drivers_goal_of_each_mode(PreCombatMode mode, bool streaks, bool tandem, DriverGoal goal)
    {
        var row = RaceModes.Of(mode);
        // The tandem flag is expected twice, as the second scoring hook and as PointsArePercent: a
        // tandem is graded on a percentage of its gold points, a drift on the points themselves.
        Assert.Equal((new ScoringHooks(streaks, tandem), tandem, goal), (row.Scoring, row.PointsArePercent, row.Goal));
    }

    /// <summary>
    /// The mode alone does not settle the panel. Drift after a graded "Race" shows Place, while
    /// Race out of time after a graded "Drift" also shows Place but with decided false, so a screen
    /// must not print a place then.
    /// </summary>
    [Theory]
    [InlineData(PreCombatMode.Time, "Time", false, ResultPanel.Time, true)]
    [InlineData(PreCombatMode.Drift, "Drift", false, ResultPanel.Points, true)]
    [InlineData(PreCombatMode.Tandem, "Drift", true, ResultPanel.Points, true)]
    [InlineData(PreCombatMode.Race, "Race", false, ResultPanel.Place, true)]
    [InlineData(PreCombatMode.Race, "Drift", true, ResultPanel.Place, false)]   // out of time: no place
    [InlineData(PreCombatMode.Drift, "Race", true, ResultPanel.Place, true)]    // the last race's place still stands
    [InlineData(PreCombatMode.BossRace, "", false, null, true)]               // nothing of its own to show
    public void A_failed_race_shows_the_panel_of_its_mode_and_a_race_out_of_time_decides_no_place(PreCombatMode mode, string lastGraded, bool timedOut, ResultPanel? panel, bool decided) =>
        Assert.Equal((panel, decided), RaceModes.FailedPanel(mode, lastGraded, timedOut));
}

/// <summary>The table of kinds of run, a test per column that decides something.</summary>
public sealed class RunKindsTests
{
    [Fact]
    public void Every_kind_has_its_own_row_and_a_new_world_starts_with_a_career_race()
    {
        foreach (var kind in Enum.GetValues<RunKind>()) Assert.Equal(kind, RunKinds.Of(kind).Kind);
        Assert.Equal(Enum.GetValues<RunKind>().Length, RunKinds.All.Count);
        // runKind is static and is read only once the fixture exists, because the claim is about
        // the state a new world starts in.
        using var f = new RaceFixture();
        Assert.Equal(RunKind.CareerRace, RaceManager.runKind);
    }

    [Theory]
    [InlineData(RunKind.CareerRace, true, null)]
    [InlineData(RunKind.Practice, false, PreCombatMode.Drift)]
    [InlineData(RunKind.LineRecording, false, PreCombatMode.Time)]
    [InlineData(RunKind.Tutorial, false, null)]
    [InlineData(RunKind.Replay, false, null)]
    public void Only_a_career_race_keeps_its_runs_and_practice_and_line_recording_run_as_a_mode_of_their_own(RunKind kind, bool keeps, PreCombatMode? runsAs) =>
        Assert.Equal((keeps, runsAs), (RunKinds.Of(kind).KeepsRuns, RunKinds.Of(kind).RunsAs));

    /// <summary>
    /// A rival needs the consent of both tables. Race under CareerRace has one; Time under
    /// CareerRace loses it through the mode, and Race under LineRecording loses it through the
    /// kind.
    /// </summary>
    [Theory]
    [InlineData(RunKind.CareerRace, PreCombatMode.Race, true)]
    [InlineData(RunKind.CareerRace, PreCombatMode.Time, false)]
    [InlineData(RunKind.LineRecording, PreCombatMode.Race, false)]
    [InlineData(RunKind.Practice, PreCombatMode.Tandem, false)]
    public void A_kind_without_a_rival_takes_it_away_whatever_the_mode(RunKind kind, PreCombatMode mode, bool expectRival)
    {
        using var f = new RaceFixture();
        f.WithProfile();
        // The level names its rival by template, so a template with that name must be registered
        // before loading. The spawned object carries the suffix "(Clone)", which is what the final
        // lookup searches for.
        f.World.Templates["RivalCar"] = new Template("RivalCar", root => root.World.CreateObject("RivalCarBody", root));
        f.Parameters(mode: mode, rival: Template.Named("RivalCar"));
        // The kind has to be set before LoadLevel, and the frame after it gives the load time to
        // put the rival in the world.
        RaceManager.runKind = kind;
        f.Manager.LoadLevel(RaceFixture.TrackScene, 1);
        f.World.Frame(1f / 60f);
        Assert.Equal(expectRival, f.World.Find("RivalCar(Clone)") != null);
    }

    [Theory]
    [InlineData(RunKind.CareerRace, "Drift", true)]
    [InlineData(RunKind.Practice, "Practice", false)]
    public void A_kind_may_label_the_hud_its_own_way_and_hide_the_time_limit(RunKind kind, string label, bool countdown)
    {
        using var f = new HudFixture();
        // Both rows use Drift, so a different label or a hidden countdown can come only from the
        // kind; the drift points stay visible in both.
        RaceManager.raceMode = PreCombatMode.Drift;
        RaceManager.runKind = kind;
        f.Hud.FillRaceInfo();
        Assert.Equal((label, countdown, true), (f.Hud.RaceModeText!.Text, f.Hud.CountdownTimerObject!.ActiveSelf, f.Hud.DriftPointsObject!.ActiveSelf));
    }
}

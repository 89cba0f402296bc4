/*
 * Pins down how a finished race is graded, paid and shown. RaceResultsTests feeds
 * RaceGrading.Grade hand-made RaceOutcome values, with no world running, and checks metal, place,
 * pay and reason at the edges of the limits. RaceResultsFlowTests runs a real RaceManager on a
 * profile, from StartRace to FinishRace, a time-out or the rival's win, and checks the static race
 * results, and for a finish or time-out the balances and save file too. RaceStandingTests covers
 * the place and gap text of the HUD during a race.
 */
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Tests;

public sealed class RaceResultsTests
{
    /// <summary>
    /// Builds an outcome that differs from the defaults only where a test says so. Par is 60 s and
    /// gold 1000 points; silver and bronze come from RaceManager's own target methods, so they
    /// follow the gold value passed in. The rewards are all different, which lets an amount
    /// identify the grade that paid it.
    /// </summary>
    private static RaceOutcome Outcome(PreCombatMode mode, float time = 0f, int drift = 0, int tandem = 0, bool rivalFirst = false,
        bool repeat = false, int gold = 1000) => new()
    {
        Mode = mode,
        RaceTime = time,
        PerfectTime = 60f,
        GoldPoints = gold,
        SilverPoints = RaceManager.SilverTarget(gold),
        BronzePoints = RaceManager.BronzeTarget(gold),
        DriftPoints = drift,
        TandemPoints = tandem,
        RivalReachedFinish = rivalFirst,
        Money = [300, 200, 100],
        Xp = [30, 20, 10],
        Repeat = repeat,
        XpForFarmRace = 7,
    };

    /// <summary>
    /// The limits are inclusive and stand at 60, 66 and 78 s, that is 1, 1.1 and 1.3 times the par.
    /// The rows just above a limit drop one grade.
    /// </summary>
    [Theory]
    [InlineData(60.0f, "Gold")]
    [InlineData(60.001f, "Silver")]
    [InlineData(66.0f, "Silver")]
    [InlineData(66.01f, "Bronze")]
    [InlineData(78.0f, "Bronze")]
    [InlineData(78.01f, "None")]
    public void A_time_race_is_graded_against_the_par_time_and_its_single_precision_limits(float time, string metal)
    {
        var r = RaceGrading.Grade(Outcome(PreCombatMode.Time, time: time));
        Assert.Equal((metal, "Time", time), (r.Metal, r.ModeName, r.TimeResult));
        Assert.Equal(metal != "None", r.Passed);
    }

    [Fact]
    public void A_finish_on_the_three_thousandth_tick_of_a_60_second_par_is_silver()
    {
        float clock = 0f;
        // 3000 times 0.02 is exactly 60 on paper, but adding in single precision rounds at each
        // step and ends slightly above 60. Summing in double, or multiplying, could change the
        // grade this test expects.
        for (int i = 0; i < 3000; i++) clock += 0.02f;
        Assert.True(clock > 60f);
        Assert.Equal("Silver", RaceGrading.Grade(Outcome(PreCombatMode.Time, time: clock)).Metal);
    }

    [Theory]
    [InlineData(PreCombatMode.Drift, 1000, "Gold")]
    [InlineData(PreCombatMode.Drift, 999, "Silver")]
    [InlineData(PreCombatMode.Drift, 900, "Silver")]
    [InlineData(PreCombatMode.Drift, 899, "Bronze")]
    [InlineData(PreCombatMode.Drift, 800, "Bronze")]
    [InlineData(PreCombatMode.Drift, 799, "None")]
    [InlineData(PreCombatMode.Tandem, 180, "Gold")]   // 90
    [InlineData(PreCombatMode.Tandem, 179, "Gold")]   // 89.5 rounds to the even 90
    [InlineData(PreCombatMode.Tandem, 161, "Silver")] // 80.5 rounds to the even 80
    [InlineData(PreCombatMode.Tandem, 139, "Bronze")] // 69.5 rounds to the even 70
    [InlineData(PreCombatMode.Tandem, 138, "None")]   // 69
    public void Drift_and_tandem_races_are_graded_against_their_targets(PreCombatMode mode, int points, string metal)
    {
        // Drift is compared point by point with 1000, 900 and 800. Tandem is first turned into a
        // percentage of gold, so with gold at 200 one tandem point is half a percent and the .5
        // rounding cases can be reached.
        var o = mode == PreCombatMode.Drift ? Outcome(mode, drift: points) : Outcome(mode, tandem: points, gold: 200);
        Assert.Equal(metal, RaceGrading.Grade(o).Metal);
    }

    [Theory]
    [InlineData(180, 90)]
    [InlineData(179, 90)]
    [InlineData(161, 80)]
    [InlineData(250, 100)]
    [InlineData(-30, 0)]
    public void The_tandem_result_is_a_percentage_clamped_to_0_to_100(int tandem, int percent)
    {
        // The percentage comes back in DriftPoints, which tandem shares with drift. With gold at
        // 200, 250 points would be 125 % and are held to 100, and -30 would be -15 % and are held
        // to 0.
        Assert.Equal(percent, RaceGrading.Grade(Outcome(PreCombatMode.Tandem, tandem: tandem, gold: 200)).DriftPoints);
    }

    [Theory]
    [InlineData(false, "Gold", 1)]
    [InlineData(true, "None", 2)]
    public void A_race_is_won_only_when_the_rival_has_not_finished_first(bool rivalFirst, string metal, int place)
    {
        // No time is given, since the grade rests on who finished first: gold with place 1, or no
        // metal with place 2.
        var r = RaceGrading.Grade(Outcome(PreCombatMode.Race, rivalFirst: rivalFirst));
        Assert.Equal((metal, place), (r.Metal, r.Place));
    }

    // The rewards table: first pass pays the grade's money and XP and credits the leaderboard; a repeat pays 50 and the
    // farm XP (7 here) except a repeat drift gold and a repeat tandem bronze, which pay no XP; a failure pays 10 and 0.
    [Theory]
    [InlineData(PreCombatMode.Time, 60f, 0, false, 300, 30, true)]
    [InlineData(PreCombatMode.Time, 70f, 0, false, 100, 10, true)]
    [InlineData(PreCombatMode.Time, 60f, 0, true, 50, 7, false)]
    [InlineData(PreCombatMode.Time, 90f, 0, false, 10, 0, false)]
    [InlineData(PreCombatMode.Drift, 0f, 1000, false, 300, 30, true)]
    [InlineData(PreCombatMode.Drift, 0f, 1000, true, 50, 0, false)]
    [InlineData(PreCombatMode.Drift, 0f, 950, true, 50, 7, false)]
    [InlineData(PreCombatMode.Drift, 0f, 850, true, 50, 7, false)]
    [InlineData(PreCombatMode.Drift, 0f, 10, true, 10, 0, false)]
    [InlineData(PreCombatMode.Tandem, 0f, 190, false, 300, 30, true)]
    [InlineData(PreCombatMode.Tandem, 0f, 170, true, 50, 7, false)]
    [InlineData(PreCombatMode.Tandem, 0f, 150, false, 100, 10, true)]
    [InlineData(PreCombatMode.Tandem, 0f, 150, true, 50, 0, false)]
    [InlineData(PreCombatMode.Race, 0f, 0, false, 300, 30, true)]
    [InlineData(PreCombatMode.Race, 0f, 0, true, 50, 7, false)]
    public void The_rewards_table(PreCombatMode mode, float time, int points, bool repeat, int money, int xp, bool credit)
    {
        // The points column goes to the counter the mode is graded by. For tandem, gold is 200, so
        // 190, 170 and 150 points mean 95, 85 and 75 %: gold, silver and bronze.
        var o = mode switch
        {
            PreCombatMode.Tandem => Outcome(mode, tandem: points, repeat: repeat, gold: 200),
            _ => Outcome(mode, time: time, drift: points, repeat: repeat),
        };
        var r = RaceGrading.Grade(o);
        Assert.Equal((money, xp, credit), (r.Money, r.Xp, r.CreditLeaderboard));
    }

    /// <summary>
    /// The failing rows sit just past the bronze limit: 78.01 s against 78, 799 points against 800,
    /// and 690 tandem points of the default 1000 gold, which is 69 % against 70. A pass must leave
    /// the reason empty, not null.
    /// </summary>
    [Theory]
    [InlineData(PreCombatMode.Time, 78.01f, 0, 0, false, "Slower than the bronze time")]
    [InlineData(PreCombatMode.Drift, 0f, 799, 0, false, "Fewer drift points than bronze")]
    [InlineData(PreCombatMode.Tandem, 0f, 0, 690, false, "Not close enough to the rival for bronze")]
    [InlineData(PreCombatMode.Race, 50f, 0, 0, true, RaceModes.RivalFirst)]
    [InlineData(PreCombatMode.Race, 50f, 0, 0, false, "")] // won: no reason
    [InlineData(PreCombatMode.Time, 60f, 0, 0, false, "")]
    public void A_failed_race_says_why_in_every_mode_that_can_fail(PreCombatMode mode, float time, int drift, int tandem, bool rivalFirst, string reason) =>
        Assert.Equal(reason, RaceGrading.Grade(Outcome(mode, time: time, drift: drift, tandem: tandem, rivalFirst: rivalFirst)).Reason);

    [Theory]
    [InlineData(GradingRule.Time, "60.00 s|66.00 s|78.00 s")]
    [InlineData(GradingRule.Drift, "1000|900|800")]
    [InlineData(GradingRule.Tandem, "90 %|80 %|70 %")]
    [InlineData(GradingRule.Race, "")] // finishing first is the only target
    public void The_post_race_screen_lists_the_three_targets_gold_first(GradingRule rule, string targets)
    {
        // The expected texts use a decimal point, so a machine with a comma culture would
        // otherwise fail on "60.00 s". The finally block puts the culture back even when an
        // assertion throws, so it does not leak into later tests.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            // Tandem lists its fixed percentages and ignores the 1000, 900 and 800 passed in; Time
            // uses only the par of 60.
            Assert.Equal(targets, string.Join("|", RaceGrading.Targets(rule, 60f, 1000, 900, 800)));
            // The index is the position of the metal in the target list, gold first; "None" gives
            // -1, so no target is matched.
            Assert.Equal([0, 1, 2, -1], new[] { "Gold", "Silver", "Bronze", "None" }.Select(RaceGrading.TargetIndex));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}

/// <summary>The results step of the race flow on a profile: pay, save and the career's record of the pass.</summary>
public sealed class RaceResultsFlowTests
{
    /// <summary>
    /// Sets up a started race on a saved profile. The passed flag marks the level as already
    /// passed, which makes the run a repeat for the rewards. The caller owns the returned
    /// ProfileFixture and has to dispose it.
    /// </summary>
    private static (ProfileFixture Profile, RaceManager Manager, SaveLoadManager Save) Race(PreCombatMode mode, bool passed)
    {
        var p = new ProfileFixture();
        var save = p.CreateManager();
        p.World.RunFor(3.5);
        RaceManager manager = null!;
        p.World.Build(() => manager = p.World.CreateObject("RaceManager").AddComponent<RaceManager>());
        // The farm XP and the level must be in place before the start; 7 matches the value in the
        // rewards table.
        manager.xpForFarmRace = 7;
        manager.SetRaceParameters(TestLevels.Make(mode, passed: passed));
        manager.StartRace();
        return (p, manager, save);
    }

    [Theory]
    [InlineData(1000, false, 300, 30, true)]
    [InlineData(850, false, 100, 10, true)]
    [InlineData(10, false, 10, 0, false)]
    [InlineData(1000, true, 50, 0, true)]
    public void A_finished_race_pays_the_profile_saves_it_and_records_a_pass(int points, bool repeat, int money, int xp, bool recorded)
    {
        var (p, manager, save) = Race(PreCombatMode.Drift, repeat);
        using var _ = p;
        // The balances are read before the finish, because the checks compare sums and not totals:
        // the profile need not start at zero.
        int money0 = save.currentPlayerMoney, xp0 = save.currentPlayerXP;
        // Points go straight into the static counter, so no driving is needed. 1000 earns gold,
        // 850 bronze and 10 fails.
        PointsCounter.dpInt = points;
        manager.FinishRace();
        Assert.Equal((money, xp), (RaceManager.currentRaceMoney, RaceManager.currentRaceXP));
        Assert.Equal((money0 + money, xp0 + xp), (save.currentPlayerMoney, save.currentPlayerXP));
        Assert.Equal(points, RaceManager.raceDriftPoints);
        // A repeat leaves the level passed, while a failed first run leaves it open.
        Assert.Equal(recorded, save.m_levelsList[1].passed);
        // No frame runs between FinishRace and this read, so the file shows that the finish itself
        // saved, not some later step.
        var saved = p.ReadSaveFile();
        Assert.Equal((money0 + money, xp0 + xp), (saved.playerMoney, saved.playerXP));
    }

    [Fact]
    public void A_time_out_pays_nothing_and_saves_nothing()
    {
        var (p, manager, save) = Race(PreCombatMode.Time, false);
        using var _ = p;
        // Replaces the level the helper started with one limited to 3 s; the second StartRace
        // below runs under that limit.
        manager.SetRaceParameters(TestLevels.Make(PreCombatMode.Time, countdown: 3));
        // The whole file is kept as text, so any change to what is stored would show, not just one
        // to the money.
        string before = File.ReadAllText(p.SavePath);
        int money0 = save.currentPlayerMoney;
        manager.StartRace();
        p.World.RunFor(3.0);
        Assert.False(RaceManager.raceIsOn);
        // Running out of time differs from a failed finish, which still pays 10: here both amounts
        // stay at 0.
        Assert.Equal((0, 0, "None"), (RaceManager.currentRaceMoney, RaceManager.currentRaceXP, RaceManager.currentRaceMetal));
        Assert.Equal(money0, save.currentPlayerMoney);
        Assert.Equal(before, File.ReadAllText(p.SavePath));
        Assert.False(save.m_levelsList[1].passed);
        // The reason is rebuilt from the race state left in RaceManager, not from a result kept by
        // this test.
        Assert.Equal(RaceModes.TimeRanOut, RaceGrading.FromRaceState(passed: false).Reason);
    }

    [Theory]
    [InlineData(PreCombatMode.Race, true)]
    [InlineData(PreCombatMode.Tandem, false)] // a tandem goes on to the player's own finish
    public void A_race_the_rival_has_won_ends_a_few_seconds_later_as_a_loss(PreCombatMode mode, bool ends)
    {
        var (p, manager, _) = Race(mode, false);
        using var _p = p;
        p.World.RunFor(10.0);
        Assert.True(RaceManager.raceIsOn);
        // Set by hand in place of a rival that drives to the finish; the delay counts from here.
        RaceManager.rivalReachedFinish = true;
        // Stops 0.1 s before the delay ends, and the 0.2 s that follow pass it by 0.1 s, so the
        // end is caught from both sides without relying on an exact tick.
        p.World.RunFor(manager.afterRivalFinishSeconds - 0.1);
        Assert.True(RaceManager.raceIsOn);
        p.World.RunFor(0.2);
        Assert.Equal(!ends, RaceManager.raceIsOn);
        // A loss means no metal and place 2. The tandem row skips this check, as its race is still
        // on and has no result yet.
        if (ends) Assert.Equal((RaceGrading.None, 2), (RaceManager.currentRaceMetal, RaceManager.racePlace));
    }
}

public sealed class RaceStandingTests
{
    // (player's metres along the line, rival's, race clock) -> place and gap as the HUD says them
    [Theory]
    [InlineData(300f, 288f, 30f, 1, "+12 m")]
    [InlineData(288f, 300f, 30f, 2, "-12 m")]
    [InlineData(300f, 300f, 30f, 1, "+0 m")]
    [InlineData(200f, 150.6f, 30f, 1, "+49 m")]        // just under 50 m: still metres
    [InlineData(100f, 400f, 40f, 2, "-30.0 s")]        // the rival at 10 m/s on average: 300 m is 30 s
    [InlineData(0f, 1600f, 90f, 2, "-90.0 s")]         // a player who never drove: how long ago the rival was there
    [InlineData(60f, 0f, 20f, 1, "+12.0 s")]           // a slow leader: its average speed is held to 5 m/s at least
    public void The_hud_gives_the_place_and_the_gap_metres_when_close_seconds_otherwise(float player, float rival, float time, int place, string gap)
    {
        // From 50 m on, the gap is divided by the leader's average speed since the start: 400 m in
        // 40 s is 10 m/s, so 300 m become 30 s. The sign is the player's, a tie counts as first,
        // and the 5 m/s floor turns a 60 m lead into 12 s instead of 20.
        var standing = Race.RaceStanding.Standing(player, rival, time);
        Assert.Equal(place, standing.Place);
        Assert.Equal(gap, standing.Gap);
    }
}

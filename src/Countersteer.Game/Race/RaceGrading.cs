namespace Countersteer.Game.Race;

/// <summary>What a finished race is graded on: the mode, the clock and the scores, the targets and the level's rewards.</summary>
public readonly record struct RaceOutcome
{
    public PreCombatMode Mode { get; init; }
    public float RaceTime { get; init; }
    public float PerfectTime { get; init; }
    public int GoldPoints { get; init; }
    public int SilverPoints { get; init; }
    public int BronzePoints { get; init; }
    public int DriftPoints { get; init; }
    public int TandemPoints { get; init; }
    public bool RivalReachedFinish { get; init; }

    /// <summary>Money and XP for gold, silver and bronze (index 0, 1, 2).</summary>
    public int[] Money { get; init; }
    public int[] Xp { get; init; }

    /// <summary>The level had been passed before it was chosen: a repeat race.</summary>
    public bool Repeat { get; init; }
    public int XpForFarmRace { get; init; }

    /// <summary>The outcome of the race that has just finished, from the class-wide race state and scores.</summary>
    public static RaceOutcome FromRaceState(int xpForFarmRace) => new()
    {
        Mode = RaceManager.raceMode,
        RaceTime = RaceManager.raceTime,
        PerfectTime = RaceManager.racePerfectTime,
        GoldPoints = RaceManager.raceGoldPoints,
        SilverPoints = RaceManager.raceSilverPoints,
        BronzePoints = RaceManager.raceBronzePoints,
        DriftPoints = PointsCounter.dpInt,
        TandemPoints = PointsCounter.tandemPoints,
        RivalReachedFinish = RaceManager.rivalReachedFinish,
        Money = [RaceManager.currentRaceMoney_1, RaceManager.currentRaceMoney_2, RaceManager.currentRaceMoney_3],
        Xp = [RaceManager.currentRaceXP_1, RaceManager.currentRaceXP_2, RaceManager.currentRaceXP_3],
        Repeat = RaceManager.currentLevelPassed,
        XpForFarmRace = xpForFarmRace,
    };
}

/// <summary>The graded result of a race, as the post-race screen shows it and the profile is paid.</summary>
public readonly record struct RaceResult(
    string ModeName,
    string Metal,
    int Money,
    int Xp,
    float TimeResult,
    int DriftPoints,
    int Place,
    bool Passed,
    bool CreditLeaderboard)
{
    /// <summary>The result panel the post-race screen shows; null leaves the one shown before.</summary>
    public ResultPanel? Panel { get; init; }

    /// <summary>The race ran out of time before the finish: a race against the rival then decides no place.</summary>
    public bool PlaceUndecided { get; init; }

    /// <summary>Why a failed race failed, as the failed screen says it; empty for a pass.</summary>
    public string Reason { get; init; } = "";

    /// <summary>The race ran out of time: its figure is what the run had reached, not a result at the finish.</summary>
    public bool TimedOut { get; init; }

    /// <summary>A pass of a level passed before: it paid the repeat's rewards, not the first pass's.</summary>
    public bool Repeat { get; init; }
}

/// <summary>
/// Grades a finished race by its mode and decides what it pays. Pure: it reads only the outcome handed to it, so the
/// race flow applies the result and the post-race screen shows it.
/// </summary>
public static class RaceGrading
{
    public const string Gold = "Gold";
    public const string Silver = "Silver";
    public const string Bronze = "Bronze";
    public const string None = "None";

    /// <summary>What a graded failure pays.</summary>
    public const int FailMoney = 10;

    /// <summary>What every passed repeat race pays.</summary>
    public const int RepeatMoney = 50;

    private static readonly string[] Metals = [Gold, Silver, Bronze];

    public static RaceResult Grade(in RaceOutcome o)
    {
        var rules = RaceModes.Of(o.Mode);
        var result = rules.Grading switch
        {
            GradingRule.Time => GradeTime(o),
            GradingRule.Drift => GradeDrift(o),
            GradingRule.Tandem => GradeTandem(o),
            _ => GradeRace(o),
        };
        return result with { Panel = rules.Panel, Reason = result.Passed ? "" : rules.FailReason };
    }

    /// <summary>
    /// A race that ran out of time: it pays nothing and shows what the run had reached when the time ran out (the
    /// time driven, the points or the tandem share scored); a race against the rival decides no place.
    /// </summary>
    public static RaceResult TimedOut(in RaceOutcome o)
    {
        var rules = RaceModes.Of(o.Mode);
        int points = rules.PointsArePercent ? TandemPercentage(o.TandemPoints, o.GoldPoints) : o.DriftPoints;
        return new RaceResult(rules.GradedName, None, 0, 0, o.RaceTime, points, 0, false, false)
        {
            Panel = rules.Panel,
            PlaceUndecided = rules.Panel == ResultPanel.Place,
            Reason = RaceModes.TimeRanOut,
            TimedOut = true,
        };
    }

    /// <summary>
    /// The results the class-wide race state holds now, passed or failed, as the post-race screen shows them: the
    /// race flow writes that state from the graded result, or from what a run out of time had reached.
    /// </summary>
    public static RaceResult FromRaceState(bool passed)
    {
        bool timedOut = RaceManager.countdownTime <= 0;
        var (panel, decided) = passed
            ? (RaceModes.PanelOfGraded(RaceManager.currentRaceMode), true)
            : RaceModes.FailedPanel(RaceManager.raceMode, RaceManager.currentRaceMode, timedOut);
        return new RaceResult(RaceManager.currentRaceMode, RaceManager.currentRaceMetal, RaceManager.currentRaceMoney,
            RaceManager.currentRaceXP, RaceManager.timeResult, RaceManager.raceDriftPoints, RaceManager.racePlace, passed, false)
        {
            Panel = panel,
            PlaceUndecided = !decided,
            Reason = passed ? "" : timedOut ? RaceModes.TimeRanOut : RaceModes.Current.FailReason,
            TimedOut = !passed && timedOut,
        };
    }

    /// <summary>
    /// The three targets of a race graded by <paramref name="rule"/>, gold first, as the post-race screen lists them
    /// ("55.40 s", "1200", "90 %"); none for a race against the rival, whose only target is to finish first.
    /// </summary>
    public static string[] Targets(GradingRule rule, float perfectTime, int gold, int silver, int bronze)
    {
        var c = System.Globalization.CultureInfo.CurrentCulture;
        switch (rule)
        {
            case GradingRule.Time:
                var (s, b) = TimeLimits(perfectTime);
                return [perfectTime.ToString("F2", c) + " s", s.ToString("F2", c) + " s", b.ToString("F2", c) + " s"];
            case GradingRule.Drift:
                return [gold.ToString(c), silver.ToString(c), bronze.ToString(c)];
            case GradingRule.Tandem:
                return [TandemGold + " %", TandemSilver + " %", TandemBronze + " %"];
            default:
                return [];
        }
    }

    /// <summary>The tandem percentages of gold, silver and bronze.</summary>
    public const int TandemGold = 90, TandemSilver = 80, TandemBronze = 70;

    /// <summary>The place of a grade among the targets: 0 gold, 1 silver, 2 bronze, -1 none reached.</summary>
    public static int TargetIndex(string metal) => Array.IndexOf(Metals, metal);

    /// <summary>The limits of silver and bronze for a par time, formed in single precision.</summary>
    public static (float Silver, float Bronze) TimeLimits(float perfectTime) => (perfectTime * 1.1f, perfectTime * 1.3f);

    /// <summary>The tandem percentage: points over the gold target, in single precision, rounded half to even, 0 to 100.</summary>
    public static int TandemPercentage(int tandemPoints, int goldPoints)
    {
        if (goldPoints <= 0) return tandemPoints > 0 ? 100 : 0;
        float share = (float)tandemPoints / goldPoints * 100f;
        return Math.Clamp(Platform.Core.MathUtil.RoundToInt(share), 0, 100);
    }

    private static RaceResult GradeTime(in RaceOutcome o)
    {
        float t = o.RaceTime, p = o.PerfectTime;
        var (silver, bronze) = TimeLimits(p);
        int grade = t <= p ? 1 : t <= silver ? 2 : t <= bronze ? 3 : 0;
        return Pay(o, GradingRule.Time, grade, farmXp: true) with { TimeResult = t };
    }

    private static RaceResult GradeDrift(in RaceOutcome o)
    {
        int d = o.DriftPoints;
        int grade = d >= o.GoldPoints ? 1 : d >= o.SilverPoints ? 2 : d >= o.BronzePoints ? 3 : 0;
        // A repeat gold pays no XP at all; silver and bronze pay the farm XP.
        return Pay(o, GradingRule.Drift, grade, farmXp: grade != 1) with { DriftPoints = d };
    }

    private static RaceResult GradeTandem(in RaceOutcome o)
    {
        int r = TandemPercentage(o.TandemPoints, o.GoldPoints);
        int grade = r >= TandemGold ? 1 : r >= TandemSilver ? 2 : r >= TandemBronze ? 3 : 0;
        // A repeat bronze pays no XP at all; gold and silver pay the farm XP.
        return Pay(o, GradingRule.Tandem, grade, farmXp: grade != 3) with { DriftPoints = r };
    }

    private static RaceResult GradeRace(in RaceOutcome o)
    {
        bool won = !o.RivalReachedFinish;
        return Pay(o, GradingRule.Race, won ? 1 : 0, farmXp: true) with { Place = won ? 1 : 2 };
    }

    /// <summary>Grade 1 to 3 is gold to bronze, 0 a failure.</summary>
    private static RaceResult Pay(in RaceOutcome o, GradingRule rule, int grade, bool farmXp)
    {
        string mode = rule.ToString();
        if (grade == 0) return new RaceResult(mode, None, FailMoney, 0, 0f, 0, 0, false, false);
        string metal = Metals[grade - 1];
        if (o.Repeat) return new RaceResult(mode, metal, RepeatMoney, farmXp ? o.XpForFarmRace : 0, 0f, 0, 0, true, false) { Repeat = true };
        return new RaceResult(mode, metal, At(o.Money, grade - 1), At(o.Xp, grade - 1), 0f, 0, 0, true, true);
    }

    private static int At(int[]? values, int i) => values != null && i < values.Length ? values[i] : 0;
}

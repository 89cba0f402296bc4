namespace Countersteer.Game.Race;

/// <summary>The HUD of a mode: its label, its background picture and which of the race panels show.</summary>
/// <param name="Standing">The place against the rival and the gap to it.</param>
public readonly record struct HudLayout(string Label, ModeBackground Background, bool DriftPoints, bool Events, bool Timer, bool Countdown,
    bool Standing = false);

/// <summary>The background pictures of the HUD's mode label.</summary>
public enum ModeBackground { Drift, Tandem, Time, Race }

/// <summary>The post-race screen's result panel: the time, the points, or the place.</summary>
public enum ResultPanel { Time, Points, Place }

/// <summary>The grading block a race is graded by; each name is also the graded mode's name the results carry.</summary>
public enum GradingRule { Time, Drift, Tandem, Race }

/// <summary>Which of two finished runs of a level is the better one.</summary>
public enum BetterRun { LessTime, MorePoints }

/// <summary>What our own driver aims for on its way to the finish.</summary>
public enum DriverGoal
{
    /// <summary>Only the finish.</summary>
    Finish,

    /// <summary>Through the clipping zones and balloons ahead.</summary>
    ScoringPoints,

    /// <summary>Close behind the rival, never past it.</summary>
    RivalsTail,
}

/// <summary>The scoring hooks a mode switches on beside the drift points every race counts.</summary>
/// <param name="AngleStreaks">A held wide angle pays the streak bonus.</param>
/// <param name="Tandem">Drifting beside the rival earns tandem points, passing it costs them.</param>
public readonly record struct ScoringHooks(bool AngleStreaks, bool Tandem);

/// <summary>What the catalogue demands of a level in the mode.</summary>
/// <param name="Allowed">Levels may use the mode at all.</param>
/// <param name="LimitAfterBronze">The time limit must leave room to drive a bronze time.</param>
/// <param name="PointsTarget">The level is graded against its points, so they must be above 0.</param>
public readonly record struct LevelRule(bool Allowed, bool LimitAfterBronze, bool PointsTarget);

/// <summary>Everything a race mode means, in one row: every part of the game that depends on the mode asks it.</summary>
/// <param name="HasRival">A rival car is spawned for the race (and a level must name one).</param>
/// <param name="Hud">The HUD's label and panels; null leaves the layout of the race before in place.</param>
/// <param name="Panel">The post-race screen's result panel.</param>
/// <param name="Grading">The block the finished race is graded by.</param>
/// <param name="Scoring">The scoring hooks switched on.</param>
/// <param name="PointsArePercent">The graded points are a percentage of the gold target, not drift points.</param>
/// <param name="Better">Which of two finished runs is kept as the level's best.</param>
/// <param name="Goal">What our own driver aims for.</param>
/// <param name="Content">What the catalogue demands of a level in the mode.</param>
/// <param name="FailReason">What the failed screen says of a race graded a failure (a time-out says its own).</param>
/// <param name="EndsAfterRival">The race is over for the player once the rival has finished: it ends a little after.</param>
public sealed record RaceModeRules(
    PreCombatMode Mode,
    bool HasRival,
    HudLayout? Hud,
    ResultPanel Panel,
    GradingRule Grading,
    ScoringHooks Scoring,
    bool PointsArePercent,
    BetterRun Better,
    DriverGoal Goal,
    LevelRule Content,
    string FailReason = "",
    bool EndsAfterRival = false)
{
    /// <summary>The mode's own name, as levels and the trace spell it.</summary>
    public string Name => Mode.ToString();

    /// <summary>The name of the graded mode the results carry: "Time", "Drift", "Tandem" or "Race".</summary>
    public string GradedName => Grading.ToString();
}

/// <summary>The one table of race-mode rules: a row per <see cref="PreCombatMode"/>.</summary>
public static class RaceModes
{
    private static readonly RaceModeRules[] Rows =
    [
        new(PreCombatMode.Time, HasRival: false,
            Hud: new HudLayout("Time", ModeBackground.Time, DriftPoints: false, Events: false, Timer: true, Countdown: false),
            ResultPanel.Time, GradingRule.Time, new ScoringHooks(AngleStreaks: false, Tandem: false), PointsArePercent: false,
            BetterRun.LessTime, DriverGoal.Finish, new LevelRule(Allowed: true, LimitAfterBronze: true, PointsTarget: false),
            FailReason: "Slower than the bronze time"),
        new(PreCombatMode.Drift, HasRival: false,
            Hud: new HudLayout("Drift", ModeBackground.Drift, DriftPoints: true, Events: true, Timer: false, Countdown: true),
            ResultPanel.Points, GradingRule.Drift, new ScoringHooks(AngleStreaks: true, Tandem: false), PointsArePercent: false,
            BetterRun.MorePoints, DriverGoal.ScoringPoints, new LevelRule(Allowed: true, LimitAfterBronze: false, PointsTarget: true),
            FailReason: "Fewer drift points than bronze"),
        new(PreCombatMode.Tandem, HasRival: true,
            Hud: new HudLayout("Tandem", ModeBackground.Tandem, DriftPoints: false, Events: true, Timer: false, Countdown: true),
            ResultPanel.Points, GradingRule.Tandem, new ScoringHooks(AngleStreaks: false, Tandem: true), PointsArePercent: true,
            BetterRun.MorePoints, DriverGoal.RivalsTail, new LevelRule(Allowed: true, LimitAfterBronze: false, PointsTarget: true),
            FailReason: "Not close enough to the rival for bronze"),
        new(PreCombatMode.Race, HasRival: true,
            Hud: new HudLayout("Race", ModeBackground.Race, DriftPoints: false, Events: false, Timer: false, Countdown: true, Standing: true),
            ResultPanel.Place, GradingRule.Race, new ScoringHooks(AngleStreaks: false, Tandem: false), PointsArePercent: false,
            BetterRun.LessTime, DriverGoal.Finish, new LevelRule(Allowed: true, LimitAfterBronze: false, PointsTarget: false),
            FailReason: RivalFirst, EndsAfterRival: true),
        // A boss race has no rules of its own: no rival and the HUD left as it was; reaching the finish wins it, as a
        // race does when the rival is behind. Levels mark a boss by isBossRace and race one of the four modes above.
        new(PreCombatMode.BossRace, HasRival: false, Hud: null,
            ResultPanel.Place, GradingRule.Race, new ScoringHooks(AngleStreaks: false, Tandem: false), PointsArePercent: false,
            BetterRun.LessTime, DriverGoal.Finish, new LevelRule(Allowed: false, LimitAfterBronze: false, PointsTarget: false),
            FailReason: RivalFirst),
    ];

    /// <summary>What the failed screen says of a race the rival finished first.</summary>
    public const string RivalFirst = "The rival finished first";

    /// <summary>What it says of a race that ran out of time, in any mode.</summary>
    public const string TimeRanOut = "Time ran out before the finish";

    /// <summary>Every row, in the order of the mode's stored number.</summary>
    public static IReadOnlyList<RaceModeRules> All => Rows;

    /// <summary>The row of a mode; a number no mode has (a damaged record) gets the boss race's row, which has no rules.</summary>
    public static RaceModeRules Of(PreCombatMode mode) =>
        (uint)mode < (uint)Rows.Length ? Rows[(int)mode] : Rows[(int)PreCombatMode.BossRace];

    /// <summary>The row of the race being run now.</summary>
    public static RaceModeRules Current => Of(RaceManager.raceMode);

    /// <summary>The result panel of a graded mode's name ("Time", "Drift", "Tandem", "Race"); null for any other.</summary>
    public static ResultPanel? PanelOfGraded(string gradedName)
    {
        foreach (var row in Rows)
            if (row.GradedName == gradedName) return row.Panel;
        return null;
    }

    /// <summary>
    /// The result panel of a failed race of <paramref name="mode"/>, given the graded name of the race graded last
    /// (the failed race's own when it was graded): a race run out of time decides no place; otherwise the place of a
    /// race graded last stands over the mode's own panel, and a mode whose result is a place shows nothing of its own.
    /// </summary>
    public static (ResultPanel? Panel, bool PlaceDecided) FailedPanel(PreCombatMode mode, string lastGradedName, bool timedOut)
    {
        var row = Of(mode);
        if (timedOut && row.Panel == ResultPanel.Place) return (ResultPanel.Place, false);
        if (PanelOfGraded(lastGradedName) == ResultPanel.Place) return (ResultPanel.Place, true);
        return (row.Panel == ResultPanel.Place ? null : row.Panel, true);
    }
}

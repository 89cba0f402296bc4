namespace Countersteer.Game.Race;

/// <summary>The kind of run a race is, beside its mode.</summary>
public enum RunKind
{
    /// <summary>A level of the career, chosen from the levels list: graded, paid, its best run kept as a ghost.</summary>
    CareerRace,

    /// <summary>A level's track with no time limit, no rival and no finish, for the drifting alone.</summary>
    Practice,

    /// <summary>A drive that records the rival's line for a configuration (development).</summary>
    LineRecording,

    /// <summary>The first start's drive on the practice ground.</summary>
    Tutorial,

    /// <summary>A level's best run watched again from its level card: the track and its cars, the race held still.</summary>
    Replay,
}

/// <summary>What a kind of run changes of the race its mode makes; every part of the game that depends on it asks the row.</summary>
/// <param name="KeepsRuns">The run is recorded, and a better one kept as the level's ghost.</param>
/// <param name="HasRival">A rival may be spawned, as the mode has one; false takes it away whatever the mode.</param>
/// <param name="RunsAs">The mode the run is raced in whatever the level's; null for the level's own.</param>
/// <param name="HudLabel">The HUD's mode label in place of the mode's; null for the mode's own.</param>
/// <param name="ShowsTimeLimit">The HUD shows the time limit, as the mode does; false hides it whatever the mode.</param>
/// <param name="ResetCosts">Putting the car back on the track costs what the mode counts, and the feed shows it;
/// false: it costs nothing and shows nothing.</param>
public sealed record RunKindRules(RunKind Kind, bool KeepsRuns, bool HasRival, PreCombatMode? RunsAs, string? HudLabel, bool ShowsTimeLimit,
    bool ResetCosts);

/// <summary>The table of kinds of run: a row per <see cref="RunKind"/>.</summary>
public static class RunKinds
{
    private static readonly RunKindRules[] Rows =
    [
        new(RunKind.CareerRace, KeepsRuns: true, HasRival: true, RunsAs: null, HudLabel: null, ShowsTimeLimit: true, ResetCosts: true),
        // A drift race without targets or rewards whose limit never comes: the drift points count live.
        new(RunKind.Practice, KeepsRuns: false, HasRival: false, RunsAs: PreCombatMode.Drift, HudLabel: "Practice", ShowsTimeLimit: false, ResetCosts: true),
        // Nothing to race but the clock; it starts from the rival's place, so it is nobody's best run.
        new(RunKind.LineRecording, KeepsRuns: false, HasRival: false, RunsAs: PreCombatMode.Time, HudLabel: null, ShowsTimeLimit: true, ResetCosts: true),
        // No clock and no score to charge: a reset only puts the car back on the practice ground.
        new(RunKind.Tutorial, KeepsRuns: false, HasRival: false, RunsAs: null, HudLabel: null, ShowsTimeLimit: false, ResetCosts: false),
        // The taped cars are posed on the track; the rival is spawned so the tape has a car to pose.
        new(RunKind.Replay, KeepsRuns: false, HasRival: true, RunsAs: null, HudLabel: "Replay", ShowsTimeLimit: false, ResetCosts: false),
    ];

    /// <summary>Every row, in the order of the kinds.</summary>
    public static IReadOnlyList<RunKindRules> All => Rows;

    public static RunKindRules Of(RunKind kind) => (uint)kind < (uint)Rows.Length ? Rows[(int)kind] : Rows[0];

    /// <summary>The row of the run under way.</summary>
    public static RunKindRules Current => Of(RaceManager.runKind);
}

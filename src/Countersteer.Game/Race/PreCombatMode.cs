namespace Countersteer.Game.Race;

/// <summary>The race mode of a level; stored as a 32-bit integer.</summary>
public enum PreCombatMode
{
    Time = 0,
    Drift = 1,
    Tandem = 2,
    Race = 3,
    BossRace = 4,
}

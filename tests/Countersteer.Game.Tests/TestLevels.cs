using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Tests;

/// <summary>Levels for the race tests, built by name: only what a test is about needs saying.</summary>
public static class TestLevels
{
    /// <summary>A level with rewards of 300, 200 and 100 money and 30, 20 and 10 XP for gold, silver and bronze.</summary>
    public static Level Make(PreCombatMode mode = PreCombatMode.Drift, int raceId = 1, float time = 60f, int countdown = 100,
        int points = 1000, Template? rival = null, float rivalSpeed = 1f, bool passed = false) => new()
    {
        raceId = raceId,
        preCombatMode = mode,
        levelTime = time,
        countdownTime = countdown,
        maxPoints = points,
        rewardMoney_1 = 300, rewardMoney_2 = 200, rewardMoney_3 = 100,
        rewardXP_1 = 30, rewardXP_2 = 20, rewardXP_3 = 10,
        RivalCar = rival,
        rivalSpeedMultiplier = rivalSpeed,
        passed = passed,
    };
}

using Countersteer.Content.Catalogue;
using Countersteer.Game.Race;
using Countersteer.Platform.Core;

namespace Countersteer.Content.Tests;

/// <summary>The targets' rule on a table measured with our references and the crude driver: the references earn gold,
/// the crude drive never does, and against the clock it earns bronze at best.</summary>
public sealed class LevelTargetsTests
{
    /// <summary>The last chapter of the measured career.</summary>
    private const int Last = 9;

    /// <summary>Mode, chapter, boss; the fast reference's time, the rival's time at its factor, the drift reference's
    /// points (drift or tandem); the crude drive's time and points.</summary>
    public static TheoryData<PreCombatMode, int, bool, float, float, float, int, float, int> Measured() => new()
    {
        { PreCombatMode.Time, 0, false, 45.62f, 0f, 1f, 0, 56.42f, 0 },
        { PreCombatMode.Time, 9, false, 57.68f, 0f, 1f, 0, 72.02f, 0 },
        { PreCombatMode.Drift, 0, true, 0f, 0f, 1f, 3810, 0f, 2847 },
        { PreCombatMode.Drift, 5, false, 0f, 0f, 1f, 5696, 0f, 4474 },
        { PreCombatMode.Tandem, 1, false, 0f, 0f, 0.89f, 177, 0f, 140 },
        { PreCombatMode.Race, 0, false, 55.16f, 84.72f, 0.86f, 0, 70.34f, 0 },
        { PreCombatMode.Race, 9, true, 71.98f, 72.47f, 1.2f, 0, 86.46f, 0 },
    };

    [Theory]
    [MemberData(nameof(Measured))]
    public void The_references_earn_gold_and_a_crude_drive_does_not(PreCombatMode mode, int chapter, bool boss,
        float fast, float rival, float factor, int reference, float crudeTime, int crudePoints)
    {
        var t = LevelTargets.For(mode, chapter, boss, Last, new ReferenceRun(fast, rival, reference, reference), factor);
        // The rival's time at the new factor: its speeds scale with the factor.
        float rivalThen = rival * factor / t.RivalFactor;
        string Grade(float time, int points) => RaceGrading.Grade(new RaceOutcome
        {
            Mode = mode,
            RaceTime = time,
            PerfectTime = t.LevelTime,
            GoldPoints = t.MaxPoints,
            SilverPoints = MathUtil.RoundToInt(t.MaxPoints * 0.9f),
            BronzePoints = MathUtil.RoundToInt(t.MaxPoints * 0.8f),
            DriftPoints = points,
            TandemPoints = points,
            RivalReachedFinish = rivalThen < time,
            Money = [3, 2, 1],
            Xp = [3, 2, 1],
        }).Metal;

        Assert.Equal(RaceGrading.Gold, Grade(fast, reference));
        string crude = Grade(crudeTime, crudePoints);
        Assert.NotEqual(RaceGrading.Gold, crude);
        if (mode == PreCombatMode.Time) Assert.NotEqual(RaceGrading.Silver, crude);
        if (mode == PreCombatMode.Race) Assert.InRange(rivalThen / fast - 1f, LevelTargets.RaceLast * 0.9f, LevelTargets.RaceFirst * 1.1f);
    }

    [Fact]
    public void Later_chapters_ask_more_and_the_last_boss_most()
    {
        foreach (var (first, last) in new[] { (LevelTargets.TimeFirst, LevelTargets.TimeLast), (LevelTargets.PointsFirst, LevelTargets.PointsLast), (LevelTargets.RaceFirst, LevelTargets.RaceLast) })
        {
            float before = float.MaxValue;
            for (int chapter = 0; chapter <= Last; chapter++)
                foreach (bool boss in new[] { false, true })
                {
                    float m = LevelTargets.Margin(first, last, chapter, boss, Last);
                    Assert.True(m < before, $"chapter {chapter} asks no more than the one before");
                    before = m;
                }
            Assert.Equal(last, before, 4);
        }
    }
}

using Countersteer.Game.Race;

namespace Countersteer.Content.Catalogue;

/// <summary>What our references did on a level: the fast reference's time and, in a race, the rival's time at the
/// level's rival factor; the drift reference's drift points or tandem points.</summary>
public readonly record struct ReferenceRun(float FastTime, float RivalTime, int DriftPoints, int TandemPoints);

/// <summary>A level's targets: the gold par time, the gold points and the rival's speed factor.</summary>
public readonly record struct Targets(float LevelTime, int MaxPoints, float RivalFactor);

/// <summary>
/// How a level's targets follow from our references, the career asking more chapter by chapter:
/// <list type="bullet">
/// <item>Time: the gold par is the fast reference's time and a margin falling from 3 % in the first chapter to 1.5 %
/// in the last, so silver (10 % over the par) is a decent keyboard run and bronze (30 % over) a careful one.</item>
/// <item>Drift: the gold target is the drift reference's points less a margin falling from 6 % to 2 %.</item>
/// <item>Tandem: the gold share (90 %) is the drift reference's tandem points less the same margin.</item>
/// <item>Race: the rival is as fast as lets the fast reference win by a margin falling from 5 % to 1 % at the
/// last boss.</item>
/// </list>
/// A chapter's boss asks half a chapter more than its other races.
/// </summary>
public static class LevelTargets
{
    /// <summary>The margins at the first chapter and at the last boss, shares.</summary>
    public const float TimeFirst = 0.03f, TimeLast = 0.015f;
    public const float PointsFirst = 0.06f, PointsLast = 0.02f;
    public const float RaceFirst = 0.05f, RaceLast = 0.01f;

    /// <summary>How far into the career a level is, 0 at the first chapter's first race to 1 at the boss of the last
    /// chapter, <paramref name="lastChapter"/>.</summary>
    public static float Progress(int chapter, bool boss, int lastChapter) =>
        Math.Clamp((chapter + (boss ? 0.5f : 0f)) / (lastChapter + 0.5f), 0f, 1f);

    /// <summary>A margin at a point of the career, falling straight from <paramref name="first"/> to <paramref name="last"/>.</summary>
    public static float Margin(float first, float last, int chapter, bool boss, int lastChapter) =>
        first + (last - first) * Progress(chapter, boss, lastChapter);

    /// <summary>The targets for a level of the given mode from what the references did there. The rival's time is at
    /// <paramref name="rivalFactor"/>; the rival's speed scales its time inversely.</summary>
    public static Targets For(PreCombatMode mode, int chapter, bool boss, int lastChapter, ReferenceRun r, float rivalFactor)
    {
        float Margin(float first, float last) => LevelTargets.Margin(first, last, chapter, boss, lastChapter);
        switch (RaceModes.Of(mode).Grading)
        {
            case GradingRule.Time:
            {
                float par = r.FastTime * (1f + Margin(TimeFirst, TimeLast));
                return new Targets(MathF.Ceiling(par * 10f) / 10f, 0, 0f);
            }
            case GradingRule.Drift:
            {
                float gold = r.DriftPoints * (1f - Margin(PointsFirst, PointsLast));
                return new Targets(0f, (int)(MathF.Floor(gold / 10f) * 10f), 0f);
            }
            case GradingRule.Tandem:
            {
                // Gold is a share of 90 % (rounded, so 89.5 %) of the target: the target is the points for gold over that.
                float gold = r.TandemPoints * (1f - Margin(PointsFirst, PointsLast));
                return new Targets(0f, Math.Max(10, (int)(MathF.Floor(gold / 0.895f / 10f) * 10f)), 0f);
            }
            default:
            {
                float wanted = r.FastTime * (1f + Margin(RaceFirst, RaceLast));
                float factor = r.RivalTime > 0f && float.IsFinite(r.RivalTime) ? rivalFactor * r.RivalTime / wanted : rivalFactor;
                return new Targets(0f, 0, MathF.Floor(factor * 1000f) / 1000f);
            }
        }
    }
}

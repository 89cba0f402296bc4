/*
 * Checks RunRecord, the recorded run behind the ghost: its pose between samples, which of two runs
 * is better, the gap at a checkpoint and whether its data can be used. Run builds small records
 * from time and x pairs for the pose, gap and soundness tests.
 */
using System.Numerics;
using Countersteer.Game.Ghost;
using Countersteer.Game.Race;

namespace Countersteer.Game.Tests;

public class RunRecordTests
{
    /// <summary>
    /// z is twice x, so a mix-up of the axes shows. No rotation is given, and the pose test expects
    /// identity.
    /// </summary>
    private static RunRecord Run(params (float T, float X)[] samples) => new()
    {
        Samples = samples.Select(s => new RunSample { T = s.T, X = s.X, Z = 2 * s.X }).ToList(),
        Checkpoints = { 5f, 9f },
    };

    [Theory]
    [InlineData(0.0f, 0f)]
    [InlineData(0.1f, 4f)]
    [InlineData(0.15f, 5f)]
    [InlineData(0.2f, 6f)]
    [InlineData(-1f, 0f)]
    [InlineData(7f, 6f)]
    public void A_run_is_replayed_at_its_samples_and_in_a_line_between_them(float t, float x)
    {
        // At 0.15 s the run is halfway between x = 4 and x = 6, so 5. Times before the first or
        // after the last sample give that sample's pose.
        var (p, q) = Run((0f, 0f), (0.1f, 4f), (0.2f, 6f)).PoseAt(t);
        Assert.Equal(new Vector3(x, 0, 2 * x), p);
        Assert.Equal(Quaternion.Identity, q);
    }

    [Theory]
    [InlineData(PreCombatMode.Time, 50f, 0, 60f, 0, true)]
    [InlineData(PreCombatMode.Time, 60f, 0, 50f, 0, false)]
    [InlineData(PreCombatMode.Race, 50f, 0, 50f, 0, false)]
    [InlineData(PreCombatMode.Drift, 60f, 900, 50f, 800, true)]
    [InlineData(PreCombatMode.Drift, 50f, 800, 60f, 900, false)]
    [InlineData(PreCombatMode.Tandem, 50f, 70, 50f, 60, true)]
    public void The_best_run_is_the_quickest_against_the_clock_and_the_highest_scoring_in_a_drift(PreCombatMode mode, float time, int score, float otherTime, int otherScore, bool beats)
    {
        // Time decides in Time and Race, score in Drift and Tandem; an equal time does not beat.
        var run = new RunRecord { Mode = mode, Finished = true, Time = time, Score = score };
        var other = new RunRecord { Mode = mode, Finished = true, Time = otherTime, Score = otherScore };
        Assert.Equal(beats, run.Beats(other));
        Assert.True(run.Beats(null));
        // An unfinished run never wins here, even with 1 s and 99999 points.
        Assert.False(new RunRecord { Mode = mode, Time = 1f, Score = 99999 }.Beats(other));
    }

    [Fact]
    public void The_gap_at_a_checkpoint_is_negative_when_ahead_and_a_file_out_of_order_is_not_replayed()
    {
        var ghost = Run((0f, 0f), (0.1f, 4f));
        // The gap is the given time minus the ghost's: 4 - 5 = -1. The record has two checkpoints,
        // so index 2 gives null.
        Assert.Equal(-1f, ghost.GapAt(0, 4f));
        Assert.Equal(0.5f, ghost.GapAt(1, 9.5f));
        Assert.Null(ghost.GapAt(2, 12f));
        Assert.Equal(("-1.00 s", "+0.50 s", "0.00 s"), (GhostGapView.GapText(-1f), GhostGapView.GapText(0.5f), GhostGapView.GapText(-0.001f)));

        Assert.True(ghost.IsSound());
        // Refused in turn: times running backwards, a position that is not a number, and no
        // samples.
        Assert.False(Run((0.1f, 0f), (0f, 4f)).IsSound());
        Assert.False(Run((0f, float.NaN)).IsSound());
        Assert.False(new RunRecord().IsSound());
    }
}

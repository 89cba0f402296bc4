using System.Numerics;
using System.Text.Json;
using Countersteer.Game.Ghost;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.RunChart;
using Countersteer.Game.Settings;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Physics;

namespace Countersteer.Content.Tests;

/// <summary>A level driven by our own driver, then retried: the first run becomes the ghost of the retry.</summary>
public sealed class GhostRaceTests
{
    private sealed record Outcome(RunRecord First, (float Time, int Points, string Metal) Retry, int Compared, bool GhostSeen, float KeptTime);

    private static Outcome RaceAndRetry(bool ghosts)
    {
        using var folder = GameFolder.Empty();
        using var g = new ShellGame(folder, new LaunchOptions { Race = 0, Autopilot = true });
        RunRace(g, (_, _) => { });
        var first = GhostRace.LastRun!;
        Assert.True(first.Finished);
        // The post-race screen charts the run just driven.
        g.World.Frame(ShellGame.Frame);
        var chart = g.World.FindComponent<DriftChartView>()!;
        Assert.True(chart.chartCard!.ActiveInHierarchy);
        Assert.Equal(first.Samples.Count, chart.speedLine!.Points.Count);
        Assert.Equal(DriftChart.From(first, chart.bars.Length).Marks.Count, chart.bars.Count(b => b!.SceneObject.ActiveSelf));
        var file = Path.Combine(folder, RunRecord.GhostFileName(0));
        var kept = JsonSerializer.Deserialize<RunRecord>(File.ReadAllText(file), SideFiles.Options)!;
        Assert.Equal(first.Samples.Count, kept.Samples.Count);
        Assert.Equal(first.Checkpoints, kept.Checkpoints);

        // The kept run is made to look slow, so the retry replaces it.
        kept.Time = 999f;
        File.WriteAllText(file, JsonSerializer.Serialize(kept, SideFiles.Options));
        PlayerSettings.Instance!.ghosts = ghosts;

        Assert.True(g.World.Ui.Click("Canvas/PostCombatMenu/Root/ButtonRetry"));
        int compared = 0;
        bool seen = false;
        RunRace(g, (ghost, _) =>
        {
            seen = true;
            // The ghost has nothing the scoring or the physics could meet.
            Assert.Empty(ghost.GetComponentsInChildren<Collider>(true));
            Assert.Empty(ghost.GetComponentsInChildren<PhysicsBody>(true));
            var sample = first.Samples.FirstOrDefault(s => MathF.Abs(s.T - RaceManager.raceTime) < 1e-4f);
            if (sample == null) return;
            Assert.True(Vector3.Distance(sample.Position, ghost.Transform.Position) < 1e-3f, $"ghost off its line at {sample.T}");
            compared++;
        });
        var retry = (RaceManager.raceTime, PointsCounter.dpInt, RaceManager.currentRaceMetal);
        var replaced = JsonSerializer.Deserialize<RunRecord>(File.ReadAllText(file), SideFiles.Options)!;
        return new Outcome(first, retry, compared, seen, replaced.Time);
    }

    /// <summary>Runs frames until the race has started and ended, calling <paramref name="during"/> each frame the
    /// race is on and a ghost drives.</summary>
    private static void RunRace(ShellGame g, Action<Countersteer.Platform.Core.SceneObject, Car> during)
    {
        bool started = false;
        double limit = g.World.Time.UnscaledTime + 150;
        while (g.World.Time.UnscaledTime < limit)
        {
            g.World.Frame(ShellGame.Frame);
            started |= RaceManager.raceIsOn;
            if (started && !RaceManager.raceIsOn && GhostRace.Instance!.Recording == null) return;
            if (RaceManager.raceIsOn && GhostRace.Instance!.GhostObject is { } ghost && g.World.FindComponent<Car>() is { } car) during(ghost, car);
        }
        throw new Xunit.Sdk.XunitException("the race did not end in time");
    }

    [Fact]
    public void The_best_run_drives_the_retry_as_a_ghost_at_its_recorded_places_and_the_retry_scores_as_without_it()
    {
        var with = RaceAndRetry(ghosts: true);
        Assert.True(with.GhostSeen);
        Assert.True(with.Compared > 100, $"only {with.Compared} samples compared");
        // The better retry is kept in place of the slow-looking one.
        Assert.Equal(with.Retry.Time, with.KeptTime);

        var without = RaceAndRetry(ghosts: false);
        Assert.False(without.GhostSeen);
        Assert.Equal(without.Retry, with.Retry);
    }
}

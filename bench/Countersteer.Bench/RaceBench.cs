using System.Numerics;
using BenchmarkDotNet.Attributes;
using Countersteer.Content;
using Countersteer.Content.Cars;
using Countersteer.Content.Tracks;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;

namespace Countersteer.Bench;

/// <summary>A track scene with the player car on it, driven by our own driver.</summary>
internal static class RaceRig
{
    public static (GameWorld World, Autopilot Pilot) Build(int scene, int laps)
    {
        var world = new GameWorld();
        CarTemplates.Install(world);
        TrackScenes.Install(world, new LaunchOptions());
        world.LoadScene(scene);
        world.Frame(1f / 60f);
        foreach (var t in world.Find("CONFIGS")!.Transform.Children)
            if (t.SceneObject.Name != "Config_1") t.SceneObject.SetActive(false);
        var config = world.Find("CONFIGS/Config_1")!;
        var spawn = config.FindChild("spawnPointPlayer")!.Transform;
        var car = world.Instantiate(world.Templates[CarTemplates.Designs[0].TemplateName], new Placement(spawn.Position, spawn.Rotation));
        var pilot = car.AddComponent<Autopilot>();
        var route = config.FindChild("Route")!.GetComponent<RouteLine>()!;
        if (laps > 1)
        {
            // Lap after lap of the centre line, so a long measurement never reaches the end of the route.
            var line = TrackScenes.Model(scene).Line;
            var points = new List<Vector3>(route.points);
            for (int lap = 0; lap < laps; lap++)
                for (float s = 0; s < line.Length; s += route.spacing) points.Add(line.PointAt(line.Length * TrackScenes.Model(scene).Configs[0].Layout.Start + s + 90f));
            route.points = points.ToArray();
            route.finishIndex = points.Count - 1;
        }
        pilot.route = route;
        return (world, pilot);
    }
}

/// <summary>
/// One physics tick of a full track with the player car driving: the car model, the physics step against the track's
/// colliders and trigger volumes, and the frame around it (target under 100 µs).
/// </summary>
[MemoryDiagnoser]
public class RaceTickBench
{
    private GameWorld _world = null!;

    [Params(3, 4, 5)]
    public int Scene { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (_world, _) = RaceRig.Build(Scene, 400);
        // Off the grid and up to speed before measuring.
        _world.RunFor(8.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>A frame of exactly one fixed step: one physics tick and one frame tick.</summary>
    [Benchmark]
    public void PhysicsTickWithPlayerCar() => _world.Frame(GameTime.FixedStep);
}

/// <summary>
/// A headless 60-second drive by our own driver from the start line, as the headless program runs it (frames of
/// 1/60 s). Simulated seconds per wall second is 60 s divided by the mean (target at least 100 times real time).
/// </summary>
public class AutopilotDriveBench
{
    private GameWorld? _world;
    private Autopilot? _pilot;

    [Params(3, 4, 5)]
    public int Scene { get; set; }

    [IterationSetup]
    public void Setup() => (_world, _pilot) = RaceRig.Build(Scene, 1);

    [IterationCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark]
    public int Drive60Seconds()
    {
        _world!.RunFor(60.0);
        return _pilot!.progress;
    }
}

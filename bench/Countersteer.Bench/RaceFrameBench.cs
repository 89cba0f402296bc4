using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Countersteer.Content;
using Countersteer.Game.Race;
using Countersteer.Platform.Core;

namespace Countersteer.Bench;

/// <summary>
/// A whole headless frame of a race started from the catalogue as the program starts one with --race N --autopilot:
/// the menus behind, the HUD, the events feed, the dashboard, the player's car on our driver, and on a tandem the
/// rival. Each iteration starts the race afresh and measures 30 s of it (1,800 frames of 1/60 s) from 3 s after the
/// start; Allocated is per frame. RaceTick measures the same race in frames of one physics tick each.
/// SceneScanOfRace is the window's walk over that scene, without the frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: FramesPerIteration)]
public class RaceFrameBench
{
    private const int FramesPerIteration = 1800;
    private GameWorld? _world;
    private string? _folder;

    /// <summary>Level 0: a time race on the harbour; level 40: a tandem on the pass with the rival.</summary>
    [Params(0, 40)]
    public int Level { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "cs-bench-race-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _world = new GameWorld(_folder);
        GameContent.Install(_world, new LaunchOptions { Race = Level, Autopilot = true });
        _world.LoadScene(0);
        for (int i = 0; i < 60 * 60 && !RaceManager.raceIsOn; i++) _world.Frame(1f / 60f);
        if (!RaceManager.raceIsOn) throw new InvalidOperationException($"level {Level} never started");
        _world.RunFor(3.0);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        _world = null;
        try { if (_folder != null) Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public void RaceFrame() => _world!.Frame(1f / 60f);

    /// <summary>The window's walk over the same race's scene for what it draws and plays, by a fresh scan each time (one
    /// kept from frame to frame walks again only when the scene has changed).</summary>
    [Benchmark]
    public int SceneScanOfRace()
    {
        var scan = new SceneScan();
        scan.Scan(_world!);
        return scan.Renderers.Count;
    }

    /// <summary>A frame of exactly one fixed step in the same race: one physics tick with the car, the rival on a
    /// tandem, the scoring volumes and the race's components, and one frame around it.</summary>
    [Benchmark]
    public void RaceTick() => _world!.Frame(GameTime.FixedStep);
}

using System.Diagnostics;
using Countersteer.Content;
using Countersteer.Platform.Core;
using Countersteer.Platform.Physics;
using Countersteer.Window;

namespace Countersteer;

/// <summary>
/// The game loop, the same with a window or without: input, the script's steps, one world frame, then drawing and
/// sound. It ends when the game quits, the window closes, --quit-after is reached or the process is interrupted,
/// and then writes the trace's frames line, the screenshot and closes the trace.
/// </summary>
public sealed class GameRunner
{
    private static volatile bool _interrupted;

    private readonly ProgramOptions _options;
    private readonly TextWriter _out;
    private readonly HashSet<string> _held = new();
    private readonly HashSet<string> _applied = new();

    private readonly ContentFiles _content;

    /// <param name="content">The content checked before anything opens: the built-in files, or (in tests) a broken copy
    /// of them, which the check refuses. The game itself always runs on the built-in content.</param>
    public GameRunner(ProgramOptions options, TextWriter stdout, ContentFiles? content = null)
    {
        _options = options;
        _out = stdout;
        _content = content ?? ContentFiles.BuiltIn;
    }

    /// <summary>Asks the running game to quit cleanly after its current frame (Ctrl+C).</summary>
    public static void Interrupt() => _interrupted = true;

    public static bool Interrupted => _interrupted;

    public FrameStats Stats { get; } = new();

    public int Run()
    {
        _interrupted = false;
        var o = _options;
        // Every content file is checked before the data folder, the window or the trace is touched.
        GameContent.Check(_content);
        var dataDir = Path.GetFullPath(o.DataDir ?? CommandLine.DefaultDataFolder());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot use the data folder '{dataDir}': {e.Message}");
        }
        var script = o.Script != null ? ScriptPlayer.Load(o.Script) : null;
        if (o.Screenshot != null && !o.Headless) OptionFiles.Writable(o.Screenshot, "cannot write the screenshot");
        var launch = new LaunchOptions { Scene = o.Scene, Race = o.Race, Autopilot = o.Autopilot, AutopilotPace = o.AutopilotPace, Dev = o.Dev, RecordLine = o.RecordLine };
        if (GameContent.CheckOptions(launch) is string wrong) throw new UsageException(wrong);
        StreamWriter? trace = null;
        if (o.Trace != null)
        {
            OptionFiles.Writable(o.Trace, "cannot write the trace");
            try { trace = new StreamWriter(o.Trace, false, new System.Text.UTF8Encoding(false)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new UsageException($"cannot write the trace '{o.Trace}': {e.Message}");
            }
        }

        // In a window the first race's first frame would compile the code a race needs, a hitch in its countdown.
        if (!o.Headless)
        {
            PhysicsWarmUp.Run();
            JitAhead.Start(typeof(Countersteer.Game.Race.RaceManager).Assembly, typeof(GameContent).Assembly, typeof(GameWorld).Assembly);
        }
        using var world = new GameWorld(dataDir);
        if (o.FixedStep) world.Random.Seed(FixedSeed);
        IFrontEnd? front = null;
        try
        {
            if (trace != null) world.Trace.Open(trace);
            world.Log.LineWritten += line => _out.WriteLine(line);
            if (!o.Headless)
            {
                // The window opens where and as the player left it, unless this run says otherwise.
                Game.Settings.PlayerSettings.ReadDisplay(world);
                if (o.Window is var (w, h)) world.Display.SetWindow(new Platform.Media.WindowPlacement(int.MinValue, int.MinValue, w, h)); // centred
                if (o.Fullscreen || o.Window != null)
                {
                    world.Display.Fullscreen = o.Fullscreen;
                    world.Display.Pinned = true;
                }
            }
            front = o.Headless ? new HeadlessFrontEnd() : WindowFrontEnd.Open(world.Display);
            if (front.TextMeasurer is { } measure) world.Ui.TextMeasurer = measure;
            if (front is WindowFrontEnd window)
            {
                world.Log.Write(window.FontPath != null ? $"font: {window.FontPath}" : "font: none of DejaVu Sans, Noto Sans or Liberation Sans is installed; using the built-in font");
                if (!window.SoundReady) world.Log.Write("sound: no audio device; the game runs silent");
                if (!Window.ShortClicks.Installed) world.Log.Write("mouse: a click shorter than a frame may be missed here");
                window.FixedStep = o.FixedStep;
                world.Log.Write($"window: frames paced at {window.FrameRate} per second (the monitor says {window.MonitorRate} Hz)");
            }

            var clock = Stopwatch.StartNew();
            GameContent.Install(world, launch);
            double installMs = clock.Elapsed.TotalMilliseconds;
            long pictureBytes = world.Pictures.Values.Sum(p => 4L * p.Width * p.Height);
            front.Prepare(world);
            double uploadMs = clock.Elapsed.TotalMilliseconds - installMs;
            long soundBytes = world.Sounds.Values.Sum(c => c.Bytes);
            world.Log.Write($"content ready in {installMs:F0} ms ({world.Pictures.Count} pictures, {pictureBytes >> 20} MiB; {world.Sounds.Count} sounds, {soundBytes >> 20} MiB; {uploadMs:F0} ms to the card)");

            int first = GameContent.FirstScene(world, launch);
            if (!world.HasScene(first)) throw new UsageException(o.Scene != null ? $"there is no scene {o.Scene}" : $"the start scene {first} is not registered");
            world.LoadScene(first);

            Loop(world, front, script);
            return 0;
        }
        finally
        {
            if (world.Trace.Enabled)
            {
                TraceSceneFrames(world, front);
                world.Trace.Write("frames", [.. Stats.TraceFields(), .. MachineFields(_cpuAtStart)]);
            }
            world.Trace.Close();
            front?.Dispose();
        }
    }

    private void Loop(GameWorld world, IFrontEnd front, ScriptPlayer? script)
    {
        var o = _options;
        var sw = new Stopwatch();
        bool screenshotWanted = o.Screenshot != null && !o.Headless;
        // A frame's draw time is its drawing plus the wait, at the next beat, for the driver to finish it and show it.
        double lastUpdate = 0, lastDraw = 0;
        bool drawn = false;
        void Shown()
        {
            sw.Restart();
            front.Show();
            if (drawn)
            {
                double draw = lastDraw + sw.Elapsed.TotalMilliseconds;
                Stats.Add(lastUpdate, draw);
                // The frame that built a scene is its load, not one of its frames.
                if (_loadFrame) (_sceneLoadMs, _rasterAtLoad, _cpuAtLoad) = (lastUpdate + draw, front.RasteriserSeconds, MachineState.ReadCpu());
                else _sceneStats.Add(lastUpdate, draw);
                _loadFrame = false;
            }
            drawn = false;
        }
        _scene = world.SceneIndex;
        _sceneLoads = world.SceneLoadCount;
        _rasterAtLoad = front.RasteriserSeconds;
        _cpuAtLoad = _cpuAtStart = MachineState.ReadCpu();
        while (true)
        {
            float dt = front.NextDelta();
            Shown();
            sw.Restart();
            _held.Clear();
            front.Poll(world, _held);
            script?.Apply(world, world.Time.UnscaledTime + dt);
            if (script != null) _held.UnionWith(script.HeldKeys);
            ApplyKeys(world);
            world.Frame(dt);
            double update = sw.Elapsed.TotalMilliseconds;
            if (world.SceneLoadCount != _sceneLoads)
            {
                TraceSceneFrames(world, front);
                (_sceneStats, _scene, _sceneLoads, _sceneLoadMs, _loadFrame) = (new FrameStats(), world.SceneIndex, world.SceneLoadCount, 0, true);
            }

            bool quit = world.QuitRequested || _interrupted || front.CloseRequested
                || o.QuitAfter is double q && world.Time.UnscaledTime >= q - 1e-9;
            sw.Restart();
            PrepareLoadedScene(world, front);
            if (world.TakeCollectionRequest()) Collect();
            front.Present(world, quit && screenshotWanted ? o.Screenshot : null);
            (lastUpdate, lastDraw, drawn) = (update, sw.Elapsed.TotalMilliseconds, true);
            if (quit) Shown();
            if (world.Time.FrameCount % 600 == 0 || quit) TraceMemory(world);
            if (world.Time.FrameCount % 60 == 0) world.Trace.Flush();
            if (quit) break;
        }
    }

    private int _collectedForLoad;

    /// <summary>The seed of the game's chance with --fixed-step.</summary>
    private const int FixedSeed = 7;

    // The frames of the scene on at present, apart from those of the scenes before it: a track's figures are its own.
    private FrameStats _sceneStats = new();
    private int _scene, _sceneLoads;
    private double _sceneLoadMs;
    private bool _loadFrame;
    private double? _rasterAtLoad;
    private MachineState.CpuTicks? _cpuAtLoad, _cpuAtStart;

    /// <summary>What else the machine was doing beside frame figures: the one-minute load now and the per cent of the
    /// processor the host took since <paramref name="since"/> (both only where /proc tells).</summary>
    private static List<(string, object?)> MachineFields(MachineState.CpuTicks? since)
    {
        var fields = new List<(string, object?)>(2);
        if (MachineState.ReadLoad() is double load) fields.Add(("load", load));
        if (MachineState.StealPercent(since, MachineState.ReadCpu()) is double steal) fields.Add(("stealPct", Math.Round(steal, 2)));
        return fields;
    }

    /// <summary>One line for the scene being left (or on at quitting): its frames' figures, the slowest of them, and the
    /// frame that built it, and under a software rasteriser its threads' processor time a frame since that frame.</summary>
    private void TraceSceneFrames(GameWorld world, IFrontEnd? front)
    {
        if (!world.Trace.Enabled || _sceneStats.Count == 0) return;
        (string, object?)[] raster = front?.RasteriserSeconds is double now && _rasterAtLoad is double then
            ? [("rasterMsPerFrame", Math.Round((now - then) * 1000 / _sceneStats.Count, 2))]
            : [];
        world.Trace.Write("scene.frames", [("scene", _scene), ("loadMs", Math.Round(_sceneLoadMs, 2)), .. _sceneStats.TraceFields(),
            ("frameMaxMs", Math.Round(_sceneStats.FrameMax, 2)), .. raster, .. MachineFields(_cpuAtLoad)]);
    }

    /// <summary>Building a scene leaves a lot of short-lived garbage behind, and so does converting its meshes for the
    /// card: a full collection after each (behind the loading screen, in the frame that built the scene) gives that
    /// memory back before the next is made, instead of letting the heap settle at the sum of both.</summary>
    private void PrepareLoadedScene(GameWorld world, IFrontEnd front)
    {
        if (world.SceneLoadCount == _collectedForLoad || world.SceneLoadPending) return;
        _collectedForLoad = world.SceneLoadCount;
        // Each scene starts from the same chance, so its smoke and sparks come out alike in every run.
        if (_options.FixedStep) world.Random.Seed(FixedSeed);
        Collect();
        if (front.PrepareScene(world)) Collect();
    }

    private static void Collect()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeMemory.Trim();
    }

    /// <summary>Every ten seconds of frames and on quitting: the managed heap and the resident set, to see growth.</summary>
    private long _allocatedAtTrace, _frameAtTrace;

    private void TraceMemory(GameWorld world)
    {
        if (!world.Trace.Enabled) return;
        // What the frames since the last line allocated, on average: garbage a frame is what makes the collector run.
        long allocated = GC.GetTotalAllocatedBytes(), frames = Math.Max(1, world.Time.FrameCount - _frameAtTrace);
        double perFrame = (allocated - _allocatedAtTrace) / (double)frames;
        _allocatedAtTrace = allocated;
        _frameAtTrace = world.Time.FrameCount;
        world.Trace.Write("memory", ("managedMiB", Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1)),
            ("residentMiB", Math.Round(Environment.WorkingSet / 1048576.0, 1)), ("allocatedPerFrameKiB", Math.Round(perFrame / 1024, 2)),
            ("collections", GC.CollectionCount(0)));
    }

    /// <summary>Keys held by the player or the script are down; keys we set down earlier and nobody holds now go up.</summary>
    private void ApplyKeys(GameWorld world)
    {
        foreach (var k in _applied)
            if (!_held.Contains(k)) world.Input.SetKey(k, false);
        foreach (var k in _held) world.Input.SetKey(k, true);
        _applied.Clear();
        _applied.UnionWith(_held);
    }
}

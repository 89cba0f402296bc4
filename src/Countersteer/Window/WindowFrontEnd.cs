using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Raylib_cs;

namespace Countersteer.Window;

/// <summary>
/// The desktop window: 1280x720 at first, then where and as large as the player left it, resizable, fullscreen on
/// asking, titled "Countersteer" with the game's icon, with the renderer, input and sound.
/// The frame time comes from the real clock, at most 0.1 s so a stall does not explode the physics; frames are
/// paced to the monitor's rate with our own clock (vertical sync does nothing on a virtual screen), and each is put on
/// screen at the start of the next beat.
/// ESC and F12 belong to the game, not to raylib.
/// </summary>
public sealed class WindowFrontEnd : IFrontEnd
{
    public const float MaxDelta = 0.1f;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly SceneScan _scan = new();
    private readonly GpuCache _gpu;
    private readonly FontLibrary _fonts;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input;
    private readonly RaylibAudio _audio;
    private readonly double _period;
    private double _lastStart = double.NaN;
    private double _deadline;
    private static string? _allowedSave;
    private readonly List<(string Path, bool Written)> _captured = new();
    private bool _drawn;

    private WindowFrontEnd(DisplayState display)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (display.VSync ? ConfigFlags.VSyncHint : 0));
        InstallSaveGuard();
        var placement = display.Window;
        Raylib.InitWindow(placement?.Width ?? DefaultWidth, placement?.Height ?? DefaultHeight, "Countersteer");
        if (!Raylib.IsWindowReady()) throw new UsageException("the window could not be opened (it needs OpenGL 3.3); run with --headless for no window");
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        _vsync = display.VSync;
        PlaceWindow(placement);
        _icon = WindowIcon.Set();
        ShortClicks.Install();
        MonitorRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // Below 60 Hz (or unknown) we still draw 60 frames a second.
        _period = 1.0 / (MonitorRate is >= 60 and <= 360 ? MonitorRate : 60);
        _gpu = new GpuCache();
        _fonts = FontLibrary.LoadForWindow();
        _renderer = new RaylibRenderer(_gpu, _fonts);
        _input = new RaylibInput();
        _audio = RaylibAudio.Open();
        // Start-up warnings (shaders, fonts) are worth seeing; later ones are raylib's own F12 screenshot, which the
        // save guard refuses.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    }

    public const int DefaultWidth = 1280, DefaultHeight = 720;

    private bool _vsync;
    private bool _pointerHidden;
    private readonly Image _icon;

    /// <summary>Opens the window as the display asks (its last place and size, fullscreen); without a display says so
    /// instead of letting raylib crash.</summary>
    public static WindowFrontEnd Open(DisplayState display)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            bool x11 = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));
            bool wayland = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            if (!x11 && !wayland) throw new UsageException("no display to open the window on (DISPLAY is not set); run with --headless for no window");
        }
        return new WindowFrontEnd(display);
    }

    /// <summary>Puts the window where it was, if that is still on a monitor: a window left on a monitor since
    /// unplugged, or larger than the one it opens on, is centred on the first and fitted to it.</summary>
    private static void PlaceWindow(WindowPlacement? placement)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (mw > 0 && mh > 0 && (w > mw || h > mh))
        {
            w = Math.Min(w, mw);
            h = Math.Min(h, mh);
            Raylib.SetWindowSize(w, h);
        }
        if (placement is not { } p) return;
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            var box = new Rectangle(origin.X, origin.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            // The title bar's corner must lie on a monitor, with some of the window beside it.
            if (p.X >= box.X && p.Y >= box.Y && p.X + 64 <= box.X + box.Width && p.Y + 32 <= box.Y + box.Height)
            {
                Raylib.SetWindowPosition(p.X, p.Y);
                return;
            }
        }
    }

    /// <summary>Follows what the game asks of the window: fullscreen, vertical sync, the pointer; and reports where
    /// the window stands when it is a window.</summary>
    private void FollowDisplay(DisplayState display)
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (display.Fullscreen != full) Raylib.ToggleBorderlessWindowed();
        else if (!full && !Raylib.IsWindowState(ConfigFlags.MaximizedWindow) && !Raylib.IsWindowState(ConfigFlags.MinimizedWindow))
        {
            var at = Raylib.GetWindowPosition();
            display.SetWindow(new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }
        if (display.VSync != _vsync)
        {
            _vsync = display.VSync;
            if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (display.PointerHidden != _pointerHidden)
        {
            _pointerHidden = display.PointerHidden;
            if (_pointerHidden) Raylib.HideCursor();
            else Raylib.ShowCursor();
        }
    }

    public bool SoundReady => _audio.Ready;
    public int FrameRate => (int)Math.Round(1 / _period);
    public int MonitorRate { get; }
    public string? FontPath => _fonts.RegularPath;

    public Func<string, float, bool, float>? TextMeasurer => (text, size, bold) => _fonts.Measure(text, size, bold);

    public void Prepare(GameWorld world)
    {
        // Every picture the content made goes to the card once, now, rather than in the middle of play; nothing
        // changes them after, so their copies in memory are let go.
        foreach (var p in world.Pictures.Values)
        {
            if (p.PixelsReleased) continue;
            // Uploading also notes whether the picture is opaque, all that is asked of its pixels later.
            _gpu.Texture(p);
            p.ReleasePixels();
        }
    }

    /// <summary>The frame that built a scene, behind the loading screen, also sends its meshes to the card: its first
    /// frame on screen then only draws.</summary>
    public bool PrepareScene(GameWorld world)
    {
        _scan.Scan(world);
        _gpu.PrepareScene(_scan);
        return true;
    }

    // Mesa's software rasteriser names its threads so.
    public double? RasteriserSeconds => ThreadTimes.SecondsOf("llvmpipe");

    /// <summary>Every frame moves the game on by exactly one beat, however late it is drawn: two runs of one script
    /// then show the same moment, for comparing screenshots of two builds.</summary>
    public bool FixedStep { get; set; }

    public float NextDelta()
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (!double.IsNaN(_lastStart))
        {
            // Frames start on a fixed beat; a late frame is made up by the next ones, a stall longer than the
            // longest frame starts a new beat.
            _deadline += _period;
            if (now > _deadline + MaxDelta) _deadline = now;
            double wait = _deadline - now;
            if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.0015));
            while (_clock.Elapsed.TotalSeconds < _deadline) Thread.SpinWait(50);
            now = _clock.Elapsed.TotalSeconds;
        }
        else
        {
            _deadline = now;
        }
        float dt = double.IsNaN(_lastStart) ? (float)_period : (float)Math.Min(now - _lastStart, MaxDelta);
        _lastStart = now;
        return FixedStep ? (float)_period : dt;
    }

    public void Show()
    {
        if (!_drawn) return;
        _drawn = false;
        // Swaps the buffers (waiting for the driver to finish, if it has not) and reads the input that came meanwhile.
        Raylib.EndDrawing();
    }

    public void Poll(GameWorld world, HashSet<string> held) => _input.Poll(world, held);

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void Present(GameWorld world, string? screenshot)
    {
        FollowDisplay(world.Display);
        _scan.Scan(world);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        _renderer.SceneScale = world.Display.SceneScale;
        bool worldDrawn = _renderer.Draw(world, _scan, w, h);
        if (screenshot != null && !WriteScreenshot(screenshot))
            // The path was found writable at the start; a disk that filled since costs the picture, not the run.
            world.Log.Write($"screenshot: cannot write '{screenshot}'");
        // Pictures the game asked for (the screenshot key) are of this frame, before anything it shows about them.
        _captured.Clear();
        while (world.Capture.TakeRequest() is string path) _captured.Add((path, WriteScreenshot(path)));
        // The frame goes to the driver now and on screen at the next beat (Show): a software rasteriser fills it while
        // this frame's time runs out, instead of the loop waiting for every pixel before it may sleep.
        GlFlush.Now();
        _drawn = true;
        foreach (var (path, written) in _captured)
            world.Capture.Report(path, written ? null : "the picture could not be written");
        _gpu.EndFrame(worldDrawn);
        _audio.Update(_scan.AudioSources, world.Audio);
    }

    private static bool WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        _allowedSave = Path.GetFullPath(path);
        bool ok = Raylib.ExportImage(image, path);
        _allowedSave = null;
        Raylib.UnloadImage(image);
        return ok && File.Exists(path);
    }

    /// <summary>Raylib saves a screenshot of its own on F12 into the working folder. Every file raylib writes passes
    /// through this guard, which writes only the files we asked for.</summary>
    private static unsafe void InstallSaveGuard() => Raylib.SetSaveFileDataCallback(&SaveFile);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe CBool SaveFile(sbyte* fileName, void* data, int dataSize)
    {
        try
        {
            var name = Marshal.PtrToStringUTF8((IntPtr)fileName);
            if (name == null || _allowedSave == null || Path.GetFullPath(name) != _allowedSave || dataSize < 0) return false;
            using var f = new FileStream(name, FileMode.Create, FileAccess.Write);
            f.Write(new ReadOnlySpan<byte>(data, dataSize));
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _audio.Dispose();
        _renderer.Dispose();
        _fonts.Dispose();
        _gpu.Dispose();
        Raylib.UnloadImage(_icon);
        Raylib.CloseWindow();
    }
}

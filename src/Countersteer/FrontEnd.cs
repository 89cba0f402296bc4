using Countersteer.Platform.Core;

namespace Countersteer;

/// <summary>What the game loop runs on: a window with sound, or nothing at all.</summary>
public interface IFrontEnd : IDisposable
{
    /// <summary>Seconds the coming frame lasts.</summary>
    float NextDelta();

    /// <summary>Reads input into the world; keys held by the player go into <paramref name="held"/>.</summary>
    void Poll(GameWorld world, HashSet<string> held);

    /// <summary>The player asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Draws and plays the frame; when <paramref name="screenshot"/> is set, also writes it as a PNG.</summary>
    void Present(GameWorld world, string? screenshot);

    /// <summary>Puts the frame last presented on the screen. The loop calls it when that frame's time is up, so the
    /// driver has had the rest of the frame to finish drawing it.</summary>
    void Show();

    /// <summary>Measures text as it will be drawn, or null to keep the platform's estimate.</summary>
    Func<string, float, bool, float>? TextMeasurer { get; }

    /// <summary>Gets ready for the content (uploads its pictures).</summary>
    void Prepare(GameWorld world);

    /// <summary>Gets ready to draw a scene just loaded (sends its meshes to the card); true when that left garbage
    /// worth a collection.</summary>
    bool PrepareScene(GameWorld world);

    /// <summary>Seconds of processor time the driver's own drawing threads have used so far, where they can be told
    /// apart (a software rasteriser's); null elsewhere.</summary>
    double? RasteriserSeconds { get; }
}

/// <summary>No window and no sound: frames of exactly 1/60 s, as fast as the machine goes.</summary>
public sealed class HeadlessFrontEnd : IFrontEnd
{
    public const float Step = 1f / 60f;

    public HeadlessFrontEnd()
    {
        // Text is measured with the installed font's own widths, so layouts match the window's.
        try
        {
            var regular = FontLibrary.LoadMetricsOnly(false);
            var bold = FontLibrary.LoadMetricsOnly(true) ?? regular;
            if (regular != null && bold != null) TextMeasurer = (text, size, b) => (b ? bold : regular).Measure(text, size);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            TextMeasurer = null;
        }
    }

    public float NextDelta() => Step;
    public void Poll(GameWorld world, HashSet<string> held) { }
    public bool CloseRequested => false;
    public void Present(GameWorld world, string? screenshot)
    {
        while (world.Capture.TakeRequest() is string path) world.Capture.Report(path, "there is no window to take a picture of");
    }
    public void Show() { }
    public Func<string, float, bool, float>? TextMeasurer { get; }
    public void Prepare(GameWorld world) { }
    public bool PrepareScene(GameWorld world) => false;
    public double? RasteriserSeconds => null;
    public void Dispose() { }
}

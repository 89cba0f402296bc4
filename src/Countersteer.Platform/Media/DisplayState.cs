namespace Countersteer.Platform.Media;

/// <summary>Where the window stands and how big it is when it is not fullscreen, in screen pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;

    /// <summary>A size a window can take.</summary>
    public static bool SaneSize(int width, int height) =>
        width is >= MinWidth and <= MaxSide && height is >= MinHeight and <= MaxSide;
}

/// <summary>
/// What the game wants of the window and the picture: fullscreen or a window, vertical sync, the share of pixels the
/// 3D scene is drawn at, whether the pointer shows, and where the window was last. The program reads it every frame
/// and reports the window's placement back; without a window it is kept and does nothing.
/// </summary>
public sealed class DisplayState
{
    public const float MinSceneScale = 0.5f;

    private float _sceneScale = 1f;

    /// <summary>The 3D scene's share of the window's width and height, 0.5 to 1; the interface is always whole.</summary>
    public float SceneScale
    {
        get => _sceneScale;
        set => _sceneScale = float.IsFinite(value) ? Math.Clamp(value, MinSceneScale, 1f) : 1f;
    }

    /// <summary>The window covers its monitor, without borders.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Each frame waits for the monitor's refresh before it is shown.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>The pointer is hidden over the window (while racing).</summary>
    public bool PointerHidden { get; set; }

    /// <summary>The window's last place and size when not fullscreen; null until known (the program then centres it).</summary>
    public WindowPlacement? Window { get; private set; }

    /// <summary>Goes up whenever <see cref="Window"/> changes, so whoever keeps it knows to write it down.</summary>
    public int WindowVersion { get; private set; }

    /// <summary>The size and fullscreen were given for this run (the command line): the settings file does not change them.</summary>
    public bool Pinned { get; set; }

    /// <summary>Notes the window's place and size (the program, when it moves or is resized; the settings, when read).</summary>
    public void SetWindow(WindowPlacement placement)
    {
        if (!WindowPlacement.SaneSize(placement.Width, placement.Height) || Window == placement) return;
        Window = placement;
        WindowVersion++;
    }
}

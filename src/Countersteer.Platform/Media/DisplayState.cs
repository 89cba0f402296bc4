namespace Countersteer.Platform.Media;

/// <summary>
/// What the game wants of the window and the picture: the share of pixels the 3D scene is drawn at, and more as the
/// window grows. The program reads it every frame; without a window it is kept and does nothing.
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
}

using Countersteer.Platform.Core;

namespace Countersteer.Platform.Media;

/// <summary>The view into the world. The first active camera draws the frame.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public int Depth { get; set; }
}

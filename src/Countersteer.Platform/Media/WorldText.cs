using Countersteer.Platform.Core;

namespace Countersteer.Platform.Media;

/// <summary>Text drawn in the world at its object's position, facing the camera.</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in metres.</summary>
    public float Size { get; set; } = 1f;
}

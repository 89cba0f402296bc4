using System.Numerics;

namespace Countersteer.Platform.Media;

/// <summary>How a surface looks: colour, texture with scale and offset, and the render queue (3000 and above are transparent, drawn after opaque things).</summary>
public sealed class Material
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    public Material(Color color, Picture? texture = null)
    {
        Color = color;
        Texture = texture;
    }

    public Color Color { get; set; }
    public Picture? Texture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    public int RenderQueue { get; set; } = OpaqueQueue;

    /// <summary>Not lit by the sun (lamps, lights, sky pieces, shadows).</summary>
    public bool Unlit { get; set; }

    public bool IsTransparent => RenderQueue >= TransparentQueue || Color.A < 0.999f;

    public Material Clone() => (Material)MemberwiseClone();
}

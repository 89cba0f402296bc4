using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Media;

/// <summary>Draws a mesh or a primitive with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new(Color.White);

    /// <summary>A local offset and size of the primitive relative to the object, so one object can carry a shaped part.</summary>
    public Vector3 LocalOffset { get; set; }
    public Vector3 LocalSize { get; set; } = Vector3.One;

    public bool CastsShadow { get; set; }
}

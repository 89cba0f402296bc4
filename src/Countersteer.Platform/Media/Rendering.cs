using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Media;

public enum PrimitiveShape { None, Box, Cylinder, Sphere, Plane, Quad }

/// <summary>Triangle geometry: positions, normals, texture coordinates, optional vertex colours, indices (counter-clockwise seen from outside).</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Name = name;
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? ComputeFlatNormals(vertices, indices);
        Uvs = uvs ?? new Vector2[vertices.Length];
        Colors = colors;
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes.", nameof(indices));
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public int[] Indices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[]? Colors { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Seen from both sides (thin banners, sails, water seen from a cliff); every other mesh is a closed or
    /// ground-facing surface whose triangles are wound to face outwards, so its back faces are not drawn.</summary>
    public bool TwoSided { get; init; }

    /// <summary>Bumped when the geometry changes, so the renderer uploads it again.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            Vector3 min = Vertices[0], max = Vertices[0];
            foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return (min, max);
        }
    }

    private static Vector3[] ComputeFlatNormals(Vector3[] v, int[] idx)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            n[idx[i]] += face; n[idx[i + 1]] += face; n[idx[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}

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

/// <summary>The view into the world. The first active camera draws the frame.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public int Depth { get; set; }
}

/// <summary>Text drawn in the world at its object's position, facing the camera.</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in metres.</summary>
    public float Size { get; set; } = 1f;
}

/// <summary>The light and air of the loaded scene: a directional sun, ambient light, the sky gradient and fog.</summary>
public sealed class SceneEnvironment
{
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color SunColor { get; set; } = new(1f, 0.95f, 0.85f);
    public Color AmbientColor { get; set; } = new(0.35f, 0.4f, 0.5f);
    public Color SkyTop { get; set; } = new(0.25f, 0.45f, 0.8f);
    public Color SkyHorizon { get; set; } = new(0.75f, 0.82f, 0.9f);
    public Color FogColor { get; set; } = new(0.75f, 0.82f, 0.9f);
    public float FogStart { get; set; } = 120f;
    public float FogEnd { get; set; } = 600f;
}

using System.Numerics;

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

    /// <summary>A coarser model of the same things (fewer sides to a tree), drawn instead of this one where a patch of
    /// ground lies farther than <see cref="FarFrom"/> metres from the eye, at that distance a few pixels tall.</summary>
    public Mesh? Far { get; init; }

    /// <summary>From how far the <see cref="Far"/> model stands in, in metres.</summary>
    public float FarFrom { get; init; }

    /// <summary>The side of the square cells (across x and z, from <see cref="FarCellOrigin"/>) in which the far model
    /// stands in for the near one, cell by cell; 0 leaves the cut to the renderer. Ground whose two models are made to
    /// meet edge to edge along these cells' sides needs it, or a crack would open where a near cell borders a far one.</summary>
    public float FarCell { get; init; }

    public Vector2 FarCellOrigin { get; init; }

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

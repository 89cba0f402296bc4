using System.Numerics;
using Countersteer.Platform.Media;

namespace Countersteer.Window;

/// <summary>
/// Triangle lists ready for OpenGL, whose frame is right-handed: the world's z is negated, and so every triangle's
/// winding is reversed to stay counter-clockwise seen from its front.
/// </summary>
public sealed class GlGeometry
{
    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }
    public required Vector2[] Uvs { get; init; }
    public required byte[] Colors { get; init; }
    public required ushort[] Indices { get; init; }

    /// <summary>Corners are shared between faces, and each triangle's normal and colour are its last corner's (drawn
    /// with flat shading): a faceted mesh then has a third of the vertices to light.</summary>
    public bool Flat { get; init; }

    /// <summary>The grid cell of a tiled mesh these triangles lie in, -1 when the mesh is not tiled.</summary>
    public int Cell { get; init; } = -1;

    /// <summary>The box around every position, for culling against the view.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
            Vector3 min = Positions[0], max = Positions[0];
            foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            return (min, max);
        }
    }
}

public static class Geometry
{
    /// <summary>The most vertices one GL mesh holds with 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Mirror matrix between the world's left-handed frame and OpenGL's right-handed one.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>A world (row-vector) model matrix as the GL model matrix of geometry already mirrored by <see cref="ToGl"/>.</summary>
    public static Matrix4x4 ModelToGl(in Matrix4x4 worldModel) => Mirror * worldModel * Mirror;

    /// <summary>Triangles per tile a large mesh is cut into, so what lies outside the view is not drawn. The visible tiles
    /// next to each other are drawn in one go, so a smaller tile costs few more draws: at 256 the pass sends 37k
    /// triangles in 69 draws a frame, at 512 45k in 62, at 128 34k in 80.</summary>
    public const int TileTriangles = 256;

    /// <summary>Converts a platform mesh for OpenGL, split into parts of at most <paramref name="maxVertices"/> vertices.
    /// With <paramref name="tileTriangles"/> above 0, a mesh of more triangles than that is first cut into a grid of
    /// tiles across x and z (by each triangle's centre, keeping the mesh's order within a tile), one part or more per
    /// tile, so each part covers a small patch of ground that can be culled on its own; a given
    /// <paramref name="grid"/> (a far model cut like its near one) is used instead of the mesh's own.
    /// <para>With <paramref name="shareCorners"/>, a faceted mesh (every triangle one colour and one normal) is built
    /// for flat shading: corners at one place are one vertex, and each triangle is turned so that a vertex of its own,
    /// carrying its colour and normal, comes last. Texture coordinates are not kept apart then, so only for meshes
    /// drawn without a picture.</para></summary>
    public static List<GlGeometry> FromMesh(Mesh mesh, int maxVertices = MaxVertices, int tileTriangles = 0, bool shareCorners = false,
        TileGrid? grid = null)
    {
        var parts = new List<GlGeometry>();
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        if (v.Length == 0 || idx.Length < 3) return parts;
        grid ??= GridOf(mesh, tileTriangles);
        if (shareCorners && IsFaceted(mesh)) return FromFacetedMesh(mesh, maxVertices, grid);
        var remap = new Dictionary<int, int>();
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<byte>();
        var ind = new List<ushort>();

        int cell = -1;
        void Flush()
        {
            if (ind.Count == 0) return;
            parts.Add(new GlGeometry { Positions = pos.ToArray(), Normals = nor.ToArray(), Uvs = uv.ToArray(), Colors = col.ToArray(), Indices = ind.ToArray(), Cell = cell });
            remap.Clear(); pos.Clear(); nor.Clear(); uv.Clear(); col.Clear(); ind.Clear();
        }

        int Add(int i)
        {
            if (remap.TryGetValue(i, out var j)) return j;
            j = pos.Count;
            remap[i] = j;
            pos.Add(ToGl(v[i]));
            var n = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            nor.Add(ToGl(n));
            uv.Add(i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero);
            var c = mesh.Colors != null && i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            col.Add(c.R8); col.Add(c.G8); col.Add(c.B8); col.Add(c.A8);
            return j;
        }

        foreach (var (tileCell, tile) in Tiles(mesh, grid))
        {
            cell = tileCell;
            foreach (int t in tile)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                if ((uint)a >= v.Length || (uint)b >= v.Length || (uint)c >= v.Length) continue;
                if (pos.Count + 3 > maxVertices) Flush();
                int ga = Add(a), gc = Add(c), gb = Add(b);
                ind.Add((ushort)ga); ind.Add((ushort)gc); ind.Add((ushort)gb);
            }
            // A tile's part never takes in the next tile's triangles.
            Flush();
        }
        return parts;
    }

    /// <summary>Puts pieces, in their order, into as few buffers of at most <paramref name="maxVertices"/> vertices as
    /// hold them, each piece whole in one buffer with its indices moved to where its vertices start there. Each piece
    /// comes back as the range of its buffer's indices it fills, so pieces next to each other in a buffer can be drawn
    /// in one go.</summary>
    public static (List<GlGeometry> Buffers, PackedRange[] Ranges) Pack(IReadOnlyList<GlGeometry> pieces, int maxVertices = MaxVertices)
    {
        // Which buffer each piece goes in is worked out first, so each buffer's arrays are made once at their size: a
        // track's buffers are large, and growing them piece by piece left several times their size as garbage.
        var ranges = new PackedRange[pieces.Count];
        var sizes = new List<(int Vertices, int Indices)>();
        int vertices = 0, indices = 0;
        for (int k = 0; k < pieces.Count; k++)
        {
            var g = pieces[k];
            if (g.Positions.Length > maxVertices) throw new ArgumentException($"a piece of {g.Positions.Length} vertices does not fit a buffer of {maxVertices}");
            if (vertices > 0 && vertices + g.Positions.Length > maxVertices)
            {
                sizes.Add((vertices, indices));
                (vertices, indices) = (0, 0);
            }
            ranges[k] = new PackedRange(sizes.Count, indices, g.Indices.Length);
            vertices += g.Positions.Length;
            indices += g.Indices.Length;
        }
        if (vertices > 0) sizes.Add((vertices, indices));

        var buffers = new List<GlGeometry>(sizes.Count);
        foreach (var (nv, ni) in sizes)
            buffers.Add(new GlGeometry { Positions = new Vector3[nv], Normals = new Vector3[nv], Uvs = new Vector2[nv], Colors = new byte[nv * 4], Indices = new ushort[ni] });
        int buffer = -1, first = 0;
        for (int k = 0; k < pieces.Count; k++)
        {
            var g = pieces[k];
            if (g.Positions.Length == 0 && g.Indices.Length == 0) continue;
            if (ranges[k].Buffer != buffer) (buffer, first) = (ranges[k].Buffer, 0);
            var b = buffers[buffer];
            g.Positions.CopyTo(b.Positions, first);
            g.Normals.CopyTo(b.Normals, first);
            g.Uvs.CopyTo(b.Uvs, first);
            g.Colors.CopyTo(b.Colors, first * 4);
            int at = ranges[k].First;
            for (int i = 0; i < g.Indices.Length; i++) b.Indices[at + i] = (ushort)(g.Indices[i] + first);
            first += g.Positions.Length;
        }
        return (buffers, ranges);
    }

    /// <summary>Whether every triangle has one normal and one colour at all three corners.</summary>
    public static bool IsFaceted(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], d = idx[t + 2];
            if ((uint)a >= v.Length || (uint)b >= v.Length || (uint)d >= v.Length) continue;
            if (a >= n.Length || b >= n.Length || d >= n.Length || n[a] != n[b] || n[a] != n[d]) return false;
            if (c != null && (a >= c.Length || b >= c.Length || d >= c.Length || c[a] != c[b] || c[a] != c[d])) return false;
        }
        return true;
    }

    private static List<GlGeometry> FromFacetedMesh(Mesh mesh, int maxVertices, TileGrid? grid)
    {
        var parts = new List<GlGeometry>();
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var at = new Dictionary<Vector3, List<int>>();
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<byte>();
        var claimed = new List<bool>();
        var ind = new List<ushort>();
        int cell = -1;

        void Flush()
        {
            if (ind.Count == 0) return;
            parts.Add(new GlGeometry { Positions = pos.ToArray(), Normals = nor.ToArray(), Uvs = uv.ToArray(), Colors = col.ToArray(), Indices = ind.ToArray(), Flat = true, Cell = cell });
            at.Clear(); pos.Clear(); nor.Clear(); uv.Clear(); col.Clear(); claimed.Clear(); ind.Clear();
        }

        int New(Vector3 p, Vector2 t, Vector3 n, Color c)
        {
            int j = pos.Count;
            pos.Add(p); nor.Add(n); uv.Add(t); col.Add(c.R8); col.Add(c.G8); col.Add(c.B8); col.Add(c.A8); claimed.Add(false);
            if (!at.TryGetValue(p, out var list)) at[p] = list = new List<int>(2);
            list.Add(j);
            return j;
        }

        int Free(Vector3 p)
        {
            if (at.TryGetValue(p, out var list))
                foreach (int j in list)
                    if (!claimed[j]) return j;
            return -1;
        }

        Span<int> src = stackalloc int[3];
        Span<int> gl = stackalloc int[3];
        foreach (var (tileCell, tile) in Tiles(mesh, grid))
        {
            cell = tileCell;
            foreach (int t in tile)
            {
                // GL's corner order: the z mirror reverses the winding.
                src[0] = idx[t]; src[1] = idx[t + 2]; src[2] = idx[t + 1];
                if ((uint)src[0] >= v.Length || (uint)src[1] >= v.Length || (uint)src[2] >= v.Length) continue;
                if (pos.Count + 3 > maxVertices) Flush();
                var n = ToGl(src[0] < mesh.Normals.Length ? mesh.Normals[src[0]] : Vector3.UnitY);
                var c = mesh.Colors != null && src[0] < mesh.Colors.Length ? mesh.Colors[src[0]] : Color.White;
                // The corner whose vertex carries this face: one no other face has taken, or a new one.
                int own = -1, ownVertex = -1;
                for (int k = 0; k < 3 && own < 0; k++)
                {
                    int j = Free(ToGl(v[src[k]]));
                    if (j >= 0) { own = k; ownVertex = j; }
                }
                if (own < 0) { own = 0; ownVertex = New(ToGl(v[src[0]]), Uv(mesh, src[0]), n, c); }
                claimed[ownVertex] = true;
                nor[ownVertex] = n;
                col[4 * ownVertex] = c.R8; col[4 * ownVertex + 1] = c.G8; col[4 * ownVertex + 2] = c.B8; col[4 * ownVertex + 3] = c.A8;
                for (int k = 0; k < 3; k++)
                {
                    if (k == own) { gl[k] = ownVertex; continue; }
                    var p = ToGl(v[src[k]]);
                    gl[k] = at.TryGetValue(p, out var list) ? list[0] : New(p, Uv(mesh, src[k]), n, c);
                }
                // Turned, not mirrored, so the face's own corner comes last and the winding stays.
                ind.Add((ushort)gl[(own + 1) % 3]); ind.Add((ushort)gl[(own + 2) % 3]); ind.Add((ushort)gl[own]);
            }
            Flush();
        }
        return parts;
    }

    private static Vector2 Uv(Mesh mesh, int i) => i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;

    /// <summary>The most cells a tile grid has a side.</summary>
    public const int MaxGridSide = 32;

    /// <summary>The grid a mesh of more than <paramref name="tileTriangles"/> triangles is cut into (about that many a
    /// tile, across x and z by each triangle's centre), or null for a small mesh or no tiling. A mesh with a far model
    /// is cut in cells at most half its far distance wide: a cell switches models whole by its nearest point, so the
    /// near model reaches out from the eye at most the far distance and a cell's width and a half.</summary>
    public static TileGrid? GridOf(Mesh mesh, int tileTriangles)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        int triangles = idx.Length / 3;
        if (tileTriangles <= 0 || triangles <= tileTriangles) return null;
        int n = (int)MathF.Ceiling(MathF.Sqrt(triangles / (float)tileTriangles));
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            if (!Centre(v, idx, t, out var c)) continue;
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        if (min.X > max.X) return null;
        var size = Vector2.Max(max - min, new Vector2(1e-3f));
        if (mesh.Far != null && mesh.FarCell > 0)
        {
            // The mesh's own cells: the grid is snapped out to them, as many a side as it takes to cover the mesh.
            float cell = mesh.FarCell;
            var o = mesh.FarCellOrigin;
            var from = new Vector2(MathF.Floor((min.X - o.X) / cell), MathF.Floor((min.Y - o.Y) / cell)) * cell + o;
            int side = (int)MathF.Ceiling(MathF.Max((max.X - from.X) / cell, (max.Y - from.Y) / cell));
            side = Math.Max(side, 1);
            if (side <= MaxGridSide) return new TileGrid(from, new Vector2(side * cell), side);
        }
        if (mesh.Far != null && mesh.FarFrom > 0)
            n = Math.Max(n, (int)MathF.Ceiling(MathF.Max(size.X, size.Y) / (mesh.FarFrom / 2)));
        return new TileGrid(min, size, Math.Clamp(n, 1, MaxGridSide));
    }

    private static bool Centre(Vector3[] v, int[] idx, int t, out Vector2 centre)
    {
        int a = idx[t], b = idx[t + 1], c = idx[t + 2];
        centre = default;
        if ((uint)a >= v.Length || (uint)b >= v.Length || (uint)c >= v.Length) return false;
        var m = (v[a] + v[b] + v[c]) / 3;
        centre = new Vector2(m.X, m.Z);
        return true;
    }

    /// <summary>The first index of each triangle, grouped by the grid cell its centre lies in (all in one group, cell -1,
    /// without a grid), in the mesh's order within each group.</summary>
    private static List<(int Cell, List<int> Triangles)> Tiles(Mesh mesh, TileGrid? grid)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        if (grid is not TileGrid g)
        {
            var all = new List<int>(idx.Length / 3);
            for (int t = 0; t + 2 < idx.Length; t += 3) all.Add(t);
            return [(-1, all)];
        }
        var tiles = new List<int>[g.N * g.N];
        for (int i = 0; i < tiles.Length; i++) tiles[i] = new List<int>();
        for (int t = 0; t + 2 < idx.Length; t += 3)
            if (Centre(v, idx, t, out var c)) tiles[g.CellOf(c)].Add(t);
        var result = new List<(int, List<int>)>();
        for (int i = 0; i < tiles.Length; i++)
            if (tiles[i].Count > 0) result.Add((i, tiles[i]));
        return result;
    }

    // ---------- primitives, built straight in GL's frame, counter-clockwise seen from outside ----------

    private sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<ushort> I = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            P.Add(p); N.Add(n); T.Add(uv);
            return P.Count - 1;
        }

        public void Tri(int a, int b, int c) { I.Add((ushort)a); I.Add((ushort)b); I.Add((ushort)c); }

        /// <summary>A quad a-b-c-d counter-clockwise seen from its front.</summary>
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        public GlGeometry Build()
        {
            var colors = new byte[P.Count * 4];
            Array.Fill(colors, (byte)255);
            return new GlGeometry { Positions = P.ToArray(), Normals = N.ToArray(), Uvs = T.ToArray(), Colors = colors, Indices = I.ToArray() };
        }
    }

    /// <summary>The unit shapes every primitive is drawn from: each fills the box from -0.5 to 0.5, scaled by the renderer's size.
    /// Box: a cube. Cylinder: upright along y, diameter 1, height 1. Sphere: diameter 1. Plane: 1 x 1 in x and z, facing up.
    /// Quad: 1 x 1 in x and y, facing the world's -z (towards a camera behind it), picture upright.</summary>
    /// <param name="detail">How finely a round shape is cut: 0 is the finest, each level coarser (see <see cref="DetailFor"/>).</param>
    public static GlGeometry Primitive(PrimitiveShape shape, int detail = 0)
    {
        int level = Detail(shape, detail);
        return shape switch
        {
            PrimitiveShape.Box => Box(),
            PrimitiveShape.Cylinder => Cylinder(RoundSides[level]),
            PrimitiveShape.Sphere => Sphere(RoundSides[level], SphereStacks[level]),
            PrimitiveShape.Plane => Plane(),
            PrimitiveShape.Quad => Quad(),
            _ => Box(),
        };
    }

    /// <summary>The level a shape is actually cut at: only round shapes have more than one.</summary>
    public static int Detail(PrimitiveShape shape, int detail) =>
        shape is PrimitiveShape.Sphere or PrimitiveShape.Cylinder ? Math.Clamp(detail, 0, DetailLevels - 1) : 0;

    /// <summary>The sides round the middle of a round primitive at each level of detail.</summary>
    private static readonly int[] RoundSides = { 20, 12, 8 };

    /// <summary>A sphere's rings from pole to pole at each level.</summary>
    private static readonly int[] SphereStacks = { 14, 8, 6 };

    public static int DetailLevels => RoundSides.Length;

    /// <summary>The coarsest level whose outline strays at most about a pixel from a true circle of this radius on
    /// screen: a balloon's knot or a far balloon gets a few dozen triangles instead of five hundred.</summary>
    public static int DetailFor(float radiusPixels)
    {
        for (int level = DetailLevels - 1; level > 0; level--)
            if (OutlineError(RoundSides[level], radiusPixels) <= 1f) return level;
        return 0;
    }

    /// <summary>How far, in pixels, a polygon of this many sides falls inside the circle it is cut from.</summary>
    public static float OutlineError(int sides, float radiusPixels) => radiusPixels * (1 - MathF.Cos(MathF.PI / sides));

    private static GlGeometry Box()
    {
        var b = new Builder();
        // Each face: its normal, and two axes u, v with u x v = normal, so corners go counter-clockwise seen from outside.
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (n, u, v) in faces)
        {
            var c = n * 0.5f;
            int a = b.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int bb = b.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int cc = b.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int d = b.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.Quad(a, bb, cc, d);
        }
        return b.Build();
    }

    private static GlGeometry Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        // Seen from above, world +z (GL -z) is up the picture.
        int a = b.Vertex(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 1));
        int bb = b.Vertex(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 1));
        int c = b.Vertex(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 0));
        int d = b.Vertex(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 0));
        b.Quad(a, bb, c, d);
        return b.Build();
    }

    private static GlGeometry Quad()
    {
        var b = new Builder();
        // World -z is GL +z: the front faces a camera standing behind the quad.
        var n = Vector3.UnitZ;
        int a = b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        int bb = b.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        int c = b.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        int d = b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        b.Quad(a, bb, c, d);
        return b.Build();
    }

    private static GlGeometry Cylinder(int segments)
    {
        var b = new Builder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            // Going round with increasing angle from +x towards -z is counter-clockwise seen from above (+y) in GL.
            var d0 = new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1));
            float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
            int p = b.Vertex(d0 * 0.5f - Vector3.UnitY * 0.5f, d0, new Vector2(u0, 1));
            int q = b.Vertex(d1 * 0.5f - Vector3.UnitY * 0.5f, d1, new Vector2(u1, 1));
            int r = b.Vertex(d1 * 0.5f + Vector3.UnitY * 0.5f, d1, new Vector2(u1, 0));
            int s = b.Vertex(d0 * 0.5f + Vector3.UnitY * 0.5f, d0, new Vector2(u0, 0));
            b.Quad(p, q, r, s);
            int top = b.Vertex(Vector3.UnitY * 0.5f, Vector3.UnitY, new Vector2(0.5f, 0.5f));
            int t0 = b.Vertex(d0 * 0.5f + Vector3.UnitY * 0.5f, Vector3.UnitY, new Vector2(0.5f + d0.X / 2, 0.5f + d0.Z / 2));
            int t1 = b.Vertex(d1 * 0.5f + Vector3.UnitY * 0.5f, Vector3.UnitY, new Vector2(0.5f + d1.X / 2, 0.5f + d1.Z / 2));
            b.Tri(top, t0, t1);
            int bottom = b.Vertex(-Vector3.UnitY * 0.5f, -Vector3.UnitY, new Vector2(0.5f, 0.5f));
            int b0 = b.Vertex(d0 * 0.5f - Vector3.UnitY * 0.5f, -Vector3.UnitY, new Vector2(0.5f + d0.X / 2, 0.5f - d0.Z / 2));
            int b1 = b.Vertex(d1 * 0.5f - Vector3.UnitY * 0.5f, -Vector3.UnitY, new Vector2(0.5f + d1.X / 2, 0.5f - d1.Z / 2));
            b.Tri(bottom, b1, b0);
        }
        return b.Build();
    }

    private static GlGeometry Sphere(int slices, int stacks)
    {
        var b = new Builder();
        for (int j = 0; j <= stacks; j++)
        {
            float phi = MathF.PI * j / stacks;
            for (int i = 0; i <= slices; i++)
            {
                float theta = MathF.Tau * i / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * 0.5f, n, new Vector2(i / (float)slices, j / (float)stacks));
            }
        }
        int row = slices + 1;
        for (int j = 0; j < stacks; j++)
        {
            for (int i = 0; i < slices; i++)
            {
                int a = j * row + i, c = a + row;
                // a is above c; a -> c -> c+1 -> a+1 runs counter-clockwise seen from outside.
                if (j > 0) b.Tri(a, c, a + 1);
                if (j < stacks - 1) b.Tri(a + 1, c, c + 1);
            }
        }
        return b.Build();
    }
}

/// <summary>Where a packed piece lies: its buffer, and its first index and index count there.</summary>
public readonly record struct PackedRange(int Buffer, int First, int Count);

/// <summary>A square grid of n x n cells over a rectangle of the world's x and z, for cutting meshes into tiles; a
/// mesh and its far model are cut on the same grid, so a cell switches from one to the other whole.</summary>
public readonly record struct TileGrid(Vector2 Min, Vector2 Size, int N)
{
    /// <summary>The cell a point of the world's x and z lies in; points outside go to the nearest edge cell.</summary>
    public int CellOf(Vector2 p)
    {
        var f = (p - Min) / Size * N;
        int x = Math.Clamp((int)f.X, 0, N - 1), z = Math.Clamp((int)f.Y, 0, N - 1);
        return z * N + x;
    }

    /// <summary>How far a point of the world's x and z lies from a cell (0 inside it); the edge cells reach out for ever,
    /// as they take in whatever lies beyond the grid.</summary>
    public float DistanceTo(int cell, Vector2 p)
    {
        int x = cell % N, z = cell / N;
        var step = Size / N;
        float x0 = x == 0 ? float.NegativeInfinity : Min.X + x * step.X, x1 = x == N - 1 ? float.PositiveInfinity : Min.X + (x + 1) * step.X;
        float z0 = z == 0 ? float.NegativeInfinity : Min.Y + z * step.Y, z1 = z == N - 1 ? float.PositiveInfinity : Min.Y + (z + 1) * step.Y;
        float dx = MathF.Max(0, MathF.Max(x0 - p.X, p.X - x1)), dz = MathF.Max(0, MathF.Max(z0 - p.Y, p.Y - z1));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

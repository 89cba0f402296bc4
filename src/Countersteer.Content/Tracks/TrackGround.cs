using System.Numerics;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Tracks;

/// <summary>
/// The ground around the road: a level plain, a quay standing in water, or hills rising away from a road in the
/// mountains. It answers the ground height anywhere (for props), draws itself, and gives one collider: the plain
/// itself, or a safety floor under hills the barriers keep the car from.
/// </summary>
public sealed class TrackGround
{
    private readonly TrackLayout _layout;
    private readonly CentreLine _line;
    private readonly GroundLayout _g;
    private readonly float _band;
    private readonly float _meanY;

    private TrackGround(TrackLayout layout, CentreLine line)
    {
        _layout = layout;
        _line = line;
        _g = layout.Ground;
        _band = layout.Width / 2 + layout.Runoff + 4f;
        _meanY = line.Points.Average(p => p.Y);
        float minY = line.Points.Min(p => p.Y);
        float e = _g.Extent;
        Collider = _g.Kind switch
        {
            // A level track is driven on the ground itself: one box, one contact for the car to solve each step.
            "terrain" => new BoxPlacement(new Vector3(0, minY - 8f - 1f, 0), new Vector3(2 * e, 2f, 2 * e), Quaternion.Identity),
            "quay" when _g.Quay.Length == 4 => QuayBox(),
            _ => new BoxPlacement(new Vector3(0, -1f, 0), new Vector3(2 * e, 2f, 2 * e), Quaternion.Identity),
        };
    }


    public static TrackGround For(TrackLayout layout, CentreLine line) => new(layout, line);

    public BoxPlacement Collider { get; }

    private BoxPlacement QuayBox()
    {
        var q = _g.Quay;
        return new BoxPlacement(new Vector3((q[0] + q[2]) / 2, -1f, (q[1] + q[3]) / 2), new Vector3(MathF.Abs(q[2] - q[0]), 2f, MathF.Abs(q[3] - q[1])), Quaternion.Identity);
    }

    private bool OnQuay(float x, float z)
    {
        var q = _g.Quay;
        return x >= MathF.Min(q[0], q[2]) && x <= MathF.Max(q[0], q[2]) && z >= MathF.Min(q[1], q[3]) && z <= MathF.Max(q[1], q[3]);
    }

    /// <summary>The ground height at a level position.</summary>
    public float Height(float x, float z)
    {
        switch (_g.Kind)
        {
            case "terrain":
                return TerrainHeight(x, z, out _);
            case "quay":
                return _g.Quay.Length == 4 && !OnQuay(x, z) ? _g.WaterLevel : 0f;
            default:
                return 0f;
        }
    }

    /// <summary>
    /// Near the road the ground lies just under it (the road's height, blended over its nearby samples so two stretches
    /// at different heights meet smoothly); further out hills rise, and far out the mountains.
    /// </summary>
    private float TerrainHeight(float x, float z, out float roadDistance)
    {
        var pts = _line.Points;
        float best = float.MaxValue;
        for (int k = 0; k < pts.Length; k += 2)
        {
            float dx = pts[k].X - x, dz = pts[k].Z - z;
            float d = dx * dx + dz * dz;
            if (d < best) best = d;
        }
        best = MathF.Sqrt(best);
        // The road's height here: the nearest stretch counts, others only as they come nearly as close, so where two
        // stretches at different heights pass each other the ground between them is a steep bank, not a step.
        float wsum = 0, ysum = 0;
        for (int k = 0; k < pts.Length; k += 2)
        {
            float dx = pts[k].X - x, dz = pts[k].Z - z;
            float excess = MathF.Sqrt(dx * dx + dz * dz) - best;
            if (excess > 40f) continue;
            float w = MathF.Exp(-excess / 5f);
            wsum += w;
            ysum += w * pts[k].Y;
        }
        roadDistance = best;
        float roadY = wsum > 0 ? ysum / wsum : _meanY;
        float near = Smooth(_band, _band + 70f, best);
        float far = Smooth(_band + 160f, _band + 520f, best);
        float hills = _g.Relief * (0.25f + 0.75f * Fbm(x / 180f, z / 180f, _g.Seed)) * near;
        float peaks = _g.Relief * 3.2f * far * (0.4f + 0.6f * Fbm(x / 420f + 7.3f, z / 420f - 2.1f, _g.Seed + 11));
        float baseY = roadY + (_meanY - roadY) * near - 0.35f * (1 - near);
        return baseY + hills + peaks;
    }

    private static float Smooth(float a, float b, float v)
    {
        float t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    // ---------- drawing ----------

    public void Build(List<VisualPart> visuals, TrackMesh scenery)
    {
        switch (_g.Kind)
        {
            case "terrain": BuildTerrain(visuals); break;
            case "quay": BuildQuay(visuals, scenery); break;
            default: BuildPlain(visuals); break;
        }
    }

    private void BuildPlain(List<VisualPart> visuals)
    {
        float e = _g.Extent;
        var (texture, vertex) = TrackPlanner.SurfaceTint(_layout.Surface);
        var m = new TrackMesh();
        // A grid of large tiles rather than one huge quad keeps the texture coordinates small and precise.
        const int cells = 14;
        float step = 2 * e / cells;
        var tint = Hex.Parse(_g.Color, vertex);
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                float x0 = -e + i * step, z0 = -e + j * step, x1 = x0 + step, z1 = z0 + step;
                m.Quad(new(x0, -0.03f, z0), new(x0, -0.03f, z1), new(x1, -0.03f, z1), new(x1, -0.03f, z0), tint,
                    new(x0 / 8f, z0 / 8f), new(x0 / 8f, z1 / 8f), new(x1 / 8f, z1 / 8f), new(x1 / 8f, z0 / 8f));
            }
        visuals.Add(new VisualPart("Ground", m.ToMesh(_layout.Name + " ground"), texture, Color.White));
    }

    private void BuildQuay(List<VisualPart> visuals, TrackMesh scenery)
    {
        var q = _g.Quay;
        float x0 = MathF.Min(q[0], q[2]), x1 = MathF.Max(q[0], q[2]), z0 = MathF.Min(q[1], q[3]), z1 = MathF.Max(q[1], q[3]);
        var slab = new TrackMesh();
        var rng = new Random(_g.Seed);
        const float tile = 12f;
        // Concrete slabs in slightly different greys, with darker joints showing between them.
        for (float x = x0; x < x1 - 0.01f; x += tile)
            for (float z = z0; z < z1 - 0.01f; z += tile)
            {
                float xe = MathF.Min(x + tile, x1), ze = MathF.Min(z + tile, z1);
                float k = 0.9f + 0.12f * (float)rng.NextDouble();
                var c = TrackMesh.Shade(Hex.Rgb(150, 152, 156), k);
                slab.Quad(new(x + 0.08f, -0.03f, z + 0.08f), new(x + 0.08f, -0.03f, ze - 0.08f), new(xe - 0.08f, -0.03f, ze - 0.08f), new(xe - 0.08f, -0.03f, z + 0.08f), c);
            }
        slab.Quad(new(x0, -0.04f, z0), new(x0, -0.04f, z1), new(x1, -0.04f, z1), new(x1, -0.04f, z0), Hex.Rgb(92, 94, 98));
        visuals.Add(new VisualPart("Quay", slab.ToMesh(_layout.Name + " quay"), null, Color.White));

        // The quay wall down to the water, a yellow safety line along its edge, bollards and tyre fenders.
        float w = _g.WaterLevel - 0.6f;
        var wall = Hex.Rgb(112, 110, 108);
        var edges = new (Vector3 A, Vector3 B, Vector3 Out)[]
        {
            (new(x0, 0, z0), new(x1, 0, z0), -Vector3.UnitZ),
            (new(x1, 0, z0), new(x1, 0, z1), Vector3.UnitX),
            (new(x1, 0, z1), new(x0, 0, z1), Vector3.UnitZ),
            (new(x0, 0, z1), new(x0, 0, z0), -Vector3.UnitX),
        };
        foreach (var (a, b, o) in edges)
        {
            scenery.Quad(a + new Vector3(0, -0.03f, 0), b + new Vector3(0, -0.03f, 0), b + new Vector3(0, w, 0), a + new Vector3(0, w, 0), wall);
            scenery.Quad(a - o * 0.9f + new Vector3(0, -0.02f, 0), b - o * 0.9f + new Vector3(0, -0.02f, 0), b - o * 0.6f + new Vector3(0, -0.02f, 0), a - o * 0.6f + new Vector3(0, -0.02f, 0), Hex.Rgb(232, 186, 40));
            float len = Vector3.Distance(a, b);
            var dir = (b - a) / len;
            for (float s = 6f; s < len - 3f; s += 14f)
            {
                var p = a + dir * s - o * 0.35f;
                scenery.Cylinder(p, 0.22f, 0.55f, 7, Hex.Rgb(40, 42, 46), Hex.Rgb(60, 62, 66));
                var fender = a + dir * (s + 7f) + o * 0.12f + new Vector3(0, -0.9f, 0);
                scenery.Box(fender, new Vector3(MathF.Abs(dir.X) * 1.2f + MathF.Abs(o.X) * 0.3f, 0.9f, MathF.Abs(dir.Z) * 1.2f + MathF.Abs(o.Z) * 0.3f), Quaternion.Identity, Hex.Rgb(24, 24, 26));
            }
        }

        float e = _g.Extent * 1.6f;
        var water = new TrackMesh();
        var wc = Hex.Parse(_g.WaterColor, Hex.Rgb(29, 74, 92));
        // Broad bands of slightly different blues read as swell from the low camera.
        const int bands = 24;
        for (int i = 0; i < bands; i++)
        {
            float za = -e + 2 * e * i / bands, zb = -e + 2 * e * (i + 1) / bands;
            var c = TrackMesh.Shade(wc, 0.94f + 0.1f * (float)rng.NextDouble());
            water.Quad(new(-e, _g.WaterLevel, za), new(-e, _g.WaterLevel, zb), new(e, _g.WaterLevel, zb), new(e, _g.WaterLevel, za), c);
        }
        visuals.Add(new VisualPart("Water", water.ToMesh(_layout.Name + " water"), null, Color.White));
    }

    /// <summary>How far from the road the ground is drawn in cells two and four times as wide: farther out than
    /// anything stands on it, and seen from the road only from that far, where a wide facet looks as small as a near
    /// one does.</summary>
    public static readonly float[] CoarseFrom = { 380f, 760f };

    private void BuildTerrain(List<VisualPart> visuals)
    {
        float e = _g.Extent;
        const float cell = 10f;
        int n = (int)(2 * e / cell);
        var h = new float[n + 1, n + 1];
        var d = new float[n + 1, n + 1];
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
            {
                h[i, j] = TerrainHeight(-e + i * cell, -e + j * cell, out var rd);
                d[i, j] = rd;
            }
        var rng = new Random(_g.Seed * 31 + 5);
        float snowLine = _meanY + _g.Relief * 2.1f;
        var grass = Hex.Parse(_g.Color, Hex.Rgb(86, 128, 58));
        Vector3 P(int i, int j) => new(-e + i * cell, h[i, j], -e + j * cell);
        // A square's two faces, split along alternating diagonals so the hills do not show a grain.
        ((Vector3, Vector3, Vector3, Color), (Vector3, Vector3, Vector3, Color)) Square(Vector3 p00, Vector3 p10, Vector3 p01, Vector3 p11, bool even, Random r) =>
            even
                ? ((p00, p01, p11, TerrainColour(p00, p01, p11, grass, snowLine, r)), (p00, p11, p10, TerrainColour(p00, p11, p10, grass, snowLine, r)))
                : ((p00, p01, p10, TerrainColour(p00, p01, p10, grass, snowLine, r)), (p10, p01, p11, TerrainColour(p10, p01, p11, grass, snowLine, r)));

        // Every fine cell's two faces and their colours, drawn from the generator in one fixed order, so the ground near
        // the road keeps its look however much of the far ground is drawn coarser.
        var faces = new (Vector3 A, Vector3 B, Vector3 C, Color Colour)[n, n, 2];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                (faces[i, j, 0], faces[i, j, 1]) = Square(P(i, j), P(i + 1, j), P(i, j + 1), P(i + 1, j + 1), ((i + j) & 1) == 0, rng);

        var level = TerrainLevels(d, n, CoarseFrom);
        var m = new TrackMesh { Far = new TrackMesh() };
        // The near model's faces by the cell their middle lies in, for the far model's colours.
        var shown = new List<(Vector2 Middle, Color Colour)>[n, n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++) shown[i, j] = new();
        void Emit(Vector3 a, Vector3 b, Vector3 c, Color colour)
        {
            m.Tri(a, b, c, colour);
            var mid = (a + b + c) / 3;
            int ci = Math.Clamp((int)((mid.X + e) / cell), 0, n - 1), cj = Math.Clamp((int)((mid.Z + e) / cell), 0, n - 1);
            shown[ci, cj].Add((new Vector2(mid.X, mid.Z), colour));
        }
        var coarseRng = new Random(_g.Seed * 31 + 6);
        var ring = new List<Vector3>();
        // The far model is built on its own below.
        using var nearOnly = m.NearOnly();
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                int size = 1 << level[i, j];
                // A block is drawn from its first cell.
                if (i % size != 0 || j % size != 0) continue;
                if (size == 1)
                {
                    for (int f = 0; f < 2; f++) Emit(faces[i, j, f].A, faces[i, j, f].B, faces[i, j, f].C, faces[i, j, f].Colour);
                    continue;
                }
                Ring(i, j, size, ring, P, (ni, nj, _, _, along) => (uint)ni < n && (uint)nj < n && along % (1 << level[ni, nj]) == 0);
                if (ring.Count == 4)
                {
                    var (f0, f1) = Square(ring[0], ring[3], ring[1], ring[2], ((i / size + j / size) & 1) == 0, coarseRng);
                    Emit(f0.Item1, f0.Item2, f0.Item3, f0.Item4);
                    Emit(f1.Item1, f1.Item2, f1.Item3, f1.Item4);
                    continue;
                }
                // With corners on its sides: a fan from the middle.
                var mid = P(i + size / 2, j + size / 2);
                for (int k = 0; k < ring.Count; k++)
                {
                    var (a, b) = (ring[k], ring[(k + 1) % ring.Count]);
                    Emit(mid, a, b, TerrainColour(mid, a, b, grass, snowLine, coarseRng));
                }
            }
        BuildFarTerrain(m.Far!, n, level, TerrainLevels(d, n, FarCoarseFrom), P, shown);
        visuals.Add(new VisualPart("Terrain", m.ToMesh(_layout.Name + " terrain", farFrom: TerrainFarFrom, farCell: FarCells * cell, farCellOrigin: new Vector2(-e, -e)), null, Color.White));
    }

    /// <summary>From how far off the ground is drawn from its far model, a block coarser everywhere: there a near
    /// cell is under 30 pixels wide.</summary>
    public const float TerrainFarFrom = 350f;

    /// <summary>How many cells wide the squares are in which the ground switches between its two models.</summary>
    public const int FarCells = 16;

    /// <summary>How far from the road the far model draws the ground in blocks of two, four and eight cells.</summary>
    private static readonly float[] FarCoarseFrom = { 0f, CoarseFrom[0], CoarseFrom[1] };

    /// <summary>
    /// A block's outline, from its first corner round, with every corner of a smaller neighbouring block on its sides,
    /// so the two meet edge to edge and no crack opens between them. <paramref name="corner"/> says whether a position
    /// along a side (counted in cells) is a corner for the neighbour cell across it, given the block's own cell beside it.
    /// </summary>
    private static void Ring(int i, int j, int size, List<Vector3> ring, Func<int, int, Vector3> p, Func<int, int, int, int, int, bool> corner)
    {
        ring.Clear();
        for (int t = 0; t < size; t++) if (t == 0 || corner(i - 1, j + t, i, j + t, j + t)) ring.Add(p(i, j + t));
        for (int t = 0; t < size; t++) if (t == 0 || corner(i + t, j + size, i + t, j + size - 1, i + t)) ring.Add(p(i + t, j + size));
        for (int t = size; t > 0; t--) if (t == size || corner(i + size, j + t - 1, i + size - 1, j + t - 1, j + t)) ring.Add(p(i + size, j + t));
        for (int t = size; t > 0; t--) if (t == size || corner(i + t - 1, j - 1, i + t - 1, j, i + t)) ring.Add(p(i + t, j));
    }

    /// <summary>
    /// The far model: every block one step coarser than near (fine cells in twos, and so on). Along the sides of the
    /// squares it switches in, its outline keeps every corner the near model has on either side, so a near square
    /// and a far one meet edge to edge. A face takes its colour from the near faces it covers, so a square switching
    /// models keeps its shades.
    /// </summary>
    private static void BuildFarTerrain(TrackMesh far, int n, int[,] near, int[,] level, Func<int, int, Vector3> p, List<(Vector2 Middle, Color Colour)>[,] shown)
    {
        bool SameSquare(int ai, int aj, int bi, int bj) => ai / FarCells == bi / FarCells && aj / FarCells == bj / FarCells;
        bool Corner(int ni, int nj, int oi, int oj, int along)
        {
            if ((uint)ni >= n || (uint)nj >= n) return false;
            if (SameSquare(ni, nj, oi, oj)) return along % (1 << level[ni, nj]) == 0;
            return along % (1 << near[ni, nj]) == 0 || along % (1 << near[oi, oj]) == 0;
        }
        // Of the near faces whose middles the far face covers (or, if none, of the block's), the colour nearest their
        // mean: a real shade of the ground, so snow stays white and grass green where the two meet.
        var picked = new List<Color>();
        Color Shade(int i0, int j0, int size, Vector3 a, Vector3 b, Vector3 c)
        {
            picked.Clear();
            for (int pass = 0; pass < 2 && picked.Count == 0; pass++)
                for (int i = i0; i < i0 + size; i++)
                    for (int j = j0; j < j0 + size; j++)
                        foreach (var (mid, col) in shown[i, j])
                            if (pass == 1 || Covers(a, b, c, mid)) picked.Add(col);
            if (picked.Count == 0) return Color.White;
            var mean = new Vector3(picked.Average(k => k.R), picked.Average(k => k.G), picked.Average(k => k.B));
            return picked.MinBy(k => Vector3.DistanceSquared(new Vector3(k.R, k.G, k.B), mean));
        }
        var ring = new List<Vector3>();
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                int size = 1 << level[i, j];
                if (i % size != 0 || j % size != 0) continue;
                Ring(i, j, size, ring, p, Corner);
                if (ring.Count == 4)
                {
                    // Split along alternating diagonals, as near.
                    var (a, b, c, d) = (ring[0], ring[1], ring[2], ring[3]);
                    if (((i / size + j / size) & 1) == 0) { Tri(a, b, c); Tri(a, c, d); }
                    else { Tri(a, b, d); Tri(d, b, c); }
                    continue;
                }
                var mid = p(i + size / 2, j + size / 2);
                for (int k = 0; k < ring.Count; k++) Tri(mid, ring[k], ring[(k + 1) % ring.Count]);

                void Tri(Vector3 a, Vector3 b, Vector3 c) => far.Tri(a, b, c, Shade(i, j, size, a, b, c));
            }
    }

    /// <summary>Whether a point of x and z lies inside a triangle's shadow on the ground.</summary>
    private static bool Covers(Vector3 a, Vector3 b, Vector3 c, Vector2 q)
    {
        static float Side(Vector3 u, Vector3 v, Vector2 w) => (v.X - u.X) * (w.Y - u.Z) - (v.Z - u.Z) * (w.X - u.X);
        float d1 = Side(a, b, q), d2 = Side(b, c, q), d3 = Side(c, a, q);
        return d1 >= 0 && d2 >= 0 && d3 >= 0 || d1 <= 0 && d2 <= 0 && d3 <= 0;
    }

    /// <summary>Per cell, the level of the block it is drawn in: 0 for a cell of its own, k for a block of 2^k by 2^k
    /// cells whose every corner lies farther from the road than <paramref name="coarseFrom"/>[k - 1]. Blocks start at
    /// multiples of their size.</summary>
    internal static int[,] TerrainLevels(float[,] roadDistance, int n, float[] coarseFrom)
    {
        var level = new int[n, n];
        bool Far(int i0, int j0, int size, float from)
        {
            if (i0 + size > n || j0 + size > n) return false;
            for (int i = i0; i <= i0 + size; i++)
                for (int j = j0; j <= j0 + size; j++)
                    if (roadDistance[i, j] <= from) return false;
            return true;
        }
        for (int k = coarseFrom.Length; k > 0; k--)
        {
            int size = 1 << k;
            for (int i = 0; i + size <= n; i += size)
                for (int j = 0; j + size <= n; j += size)
                {
                    // Already inside a bigger block.
                    if (level[i, j] > k) continue;
                    if (!Far(i, j, size, coarseFrom[k - 1])) continue;
                    for (int a = i; a < i + size; a++)
                        for (int b = j; b < j + size; b++) level[a, b] = k;
                }
        }
        return level;
    }

    private static Color TerrainColour(Vector3 a, Vector3 b, Vector3 c, Color grass, float snowLine, Random rng)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        float slope = 1f - MathF.Abs(n.Y);
        float y = (a.Y + b.Y + c.Y) / 3f;
        float jitter = 0.92f + 0.16f * (float)rng.NextDouble();
        if (y > snowLine + (slope > 0.35f ? 25f : 0f)) return TrackMesh.Shade(Hex.Rgb(236, 240, 246), 0.96f + 0.05f * (float)rng.NextDouble());
        if (slope > 0.42f) return TrackMesh.Shade(Hex.Rgb(118, 112, 104), jitter);
        if (y > snowLine - 40f) return TrackMesh.Shade(Color.Lerp(grass, Hex.Rgb(120, 126, 96), 0.6f), jitter);
        return TrackMesh.Shade(grass, jitter);
    }

    // ---------- noise ----------

    internal static float Fbm(float x, float z, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < 4; o++)
        {
            sum += amp * ValueNoise(x, z, seed + o * 17);
            norm += amp;
            x *= 2.03f; z *= 2.03f; amp *= 0.5f;
        }
        return sum / norm;
    }

    private static float ValueNoise(float x, float z, int seed)
    {
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float fx = x - xi, fz = z - zi;
        float u = fx * fx * (3 - 2 * fx), v = fz * fz * (3 - 2 * fz);
        float a = Hash(xi, zi, seed), b = Hash(xi + 1, zi, seed), c = Hash(xi, zi + 1, seed), d = Hash(xi + 1, zi + 1, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    private static float Hash(int x, int z, int seed)
    {
        uint h = (uint)seed * 0x27d4eb2du ^ (uint)x * 0x85ebca6bu ^ (uint)z * 0xc2b2ae35u;
        h ^= h >> 15; h *= 0x2c1b3c6du; h ^= h >> 12; h *= 0x297a2d39u; h ^= h >> 15;
        return (h >> 8) * (1f / 16777216f);
    }
}

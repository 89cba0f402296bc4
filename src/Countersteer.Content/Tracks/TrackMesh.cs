using System.Numerics;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Tracks;

/// <summary>
/// Collects flat-shaded, vertex-coloured triangles for the scenery of a track. Every face has vertices of its own, so
/// it is lit as one plane: the low-poly look. Thousands of props become one mesh and one draw.
/// </summary>
public sealed class TrackMesh
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();

    public int VertexCount => _v.Count;
    public int TriangleCount => _i.Count / 3;

    /// <summary>A coarser model of the same scenery for the distance: every face added here goes there too, except
    /// inside <see cref="NearOnly"/>, where the detailed shape is drawn and its coarse stand-in is added to this.</summary>
    public TrackMesh? Far { get; init; }

    private int _nearOnly;

    /// <summary>Faces added until this is disposed are for the near model only.</summary>
    public IDisposable NearOnly()
    {
        _nearOnly++;
        return new Scope(this);
    }

    private sealed class Scope(TrackMesh mesh) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            mesh._nearOnly--;
        }
    }

    private TrackMesh? FarToo => _nearOnly == 0 ? Far : null;

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color color) => Tri(a, b, c, color, default, default, default);

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        FarToo?.Tri(a, b, c, color, ua, ub, uc);
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        int f = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _uv.Add(ua); _uv.Add(ub); _uv.Add(uc);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _i.Add(f); _i.Add(f + 1); _i.Add(f + 2);
    }

    /// <summary>A four-cornered face, corners in order around it.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Tri(a, b, c, color);
        Tri(a, c, d, color);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        Tri(a, b, c, color, ua, ub, uc);
        Tri(a, c, d, color, ua, uc, ud);
    }

    /// <summary>A four-cornered face wound to face <paramref name="facing"/>, whichever order the corners come in: for
    /// surfaces built the same way on both sides of the road, where the corner order mirrors with the side.</summary>
    public void Quad(Vector3 facing, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0) Quad(d, c, b, a, color);
        else Quad(a, b, c, d, color);
    }

    public void Quad(Vector3 facing, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0) Quad(d, c, b, a, color, ud, uc, ub, ua);
        else Quad(a, b, c, d, color, ua, ub, uc, ud);
    }

    /// <summary>
    /// A strip of smooth-shaded quads between two rows of points (for road ribbons, where the faces are near-level and
    /// shared vertices keep the surface seamless).
    /// </summary>
    public void Strip(IReadOnlyList<Vector3> left, IReadOnlyList<Vector3> right, IReadOnlyList<Vector2> uvLeft, IReadOnlyList<Vector2> uvRight,
        Color color, bool closed, IReadOnlyList<Color>? colors = null)
    {
        FarToo?.Strip(left, right, uvLeft, uvRight, color, closed, colors);
        int n = left.Count;
        int first = _v.Count;
        for (int k = 0; k < n; k++)
        {
            var across = right[k] - left[k];
            var along = left[(k + 1) % n] - left[(k - 1 + n) % n];
            var normal = Vector3.Cross(along, across);
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
            if (normal.Y < 0) normal = -normal;
            var c = colors?[k] ?? color;
            _v.Add(left[k]); _n.Add(normal); _uv.Add(uvLeft[k]); _c.Add(c);
            _v.Add(right[k]); _n.Add(normal); _uv.Add(uvRight[k]); _c.Add(c);
        }
        int segments = closed ? n : n - 1;
        for (int k = 0; k < segments; k++)
        {
            int a = first + 2 * k, b = first + 2 * ((k + 1) % n);
            StripTri(a, a + 1, b + 1);
            StripTri(a, b + 1, b);
        }
    }

    /// <summary>A strip triangle wound to face its (upward) normals, whichever way the rows run: back faces are culled.</summary>
    private void StripTri(int a, int b, int c)
    {
        var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
        _i.Add(a); _i.Add(b); _i.Add(c);
    }

    /// <summary>How much darker a box's x sides are than its colour.</summary>
    public const float BoxSideShade = 0.93f;

    /// <summary>A box at a centre with full sizes, turned by a rotation; the top may have its own colour.</summary>
    public void Box(Vector3 centre, Vector3 size, Quaternion rotation, Color color, Color? top = null)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        var t = top ?? color;
        var side = Shade(color, BoxSideShade);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), t);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), Shade(color, 0.6f));
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), side);
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), side);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color);
    }

    /// <summary>A flat rectangle facing along <paramref name="normal"/> (level normals only), centred on a point.</summary>
    public void Panel(Vector3 centre, float width, float height, Vector3 normal, Color color)
    {
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal)) * (width / 2);
        var up = new Vector3(0, height / 2, 0);
        Quad(centre - side - up, centre + side - up, centre + side + up, centre - side + up, color);
    }

    public void Box(Vector3 centre, Vector3 size, float yawDegrees, Color color, Color? top = null) =>
        Box(centre, size, Yaw(yawDegrees), color, top);

    /// <summary>An upright prism over a level polygon (points around it), from <paramref name="y0"/> to <paramref name="y1"/>.</summary>
    public void Prism(IReadOnlyList<Vector2> outline, float y0, float y1, Color side, Color top, bool bottom = false)
    {
        int n = outline.Count;
        var c = Vector2.Zero;
        foreach (var p in outline) c += p;
        c /= n;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            Quad(new(a.X, y0, a.Y), new(b.X, y0, b.Y), new(b.X, y1, b.Y), new(a.X, y1, a.Y), side);
            Tri(new(c.X, y1, c.Y), new(a.X, y1, a.Y), new(b.X, y1, b.Y), top);
            if (bottom) Tri(new(c.X, y0, c.Y), new(b.X, y0, b.Y), new(a.X, y0, a.Y), Shade(side, 0.5f));
        }
    }

    /// <summary>A tapering upright solid: a ring of <paramref name="sides"/> corners, radius r0 at the base to r1 at the top.</summary>
    public void Frustum(Vector3 baseCentre, float r0, float r1, float height, int sides, Color color, Color? top = null, float twist = 0,
        bool closeBottom = false, bool capTop = true)
    {
        var t = top ?? color;
        var apex = baseCentre + new Vector3(0, height, 0);
        Span<Vector3> lower = stackalloc Vector3[sides], upper = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = twist + MathF.Tau * i / sides;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            lower[i] = baseCentre + d * r0;
            upper[i] = apex + d * r1;
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            if (r1 <= 1e-4f) Tri(lower[i], lower[j], apex, color);
            else Quad(lower[i], lower[j], upper[j], upper[i], color);
        }
        // Each flat end is fanned from one of its corners: two faces fewer than from its middle, the same to see.
        for (int k = 1; k + 1 < sides; k++)
        {
            if (closeBottom) Tri(lower[0], lower[k + 1], lower[k], Shade(color, 0.55f));
            if (r1 > 1e-4f && capTop) Tri(upper[0], upper[k], upper[k + 1], t);
        }
    }

    public void Cylinder(Vector3 baseCentre, float radius, float height, int sides, Color color, Color? top = null) =>
        Frustum(baseCentre, radius, radius, height, sides, color, top);

    /// <summary>A lumpy low-poly rock: an octahedron-like solid with jittered corners, flattened a little.</summary>
    public void Rock(Vector3 centre, float size, Color color, Random rng)
    {
        const int ring = 6;
        var top = centre + new Vector3(J(rng, 0.2f) * size, size * (0.55f + (float)rng.NextDouble() * 0.35f), J(rng, 0.2f) * size);
        var bottom = centre + new Vector3(0, -size * 0.25f, 0);
        var mid = new Vector3[ring];
        var up = new Vector3[ring];
        for (int i = 0; i < ring; i++)
        {
            float a = MathF.Tau * (i + J(rng, 0.3f)) / ring;
            float r = size * (0.75f + (float)rng.NextDouble() * 0.5f);
            mid[i] = centre + new Vector3(MathF.Sin(a) * r, size * J(rng, 0.15f), MathF.Cos(a) * r);
            float r2 = r * (0.5f + (float)rng.NextDouble() * 0.25f);
            up[i] = centre + new Vector3(MathF.Sin(a + 0.3f) * r2, size * (0.35f + (float)rng.NextDouble() * 0.2f), MathF.Cos(a + 0.3f) * r2);
        }
        for (int i = 0; i < ring; i++)
        {
            int j = (i + 1) % ring;
            float k = 0.85f + 0.3f * (float)rng.NextDouble();
            Tri(mid[i], mid[j], up[j], Shade(color, k));
            Tri(mid[i], up[j], up[i], Shade(color, k * 0.95f));
            Tri(up[i], up[j], top, Shade(color, 1.08f));
            Tri(mid[j], mid[i], bottom, Shade(color, 0.6f));
        }
    }

    private static float J(Random rng, float amount) => ((float)rng.NextDouble() * 2 - 1) * amount;

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public static Color Shade(Color c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);

    public void Append(TrackMesh other)
    {
        FarToo?.Append(other.Far ?? other);
        int offset = _v.Count;
        _v.AddRange(other._v);
        _n.AddRange(other._n);
        _uv.AddRange(other._uv);
        _c.AddRange(other._c);
        foreach (var i in other._i) _i.Add(i + offset);
    }

    public Mesh ToMesh(string name, bool twoSided = false, float farFrom = 0, float farCell = 0, Vector2 farCellOrigin = default) =>
        new(name, _v.ToArray(), _i.ToArray(), _n.ToArray(), _uv.ToArray(), _c.ToArray())
        {
            TwoSided = twoSided,
            // Only a far model that is coarser is worth its memory.
            Far = Far != null && Far.TriangleCount < TriangleCount && farFrom > 0 ? Far.ToMesh(name + " far", twoSided) : null,
            FarFrom = farFrom,
            FarCell = farCell,
            FarCellOrigin = farCellOrigin,
        };
}

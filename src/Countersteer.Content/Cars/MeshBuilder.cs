using System.Numerics;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Cars;

/// <summary>
/// Builds flat-shaded low-poly meshes: every face has vertices of its own, so each face is lit as one plane.
/// Faces are oriented outwards against a reference point, so callers need not mind the winding.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;

    /// <summary>A flat polygon (3 or 4 corners, convex) facing away from <paramref name="inside"/>.</summary>
    public void Face(Vector3 inside, Color color, params Vector3[] corners)
    {
        if (corners.Length < 3) return;
        var n = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
        if (corners.Length == 4 && n.LengthSquared() < 1e-12f) n = Vector3.Cross(corners[2] - corners[0], corners[3] - corners[0]);
        if (n.LengthSquared() < 1e-12f) return;
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= corners.Length;
        bool flip = Vector3.Dot(n, centre - inside) < 0;
        if (flip)
        {
            Array.Reverse(corners);
            n = -n;
        }
        n = Vector3.Normalize(n);
        int first = _vertices.Count;
        foreach (var c in corners)
        {
            _vertices.Add(c);
            _normals.Add(n);
            _uvs.Add(Vector2.Zero);
            _colors.Add(color);
        }
        for (int i = 1; i + 1 < corners.Length; i++)
        {
            _indices.Add(first);
            _indices.Add(first + i);
            _indices.Add(first + i + 1);
        }
    }

    /// <summary>An axis-aligned box.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => centre + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Face(centre, color, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));
        Face(centre, color, P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1));
        Face(centre, color, P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1));
        Face(centre, color, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1));
        Face(centre, color, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
        Face(centre, color, P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1));
    }

    /// <summary>
    /// A skin through cross-sections along z: each section is a closed ring of points (x, y) at its z.
    /// All rings have the same number of points; the ends are closed with flat caps.
    /// </summary>
    public void Loft(IReadOnlyList<(float Z, Vector2[] Ring)> sections, Color color, bool caps = true)
    {
        for (int s = 0; s + 1 < sections.Count; s++)
        {
            var (z0, r0) = sections[s];
            var (z1, r1) = sections[s + 1];
            var axis = new Vector3(0, (Centre(r0).Y + Centre(r1).Y) / 2, (z0 + z1) / 2);
            for (int i = 0; i < r0.Length; i++)
            {
                int j = (i + 1) % r0.Length;
                var a = new Vector3(r0[i], z0);
                var b = new Vector3(r0[j], z0);
                var c = new Vector3(r1[j], z1);
                var d = new Vector3(r1[i], z1);
                // Split into two triangles where the quad is not flat, each facing out on its own.
                var inside = new Vector3(0, axis.Y, (z0 + z1) / 2);
                if (Coplanar(a, b, c, d)) Face(inside, color, a, b, c, d);
                else
                {
                    Face(inside, color, a, b, c);
                    Face(inside, color, a, c, d);
                }
            }
        }
        if (!caps || sections.Count == 0) return;
        Cap(sections[0], sections.Count > 1 ? sections[1].Z : sections[0].Z + 1, color);
        Cap(sections[^1], sections.Count > 1 ? sections[^2].Z : sections[^1].Z - 1, color);
    }

    private void Cap((float Z, Vector2[] Ring) section, float towardsZ, Color color)
    {
        var c = Centre(section.Ring);
        var inside = new Vector3(c.X, c.Y, towardsZ);
        var centre = new Vector3(c, section.Z);
        for (int i = 0; i < section.Ring.Length; i++)
        {
            int j = (i + 1) % section.Ring.Length;
            Face(inside, color, centre, new Vector3(section.Ring[i], section.Z), new Vector3(section.Ring[j], section.Z));
        }
    }

    /// <summary>A cylinder along the x axis (a tyre), <paramref name="segments"/> flat sides.</summary>
    public void CylinderX(Vector3 centre, float radius, float width, int segments, Color side, Color face)
    {
        float hw = width / 2;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(0, MathF.Cos(a0) * radius, MathF.Sin(a0) * radius);
            var p1 = new Vector3(0, MathF.Cos(a1) * radius, MathF.Sin(a1) * radius);
            Face(centre, side, centre + p0 + new Vector3(-hw, 0, 0), centre + p1 + new Vector3(-hw, 0, 0),
                centre + p1 + new Vector3(hw, 0, 0), centre + p0 + new Vector3(hw, 0, 0));
            Face(centre, face, centre + new Vector3(hw, 0, 0), centre + p0 + new Vector3(hw, 0, 0), centre + p1 + new Vector3(hw, 0, 0));
            Face(centre, face, centre + new Vector3(-hw, 0, 0), centre + p0 + new Vector3(-hw, 0, 0), centre + p1 + new Vector3(-hw, 0, 0));
        }
    }

    /// <summary>A flat star in the y-z plane at <paramref name="centre"/>, facing +x or -x (a rim with spokes).</summary>
    public void StarX(Vector3 centre, float outer, float inner, int points, float facing, Color color)
    {
        var inside = centre - new Vector3(facing, 0, 0);
        for (int i = 0; i < points * 2; i++)
        {
            float a0 = MathF.PI * i / points, a1 = MathF.PI * (i + 1) / points;
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            var p0 = centre + new Vector3(0, MathF.Cos(a0) * r0, MathF.Sin(a0) * r0);
            var p1 = centre + new Vector3(0, MathF.Cos(a1) * r1, MathF.Sin(a1) * r1);
            Face(inside, color, centre, p0, p1);
        }
    }

    public Mesh Build(string name) =>
        new(name, _vertices.ToArray(), _indices.ToArray(), _normals.ToArray(), _uvs.ToArray(), _colors.ToArray());

    private static Vector2 Centre(Vector2[] ring)
    {
        var c = Vector2.Zero;
        foreach (var p in ring) c += p;
        return ring.Length == 0 ? c : c / ring.Length;
    }

    private static bool Coplanar(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-9f) return true;
        return MathF.Abs(Vector3.Dot(n / len, d - a)) < 1e-4f;
    }
}

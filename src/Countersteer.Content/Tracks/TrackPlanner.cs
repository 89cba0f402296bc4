using System.Numerics;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Tracks;

/// <summary>
/// Works a layout out into a <see cref="TrackModel"/>: the road ribbon (one flat cross-section from barrier to barrier,
/// so kerbs and run-off are flush and never trip the car), painted kerbs and lines, barriers as thick boxes, the sand
/// volumes, the scenery and the race configurations.
/// </summary>
public static partial class TrackPlanner
{
    /// <summary>How far the drivable ribbon runs on under the barriers, metres.</summary>
    private const float UnderBarrier = 1.5f;

    /// <summary>Barrier boxes are this thick: more than a car travels in one physics step at top speed.</summary>
    public const float BarrierThickness = 1.6f;

    private const float BarrierColliderHeight = 1.5f;

    public static TrackModel Plan(TrackLayout layout)
    {
        var controls = layout.Centre.Select(p => new Vector3(p[0], p.Length > 2 ? p[2] : 0f, p[1])).ToList();
        var line = new CentreLine(controls, layout.Spacing);
        var ground = TrackGround.For(layout, line);
        var visuals = new List<VisualPart>();
        var scenery = new TrackMesh { Far = new TrackMesh() };
        var lights = new TrackMesh();
        var glow = new TrackMesh();

        visuals.AddRange(Surface(layout, line));
        var barrierBoxes = Barriers(layout, line, visuals);
        var sandBoxes = SandVolumes(layout, line, visuals);
        ground.Build(visuals, scenery);
        TrackProps.Build(layout, line, ground, scenery, lights, glow);

        if (scenery.TriangleCount > 0) visuals.Add(new VisualPart("Scenery", scenery.ToMesh(layout.Name + " scenery", farFrom: TrackProps.FarFrom), null, Color.White));
        if (lights.TriangleCount > 0) visuals.Add(new VisualPart("Lights", lights.ToMesh(layout.Name + " lights"), null, Color.White, Unlit: true));
        // Halos are seen from above (pools on the ground) and from below (under lamp heads).
        if (glow.TriangleCount > 0) visuals.Add(new VisualPart("Glow", glow.ToMesh(layout.Name + " glow", twoSided: true), null, Color.White, Unlit: true, Transparent: true));

        return new TrackModel
        {
            Layout = layout,
            Line = line,
            SurfaceCollider = layout.Ground.Kind == "terrain" ? SurfaceCollider(layout, line) : null,
            Visuals = visuals,
            BarrierBoxes = barrierBoxes,
            SandBoxes = sandBoxes,
            Ground = ground.Collider,
            Configs = layout.Configs.Select(c => Config(layout, line, c)).ToList(),
            Height = ground.Height,
            Parts = PartMeshes(layout),
        };
    }

    // ---------- the road ----------

    private static Vector3 At(CentreLine line, int k, float lateral, float lift = 0f) =>
        line.Points[line.Wrap(k)] + line.Right[line.Wrap(k)] * lateral + new Vector3(0, lift, 0);

    /// <summary>
    /// The ribbon the car drives on: from under one barrier to under the other, one flat cross-section. Its quads are
    /// as long as the line allows (up to 10 m where it runs straight and level): every triangle under the car is one
    /// more contact to solve in each physics step.
    /// </summary>
    private static Mesh SurfaceCollider(TrackLayout layout, CentreLine line)
    {
        float half = layout.Width / 2 + layout.Runoff + UnderBarrier;
        int n = line.Count;
        var rows = new List<int> { 0 };
        int k = 0;
        while (k < n)
        {
            int j = k + 1;
            while (j < n && (j + 1 - k) * line.Spacing <= 10f && Straight(line, k, j + 1)) j++;
            k = j;
            if (k < n) rows.Add(k);
        }
        var v = new Vector3[rows.Count * 2];
        var idx = new int[rows.Count * 6];
        for (int r = 0; r < rows.Count; r++)
        {
            v[2 * r] = At(line, rows[r], -half);
            v[2 * r + 1] = At(line, rows[r], half);
        }
        for (int r = 0; r < rows.Count; r++)
        {
            int a = 2 * r, b = 2 * ((r + 1) % rows.Count);
            idx[6 * r] = a; idx[6 * r + 1] = b; idx[6 * r + 2] = a + 1;
            idx[6 * r + 3] = a + 1; idx[6 * r + 4] = b; idx[6 * r + 5] = b + 1;
        }
        return new Mesh(layout.Name + " surface", v, idx);
    }

    /// <summary>Whether the ribbon may run straight from sample <paramref name="a"/> to <paramref name="b"/>: the chord
    /// keeps within 2 cm of the road's height, and its edges within 30 cm of the true edges (on a climbing bend rows
    /// that are far from parallel would tilt the triangles between them away from the road's height).</summary>
    private static bool Straight(CentreLine line, int a, int b)
    {
        var c0 = line.Points[line.Wrap(a)];
        var c1 = line.Points[line.Wrap(b)];
        for (int i = a + 1; i < b; i++)
        {
            float t = (i - a) / (float)(b - a);
            if (MathF.Abs(line.Points[line.Wrap(i)].Y - (c0.Y + (c1.Y - c0.Y) * t)) > 0.02f) return false;
        }
        const float half = 16f;
        foreach (float lat in new[] { -half, half })
        {
            var p0 = At(line, a, lat);
            var p1 = At(line, b, lat);
            for (int i = a + 1; i < b; i++)
            {
                float t = (i - a) / (float)(b - a);
                var q = At(line, i, lat);
                var chord = Vector3.Lerp(p0, p1, t);
                if (MathF.Abs(q.X - chord.X) + MathF.Abs(q.Z - chord.Z) > 0.3f) return false;
            }
        }
        return true;
    }

    private static IEnumerable<VisualPart> Surface(TrackLayout layout, CentreLine line)
    {
        float a = layout.Width / 2;
        float b = a + layout.Runoff + UnderBarrier;
        int n = line.Count;

        // Asphalt: u across, v along, 6 m to a tile; one extra row closes the loop without a texture seam.
        var asphalt = new TrackMesh();
        Ribbon(asphalt, line, -a, a, 0.012f, Color.White, (lat, s, _) => new Vector2(lat / 6f, s / 6f));
        yield return new VisualPart("Asphalt", asphalt.ToMesh(layout.Name + " asphalt"), "ground.asphalt", AsphaltTint(layout.Surface));

        // Run-off to both sides, mapped in world space so it meets the ground's texture without a seam.
        var runoff = new TrackMesh();
        Vector2 World(float lat, float s, Vector3 p) => new(p.X / 8f, p.Z / 8f);
        var runoffTint = SurfaceTint(layout.Surface);
        Ribbon(runoff, line, -b, -a, 0.004f, runoffTint.Vertex, World);
        Ribbon(runoff, line, a, b, 0.004f, runoffTint.Vertex, World);
        yield return new VisualPart("Runoff", runoff.ToMesh(layout.Name + " runoff"), runoffTint.Texture, Color.White);

        // Kerbs: red and white blocks on both edges of every corner, bevelled up towards the outside.
        var kerbs = new TrackMesh();
        foreach (var (from, to) in CornerRuns(line, layout.KerbCurvature))
        {
            foreach (float side in new[] { -1f, 1f })
                KerbStrip(kerbs, line, from, to, side, a);
        }
        if (kerbs.TriangleCount > 0) yield return new VisualPart("Kerbs", kerbs.ToMesh(layout.Name + " kerbs"), "ground.kerb", Color.White);

        // Painted lines: a solid edge line on each side and, on a public road, centre dashes.
        var paint = new TrackMesh();
        var white = Hex.Rgb(236, 238, 240);
        for (int k = 0; k < n; k++)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                float i0 = side * (a - 0.55f), i1 = side * (a - 0.3f);
                paint.Quad(Vector3.UnitY, At(line, k, i0, 0.022f), At(line, k + 1, i0, 0.022f), At(line, k + 1, i1, 0.022f), At(line, k, i1, 0.022f), white);
            }
            if (layout.CentreLine && (int)(k * line.Spacing / 4.5f) % 2 == 0)
                paint.Quad(Vector3.UnitY, At(line, k, -0.1f, 0.022f), At(line, k + 1, -0.1f, 0.022f), At(line, k + 1, 0.1f, 0.022f), At(line, k, 0.1f, 0.022f), Hex.Rgb(240, 206, 60));
        }
        yield return new VisualPart("Lines", paint.ToMesh(layout.Name + " lines"), null, Color.White);
    }

    private static void Ribbon(TrackMesh mesh, CentreLine line, float from, float to, float lift, Color color, Func<float, float, Vector3, Vector2> uv)
    {
        int n = line.Count;
        var l = new List<Vector3>(n + 1);
        var r = new List<Vector3>(n + 1);
        var ul = new List<Vector2>(n + 1);
        var ur = new List<Vector2>(n + 1);
        for (int k = 0; k <= n; k++)
        {
            float s = k * line.Spacing;
            var pl = At(line, k, from, lift);
            var pr = At(line, k, to, lift);
            l.Add(pl); r.Add(pr);
            ul.Add(uv(from, s, pl)); ur.Add(uv(to, s, pr));
        }
        mesh.Strip(l, r, ul, ur, color, closed: false);
    }

    /// <summary>How far a kerb reaches onto the asphalt from its edge, and beyond it, metres.</summary>
    public const float KerbInside = 0.2f, KerbWidth = 1.25f;

    private static void KerbStrip(TrackMesh mesh, CentreLine line, int from, int to, float side, float a)
    {
        const float width = KerbWidth;
        var l = new List<Vector3>();
        var r = new List<Vector3>();
        var ul = new List<Vector2>();
        var ur = new List<Vector2>();
        for (int k = from; k <= to; k++)
        {
            float s = (k - from) * line.Spacing;
            l.Add(At(line, k, side * (a - KerbInside), 0.02f));
            r.Add(At(line, k, side * (a + width), 0.075f));
            ul.Add(new Vector2(s / 3f, 0f));
            ur.Add(new Vector2(s / 3f, 1f));
        }
        mesh.Strip(l, r, ul, ur, Color.White, closed: false);
    }

    /// <summary>Runs of samples (from, to; to may pass the end of the loop) where the line bends enough for kerbs,
    /// each stretched a little before and after the bend.</summary>
    internal static List<(int From, int To)> CornerRuns(CentreLine line, float threshold)
    {
        int n = line.Count;
        var runs = new List<(int, int)>();
        int start = 0;
        for (int k = 0; k < n; k++)
            if (MathF.Abs(line.Curvature[k]) < threshold * 0.5f) { start = k; break; }
        int pad = Math.Max(2, (int)(8f / line.Spacing));
        int? open = null;
        for (int i = 0; i <= n; i++)
        {
            int k = start + i;
            bool bend = i < n && MathF.Abs(line.Curvature[line.Wrap(k)]) >= threshold;
            if (bend && open == null) open = k;
            else if (!bend && open is int o)
            {
                runs.Add((o - pad, k - 1 + pad));
                open = null;
            }
        }
        // Runs that came to overlap through their padding become one.
        var merged = new List<(int From, int To)>();
        foreach (var run in runs)
        {
            if (merged.Count > 0 && run.Item1 <= merged[^1].To + 1) merged[^1] = (merged[^1].From, run.Item2);
            else merged.Add(run);
        }
        return merged;
    }

    private static Color AsphaltTint(string surface) => surface switch
    {
        "sand" => Hex.Rgb(255, 240, 225),
        "grass" => Hex.Rgb(235, 238, 242),
        _ => Hex.Rgb(220, 224, 236),
    };

    internal static (string? Texture, Color Vertex) SurfaceTint(string surface) => surface switch
    {
        "sand" => ("ground.sand", Color.White),
        "grass" => ("ground.grass", Color.White),
        _ => (null, Hex.Rgb(150, 150, 152)),
    };

    // ---------- barriers ----------

    private enum Kind { Concrete, Tyres, Rail }

    private static Kind ParseKind(string kind) => kind switch
    {
        "tyres" => Kind.Tyres,
        "rail" => Kind.Rail,
        _ => Kind.Concrete,
    };

    /// <summary>The barrier kind at every sample on each side (index 0 left, 1 right).</summary>
    private static Kind[,] BarrierKinds(TrackLayout layout, CentreLine line)
    {
        int n = line.Count;
        var kinds = new Kind[n, 2];
        var basic = ParseKind(layout.Barriers.Kind);
        for (int k = 0; k < n; k++) { kinds[k, 0] = basic; kinds[k, 1] = basic; }
        foreach (var sec in layout.Barriers.Sections)
        {
            int from = (int)MathF.Round(sec.From * n), to = (int)MathF.Round(sec.To * n);
            if (to < from) to += n;
            var kind = ParseKind(sec.Kind);
            for (int i = from; i <= to; i++)
            {
                int k = line.Wrap(i);
                float c = line.Curvature[k];
                bool left = sec.Side is "left" or "both" || sec.Side == "outside" && c > 0 || sec.Side == "inside" && c < 0;
                bool right = sec.Side is "right" or "both" || sec.Side == "outside" && c < 0 || sec.Side == "inside" && c > 0;
                if (left) kinds[k, 0] = kind;
                if (right) kinds[k, 1] = kind;
            }
        }
        return kinds;
    }

    private static List<BoxPlacement> Barriers(TrackLayout layout, CentreLine line, List<VisualPart> visuals)
    {
        float face = layout.Width / 2 + layout.Runoff;
        float h = layout.Barriers.Height;
        var kinds = BarrierKinds(layout, line);
        var look = new TrackMesh();
        var tyres = new TrackMesh();
        int n = line.Count;

        for (int sideIndex = 0; sideIndex < 2; sideIndex++)
        {
            float side = sideIndex == 0 ? -1 : 1;
            for (int k = 0; k < n; k++)
            {
                var kind = kinds[k, sideIndex];
                // Each segment from k to k + 1 takes the kind of k; a change of kind gets a short end piece.
                var f0 = At(line, k, side * face);
                var f1 = At(line, k + 1, side * face);
                var o0 = line.Right[k] * side;
                var o1 = line.Right[line.Wrap(k + 1)] * side;
                float s = k * line.Spacing;
                switch (kind)
                {
                    case Kind.Concrete:
                        ConcreteSegment(look, f0, f1, o0, o1, h, s, line.Spacing);
                        break;
                    case Kind.Tyres:
                        TyreSegment(tyres, look, f0, f1, o0, o1, h, s, line.Spacing);
                        break;
                    case Kind.Rail:
                        RailSegment(look, f0, f1, o0, o1, h, s, line.Spacing);
                        break;
                }
            }
        }
        visuals.Add(new VisualPart("Barriers", look.ToMesh(layout.Name + " barriers"), null, Color.White));
        if (tyres.TriangleCount > 0) visuals.Add(new VisualPart("TyreWalls", tyres.ToMesh(layout.Name + " tyre walls"), "ground.tyrewall", Color.White));
        return BarrierColliders(line, face);
    }

    private static readonly (float U, float Y)[] JerseyProfile =
    {
        (0f, 0f), (0.08f, 0.28f), (0.2f, 0.86f), (0.42f, 0.86f), (0.54f, 0.28f), (0.62f, 0f),
    };

    private static void ConcreteSegment(TrackMesh m, Vector3 f0, Vector3 f1, Vector3 o0, Vector3 o1, float h, float s, float ds)
    {
        // Blocks 3 m long in two shades; the top carries a painted band of alternating red and white blocks.
        int block = (int)((s + ds / 2) / 3f);
        var grey = block % 2 == 0 ? Hex.Rgb(168, 170, 168) : Hex.Rgb(154, 156, 155);
        var paint = block % 2 == 0 ? Hex.Rgb(214, 40, 46) : Hex.Rgb(238, 238, 236);
        float scale = h / 0.86f;
        for (int i = 0; i + 1 < JerseyProfile.Length; i++)
        {
            var (ua, ya) = JerseyProfile[i];
            var (ub, yb) = JerseyProfile[i + 1];
            var c = i == 2 ? paint : i == 1 ? Hex.Rgb(186, 188, 186) : grey;
            // Outwards from the block: the profile runs from the road side over the top to the back.
            var facing = (o0 + o1) * (yb - ya) * -0.5f + Vector3.UnitY * (ub - ua);
            m.Quad(facing, f0 + o0 * ua + Vector3.UnitY * ya * scale, f1 + o1 * ua + Vector3.UnitY * ya * scale,
                f1 + o1 * ub + Vector3.UnitY * yb * scale, f0 + o0 * ub + Vector3.UnitY * yb * scale, c);
        }
    }

    private static void TyreSegment(TrackMesh textured, TrackMesh plain, Vector3 f0, Vector3 f1, Vector3 o0, Vector3 o1, float h, float s, float ds)
    {
        const float depth = 0.9f;
        var up = Vector3.UnitY * h;
        float u0 = s / 1.2f, u1 = (s + ds) / 1.2f;
        textured.Quad(-o0, f0, f1, f1 + up, f0 + up, Color.White, new(u0, 1), new(u1, 1), new(u1, 0), new(u0, 0));
        var dark = Hex.Rgb(34, 34, 38);
        plain.Quad(Vector3.UnitY, f0 + up, f1 + up, f1 + o1 * depth + up, f0 + o0 * depth + up, dark);
        plain.Quad(o0, f0 + o0 * depth, f1 + o1 * depth, f1 + o1 * depth + up, f0 + o0 * depth + up, Hex.Rgb(26, 26, 30));
    }

    private static void RailSegment(TrackMesh m, Vector3 f0, Vector3 f1, Vector3 o0, Vector3 o1, float h, float s, float ds)
    {
        var steel = Hex.Rgb(178, 184, 190);
        var shade = Hex.Rgb(138, 144, 152);
        float y0 = h * 0.42f, y1 = h * 0.62f, y2 = h * 0.82f;
        var up = Vector3.UnitY;
        // The beam's W section: two faces folded back a little from the road.
        m.Quad(-o0, f0 + up * y0 + o0 * 0.1f, f1 + up * y0 + o1 * 0.1f, f1 + up * y1, f0 + up * y1, steel);
        m.Quad(-o0, f0 + up * y1, f1 + up * y1, f1 + up * y2 + o1 * 0.1f, f0 + up * y2 + o0 * 0.1f, shade);
        // A post every 4 m behind the beam.
        int post = (int)(s / 4f);
        if ((int)((s + ds) / 4f) != post)
        {
            var p = Vector3.Lerp(f0, f1, 0.5f) + Vector3.Lerp(o0, o1, 0.5f) * 0.25f;
            m.Box(p + up * (h * 0.4f), new Vector3(0.14f, h * 0.8f, 0.14f), Quaternion.Identity, Hex.Rgb(96, 100, 108));
        }
    }

    /// <summary>
    /// The walls the car hits: boxes chained along both sides, each covering up to 16 m or 6 degrees of bend, long enough
    /// to overlap its neighbours on the outside of a bend so there is no gap to slip through.
    /// </summary>
    private static List<BoxPlacement> BarrierColliders(CentreLine line, float face)
    {
        var boxes = new List<BoxPlacement>();
        int n = line.Count;
        for (int sideIndex = 0; sideIndex < 2; sideIndex++)
        {
            float side = sideIndex == 0 ? -1 : 1;
            int k = 0;
            while (k < n)
            {
                int j = k + 1;
                float turned = 0;
                while (j < k + 64 && j - k < n)
                {
                    turned += MathF.Abs(line.Curvature[line.Wrap(j)]) * line.Spacing;
                    if ((j - k + 1) * line.Spacing > 16f || turned > 6f * MathF.PI / 180f) break;
                    j++;
                }
                if (j > n) j = n;
                var a = At(line, k, side * face);
                var b = At(line, j, side * face);
                var outward = Vector3.Normalize(line.Right[k] + line.Right[line.Wrap(j)]) * side;
                var along = b - a;
                float len = along.Length();
                if (len > 1e-3f)
                {
                    var dir = along / len;
                    var centre = (a + b) / 2 + outward * (BarrierThickness / 2) + Vector3.UnitY * (BarrierColliderHeight / 2 - 0.2f);
                    float yaw = MathF.Atan2(dir.X, dir.Z);
                    float pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
                    var rot = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
                    boxes.Add(new BoxPlacement(centre, new Vector3(BarrierThickness, BarrierColliderHeight, len + 1.2f), rot));
                }
                k = j;
            }
        }
        return boxes;
    }

    // ---------- sand ----------

    /// <summary>Trigger volumes over sand, tagged "GroundDesert": the run-off on a sand track, and sand over the road.</summary>
    private static List<BoxPlacement> SandVolumes(TrackLayout layout, CentreLine line, List<VisualPart> visuals)
    {
        var boxes = new List<BoxPlacement>();
        float a = layout.Width / 2;
        float b = a + layout.Runoff;
        int n = line.Count;
        if (layout.Surface == "sand")
        {
            int step = Math.Max(1, (int)(20f / line.Spacing));
            for (int sideIndex = 0; sideIndex < 2; sideIndex++)
            {
                float side = sideIndex == 0 ? -1 : 1;
                for (int k = 0; k < n; k += step)
                    boxes.Add(StripBox(line, k, Math.Min(k + step, n), side * (a + 0.4f), side * (b + 1f), 3f));
            }
        }

        var drift = new TrackMesh();
        var rng = new Random(layout.Scene * 977);
        foreach (var patch in layout.Sand)
        {
            int centre = line.IndexAt(patch.At);
            int half = Math.Max(2, (int)(patch.Length / 2 / line.Spacing));
            float l0 = patch.Left * a, r0 = patch.Right * a;
            var ls = new List<Vector3>();
            var rs = new List<Vector3>();
            var ul = new List<Vector2>();
            var ur = new List<Vector2>();
            for (int i = -half; i <= half; i++)
            {
                // The patch thins out towards its ends, its edges ragged.
                float t = 1f - MathF.Abs(i) / (float)half;
                float width = MathF.Sqrt(t);
                float mid = (l0 + r0) / 2, span = (r0 - l0) / 2 * width;
                float jl = ((float)rng.NextDouble() - 0.5f) * 1.2f, jr = ((float)rng.NextDouble() - 0.5f) * 1.2f;
                var pl = At(line, centre + i, mid - span + jl, 0.026f);
                var pr = At(line, centre + i, mid + span + jr, 0.026f);
                ls.Add(pl); rs.Add(pr);
                ul.Add(new Vector2(pl.X / 8f, pl.Z / 8f));
                ur.Add(new Vector2(pr.X / 8f, pr.Z / 8f));
            }
            drift.Strip(ls, rs, ul, ur, Color.White, closed: false);
            int step = Math.Max(1, (int)(8f / line.Spacing));
            for (int i = -half; i < half; i += step)
                boxes.Add(StripBox(line, centre + i, centre + Math.Min(i + step, half), l0, r0, 3f));
        }
        if (drift.TriangleCount > 0) visuals.Add(new VisualPart("SandDrifts", drift.ToMesh(layout.Name + " sand drifts"), "ground.sand", Hex.Rgb(255, 246, 236)));
        return boxes;
    }

    /// <summary>A box over the road between two samples and two lateral offsets, reaching <paramref name="height"/> above it.</summary>
    private static BoxPlacement StripBox(CentreLine line, int from, int to, float lat0, float lat1, float height)
    {
        var a = At(line, from, (lat0 + lat1) / 2);
        var b = At(line, to, (lat0 + lat1) / 2);
        var along = b - a;
        float len = MathF.Max(along.Length(), 0.5f);
        var dir = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : line.Forward[line.Wrap(from)];
        float yaw = MathF.Atan2(dir.X, dir.Z);
        var centre = (a + b) / 2 + Vector3.UnitY * (height / 2 - 0.8f);
        return new BoxPlacement(centre, new Vector3(MathF.Abs(lat1 - lat0), height, len + 0.5f), Quaternion.CreateFromYawPitchRoll(yaw, 0, 0));
    }

    // ---------- configurations ----------

    /// <summary>How far behind the start line the grid stands, metres.</summary>
    public const float GridBehind = 8f;

    /// <summary>How far past the finish the route runs on, so a driver has room to slow down.</summary>
    public const float RunOut = 90f;

    private static ConfigModel Config(TrackLayout layout, CentreLine line, ConfigLayout c)
    {
        float dir = c.Reverse ? -1 : 1;
        float s0 = c.Start * line.Length;
        float distance = c.Laps * line.Length;
        Pose PoseAt(float u, float lateral = 0)
        {
            float s = s0 + dir * u;
            var p = line.PointAt(Mod(s, line.Length));
            var ahead = line.PointAt(Mod(s + dir * 1f, line.Length));
            var behind = line.PointAt(Mod(s - dir * 1f, line.Length));
            var fwd = Vector3.Normalize(ahead - behind);
            var flat = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z));
            var right = new Vector3(flat.Z, 0, -flat.X);
            float yaw = MathF.Atan2(flat.X, flat.Z);
            float pitch = -MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
            return new Pose(p + right * lateral, Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0));
        }
        Pose Level(Pose p)
        {
            var f = p.Forward;
            return p with { Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(f.X, f.Z), 0, 0) };
        }

        const float routeSpacing = 4f;
        var route = new List<Vector3>();
        for (float u = -GridBehind - 4; u <= distance + RunOut; u += routeSpacing) route.Add(PoseAt(u).Position);
        int finishIndex = (int)MathF.Round((distance + GridBehind + 4) / routeSpacing);

        var checkpoints = new List<Pose>();
        for (int i = 1; i <= c.Checkpoints; i++) checkpoints.Add(PoseAt(distance * i / c.Checkpoints));

        float lane = layout.Width * 0.2f;
        var (zones, balloons, marks) = Scoring(layout, c, distance, (u, lateral) => PoseAt(u, lateral));
        return new ConfigModel
        {
            Zones = zones,
            Balloons = balloons,
            ZoneMarks = marks,
            Layout = c,
            Route = route.ToArray(),
            RouteSpacing = routeSpacing,
            FinishIndex = finishIndex,
            Checkpoints = checkpoints,
            StartLine = PoseAt(0),
            FinishLine = PoseAt(distance),
            SpawnPlayer = Level(PoseAt(-GridBehind, lane)),
            SpawnRival = Level(PoseAt(-GridBehind - 6f, -lane)),
            Distance = distance,
        };
    }

    private static float Mod(float s, float length) => ((s % length) + length) % length;
}

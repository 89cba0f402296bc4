/*
 * Adds desert scenery to the shared mesh cx.Lit, standing each piece on the ground height that
 * cx.Y gives or on a foot point passed in. Cliffs walks a stretch of the centre line and has Mesa
 * build a rock mass at each step that leaves enough room beside the road. Mesa and Cliffs seed
 * their own generators, so a layout repeats exactly, while Cactus and Shrub draw from the caller's
 * generator and so depend on call order. Adding, removing or reordering a random draw changes the
 * shapes that follow it.
 */
using System.Numerics;
using Countersteer.Content.Procedural;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Tracks;

/// <summary>The desert's scenery: mesas, canyon cliffs, cacti, shrubs, the water tower and billboards.</summary>
public static partial class TrackProps
{
    // ---------- desert ----------

    /// <summary>A mesa or butte: an irregular outline in strata of red, orange and tan, narrowing a little upwards.</summary>
    private static void Mesa(Context cx, Vector3 foot, float radius, float height, int seed, string colour)
    {
        var rng = new Random(seed);
        int corners = 9 + rng.Next(5);
        var baseOutline = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            // The jitter stays below a third of a sector, so angles keep rising and the outline
            // can't cross itself. Corners lie 0.7 to 1.2 radii out, and Cliffs relies on that
            // upper limit.
            float a = MathF.Tau * (i + 0.3f * (float)rng.NextDouble()) / corners;
            float r = radius * (0.7f + 0.5f * (float)rng.NextDouble());
            baseOutline[i] = new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
        }
        Color[] strata =
        {
            Hex.Rgb(170, 82, 50), Hex.Rgb(196, 112, 66), Hex.Rgb(150, 70, 46), Hex.Rgb(210, 146, 92), Hex.Rgb(182, 96, 58),
        };
        // Replaces just one of the five bands; the layer tops and the scree keep their built-in
        // colours.
        if (!string.IsNullOrEmpty(colour)) strata[0] = Hex.Parse(colour, strata[0]);
        float y = foot.Y;
        // A height of 30 gives 4 layers of nominally 7.5 m, each then varied to between 6 and 9 m,
        // so the finished top may miss the requested height by up to a fifth.
        int layers = Math.Max(2, (int)(height / 7f));
        float shrink = 1f;
        for (int l = 0; l < layers; l++)
        {
            float lh = height / layers * (0.8f + 0.4f * (float)rng.NextDouble());
            var outline = baseOutline.Select(v => new Vector2(foot.X, foot.Z) + v * shrink).ToList();
            // The seed shifts which band comes lowest, so neighbouring masses differ. It must not
            // be negative, or the index would be too; Cliffs passes 0 to 9999.
            var c = strata[(l + seed) % strata.Length];
            cx.Lit.Prism(outline, y, y + lh, c, TrackMesh.Shade(strata[3], 1.05f));
            y += lh;
            shrink *= 0.94f + 0.05f * (float)rng.NextDouble();
        }
        // Scree at the foot.
        for (int i = 0; i < 5; i++)
        {
            var v = baseOutline[rng.Next(corners)] * 1.05f;
            cx.Lit.Rock(new Vector3(foot.X + v.X, foot.Y + 2f, foot.Z + v.Y), radius * 0.12f, strata[2], rng);
        }
    }

    /// <summary>Canyon walls: a chain of rock masses along the line at a distance, heights varying, on one side.</summary>
    private static void Cliffs(Context cx, PropLayout p)
    {
        var line = cx.Line;
        var rng = new Random(p.Seed);
        // From and To are fractions of a lap. A To that isn't beyond From means one full lap: 0.2
        // and 0 run from 0.2 to 1.2, and Wrap brings the samples back into range.
        float from = p.From * line.Length, to = (p.To > p.From ? p.To : p.From + 1f) * line.Length;
        float step = p.Every > 0 ? p.Every : 34f;
        for (float s = from; s < to; s += step * (0.7f + 0.6f * (float)rng.NextDouble()))
        {
            int k = line.Wrap((int)MathF.Round(s / line.Spacing));
            foreach (float side in Sides(p.Side, line.Curvature[k]))
            {
                float off = cx.Behind + p.Offset + 12f * (float)rng.NextDouble();
                var pos = line.Points[k] + line.Right[k] * side * off;
                // The rock's outline (up to 1.2 radii out) keeps clear of every stretch of road, bends' insides included.
                float clear = cx.Line.Nearest(pos.X, pos.Z).Distance - cx.Behind - 3f;
                // With 20 m clear the radius is at most 16 m, putting the furthest corner at 19.2
                // m. Where clearance is under 6.25 m, or negative, the rock is skipped.
                float radius = MathF.Min(step * 0.75f, clear / 1.25f);
                if (radius < 5f) continue;
                float h = (p.H > 0 ? p.H : 30f) * (0.6f + 0.8f * (float)rng.NextDouble());
                // Sinking the foot 1.5 m hides the flat base where the ground falls away.
                Mesa(cx, new Vector3(pos.X, cx.Y(pos.X, pos.Z) - 1.5f, pos.Z), radius, h, rng.Next(10000), p.Color);
            }
        }
    }

    private static void Cactus(Context cx, Vector3 foot, float size, Random rng)
    {
        var green = TrackMesh.Shade(Hex.Rgb(72, 120, 62), 0.85f + 0.3f * (float)rng.NextDouble());
        float h = (2.6f + 3f * (float)rng.NextDouble()) * size;
        float r = 0.28f * size;
        cx.Lit.Frustum(foot, r, r * 0.85f, h, 7, green, TrackMesh.Shade(green, 1.15f));
        int arms = rng.Next(3);
        for (int a = 0; a < arms; a++)
        {
            float side = a == 0 ? 1 : -1;
            float yaw = (float)rng.NextDouble() * MathF.Tau;
            var dir = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * side;
            // An arm starts at most 0.65 of the way up and rises 0.35 more, so its tip stays below
            // the trunk's top.
            float ay = h * (0.35f + 0.3f * (float)rng.NextDouble());
            float reach = 0.7f * size;
            var elbow = foot + new Vector3(0, ay, 0) + dir * reach;
            // The box is long in X, hence the extra 90 degrees to lay it along dir, whose yaw is
            // measured from Z.
            cx.Lit.Box(foot + new Vector3(0, ay, 0) + dir * (reach / 2), new Vector3(MathF.Max(reach, r), r * 1.3f, r * 1.3f),
                TrackMesh.Yaw(yaw * 180f / MathF.PI + 90f), green);
            cx.Lit.Frustum(elbow - new Vector3(0, r * 0.6f, 0), r * 0.75f, r * 0.65f, h * 0.35f, 6, green, TrackMesh.Shade(green, 1.15f));
        }
    }

    private static void Shrub(Context cx, Vector3 foot, float size, Random rng, Color colour)
    {
        float r = 0.5f + 0.7f * size;
        cx.Lit.Rock(foot + new Vector3(0, r * 0.2f, 0), r, TrackMesh.Shade(colour, 0.8f + 0.3f * (float)rng.NextDouble()), rng);
    }

    private static void WaterTower(Context cx, PropLayout p)
    {
        // Ground height is sampled once, at the centre, so the four legs share one foot level even
        // on a slope.
        var o = new Vector3(p.X, cx.Y(p.X, p.Z), p.Z);
        var steel = Hex.Rgb(150, 146, 138);
        foreach (var (x, z) in new[] { (-2.5f, -2.5f), (2.5f, -2.5f), (2.5f, 2.5f), (-2.5f, 2.5f) })
            cx.Lit.Box(o + new Vector3(x, 6f, z), new Vector3(0.3f, 12f, 0.3f), 0, steel);
        cx.Lit.Cylinder(o + new Vector3(0, 12f, 0), 4f, 5f, 10, Hex.Rgb(196, 190, 176), Hex.Rgb(170, 164, 150));
        // The roof starts at 17 m, where the 5 m tank standing on 12 m legs ends, and overhangs it
        // by 0.3 m.
        cx.Lit.Frustum(o + new Vector3(0, 17f, 0), 4.3f, 0f, 1.8f, 10, Hex.Rgb(150, 80, 60));
    }

    private static void Billboard(Context cx, PropLayout p)
    {
        var o = new Vector3(p.X, cx.Y(p.X, p.Z), p.Z);
        float w = p.W > 0 ? p.W : 12f, h = p.H > 0 ? p.H : 5f;
        var colour = Hex.Parse(p.Color, Palette.Accent);
        var rot = TrackMesh.Yaw(p.Rot);
        foreach (float x in new[] { -w / 3, w / 3 })
            cx.Lit.Box(o + Vector3.Transform(new Vector3(x, 2.5f, 0.2f), rot), new Vector3(0.3f, 5f, 0.3f), rot, Hex.Rgb(80, 80, 84));
        cx.Lit.Box(o + Vector3.Transform(new Vector3(0, 5f + h / 2, 0), rot), new Vector3(w, h, 0.3f), rot, Hex.Rgb(240, 240, 236));
        // The face looks along local -Z, with the posts behind. At -0.17 the panel stands 4.5 cm
        // proud of the board, which avoids flickering between coincident faces.
        cx.Lit.Box(o + Vector3.Transform(new Vector3(0, 5f + h * 0.62f, -0.17f), rot), new Vector3(w * 0.9f, h * 0.5f, 0.05f), rot, colour);
        cx.Lit.Box(o + Vector3.Transform(new Vector3(-w * 0.2f, 5f + h * 0.2f, -0.17f), rot), new Vector3(w * 0.45f, h * 0.16f, 0.05f), rot, Palette.Panel);
    }
}

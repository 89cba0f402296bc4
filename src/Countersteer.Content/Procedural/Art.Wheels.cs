/*
 * Paints car wheels from vector shapes, with no image files. Rim and Tyre each create a square
 * picture, draw one part centred on it and return it, while DrawWheel stacks both parts on a
 * raster its caller owns. DrawRim works from back to front, barrel, brake disc, spokes, lip and
 * hub, and each later layer hides the rough ends of the one before. Sizes are mostly fractions of
 * the radius, so a design scales with it. Angles are in degrees with y pointing down, so -90 is
 * the top and growing angles turn clockwise.
 */
using System.Numerics;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Procedural;

/// <summary>Spoke designs of the rims.</summary>
public enum RimDesign
{
    FiveSpoke,
    SplitSpoke,
    Mesh,
    Dish,
    Turbine,
    SixSpoke,
}

public static partial class Art
{
    public const int RimSize = 256;

    /// <summary>A rim seen face-on, filling its square picture (256 x 256), in a metal colour.</summary>
    public static Picture Rim(RimDesign design, Color? metal = null, string? name = null)
    {
        // Without a name the picture is called after the enum member in lower case, such as
        // "rim.fivespoke", so renaming a member changes that name too.
        var pic = new Picture(name ?? $"rim.{design.ToString().ToLowerInvariant()}", RimSize, RimSize);
        using var r = new Raster(pic);
        // The radius is 256 / 2 - 2 = 126, which leaves two pixels free at each side for the
        // smoothed edge.
        DrawRim(r, RimSize / 2f, RimSize / 2f, RimSize / 2f - 2, design, metal ?? Palette.Silver);
        r.BleedEdges();
        return pic;
    }

    /// <summary>A tyre seen from the side (256 x 256); its inner opening matches <see cref="RimToTyre"/>.</summary>
    public static Picture Tyre()
    {
        var pic = new Picture("tyre", RimSize, RimSize);
        using var r = new Raster(pic);
        DrawTyre(r, RimSize / 2f, RimSize / 2f, RimSize / 2f - 2);
        r.BleedEdges();
        return pic;
    }

    private static void DrawWheel(Raster r, float cx, float cy, float radius, RimDesign design, Color metal)
    {
        // The tyre is filled as a full disc, so the rim has to be drawn after it or it would be
        // covered.
        DrawTyre(r, cx, cy, radius);
        DrawRim(r, cx, cy, radius * RimToTyre, design, metal);
    }

    private static void DrawTyre(Raster r, float cx, float cy, float radius)
    {
        r.Fill(Figure.Circle(cx, cy, radius), Paint.Radial(new(cx, cy), radius, Color.From255(58, 58, 62), Color.From255(34, 34, 38), 0.8f, Color.From255(14, 14, 16)));
        // Sidewall lettering band and the bead around the rim.
        r.Stroke(Figure.Circle(cx, cy, radius * 0.84f), radius * 0.02f + 0.6f, Color.From255(90, 90, 96), null, 0.5f);
        // The band runs from 0.005 of the radius inside the rim's edge to 0.045 outside it, a
        // little more with the fixed 0.8 pixels, so a rim drawn on top overlaps it without a gap.
        r.Stroke(Figure.Circle(cx, cy, radius * (RimToTyre + 0.02f)), radius * 0.05f + 0.8f, Color.From255(12, 12, 14), null, 0.9f);
        // A soft sheen on the upper left.
        r.Stroke(Figure.OpenArc(cx, cy, radius * 0.9f, 200, 250), radius * 0.06f + 0.5f, Color.From255(120, 120, 126), null, 0.25f, closeContours: false);
    }

    /// <summary>
    /// The gradient runs from light at the upper left to dark at the lower right around the given
    /// centre. Spokes pass the wheel's centre, not their own, so they all look lit from one side.
    /// </summary>
    private static Paint Metal(float cx, float cy, float r, Color metal) =>
        Paint.Linear(new(cx - r * 0.7f, cy - r * 0.7f), new(cx + r * 0.7f, cy + r * 0.7f),
            Palette.Lighten(metal, 0.6f), Palette.Darken(metal, 0.12f), 0.55f, Palette.Darken(metal, 0.45f));

    private static void DrawRim(Raster r, float cx, float cy, float rad, RimDesign design, Color metal)
    {
        var edge = Palette.Darken(metal, 0.7f);
        // Barrel: the dark inside of the wheel with the brake disc.
        r.Fill(Figure.Circle(cx, cy, rad), Paint.Radial(new(cx, cy), rad, Color.From255(70, 72, 78), Color.From255(30, 32, 36), 0.6f, Color.From255(14, 14, 16)));
        r.Fill(Figure.Ring(cx, cy, rad * 0.72f, rad * 0.3f), Paint.Linear(new(cx, cy - rad), new(cx, cy + rad), Color.From255(150, 152, 156), Color.From255(72, 74, 80)), null, 0.55f);

        // The lip's inner edge as a fraction of the radius. Spokes must reach slightly past it,
        // 0.88 against 0.86 or 0.72 against 0.7 for the dish, so that the lip covers their ends.
        float lip = design == RimDesign.Dish ? 0.7f : 0.86f;
        // A value without a case here gets no spokes, but still a barrel, lip and hub.
        switch (design)
        {
            case RimDesign.FiveSpoke:
                for (int i = 0; i < 5; i++) Spoke(r, cx, cy, rad, -90 + i * 72, 0.22f, 0.2f, 0.88f, 0.36f, 0, metal, edge);
                break;
            case RimDesign.SixSpoke:
                for (int i = 0; i < 6; i++) Spoke(r, cx, cy, rad, -90 + i * 60, 0.2f, 0.14f, 0.88f, 0.16f, 0, metal, edge);
                break;
            case RimDesign.SplitSpoke:
                for (int i = 0; i < 5; i++)
                {
                    // The two halves start 6 degrees apart, where their widths overlap under the
                    // hub, and end 3 + 8 = 11 degrees either side of the middle.
                    Spoke(r, cx, cy, rad, -90 + i * 72 - 3, 0.22f, 0.1f, 0.88f, 0.1f, -8, metal, edge);
                    Spoke(r, cx, cy, rad, -90 + i * 72 + 3, 0.22f, 0.1f, 0.88f, 0.1f, 8, metal, edge);
                }
                break;
            case RimDesign.Mesh:
                // Neighbours bending opposite ways cross where 28t² + 28t² = 36, at t = 0.8, or
                // about 0.75 of the radius.
                for (int i = 0; i < 10; i++) Spoke(r, cx, cy, rad, -90 + i * 36, 0.2f, 0.07f, 0.88f, 0.07f, 28, metal, edge);
                for (int i = 0; i < 10; i++) Spoke(r, cx, cy, rad, -90 + i * 36, 0.2f, 0.07f, 0.88f, 0.07f, -28, metal, edge);
                break;
            case RimDesign.Dish:
                for (int i = 0; i < 8; i++) Spoke(r, cx, cy, rad, -90 + i * 45, 0.2f, 0.12f, 0.72f, 0.1f, 0, metal, edge);
                break;
            case RimDesign.Turbine:
            {
                var disc = Figure.Circle(cx, cy, rad * 0.86f);
                // The disc's coverage also masks the slots and their outlines, keeping them inside
                // it.
                using var dm = r.Coverage(disc);
                r.Fill(dm, Metal(cx, cy, rad, metal));
                for (int i = 0; i < 12; i++)
                {
                    var slot = CurvedBlade(cx, cy, rad * 0.36f, rad * 0.78f, -90 + i * 30, 0.05f, 0.1f, 26);
                    r.Fill(slot, Color.From255(20, 20, 24), dm, 0.9f);
                    r.Stroke(slot, 1.2f, Palette.Lighten(metal, 0.5f), dm, 0.4f);
                }
                break;
            }
        }

        // Outer lip: polished ring with a dark inner edge.
        var lipPath = Figure.Ring(cx, cy, rad, rad * lip);
        r.Fill(lipPath, Paint.Linear(new(cx - rad, cy - rad), new(cx + rad, cy + rad), Palette.Lighten(metal, 0.75f), Palette.Darken(metal, 0.05f), 0.5f, Palette.Darken(metal, 0.5f)));
        r.Stroke(Figure.Circle(cx, cy, rad * lip), 1.2f + rad * 0.01f, edge, null, 0.7f);
        r.Stroke(Figure.Circle(cx, cy, rad - 0.8f), 1.2f, edge, null, 0.6f);
        if (design == RimDesign.Dish)
            r.Stroke(Figure.OpenArc(cx, cy, rad * 0.85f, 200, 260), rad * 0.05f, Color.From255(255, 255, 255), null, 0.5f, closeContours: false);

        // Hub, lug nuts and the centre cap.
        r.Fill(Figure.Circle(cx, cy, rad * 0.24f), Metal(cx, cy, rad * 0.4f, metal));
        r.Stroke(Figure.Circle(cx, cy, rad * 0.24f), 1f + rad * 0.01f, edge, null, 0.6f);
        int nuts = design == RimDesign.SixSpoke ? 6 : 5;
        for (int i = 0; i < nuts; i++)
        {
            // The 36 degrees put five nuts midway between spokes that are 72 apart.
            float a = (-90 + i * 360f / nuts + 36) * MathF.PI / 180f;
            float nx = cx + MathF.Cos(a) * rad * 0.16f, ny = cy + MathF.Sin(a) * rad * 0.16f;
            r.Fill(Figure.Circle(nx, ny, rad * 0.035f + 0.5f), Color.From255(40, 42, 46), null, 0.85f);
        }
        r.Fill(Figure.Circle(cx, cy, rad * 0.1f), Paint.Radial(new(cx - rad * 0.03f, cy - rad * 0.03f), rad * 0.12f, Palette.Lighten(metal, 0.5f), Palette.Darken(metal, 0.55f)));
    }

    // A spoke from the hub to the lip: widths are fractions of the radius; sweep bends it (degrees at the lip).
    private static void Spoke(Raster r, float cx, float cy, float rad, float angleDeg, float rIn, float wIn, float rOut, float wOut, float sweep, Color metal, Color edge)
    {
        // Eleven steps give one point on each side. The second side is stored backwards, 0 with 21
        // up to 10 with 11, so the outline runs round without crossing itself.
        const int n = 10;
        Span<Vector2> pts = stackalloc Vector2[n * 2 + 2];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            float rr = rad * (rIn + (rOut - rIn) * t);
            float half = rad * (wIn + (wOut - wIn) * t) * 0.5f;
            // Squaring t lets the spoke leave the hub straight and bend mostly near the lip.
            float a = (angleDeg + sweep * t * t) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var nrm = new Vector2(-dir.Y, dir.X);
            var c = new Vector2(cx, cy) + dir * rr;
            pts[i] = c + nrm * half;
            pts[n * 2 + 1 - i] = c - nrm * half;
        }
        var p = new Figure().AddPolygon(pts);
        r.Fill(p, Metal(cx, cy, rad, metal));
        r.Stroke(p, 0.8f + rad * 0.008f, edge, null, 0.55f);
    }

    /// <summary>
    /// Unlike Spoke, this takes its radii in pixels and its widths as fractions of rOut, and the
    /// sweep grows evenly, so the blade leans from its inner end on.
    /// </summary>
    private static Figure CurvedBlade(float cx, float cy, float rIn, float rOut, float angleDeg, float wIn, float wOut, float sweep)
    {
        const int n = 10;
        var pts = new Vector2[n * 2 + 2];
        float rad = rOut;
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            float rr = rIn + (rOut - rIn) * t;
            float half = rad * (wIn + (wOut - wIn) * t) * 0.5f;
            float a = (angleDeg + sweep * t) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var nrm = new Vector2(-dir.Y, dir.X);
            var c = new Vector2(cx, cy) + dir * rr;
            pts[i] = c + nrm * half;
            pts[n * 2 + 1 - i] = c - nrm * half;
        }
        return Figure.Polygon(pts);
    }
}

/*
 * Draws cars seen from the side, each from a table of points that Design returns for a shape.
 * CarBody paints the body alone through DrawBody, while Car lays a soft shadow, that body and two
 * wheels into one picture, in that order, since later layers cover earlier ones. Layout reports
 * wheel positions from the same table, so tyre and rim images placed separately land in the dark
 * wells DrawBody leaves. Coordinates are pixels with y growing downwards. No state is kept between
 * calls: each builds its design afresh.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Procedural;

/// <summary>The body shapes of the side-view car pictures.</summary>
public enum CarShape
{
    Hatchback,
    Coupe,
    Sports,
    Muscle,
    Pickup,
    /// <summary>
    /// Design has no arm of its own for this shape: its discard arm serves it, along with any value
    /// outside the enum. A newly added member would therefore draw as a wagon until it gets an arm.
    /// </summary>
    Wagon,
}

/// <summary>Where the wheels sit on a car picture, in its pixels (rows from the top), for placing tyre and rim images.</summary>
public readonly record struct CarLayout(float RearWheelX, float FrontWheelX, float WheelY, float TyreRadius, float RimRadius)
{
    /// <summary>The wheel's centre as a fraction of the picture (0..1, y from the top).</summary>
    public Vector2 RearWheelFraction => new(RearWheelX / Art.CarWidth, WheelY / Art.CarHeight);

    /// <summary>
    /// Both axles share WheelY, so only x differs from the rear wheel. The hatchback gives 370 /
    /// 512 = 0.723 and 175 / 224 = 0.781.
    /// </summary>
    public Vector2 FrontWheelFraction => new(FrontWheelX / Art.CarWidth, WheelY / Art.CarHeight);

    /// <summary>The tyre's diameter as a fraction of the picture's width.</summary>
    public float TyreSizeFraction => TyreRadius * 2 / Art.CarWidth;
}

public static partial class Art
{
    /// <summary>
    /// The tables in Design hold absolute pixels for this size, so changing it would not rescale
    /// the cars, only the space around them and the fractions in CarLayout.
    /// </summary>
    public const int CarWidth = 512;
    public const int CarHeight = 224;

    // The car faces right; the tyres stand on this row.
    private const float GroundLine = 218f;

    /// <summary>
    /// The measurements of one shape. In each triple the first two numbers are a corner's x and y
    /// and the third its rounding radius, with the corners in order around the outline. The
    /// required fields make the compiler reject a design that leaves one out; the rest have
    /// defaults that switch their step off.
    /// </summary>
    private sealed class CarDesign
    {
        /// <summary>
        /// Tyre radius. It also sets the axle height through WheelY and, with 6 pixels added, the
        /// size of the wheel well.
        /// </summary>
        public required float Radius;
        public required float RearX;
        public required float FrontX;
        /// <summary>
        /// Runs from the rear bottom corner over the roof to the front bottom corner, and the
        /// closing edge forms the underside. DrawBody also turns it into the mask that clips
        /// shading, seams and wells.
        /// </summary>
        public required (float, float, float)[] Body;
        /// <summary>
        /// One outline per pane; the gaps between panes stay in body colour and read as pillars.
        /// </summary>
        public required (float, float, float)[][] Windows;
        /// <summary>
        /// DrawBody takes the y of corners 0 and 2 as the ends of the lamp's gradient, so Head and
        /// Tail need at least three corners, listed clockwise from the upper left.
        /// </summary>
        public required (float, float, float)[] Head;
        public required (float, float, float)[] Tail;
        public required (float, float, float)[] Mirror;
        public required Vector2[][] Seams;
        /// <summary>
        /// The top left corner of each 24 x 6 pixel handle, not its centre.
        /// </summary>
        public required Vector2[] Handles;
        /// <summary>
        /// Equals the smallest y in Body in each design. DrawBody divides by SillY - RoofY, so the
        /// sill must lie below the roof.
        /// </summary>
        public required float RoofY;
        /// <summary>
        /// The line under the windows. The plain paint colour sits 10 pixels below it in the body
        /// gradient: for the hatchback (106 + 10 - 50) / (188 - 50) = 0.48 of the way from roof to
        /// sill.
        /// </summary>
        public required float BeltY;
        public required float SillY;
        /// <summary>
        /// Null skips the intake step.
        /// </summary>
        public (float, float, float)[]? Intake;
        public (float, float, float)[][] Extras = [];
        /// <summary>
        /// Dark strips drawn without the body mask, so they may stand clear of the body, as the
        /// wagon's do at y 44 above its roof at 50.
        /// </summary>
        public Vector2[][] Trims = [];
        public bool Stripes;
        /// <summary>
        /// Derived so that the tyre touches the ground line whatever its size: 218 - 43 = 175 for
        /// the hatchback, 218 - 50 = 168 for the pickup.
        /// </summary>
        public float WheelY => GroundLine - Radius;
    }

    /// <summary>
    /// Builds a new object with new arrays on each call, so callers share nothing and a change to
    /// one result cannot reach another.
    /// </summary>
    private static CarDesign Design(CarShape shape) => shape switch
    {
        CarShape.Hatchback => new CarDesign
        {
            Radius = 43, RearX = 120, FrontX = 370, RoofY = 50, BeltY = 106, SillY = 188,
            Body = [(42, 190, 6), (32, 164, 10), (34, 140, 8), (44, 86, 18), (82, 54, 34), (244, 50, 46), (326, 102, 26), (434, 114, 34), (470, 128, 16), (476, 168, 10), (462, 190, 6)],
            Windows =
            [
                [(56, 104, 3), (86, 68, 12), (158, 64, 4), (158, 106, 2)],
                [(168, 64, 4), (236, 62, 22), (310, 106, 4), (168, 106, 2)],
            ],
            Head = [(430, 120, 8), (466, 130, 6), (468, 142, 4), (438, 140, 8)],
            Tail = [(34, 118, 3), (46, 104, 4), (50, 136, 4), (34, 144, 3)],
            Mirror = [(298, 92, 5), (320, 88, 5), (324, 104, 3), (302, 106, 3)],
            Seams = [[new(162, 64), new(162, 118), new(163, 150)], [new(316, 106), new(318, 160)], [new(438, 144), new(450, 184)]],
            Handles = [new(178, 120)],
            Intake = [(422, 168, 6), (472, 166, 6), (468, 184, 4), (428, 184, 4)],
        },
        CarShape.Coupe => new CarDesign
        {
            Radius = 44, RearX = 118, FrontX = 394, RoofY = 54, BeltY = 108, SillY = 188,
            Body = [(24, 188, 6), (14, 156, 10), (18, 126, 12), (44, 112, 16), (126, 104, 40), (214, 58, 70), (280, 54, 46), (352, 104, 24), (462, 118, 36), (496, 136, 16), (500, 170, 10), (486, 190, 6)],
            Windows =
            [
                [(140, 106, 3), (210, 70, 28), (228, 67, 4), (228, 108, 2)],
                [(240, 66, 4), (274, 64, 18), (338, 108, 4), (240, 108, 2)],
            ],
            Head = [(450, 124, 10), (490, 136, 8), (492, 146, 4), (458, 142, 8)],
            Tail = [(16, 128, 3), (40, 116, 4), (42, 132, 4), (16, 140, 3)],
            Mirror = [(322, 94, 5), (344, 90, 5), (348, 106, 3), (326, 108, 3)],
            Seams = [[new(232, 66), new(232, 120), new(236, 184)], [new(344, 108), new(346, 178)]],
            Handles = [new(248, 122)],
            Intake = [(446, 170, 6), (496, 168, 6), (494, 184, 4), (452, 184, 4)],
            Extras = [[(18, 122, 3), (56, 114, 4), (58, 120, 3), (18, 128, 3)]],
        },
        CarShape.Sports => new CarDesign
        {
            Radius = 42, RearX = 114, FrontX = 398, RoofY = 82, BeltY = 124, SillY = 190,
            Body = [(22, 188, 6), (12, 162, 8), (14, 134, 10), (40, 120, 14), (132, 114, 44), (214, 86, 54), (268, 82, 32), (352, 122, 22), (470, 140, 44), (506, 160, 10), (502, 180, 8), (484, 192, 4)],
            Windows =
            [
                [(152, 116, 3), (214, 92, 30), (262, 90, 14), (334, 126, 3)],
            ],
            Head = [(446, 142, 10), (494, 150, 8), (496, 158, 4), (452, 154, 8)],
            Tail = [(14, 136, 3), (44, 126, 4), (44, 138, 3), (14, 144, 3)],
            Mirror = [(318, 110, 5), (338, 106, 5), (342, 120, 3), (322, 122, 3)],
            Seams = [[new(176, 118), new(170, 150), new(178, 184)], [new(342, 126), new(350, 182)]],
            Handles = [new(244, 132)],
            Intake = [(178, 152, 8), (236, 146, 8), (240, 172, 6), (186, 176, 6)],
            Extras =
            [
                [(6, 92, 4), (84, 96, 4), (82, 106, 3), (8, 104, 3)],
                [(30, 104, 1), (38, 104, 1), (42, 122, 1), (34, 122, 1)],
                [(62, 104, 1), (70, 104, 1), (74, 118, 1), (66, 118, 1)],
            ],
        },
        CarShape.Muscle => new CarDesign
        {
            Radius = 46, RearX = 116, FrontX = 392, RoofY = 62, BeltY = 108, SillY = 188,
            Body = [(18, 188, 4), (12, 140, 6), (16, 118, 8), (30, 110, 6), (132, 106, 8), (178, 64, 26), (282, 62, 22), (338, 104, 10), (482, 108, 8), (502, 118, 6), (504, 176, 6), (484, 190, 4)],
            Windows =
            [
                [(144, 106, 2), (184, 72, 16), (228, 70, 3), (228, 106, 2)],
                [(238, 70, 3), (278, 70, 14), (326, 106, 2), (238, 106, 2)],
            ],
            Head = [(484, 118, 4), (500, 120, 3), (500, 140, 3), (484, 140, 4)],
            Tail = [(12, 122, 2), (28, 118, 2), (28, 142, 2), (12, 144, 2)],
            Mirror = [(322, 92, 4), (342, 90, 4), (344, 104, 2), (324, 106, 2)],
            Seams = [[new(232, 70), new(232, 120), new(234, 184)], [new(340, 106), new(342, 176)]],
            Handles = [new(244, 118)],
            Intake = [(450, 170, 4), (502, 168, 4), (500, 184, 4), (454, 184, 4)],
            Extras = [[(384, 110, 4), (404, 98, 8), (446, 98, 6), (456, 110, 2)]],
            Stripes = true,
        },
        CarShape.Pickup => new CarDesign
        {
            Radius = 50, RearX = 110, FrontX = 392, RoofY = 42, BeltY = 100, SillY = 190,
            Body = [(16, 192, 4), (10, 106, 6), (198, 104, 4), (206, 50, 16), (216, 44, 12), (318, 42, 28), (372, 96, 16), (480, 104, 14), (502, 118, 8), (504, 180, 8), (482, 194, 4)],
            Windows =
            [
                [(218, 58, 8), (274, 56, 3), (274, 98, 2), (218, 98, 3)],
                [(286, 56, 3), (312, 55, 20), (360, 98, 3), (286, 98, 2)],
            ],
            Head = [(468, 112, 6), (500, 120, 4), (500, 138, 4), (472, 136, 6)],
            Tail = [(10, 112, 2), (22, 112, 2), (22, 140, 2), (10, 140, 2)],
            Mirror = [(344, 86, 4), (364, 84, 4), (366, 100, 2), (346, 102, 2)],
            Seams = [[new(204, 104), new(204, 188)], [new(280, 56), new(280, 118), new(282, 186)], [new(370, 100), new(372, 176)]],
            Handles = [new(292, 114)],
            Intake = [(452, 166, 4), (504, 164, 4), (502, 184, 4), (456, 184, 4)],
            Trims = [[new(14, 111), new(200, 110)]],
        },
        _ => new CarDesign
        {
            Radius = 44, RearX = 114, FrontX = 392, RoofY = 50, BeltY = 106, SillY = 188,
            Body = [(24, 190, 6), (16, 160, 10), (18, 132, 8), (26, 66, 20), (56, 50, 24), (296, 50, 46), (362, 102, 24), (462, 116, 34), (496, 132, 16), (500, 170, 10), (486, 190, 6)],
            Windows =
            [
                [(40, 104, 3), (44, 68, 12), (110, 64, 4), (110, 106, 2)],
                [(122, 64, 4), (204, 64, 4), (204, 106, 2), (122, 106, 2)],
                [(216, 64, 4), (290, 62, 22), (350, 106, 4), (216, 106, 2)],
            ],
            Head = [(454, 122, 8), (490, 132, 6), (492, 144, 4), (460, 142, 8)],
            Tail = [(18, 112, 3), (28, 100, 4), (32, 140, 4), (18, 146, 3)],
            Mirror = [(334, 92, 5), (356, 88, 5), (360, 104, 3), (338, 106, 3)],
            Seams = [[new(116, 64), new(116, 120)], [new(210, 64), new(210, 120), new(212, 184)], [new(356, 106), new(358, 160)]],
            Handles = [new(130, 120), new(222, 120)],
            Intake = [(444, 170, 6), (496, 168, 6), (494, 184, 4), (450, 184, 4)],
            Trims = [[new(64, 48), new(70, 44), new(276, 44), new(282, 48)]],
        },
    };

    /// <summary>Where the wheels of a shape sit on its picture.</summary>
    public static CarLayout Layout(CarShape shape)
    {
        var d = Design(shape);
        // The rim is scaled from the tyre, not stored per design: 43 * 0.66 gives 28.38 pixels for
        // the hatchback.
        return new CarLayout(d.RearX, d.FrontX, d.WheelY, d.Radius, d.Radius * RimToTyre);
    }

    /// <summary>The rim's radius as a fraction of the tyre's.</summary>
    public const float RimToTyre = 0.66f;

    /// <summary>A car seen from the side, facing right, with its wheels (512 x 224, transparent around it).</summary>
    public static Picture Car(CarShape shape, Color paint, RimDesign rim = RimDesign.FiveSpoke, Color? rimColor = null, string? name = null) =>
        Car(shape, CarBody(shape, paint), rim, rimColor, name);

    /// <summary>A car from a body drawn already by <see cref="CarBody"/>: the contact shadow, the body, then the wheels.</summary>
    public static Picture Car(CarShape shape, Picture body, RimDesign rim = RimDesign.FiveSpoke, Color? rimColor = null, string? name = null)
    {
        // The default name is the enum member in lower case, such as car.hatchback, so renaming a
        // member changes it. The body must have been drawn for the same shape, because the wheels
        // are placed from this shape's design and not found in the picture.
        var pic = new Picture(name ?? $"car.{shape.ToString().ToLowerInvariant()}", CarWidth, CarHeight);
        using var r = new Raster(pic);
        var d = Design(shape);
        // A soft contact shadow under the car grounds it on any background.
        SoftEllipse(r, (d.RearX + d.FrontX) * 0.5f, GroundLine - 2, (d.FrontX - d.RearX) * 0.5f + d.Radius * 1.5f, 9f, Color.From255(0, 0, 0, 120));
        // Goes before the wheels, whose upper parts overlap the body and would be hidden by it.
        r.Draw(body);
        // Centre and radius are the values Layout reports, so a car drawn whole matches one
        // assembled from separate images. A null rim colour becomes silver.
        DrawWheel(r, d.RearX, d.WheelY, d.Radius, rim, rimColor ?? Palette.Silver);
        DrawWheel(r, d.FrontX, d.WheelY, d.Radius, rim, rimColor ?? Palette.Silver);
        r.BleedEdges();
        return pic;
    }

    /// <summary>The body alone (the skin): wheel wells show dark where the tyre and rim images go.</summary>
    public static Picture CarBody(CarShape shape, Color paint, string? name = null)
    {
        // The .body ending keeps the default name apart from that of the whole car.
        var pic = new Picture(name ?? $"car.{shape.ToString().ToLowerInvariant()}.body", CarWidth, CarHeight);
        using var r = new Raster(pic);
        DrawBody(r, Design(shape), paint);
        r.BleedEdges();
        return pic;
    }

    /// <summary>
    /// Names the three numbers X, Y and corner radius R and hands them to Figure.Rounded; the input
    /// array is only read. The polygons in DrawIcon pass through here too.
    /// </summary>
    private static Figure Rounded((float, float, float)[] c)
    {
        var span = new (float X, float Y, float R)[c.Length];
        for (int i = 0; i < c.Length; i++) span[i] = c[i];
        return Figure.Rounded(span);
    }

    /// <summary>
    /// Paints back to front: extras, body colour and shading, stripes, wells, intake, seams, trims,
    /// glass, mirror, handles, lamps, and the outline last. Moving a step changes what covers what;
    /// the wells, for instance, must follow the stripes to interrupt them at the arches.
    /// </summary>
    private static void DrawBody(Raster r, CarDesign d, Color paint)
    {
        // Needed both as a mask, which clips the layers below, and as a path, which is stroked for
        // the outline at the end.
        var bodyPath = Rounded(d.Body);
        using var body = r.Coverage(bodyPath);
        var light = Palette.Lighten(paint, 0.38f);
        var dark = Palette.Darken(paint, 0.42f);
        var lower = Palette.Darken(paint, 0.18f);

        // Extras (wing, scoop, lip) sit on the body in its colour.
        foreach (var e in d.Extras)
        {
            // Filled ahead of the body, so the body paint covers the overlap and the part rising
            // above it shows. The muscle car's scoop reaches y 98 over a bonnet at about 106.
            var ep = Rounded(e);
            r.Fill(ep, Paint.Vertical(d.RoofY, d.SillY, light, paint, 0.4f, dark));
            r.Stroke(ep, 1.6f, Palette.Darken(paint, 0.55f), opacity: 0.7f);
        }

        // Paint: bright top surfaces, the true colour at the flanks, darker towards the sill.
        r.Fill(body, Paint.Vertical(d.RoofY, d.SillY, light, paint, (d.BeltY + 10 - d.RoofY) / (d.SillY - d.RoofY), dark));
        // The horizon reflected along the flank.
        using (var band = r.Coverage(Figure.Rect(0, d.BeltY + 4, CarWidth, 12)))
            r.Fill(band, Paint.Vertical(d.BeltY + 4, d.BeltY + 16, Color.From255(255, 255, 255, 90), Color.From255(255, 255, 255, 0)), body);
        // Shoulder crease: a light edge over a dark line.
        r.Stroke(Figure.Line(new(0, d.BeltY + 2), new(CarWidth, d.BeltY + 2)), 2.2f, Palette.Lighten(paint, 0.55f), body, 0.55f);
        // These lines span the whole picture and rely on the body mask to trim them to the
        // outline.
        r.Stroke(Figure.Line(new(0, d.BeltY + 5), new(CarWidth, d.BeltY + 5)), 1.6f, Palette.Darken(paint, 0.4f), body, 0.35f);
        // Lower body darker, with a sill line.
        using (var sill = r.Coverage(Figure.Rect(0, d.SillY - 30, CarWidth, 40)))
            r.Fill(sill, Paint.Vertical(d.SillY - 30, d.SillY, Palette.Alpha(lower, 0f), Palette.Alpha(Palette.Darken(paint, 0.6f), 0.45f)), body);
        if (d.Stripes)
        {
            // The two lines lie 9 pixels apart and are 5 thick, which leaves 4 pixels of paint
            // between them.
            r.Stroke(Figure.Line(new(0, d.BeltY + 22), new(CarWidth, d.BeltY + 22)), 5f, Color.From255(245, 245, 245), body, 0.85f);
            r.Stroke(Figure.Line(new(0, d.BeltY + 31), new(CarWidth, d.BeltY + 31)), 5f, Color.From255(245, 245, 245), body, 0.85f);
        }

        // Wheel wells: dark arches with a shaded lip.
        foreach (float wx in new[] { d.RearX, d.FrontX })
        {
            // The well is 6 pixels larger than the tyre and the lip behind it another 4: 49 and 53
            // for a radius of 43. The body mask keeps both from spilling past the outline.
            float wr = d.Radius + 6;
            r.Fill(Figure.Circle(wx, d.WheelY, wr + 4), Palette.Darken(paint, 0.45f), body, 0.6f);
            r.Fill(Figure.Circle(wx, d.WheelY, wr), Paint.Radial(new(wx, d.WheelY - wr * 0.3f), wr * 1.2f, Color.From255(40, 42, 48), Color.From255(10, 10, 12)), body);
            // Angles start at the right and grow clockwise, as y points down, so 190 to 350 is the
            // upper arch.
            r.Stroke(Figure.OpenArc(wx, d.WheelY, wr + 2.5f, 190, 350), 1.4f, Palette.Lighten(paint, 0.5f), body, 0.6f, closeContours: false);
        }

        // Side intake and seams.
        if (d.Intake != null)
        {
            var ip = Rounded(d.Intake);
            r.Fill(ip, Paint.Vertical(d.SillY - 40, d.SillY, Color.From255(34, 36, 40), Color.From255(12, 12, 14)), body);
            r.Stroke(ip, 1.4f, Palette.Lighten(paint, 0.3f), body, 0.35f);
        }
        foreach (var s in d.Seams)
        {
            var sp = Figure.Line(s);
            r.Stroke(sp, 1.8f, Palette.Darken(paint, 0.65f), body, 0.7f, closeContours: false);
            var lit = new Vector2[s.Length];
            for (int i = 0; i < s.Length; i++) lit[i] = s[i] + new Vector2(1.6f, 0);
            r.Stroke(Figure.Line(lit), 1f, Palette.Lighten(paint, 0.5f), body, 0.35f, closeContours: false);
        }
        // No body mask here, unlike the seams: it would remove the wagon's roof strip, which lies
        // above the body.
        foreach (var t in d.Trims)
            r.Stroke(Figure.Line(t), 4f, Color.From255(30, 32, 36), null, 0.9f, closeContours: false);

        // Glass with a sky reflection and a rubber seal.
        foreach (var w in d.Windows)
        {
            var wp = Rounded(w);
            using var glass = r.Coverage(wp);
            r.Fill(glass, Paint.Vertical(d.RoofY + 8, d.BeltY, Color.From255(118, 146, 172), Color.From255(40, 54, 74), 0.55f, Color.From255(20, 26, 38)));
            // Both streaks are placed from the wheels, roof and belt, not from the pane, so each
            // pane shows its part of one shared reflection. For the hatchback this one runs from x
            // 330..360 at the roof to 230..270 just below the belt.
            using (var streak = r.Coverage(Figure.Polygon(new(d.FrontX - 40, d.RoofY), new(d.FrontX - 10, d.RoofY), new(d.RearX + 150, d.BeltY + 4), new(d.RearX + 110, d.BeltY + 4))))
                r.Fill(streak, Color.From255(255, 255, 255, 60), glass);
            using (var streak2 = r.Coverage(Figure.Polygon(new(d.FrontX - 90, d.RoofY), new(d.FrontX - 78, d.RoofY), new(d.RearX + 64, d.BeltY + 4), new(d.RearX + 52, d.BeltY + 4))))
                r.Fill(streak2, Color.From255(255, 255, 255, 40), glass);
            r.Stroke(wp, 2.4f, Color.From255(18, 20, 24), null, 0.85f);
        }

        // Mirror, handles, lamps.
        var mp = Rounded(d.Mirror);
        // The gradient starts 30 pixels under the roof, so the belt must lie lower than that for
        // it to run downwards. The sports car has the least room: 82 + 30 = 112 against 124.
        r.Fill(mp, Paint.Vertical(d.RoofY + 30, d.BeltY, light, Palette.Darken(paint, 0.2f)));
        r.Stroke(mp, 1.4f, Palette.Darken(paint, 0.6f), null, 0.8f);
        foreach (var h in d.Handles)
        {
            var hp = Figure.RoundRect(h.X, h.Y, 24, 6, 3);
            r.Fill(hp, Palette.Darken(paint, 0.45f), body, 0.8f);
            r.Stroke(Figure.Line(new(h.X + 3, h.Y + 1), new(h.X + 21, h.Y + 1)), 1f, Palette.Lighten(paint, 0.6f), body, 0.6f, closeContours: false);
        }
        var head = Rounded(d.Head);
        using (var hm = r.Coverage(head))
        {
            r.Fill(hm, Paint.Vertical(d.Head[0].Item2, d.Head[2].Item2, Color.From255(255, 255, 248), Color.From255(250, 236, 190), 0.5f, Color.From255(200, 196, 176)));
            // The average of the corners places the bulb: (450.5, 133) for the hatchback, then 4
            // pixels forward. The lamp mask trims the bulb where the lamp is too slim for it.
            float hx = 0, hy = 0;
            foreach (var c in d.Head) { hx += c.Item1; hy += c.Item2; }
            hx /= d.Head.Length;
            hy /= d.Head.Length;
            r.Fill(Figure.Circle(hx + 4, hy, 5), Paint.Radial(new(hx + 4, hy), 6, Color.From255(255, 255, 255), Color.From255(180, 186, 196)), hm);
        }
        r.Stroke(head, 1.6f, Color.From255(40, 40, 44), null, 0.8f);
        var tail = Rounded(d.Tail);
        r.Fill(tail, Paint.Vertical(d.Tail[0].Item2, d.Tail[2].Item2, Color.From255(255, 90, 90), Color.From255(200, 16, 28), 0.5f, Color.From255(120, 8, 16)));
        r.Stroke(tail, 1.4f, Color.From255(50, 10, 14), null, 0.8f);

        // A crisp darker outline.
        r.Stroke(bodyPath, 1.6f, Palette.Darken(paint, 0.7f), null, 0.55f);
    }

    /// <summary>
    /// Blends an ellipse straight into the raster's bytes, its opacity falling from full at the
    /// centre to zero at the rim. Pixels are four bytes with alpha last and colour not multiplied
    /// by alpha, so the blend divides by the resulting alpha. rx and ry are divisors and must not
    /// be zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SoftEllipse(Raster r, float cx, float cy, float rx, float ry, Color c)
    {
        // The box is clamped to the raster because pixels are addressed by index below. The car
        // shadow, with cy 216 and ry 9, would end at row 227 and is cut to 224.
        int x0 = Math.Max(0, (int)(cx - rx - 2)), x1 = Math.Min(r.Width, (int)(cx + rx + 2));
        int y0 = Math.Max(0, (int)(cy - ry - 2)), y1 = Math.Min(r.Height, (int)(cy + ry + 2));
        var px = r.Pixels;
        for (int y = y0; y < y1; y++)
        {
            // The added half measures from the pixel's centre, not its corner.
            float dy = (y + 0.5f - cy) / ry;
            for (int x = x0; x < x1; x++)
            {
                float dx = (x + 0.5f - cx) / rx;
                float d2 = dx * dx + dy * dy;
                if (d2 >= 1) continue;
                // Squaring the falloff flattens it towards the rim, so no edge shows. At d2 = 0.5
                // a quarter of the opacity is left: 0.47 * 0.25 = 0.12 for the car shadow.
                float a = (1 - d2) * (1 - d2) * c.A;
                int i = (y * r.Width + x) * 4;
                float da = px[i + 3] / 255f;
                // Source over destination: on an empty pixel oa equals a and the colour comes out
                // as c, while an opaque pixel stays opaque.
                float oa = a + da * (1 - a);
                // With both alphas at zero the divisions below would have a zero divisor.
                if (oa <= 0) continue;
                px[i] = Raster.ToByte((c.R * a + px[i] / 255f * da * (1 - a)) / oa);
                px[i + 1] = Raster.ToByte((c.G * a + px[i + 1] / 255f * da * (1 - a)) / oa);
                px[i + 2] = Raster.ToByte((c.B * a + px[i + 2] / 255f * da * (1 - a)) / oa);
                px[i + 3] = Raster.ToByte(oa);
            }
        }
    }
}

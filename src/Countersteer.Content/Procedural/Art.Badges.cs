/*
 * Draws the trophy cups, chapter badges, level badges and mode banners in code as named pictures.
 * Each public picture method creates a Picture, opens a Raster on it, paints back to front so that
 * later shapes cover earlier ones, calls BleedEdges as its last drawing step and returns the
 * picture. Coverage masks keep gloss, hills and checks inside a silhouette. CupColor, ModeColor
 * and ChapterColor supply the main hue, and the tints around it are mostly derived from that. Both
 * kinds of level badge share BadgeFrame, while the mode badge and the banner share DrawModeSymbol.
 */
using System.Numerics;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Procedural;

/// <summary>The cup grades of a finished race.</summary>
public enum CupGrade
{
    Gold,
    Silver,
    Bronze,
}

/// <summary>The race modes a level badge can show (the modes of the career's levels).</summary>
public enum ModeSymbol
{
    /// <summary>A clock: beat the par time.</summary>
    Time,

    /// <summary>A swirl: reach the drift point targets.</summary>
    Drift,

    /// <summary>Two cars: drift close to the rival.</summary>
    Tandem,

    /// <summary>A chequered flag: reach the finish first.</summary>
    Race,
}

public static partial class Art
{
    /// <summary>
    /// The sizes set only the canvas. The shapes use literal coordinates laid out for these values,
    /// so a changed size leaves the art at its old scale in a corner.
    /// </summary>
    public const int CupSize = 256;
    public const int ChapterBadgeSize = 256;
    public const int LevelBadgeSize = 160;

    /// <summary>
    /// Bronze is the fallback arm, so a grade other than gold or silver is painted as bronze.
    /// </summary>
    public static Color CupColor(CupGrade grade) => grade switch
    {
        CupGrade.Gold => Palette.Gold,
        CupGrade.Silver => Palette.Silver,
        _ => Palette.Bronze,
    };

    /// <summary>The colour that marks a race mode on badges and the race screen.</summary>
    public static Color ModeColor(ModeSymbol mode) => mode switch
    {
        ModeSymbol.Time => Palette.Teal,
        ModeSymbol.Drift => Palette.Accent,
        ModeSymbol.Tandem => Color.From255(150, 96, 230),
        _ => Palette.Warning,
    };

    /// <summary>A trophy cup in the grade's metal (256 x 256).</summary>
    public static Picture Cup(CupGrade grade)
    {
        // The name comes from the enum member, for example "cup.gold", so renaming a grade also
        // renames its picture.
        var pic = new Picture($"cup.{grade.ToString().ToLowerInvariant()}", CupSize, CupSize);
        using var r = new Raster(pic);
        var metal = CupColor(grade);
        // One horizontal gradient in picture coordinates serves foot, stem, knob and bowl, so
        // their highlights line up. The light colour sits at 0.35 of the way from 52 to 204, about
        // x = 105, left of the middle.
        var shine = Paint.Linear(new(52, 0), new(204, 0), Palette.Darken(metal, 0.35f), Palette.Lighten(metal, 0.55f), 0.35f, Palette.Darken(metal, 0.45f));
        var edge = Palette.Darken(metal, 0.6f);

        // Handles behind the bowl.
        r.Stroke(Figure.OpenArc(62, 76, 34, 90, 270), 14, Palette.Darken(metal, 0.15f), closeContours: false);
        r.Stroke(Figure.OpenArc(194, 76, 34, -90, 90), 14, Palette.Darken(metal, 0.25f), closeContours: false);
        // The thin dark strokes follow the same arcs as the thick ones and must come after them,
        // or the 14-wide metal would hide them.
        r.Stroke(Figure.OpenArc(62, 76, 34, 90, 270), 3, edge, null, 0.5f, closeContours: false);
        r.Stroke(Figure.OpenArc(194, 76, 34, -90, 90), 3, edge, null, 0.5f, closeContours: false);

        // Base and stem.
        var plinth = Figure.RoundRect(66, 212, 124, 34, 6);
        r.Fill(plinth, Paint.Vertical(212, 246, Color.From255(70, 50, 40), Color.From255(36, 24, 20)));
        r.Fill(Figure.RoundRect(94, 222, 68, 14, 3), Paint.Vertical(222, 236, Palette.Lighten(metal, 0.3f), Palette.Darken(metal, 0.3f)));
        var foot = Figure.Rounded((84, 212, 4), (104, 192, 6), (152, 192, 6), (172, 212, 4));
        r.Fill(foot, shine);
        r.Stroke(foot, 2, edge, null, 0.6f);
        // The parts overlap so that no gap shows: the stem starts at 150, above the bowl's lowest
        // point at 156, and ends at 194, below the foot's top at 192.
        var stem = Figure.Rounded((114, 150, 2), (142, 150, 2), (136, 194, 2), (120, 194, 2));
        r.Fill(stem, shine);
        r.Fill(Figure.Ellipse(128, 176, 18, 7), shine);
        r.Stroke(Figure.Ellipse(128, 176, 18, 7), 2, edge, null, 0.5f);

        // The bowl with its rim.
        var bowl = new Figure().MoveTo(54, 40).LineTo(202, 40).LineTo(200, 74)
            .CubicTo(196, 124, 166, 154, 128, 156).CubicTo(90, 154, 60, 124, 56, 74).Close();
        // The mask lives only for this block. Gloss, streak and star are clipped to the bowl,
        // while the outline after the block is unclipped and keeps its full width.
        using (var bm = r.Coverage(bowl))
        {
            r.Fill(bm, shine);
            r.Fill(Figure.Rect(0, 40, 256, 40), Paint.Vertical(40, 80, Color.From255(255, 255, 255, 70), Color.From255(255, 255, 255, 0)), bm);
            r.Fill(Figure.Rounded((88, 46, 10), (104, 46, 10), (96, 136, 20), (84, 120, 10)), Color.From255(255, 255, 255, 80), bm);
            var star = new Figure().AddStar(136, 92, 5, 26, 11);
            r.Fill(star, Palette.Lighten(metal, 0.35f), bm, 0.9f);
            r.Stroke(star, 2.5f, edge, bm, 0.55f);
        }
        r.Stroke(bowl, 2.5f, edge, null, 0.7f);
        // The rim spans x 52 to 204, slightly wider than the bowl's 54 to 202, and is drawn after
        // it to cover the flat top edge. The smaller dark ellipse on it reads as the opening.
        var rim = Figure.Ellipse(128, 40, 76, 10);
        r.Fill(rim, Paint.Vertical(30, 50, Palette.Lighten(metal, 0.6f), Palette.Darken(metal, 0.2f)));
        r.Fill(Figure.Ellipse(128, 41, 66, 6), Palette.Darken(metal, 0.5f));
        r.Stroke(rim, 2, edge, null, 0.6f);
        r.BleedEdges();
        return pic;
    }

    /// <summary>
    /// The position in the list is the chapter's colour: chapter 1 takes index 0, chapter 8 index 7
    /// and chapter 9 index 0 again. Inserting an entry shifts the colours of the chapters after it.
    /// </summary>
    private static readonly Color[] ChapterColors =
    [
        Palette.Teal, Palette.Accent, Color.From255(60, 120, 230), Color.From255(150, 96, 230),
        Color.From255(230, 60, 90), Palette.Positive, Palette.Gold, Color.From255(90, 170, 240),
    ];

    /// <summary>The colour of a chapter's badge (chapters from 1), repeating after eight.</summary>
    public static Color ChapterColor(int chapter) => ChapterColors[Noise.Mod(chapter - 1, ChapterColors.Length)];

    /// <summary>A chapter's round badge for the career map, numbered from 1, with a small landscape of its own (256 x 256).</summary>
    public static Picture ChapterBadge(int chapter)
    {
        var pic = new Picture($"chapter.{chapter}", ChapterBadgeSize, ChapterBadgeSize);
        using var r = new Raster(pic);
        var hue = ChapterColor(chapter);
        const float c = 128;
        r.Fill(Figure.Circle(c, c + 4, 122), Color.From255(0, 0, 0, 90));
        r.Fill(Figure.Circle(c, c, 122), Paint.Linear(new(0, 6), new(0, 250), Palette.Lighten(hue, 0.35f), hue, 0.5f, Palette.Darken(hue, 0.45f)));
        // The landscape and number are clipped to this circle of radius 104, which leaves an
        // 18-wide coloured ring inside the outer radius of 122.
        using var inner = r.Coverage(Figure.Circle(c, c, 104));
        r.Fill(inner, Paint.Vertical(24, 232, Palette.Mix(Palette.Panel, hue, 0.35f), Palette.Panel));

        // Hills and a road winding to the horizon, different for every chapter.
        var rng = new Rng((uint)(chapter * 7919 + 13));
        // Farther hills come first and nearer ones cover them: the base line drops from 150 to 172
        // to 194 while the waves get 3 lower per layer. The order of the random draws matters,
        // since one more or one fewer changes the later hills of every chapter.
        for (int layer = 0; layer < 3; layer++)
        {
            var hills = new Figure().MoveTo(0, 256);
            float baseY = 150 + layer * 22;
            float ph = rng.Range(0, 6.28f), f = rng.Range(0.018f, 0.032f), amp = rng.Range(10, 22) - layer * 3;
            for (int x = 0; x <= 256; x += 8)
                hills.LineTo(x, baseY - amp * (0.5f + 0.5f * MathF.Sin(x * f + ph)) - 6 * MathF.Sin(x * f * 2.3f + ph * 1.7f));
            // The outline began at the bottom left and its last wave point is exactly x = 256, so
            // closing through the bottom right fills all the ground below the wave.
            hills.LineTo(256, 256).Close();
            r.Fill(hills, Palette.Mix(Palette.Darken(hue, 0.55f + layer * 0.1f), Palette.Panel, 0.2f + layer * 0.2f), inner);
        }
        // The road widens from 20 at y = 150 to 72 at y = 240 to suggest distance. Its lower end
        // passes the circle's bottom at 232, and the mask trims it.
        var road = new Figure().MoveTo(118, 150).CubicTo(100, 178, 170, 196, 96, 240).LineTo(168, 240).CubicTo(208, 200, 128, 180, 138, 150).Close();
        r.Fill(road, Color.From255(40, 44, 52), inner, 0.9f);
        r.Stroke(Figure.Line(new(128, 154), new(132, 170)).Add(Figure.Line(new(138, 182), new(142, 198))).Add(Figure.Line(new(138, 212), new(132, 232))), 3, Palette.Text, inner, 0.7f, closeContours: false);

        // The number, with a dark halo for legibility.
        float h = chapter >= 10 ? 78 : 92;
        var digits = Glyphs.Number(chapter, c, c - 22, h);
        // The halo is the same number shifted by 2 right and 4 down. It uses the same height,
        // hence the same stroke width, and must be stroked before the light digits.
        r.Stroke(Glyphs.Number(chapter, c + 2, c - 18, h), Glyphs.StrokeWidth(h), Color.From255(0, 0, 0, 120), inner);
        r.Stroke(digits, Glyphs.StrokeWidth(h), Palette.Text, inner);
        // Unclipped and centred on the mask's radius, this ring covers the edge where the
        // landscape stops.
        r.Stroke(Figure.Circle(c, c, 104), 3, Palette.Lighten(hue, 0.5f), null, 0.8f);
        r.Stroke(Figure.OpenArc(c, c, 114, 200, 250), 5, Color.White, null, 0.45f, closeContours: false);
        r.BleedEdges();
        return pic;
    }

    /// <summary>A level's badge for the levels list: its number (from 1) on a rounded panel (160 x 160).</summary>
    public static Picture LevelBadge(int number)
    {
        var pic = new Picture($"level.{number}", LevelBadgeSize, LevelBadgeSize);
        using var r = new Raster(pic);
        BadgeFrame(r, Palette.Accent);
        float h = number >= 10 ? 70 : 82;
        // Numbers from 10 up use the smaller height, 70 instead of 82, to leave room for the
        // second digit.
        var digits = Glyphs.Number(number, 80, 80, h);
        r.Stroke(digits, Glyphs.StrokeWidth(h), Palette.Text);
        r.BleedEdges();
        return pic;
    }

    /// <summary>A level's badge showing its race mode's symbol (160 x 160).</summary>
    public static Picture LevelBadge(ModeSymbol mode)
    {
        var pic = new Picture($"level.{mode.ToString().ToLowerInvariant()}", LevelBadgeSize, LevelBadgeSize);
        using var r = new Raster(pic);
        var hue = ModeColor(mode);
        BadgeFrame(r, hue);
        r.Fill(Figure.Circle(80, 80, 54), Paint.Vertical(26, 134, Palette.Lighten(hue, 0.2f), Palette.Darken(hue, 0.3f)));
        // At scale 0.66 the 128-unit symbol grid is about 84 wide, inside the disc's diameter of
        // 108. The cut colour is a darker shade of the same hue, so details look cut into the ink.
        DrawModeSymbol(r, mode, 80, 80, 0.66f, Palette.Text, Palette.Darken(hue, 0.35f));
        r.BleedEdges();
        return pic;
    }

    /// <summary>The background of the race screen's mode label: a banner in the mode's colour with its symbol (384 x 96).</summary>
    public static Picture ModeBanner(ModeSymbol mode)
    {
        var pic = new Picture($"banner.{mode.ToString().ToLowerInvariant()}", 384, 96);
        using var r = new Raster(pic);
        var hue = ModeColor(mode);
        // The right side slants, from 380 at the top to 364 at the bottom, so the gloss below
        // needs the mask to follow it.
        var shape = Figure.Rounded((4, 8, 18), (380, 8, 18), (364, 88, 18), (4, 88, 18));
        using var m = r.Coverage(shape);
        r.Fill(m, Paint.Linear(new(0, 0), new(384, 0), Palette.Lighten(hue, 0.1f), Palette.Alpha(Palette.Darken(hue, 0.4f), 0.9f)));
        r.Fill(Figure.Rect(0, 8, 384, 40), Paint.Vertical(8, 48, Color.From255(255, 255, 255, 60), Color.From255(255, 255, 255, 0)), m);
        r.Fill(Figure.Circle(48, 48, 34), Palette.Darken(hue, 0.35f), m, 0.6f);
        // The symbol takes no mask, so its scale has to keep it inside the banner: 128 x 0.44 is
        // about 56, within the disc of diameter 68.
        DrawModeSymbol(r, mode, 48, 48, 0.44f, Palette.Text, Palette.Darken(hue, 0.35f));
        r.BleedEdges();
        return pic;
    }

    private static void BadgeFrame(Raster r, Color hue)
    {
        // The shadow is the frame's own shape moved 4 down, so only its lower edge shows beneath
        // the frame.
        r.Fill(Figure.RoundRect(6, 10, 148, 146, 24), Color.From255(0, 0, 0, 90));
        var frame = Figure.RoundRect(6, 6, 148, 146, 24);
        r.Fill(frame, Paint.Vertical(6, 152, Palette.Lighten(hue, 0.2f), Palette.Darken(hue, 0.3f)));
        // Inset by 8 on every side, which leaves the hue visible as an even border.
        var inner = Figure.RoundRect(14, 14, 132, 130, 18);
        r.Fill(inner, Paint.Vertical(14, 144, Palette.Mix(Palette.Panel, Color.White, 0.12f), Palette.Panel));
        r.Stroke(Figure.Line(new(30, 17), new(130, 17)), 2, Color.White, null, 0.25f, closeContours: false);
    }

    // Draws a mode symbol centred on (cx, cy) on a 128-unit grid scaled by s; cut shows through in the given colour.
    internal static void DrawModeSymbol(Raster r, ModeSymbol mode, float cx, float cy, float s, Color ink, Color cut)
    {
        // Maps grid points to the picture, with (64, 64) landing on (cx, cy). At cx = cy = 80 and
        // s = 0.66, (64, 68) becomes (80, 82.64). It converts points only, so radii, widths and
        // offsets must be multiplied by s separately.
        Vector2 P(float x, float y) => new(cx + (x - 64) * s, cy + (y - 64) * s);
        switch (mode)
        {
            case ModeSymbol.Time:
            {
                var c = P(64, 68);
                r.Fill(Figure.RoundRect(c.X - 10 * s, cy - 58 * s, 20 * s, 14 * s, 3 * s), ink);
                r.Fill(Figure.Circle(c.X, c.Y, 52 * s), ink);
                r.Fill(Figure.Circle(c.X, c.Y, 42 * s), cut);
                for (int i = 0; i < 12; i++)
                {
                    float a = i * 30 * MathF.PI / 180f;
                    // Every third tick is longer and thicker, marking the quarters: it runs from
                    // 30 to 38, the others from 34 to 38, all inside the face's radius of 42.
                    float r0 = i % 3 == 0 ? 30 : 34;
                    r.Stroke(Figure.Line(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r0 * s, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 38 * s), (i % 3 == 0 ? 5 : 3) * s, ink, closeContours: false);
                }
                // Both hands are one line bent at the centre, which keeps them joined there.
                r.Stroke(Figure.Line(c + new Vector2(0, -28 * s), c, c + new Vector2(20 * s, 8 * s)), 8 * s, ink, closeContours: false);
                r.Fill(Figure.Circle(c.X, c.Y, 6 * s), ink);
                break;
            }
            case ModeSymbol.Drift:
            {
                // A swirl of smoke spiralling out behind a sliding car.
                var spiral = new Figure();
                for (int i = 0; i <= 60; i++)
                {
                    float t = i / 60f;
                    // The angle runs from 200 to 670 degrees, about 1.3 turns, while the radius
                    // grows from 8 to 52. Halfway, at i = 30, they are 435 degrees and 30.
                    float a = (200 + t * 470) * MathF.PI / 180f;
                    float rad = (8 + 44 * t) * s;
                    var q = P(64, 64) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
                    if (i == 0) spiral.MoveTo(q.X, q.Y);
                    else spiral.LineTo(q.X, q.Y);
                }
                r.Stroke(spiral, 11 * s, ink, closeContours: false);
                // Repeats the spiral's final angle, and the 52 below its final radius (8 + 44).
                // Change them together with the loop, or the arrowhead leaves the end of the line.
                float aEnd = (200 + 470) * MathF.PI / 180f;
                var tip = P(64, 64) + new Vector2(MathF.Cos(aEnd), MathF.Sin(aEnd)) * 52 * s;
                // The direction of increasing angle on a circle, so the triangle points onward
                // along the swirl.
                var tangent = new Vector2(-MathF.Sin(aEnd), MathF.Cos(aEnd));
                var normal = new Vector2(-tangent.Y, tangent.X);
                r.Fill(Figure.Polygon(tip + tangent * 16 * s, tip + normal * 13 * s, tip - normal * 13 * s), ink);
                r.Fill(Figure.Circle(P(64, 64).X, P(64, 64).Y, 7 * s), ink);
                break;
            }
            case ModeSymbol.Tandem:
                TopCar(r, P(38, 74), 32 * s, 62 * s, -20, ink, cut);
                TopCar(r, P(90, 54), 32 * s, 62 * s, -20, ink, cut);
                break;
            // Handles Race and any value without a case of its own.
            default:
            {
                r.Stroke(Figure.Line(P(26, 12), P(30, 118)), 8 * s, ink, closeContours: false);
                var flag = new Figure().MoveTo(P(30, 16).X, P(30, 16).Y)
                    .CubicTo(P(58, 4).X, P(58, 4).Y, P(80, 28).X, P(80, 28).Y, P(112, 14).X, P(112, 14).Y)
                    .LineTo(P(112, 70).X, P(112, 70).Y)
                    .CubicTo(P(80, 84).X, P(80, 84).Y, P(58, 60).X, P(58, 60).Y, P(32, 72).X, P(32, 72).Y).Close();
                using var fm = r.Coverage(flag);
                r.Fill(fm, ink);
                float sq = 14 * s;
                // The 7 by 6 squares of 14 units cover 98 by 84, more than the flag's extent, and
                // the mask trims them to its wavy edge. Only squares with an odd row plus column
                // are added, so the top left one stays ink.
                var checks = new Figure();
                for (int row = 0; row < 6; row++)
                    for (int col = 0; col < 7; col++)
                        if ((row + col) % 2 == 1)
                            checks.AddRect(P(30, 0).X + col * sq, P(0, 2).Y + row * sq, sq, sq);
                r.Fill(checks, cut, fm);
                // Drawn after the checks so that an ink edge closes the flag where cut squares
                // reach its border.
                r.Stroke(flag, 3 * s, ink);
                break;
            }
        }
    }

    // A car seen from above, nose up, rotated by a heading in degrees.
    private static void TopCar(Raster r, Vector2 c, float w, float l, float headingDeg, Color body, Color glass)
    {
        // The car is built around the origin, so rotation must come before translation. The other
        // order would swing it around the picture's corner instead of its own centre.
        var m = Matrix3x2.CreateRotation(headingDeg * MathF.PI / 180f) * Matrix3x2.CreateTranslation(c);
        var shell = Figure.RoundRect(-w / 2, -l / 2, w, l, w * 0.35f).Transformed(m);
        r.Fill(shell, body);
        // Glass positions are shares of width and length, with negative y towards the nose, so the
        // windows keep their proportions at any size.
        r.Fill(Figure.Rounded((-w * 0.36f, -l * 0.16f, w * 0.1f), (w * 0.36f, -l * 0.16f, w * 0.1f), (w * 0.3f, -l * 0.02f, 1), (-w * 0.3f, -l * 0.02f, 1)).Transformed(m), glass);
        r.Fill(Figure.Rounded((-w * 0.32f, l * 0.22f, 1), (w * 0.32f, l * 0.22f, 1), (w * 0.36f, l * 0.34f, w * 0.08f), (-w * 0.36f, l * 0.34f, w * 0.08f)).Transformed(m), glass);
    }
}

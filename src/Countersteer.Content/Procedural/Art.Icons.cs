/*
 * Draws the interface glyphs, the application icon and the two coloured counter icons. Icon and
 * AppIcon both go through DrawIcon, which holds each glyph on a 128-unit grid and maps it to any
 * offset and scale with small local helpers. Details inside a glyph are erased rather than
 * painted, so a single tint colours the whole icon and the background shows through the holes.
 * GoldCoin and XpStar have fixed colours and draw themselves, with DollarPath shared between the
 * coins here and the store's emblems.
 */
using System.Numerics;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Procedural;

/// <summary>The interface icons: white glyphs, tinted by the image that shows them.</summary>
public enum IconKind
{
    /// <summary>Money.</summary>
    Coin,

    /// <summary>Experience (XP).</summary>
    Star,

    /// <summary>Place on the leaderboard.</summary>
    Trophy,

    /// <summary>Shop.</summary>
    Cart,
    Back,

    /// <summary>Settings.</summary>
    Gear,
    Garage,
    Map,
    Store,

    /// <summary>Quit.</summary>
    Power,
    Lock,
    Check,
    Play,
    Pause,
    Music,
    SteeringWheel,
    Pedal,
    Retry,
    ArrowLeft,
    ArrowRight,
    Close,
    Plus,
}

public static partial class Art
{
    public const int IconSize = 128;

    /// <summary>A white icon on transparent ground (128 x 128), drawn on a 128-unit grid.</summary>
    public static Picture Icon(IconKind kind)
    {
        // The name is the enum member in lower case, such as icon.steeringwheel, so renaming a
        // member changes it.
        var pic = new Picture($"icon.{kind.ToString().ToLowerInvariant()}", IconSize, IconSize);
        using var r = new Raster(pic);
        // White, because the image showing the icon supplies the colour; offset 0 and scale 1 map
        // a grid unit to a pixel.
        DrawIcon(r, kind, 0, 0, 1f, Color.White);
        r.BleedEdges();
        return pic;
    }

    /// <summary>The game's own icon for the window and the desktop: the white steering wheel on an orange rounded
    /// square with a dark rim, at any size (256 for the desktop entry).</summary>
    public static Picture AppIcon(int size = 256)
    {
        var pic = new Picture("icon.app", size, size);
        using var r = new Raster(pic);
        // Pixels per grid unit: 2 at the default size of 256. Each length below is multiplied by
        // it, so the proportions hold at other sizes.
        float k = size / 128f;
        var body = Figure.RoundRect(4 * k, 4 * k, 120 * k, 120 * k, 26 * k);
        r.Fill(body, Paint.Linear(new(0, 0), new(size, size), Palette.Lighten(Palette.Accent, 0.25f), Palette.Accent, 0.5f, Palette.AccentDark));
        r.Stroke(body, 4 * k, Palette.Darken(Palette.AccentDark, 0.45f), null, 0.8f);
        // The wheel takes 100 of the 128 units with a margin of 14 on each side: pixels 28 to 228
        // at size 256. This glyph is built without erasing, so the orange stays whole behind it;
        // one with erased parts would punch holes through the square.
        DrawIcon(r, IconKind.SteeringWheel, 14 * k, 14 * k, 100f / 128 * k, Color.White);
        r.BleedEdges();
        return pic;
    }

    /// <summary>The gold coin of the money counter (128 x 128).</summary>
    public static Picture GoldCoin()
    {
        var pic = new Picture("icon.coin.gold", IconSize, IconSize);
        using var r = new Raster(pic);
        var gold = Palette.Gold;
        r.Fill(Figure.Circle(64, 64, 58), Paint.Linear(new(20, 10), new(108, 118), Palette.Lighten(gold, 0.45f), gold, 0.5f, Palette.Darken(gold, 0.35f)));
        // The inner disc's gradient runs the opposite way to the rim's, which makes the face look
        // sunken.
        r.Fill(Figure.Circle(64, 64, 46), Paint.Linear(new(108, 118), new(20, 10), Palette.Lighten(gold, 0.3f), gold, 0.5f, Palette.Darken(gold, 0.25f)));
        r.Stroke(Figure.Circle(64, 64, 46), 2.5f, Palette.Darken(gold, 0.4f), null, 0.6f);
        r.Stroke(DollarPath(64, 64, 1f), 9f, Palette.Darken(gold, 0.45f), closeContours: false);
        // A short highlight on the upper left of the rim, between the inner disc at radius 46 and
        // the edge at 58.
        r.Stroke(Figure.OpenArc(64, 64, 53, 195, 255), 4f, Color.White, null, 0.55f, closeContours: false);
        r.BleedEdges();
        return pic;
    }

    /// <summary>The blue-green XP star of the experience counter (128 x 128).</summary>
    public static Picture XpStar()
    {
        var pic = new Picture("icon.star.teal", IconSize, IconSize);
        using var r = new Raster(pic);
        var star = new Figure().AddStar(64, 68, 5, 60, 26);
        r.Fill(star, Paint.Linear(new(20, 10), new(108, 118), Palette.Lighten(Palette.Teal, 0.45f), Palette.Teal, 0.5f, Palette.Darken(Palette.Teal, 0.35f)));
        r.Stroke(star, 3f, Palette.Darken(Palette.Teal, 0.45f), null, 0.7f);
        // A star of half the size on the same centre gives the raised middle.
        r.Fill(new Figure().AddStar(64, 68, 5, 30, 13), Palette.Lighten(Palette.Teal, 0.35f), null, 0.6f);
        r.BleedEdges();
        return pic;
    }

    /// <summary>
    /// Builds a dollar sign around a centre, with s scaling the path but not the stroke width,
    /// which the caller chooses. The bar reaches 36 * s above and below the centre, the S only 28 *
    /// s. The lines are open, so callers stroke them with closeContours: false.
    /// </summary>
    private static Figure DollarPath(float cx, float cy, float s)
    {
        // Negative sweeps run anticlockwise: from the upper right over the top and down the left
        // side to the foot of the upper bowl. The second arc then runs clockwise from the head of
        // the lower bowl to its lower left. They meet behind the bar, which hides the join.
        var p = Figure.OpenArc(cx, cy - 13 * s, 15 * s, -30, -270);
        p.Arc(cx, cy + 13 * s, 15 * s, -90, 150);
        p.MoveTo(cx, cy - 36 * s).LineTo(cx, cy + 36 * s);
        return p;
    }

    // Draws an icon into any raster at an offset and scale of the 128-unit grid.
    internal static void DrawIcon(Raster r, IconKind kind, float ox, float oy, float s, Color c)
    {
        // Maps a grid point to raster pixels. The helpers below apply the same offset and scale to
        // positions and the scale alone to radii and stroke widths, so the glyphs can be written
        // in grid units.
        Vector2 P(float x, float y) => new(ox + x * s, oy + y * s);
        Figure Line(params Vector2[] pts) => Figure.Line(pts);
        void Fill(Figure p) => r.Fill(p, c);
        // Erases instead of painting, so it has to come after the fill it cuts into. It also
        // removes whatever the raster held there before the icon.
        void Cut(Figure p) => r.Fill(p, Color.White, mode: BlendMode.Erase);
        void Stroke(Figure p, float w) => r.Stroke(p, w * s, c);
        void StrokeCut(Figure p, float w) => r.Stroke(p, w * s, Color.White, mode: BlendMode.Erase);
        Figure Circle(float x, float y, float rad) => Figure.Circle(ox + x * s, oy + y * s, rad * s);
        Figure RRect(float x, float y, float w, float h, float rad) => Figure.RoundRect(ox + x * s, oy + y * s, w * s, h * s, rad * s);
        Figure Arc(float x, float y, float rad, float a0, float a1) => Figure.OpenArc(ox + x * s, oy + y * s, rad * s, a0, a1);
        // Corner radii scale along with the points, or small icons would come out too round.
        Figure Poly(params (float, float, float)[] pts)
        {
            var q = new (float, float, float)[pts.Length];
            for (int i = 0; i < pts.Length; i++) q[i] = (ox + pts[i].Item1 * s, oy + pts[i].Item2 * s, pts[i].Item3 * s);
            return Rounded(q);
        }

        // No default case: a value outside the enum draws nothing.
        switch (kind)
        {
            case IconKind.Coin:
                Fill(Circle(64, 64, 56));
                StrokeCut(Circle(64, 64, 45), 5);
                // DollarPath knows nothing of the grid, so centre, scale and stroke width are
                // converted here by hand.
                r.Stroke(DollarPath(ox + 64 * s, oy + 64 * s, s), 9 * s, Color.White, mode: BlendMode.Erase, closeContours: false);
                break;
            case IconKind.Star:
                Fill(new Figure().AddStar(ox + 64 * s, oy + 68 * s, 5, 60 * s, 25 * s));
                break;
            case IconKind.Trophy:
            {
                // The bowl is symmetric about x = 64; the handles below are half circles centred
                // on its sides at 32 and 96, bulging outwards.
                var bowl = new Figure().MoveTo(ox + 32 * s, oy + 16 * s).LineTo(ox + 96 * s, oy + 16 * s).LineTo(ox + 96 * s, oy + 40 * s)
                    .CubicTo(ox + 96 * s, oy + 66 * s, ox + 80 * s, oy + 78 * s, ox + 64 * s, oy + 78 * s)
                    .CubicTo(ox + 48 * s, oy + 78 * s, ox + 32 * s, oy + 66 * s, ox + 32 * s, oy + 40 * s).Close();
                Fill(bowl);
                Stroke(Arc(32, 38, 16, 90, 270), 9);
                Stroke(Arc(96, 38, 16, -90, 90), 9);
                // The stem spans y 74 to 96, so it overlaps the bowl, which ends at 78, and the
                // foot, which starts at 94, leaving no gaps.
                Fill(RRect(57, 74, 14, 22, 2));
                Fill(RRect(36, 94, 56, 18, 5));
                break;
            }
            case IconKind.Cart:
                Stroke(Line(P(8, 22), P(22, 22), P(38, 80), P(98, 80)), 10);
                Fill(Poly((26, 32, 3), (110, 32, 4), (100, 70, 4), (36, 70, 3)));
                // The two slots are erased after the basket is filled, to suggest its wires.
                StrokeCut(Line(P(44, 46), P(98, 46)), 4);
                StrokeCut(Line(P(46, 58), P(96, 58)), 4);
                Fill(Circle(44, 102, 10));
                Fill(Circle(92, 102, 10));
                break;
            case IconKind.Back:
                Stroke(Line(P(104, 64), P(30, 64)), 14);
                Stroke(Line(P(60, 32), P(28, 64), P(60, 96)), 14);
                break;
            case IconKind.Gear:
            {
                var g = new Figure();
                for (int i = 0; i < 8; i++)
                {
                    // Eight teeth stand 45 degrees apart, each with two root corners at radius 42
                    // and two tip corners at 58. Tooth 1 has its corners at 25, 34, 56 and 65
                    // degrees, 5 degrees after tooth 0 ends at 20.
                    float a = i * 45f;
                    (float deg, float rad)[] pts = [(a - 20, 42), (a - 11, 58), (a + 11, 58), (a + 20, 42)];
                    foreach (var (deg, rad) in pts)
                    {
                        float t = deg * MathF.PI / 180f;
                        var q = P(64 + rad * MathF.Cos(t), 64 + rad * MathF.Sin(t));
                        // Only the very first corner starts the contour; the others extend it, so
                        // the 32 corners form one closed outline.
                        if (i == 0 && deg == a - 20) g.MoveTo(q.X, q.Y);
                        else g.LineTo(q.X, q.Y);
                    }
                }
                g.Close();
                Fill(g);
                Cut(Circle(64, 64, 19));
                break;
            }
            case IconKind.Garage:
                Fill(Poly((8, 52, 4), (64, 12, 6), (120, 52, 4), (108, 58, 2), (108, 116, 4), (20, 116, 4), (20, 58, 2)));
                Cut(RRect(36, 62, 56, 54, 3));
                // Slats go back into the opening just erased, so the order matters. They start at
                // y 66, 78, 90 and 102 and are 7 high, which leaves gaps of 5.
                for (int i = 0; i < 4; i++) Fill(RRect(40, 66 + i * 12, 48, 7, 2));
                break;
            case IconKind.Map:
                // Three panels with gaps of 8, their slant alternating so that the sheet looks
                // folded.
                Fill(Poly((12, 28, 4), (42, 16, 2), (42, 104, 2), (12, 116, 4)));
                Fill(Poly((50, 16, 2), (78, 28, 2), (78, 116, 2), (50, 104, 2)));
                Fill(Poly((86, 28, 2), (116, 16, 4), (116, 104, 4), (86, 116, 2)));
                break;
            case IconKind.Store:
                Stroke(Arc(64, 48, 20, 180, 360), 9);
                Fill(Poly((22, 44, 6), (106, 44, 6), (112, 114, 8), (16, 114, 8)));
                // The holes lie at 64 - 20 and 64 + 20, right below the ends of the handle.
                Cut(Circle(44, 60, 5));
                Cut(Circle(84, 60, 5));
                break;
            case IconKind.Power:
                // The arc covers 290 degrees and leaves a gap of 70 centred on the top, where the
                // bar passes through.
                Stroke(Arc(64, 68, 42, -55, 235), 12);
                Stroke(Line(P(64, 14), P(64, 62)), 12);
                break;
            case IconKind.Lock:
                // The shackle's legs end at y 60, 4 units inside the body that is filled next, so
                // the two join.
                Stroke(new Figure().MoveTo(ox + 40 * s, oy + 60 * s).LineTo(ox + 40 * s, oy + 44 * s).Arc(ox + 64 * s, oy + 44 * s, 24 * s, 180, 360).LineTo(ox + 88 * s, oy + 60 * s), 11);
                Fill(RRect(24, 56, 80, 60, 12));
                Cut(Circle(64, 80, 9));
                Cut(RRect(60, 82, 8, 20, 3));
                break;
            case IconKind.Check:
                Stroke(Line(P(20, 66), P(50, 96), P(108, 34)), 16);
                break;
            case IconKind.Play:
                Fill(Poly((36, 20, 8), (108, 64, 8), (36, 108, 8)));
                break;
            case IconKind.Pause:
                Fill(RRect(30, 22, 24, 84, 6));
                Fill(RRect(74, 22, 24, 84, 6));
                break;
            case IconKind.Music:
                Fill(Figure.Ellipse(ox + 38 * s, oy + 98 * s, 16 * s, 12 * s));
                Fill(Figure.Ellipse(ox + 90 * s, oy + 86 * s, 16 * s, 12 * s));
                // Each stem's right edge lines up with that of its note head: 38 + 16 = 54 and 90
                // + 16 = 106.
                Fill(RRect(46, 24, 8, 74, 2));
                Fill(RRect(98, 12, 8, 74, 2));
                Fill(Poly((46, 22, 2), (106, 8, 2), (106, 28, 2), (46, 42, 2)));
                break;
            case IconKind.SteeringWheel:
                Fill(Figure.Ring(ox + 64 * s, oy + 64 * s, 58 * s, 45 * s));
                Fill(Circle(64, 66, 16));
                // The spokes end about 48 units from the centre, inside the ring's band of 45 to
                // 58, so they merge with the rim without poking out.
                Stroke(Line(P(16, 58), P(40, 62), P(64, 66), P(88, 62), P(112, 58)), 14);
                Stroke(Line(P(64, 66), P(64, 116)), 16);
                break;
            case IconKind.Pedal:
            {
                // A ribbed pedal plate leaning back on its hinge.
                var tilt = Matrix3x2.CreateRotation(-0.26f, new Vector2(64, 64)) * Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(ox, oy);
                r.Fill(Figure.Rounded((34, 8, 12), (94, 8, 12), (94, 92, 10), (34, 92, 10)).Transformed(tilt), c);
                for (int i = 0; i < 5; i++)
                    r.Stroke(Figure.Line(new(46, 22 + i * 14), new(82, 22 + i * 14)).Transformed(tilt), 5 * s, Color.White, mode: BlendMode.Erase);
                // The base is placed without the tilt, so it stays level under the leaning plate.
                Fill(Poly((54, 96, 6), (94, 96, 6), (104, 120, 3), (44, 120, 3)));
                break;
            }
            case IconKind.Retry:
                // The arc ends at 262 degrees, near (58, 26), which is where the arrowhead's base
                // sits; the gap after it leaves room for the tip.
                Stroke(Arc(64, 66, 40, -20, 262), 12);
                Fill(Poly((54, 8, 3), (88, 26, 3), (54, 44, 3)));
                break;
            case IconKind.ArrowLeft:
                Stroke(Line(P(80, 22), P(40, 64), P(80, 106)), 18);
                break;
            case IconKind.ArrowRight:
                // The left arrow mirrored about x = 64: 80 becomes 48 and 40 becomes 88.
                Stroke(Line(P(48, 22), P(88, 64), P(48, 106)), 18);
                break;
            case IconKind.Close:
                Stroke(Line(P(28, 28), P(100, 100)), 16);
                Stroke(Line(P(100, 28), P(28, 100)), 16);
                break;
            case IconKind.Plus:
                Stroke(Line(P(64, 20), P(64, 108)), 16);
                Stroke(Line(P(20, 64), P(108, 64)), 16);
                break;
        }
    }
}

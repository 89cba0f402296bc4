/*
 * Draws the leaderboard's helmet avatars and the store's offer pictures and card backgrounds from
 * fixed coordinates. Avatar derives its colours from the index by modular arithmetic alone, so an
 * index gives the same look each time. StorePicture switches on the motif, using CoinStack for the
 * coins and DollarPath for the emblem on cheque and case. Layers are painted back to front, and
 * Avatar and StoreCard clip theirs with masks, so the order of calls decides what stays visible.
 * The shared colour table is only read.
 */
using System.Numerics;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Procedural;

/// <summary>The kinds of picture a store offer shows.</summary>
public enum StoreArt
{
    /// <summary>A few stacks of gold coins: a small money offer.</summary>
    Coins,

    /// <summary>A sponsor's cheque: a larger money offer.</summary>
    Cheque,

    /// <summary>A metal case with the coin emblem: the largest money offer.</summary>
    Case,
}

/// <summary>The backgrounds of the store's offer cards.</summary>
public enum StoreBackground
{
    /// <summary>Gold: money offers.</summary>
    Money,

    /// <summary>Teal: a car offer.</summary>
    Car,

    /// <summary>Orange: a car pack with extras.</summary>
    Pack,
}

public static partial class Art
{
    public const int AvatarSize = 128;
    /// <summary>
    /// Twice the length of AvatarColors: the first half of the range wears one stripe, the second
    /// half two. Avatar's twin test depends on that ratio, so a change to the table's length needs
    /// a matching change here.
    /// </summary>
    public const int AvatarCount = 16;

    /// <summary>
    /// Order matters, since Avatar picks shell, stripe and ground by position: moving an entry
    /// recolours the drivers.
    /// </summary>
    private static readonly Color[] AvatarColors =
    [
        Palette.Accent, Palette.Teal, Color.From255(222, 38, 52), Color.From255(38, 96, 214),
        Palette.Gold, Color.From255(150, 96, 230), Palette.Positive, Color.From255(232, 236, 240),
    ];

    /// <summary>A leaderboard driver's avatar: a racing helmet in the driver's colours on a round badge (128 x 128).</summary>
    public static Picture Avatar(int index)
    {
        var pic = new Picture($"avatar.{index}", AvatarSize, AvatarSize);
        using var r = new Raster(pic);
        // The index may exceed the table: 0, 8 and 16 share slot 0. Looks repeat after 16, though
        // the picture's name keeps the full index.
        var shell = AvatarColors[Noise.Mod(index, AvatarColors.Length)];
        // The second eight wear twin stripes in other colours, so no two drivers look alike.
        bool twin = Noise.Mod(index, AvatarCount) >= AvatarColors.Length;
        // Multiplying by 3 here and by 5 for the ground steps through the table at different rates
        // from the shell. Index 0 takes stripe slot 5 and ground slot 2; index 8, with the same
        // shell, takes 31 mod 8 = 7 and 45 mod 8 = 5.
        var stripe = AvatarColors[Noise.Mod(index * 3 + 5 + (twin ? 2 : 0), AvatarColors.Length)];
        // A stripe in the shell's own colour would vanish, so an equal pick gives way to the text
        // colour.
        if (stripe == shell) stripe = Palette.Text;
        var ground = Palette.Mix(Palette.Panel, AvatarColors[Noise.Mod(index * 5 + 2 + (twin ? 3 : 0), AvatarColors.Length)], 0.35f);

        // The badge doubles as the mask that keeps helmet and visor inside the circle.
        using var disc = r.Coverage(Figure.Circle(64, 64, 62));
        r.Fill(disc, Paint.Vertical(0, 128, Palette.Lighten(ground, 0.15f), Palette.Darken(ground, 0.3f)));
        var helmet = Figure.Rounded((24, 70, 22), (34, 26, 40), (98, 24, 40), (112, 72, 20), (104, 104, 8), (40, 106, 10));
        using (var hm = r.Coverage(helmet))
        {
            r.Fill(hm, Paint.Linear(new(30, 20), new(100, 110), Palette.Lighten(shell, 0.35f), shell, 0.5f, Palette.Darken(shell, 0.4f)), disc);
            // A stripe over the crown, after the driver's second colour.
            if (twin)
            {
                // The stripes run the full height of the picture, leaning 6 pixels to the left,
                // and the helmet mask cuts them to the crown. Each is 8 wide with a gap of 8,
                // against 16 for the single stripe.
                r.Fill(Figure.Rounded((42, 0, 2), (50, 0, 2), (44, 128, 2), (36, 128, 2)), stripe, hm);
                r.Fill(Figure.Rounded((58, 0, 2), (66, 0, 2), (60, 128, 2), (52, 128, 2)), stripe, hm);
            }
            else r.Fill(Figure.Rounded((50, 0, 2), (66, 0, 2), (60, 128, 2), (44, 128, 2)), stripe, hm);
            // A dark band for the helmet's lower edge, also drawn too large and cut by the mask.
            r.Fill(Figure.Rounded((30, 96, 2), (112, 96, 2), (112, 128, 2), (30, 128, 2)), Palette.Darken(shell, 0.45f), hm, 0.8f);
        }
        r.Stroke(helmet, 2f, Palette.Darken(shell, 0.6f), disc, 0.8f);
        var visor = Figure.Rounded((64, 52, 8), (112, 50, 10), (114, 76, 8), (70, 80, 10));
        using (var vm = r.Coverage(visor))
        {
            r.Fill(vm, Paint.Vertical(50, 80, Color.From255(120, 150, 180), Color.From255(20, 28, 40)), disc);
            r.Fill(Figure.Polygon(new(80, 50), new(92, 50), new(80, 80), new(68, 80)), Color.From255(255, 255, 255, 70), vm);
        }
        r.Stroke(visor, 2f, Color.From255(16, 18, 22), disc, 0.9f);
        // Drawn last and without a mask: 3 pixels wide at radius 61, it reaches 62.5 and so covers
        // the disc's edge at 62.
        r.Stroke(Figure.Circle(64, 64, 61), 3f, Palette.Lighten(ground, 0.4f), null, 0.7f);
        r.BleedEdges();
        return pic;
    }

    /// <summary>A store offer's picture (256 x 192).</summary>
    public static Picture StorePicture(StoreArt art)
    {
        var pic = new Picture($"store.{art.ToString().ToLowerInvariant()}", 256, 192);
        using var r = new Raster(pic);
        var gold = Palette.Gold;
        // There is no default case, so a value outside the enum returns a picture with nothing
        // drawn on it.
        switch (art)
        {
            case StoreArt.Coins:
                CoinStack(r, 84, 150, 5);
                CoinStack(r, 172, 150, 7);
                // The front stack comes last because it stands lower in the picture and has to
                // overlap the two behind it.
                CoinStack(r, 128, 168, 9);
                break;
            case StoreArt.Cheque:
            {
                // Tilts the cheque by 0.12 radians, about 7 degrees, around the picture's centre,
                // with the right side rising. Each figure of the cheque has to pass through it, or
                // it would slide off the paper.
                var m = Matrix3x2.CreateRotation(-0.12f, new Vector2(128, 96));
                var paper = Figure.RoundRect(24, 46, 208, 100, 8).Transformed(m);
                // The shadow is the paper's own rectangle moved 4 right and 8 down, and must be
                // filled before the paper.
                r.Fill(Figure.RoundRect(28, 54, 208, 100, 8).Transformed(m), Color.From255(0, 0, 0, 70));
                r.Fill(paper, Paint.Vertical(40, 150, Color.From255(236, 248, 232), Color.From255(196, 228, 200)));
                r.Stroke(paper, 2f, Color.From255(90, 140, 100), null, 0.8f);
                var ink = Color.From255(60, 100, 80);
                r.Stroke(Figure.Line(new(40, 76), new(150, 76)).Transformed(m), 4f, ink, null, 0.6f);
                r.Stroke(Figure.Line(new(40, 100), new(120, 100)).Transformed(m), 3f, ink, null, 0.5f);
                var sign = new Figure().MoveTo(140, 124).CubicTo(150, 104, 160, 134, 170, 116).CubicTo(178, 104, 186, 132, 212, 118);
                r.Stroke(sign.Transformed(m), 3f, Color.From255(30, 60, 140), null, 0.9f, closeContours: false);
                // Only the seal's centre is turned, from (196, 78) to about (193, 70), so the
                // dollar sign on it stays upright.
                var seal = Vector2.Transform(new Vector2(196, 78), m);
                r.Fill(Figure.Circle(seal.X, seal.Y, 22), Paint.Linear(seal - new Vector2(20, 20), seal + new Vector2(20, 20), Palette.Lighten(gold, 0.4f), Palette.Darken(gold, 0.3f)));
                r.Stroke(DollarPath(seal.X, seal.Y, 0.45f), 4.5f, Palette.Darken(gold, 0.5f), closeContours: false);
                break;
            }
            case StoreArt.Case:
            {
                var metal = Palette.Silver;
                // The handle goes first so that the body hides its ends, which stop at y 54, 4
                // pixels below the body's top edge.
                r.Stroke(Figure.OpenArc(128, 54, 26, 180, 360), 9f, Palette.Darken(metal, 0.45f), closeContours: false);
                r.Fill(Figure.RoundRect(30, 58, 196, 120, 14), Color.From255(0, 0, 0, 60));
                var body = Figure.RoundRect(26, 50, 196, 120, 14);
                r.Fill(body, Paint.Linear(new(26, 50), new(222, 170), Palette.Lighten(metal, 0.45f), metal, 0.5f, Palette.Darken(metal, 0.4f)));
                r.Stroke(body, 2.5f, Palette.Darken(metal, 0.6f), null, 0.8f);
                r.Fill(Figure.Rect(26, 104, 196, 8), Palette.Darken(metal, 0.35f));
                // The clasps lie 34 pixels in from either side of the body and are centred on the
                // band, at y 108.
                foreach (float x in new[] { 60f, 188f })
                    r.Fill(Figure.RoundRect(x - 10, 98, 20, 20, 4), Paint.Vertical(98, 118, Palette.Lighten(gold, 0.3f), Palette.Darken(gold, 0.35f)));
                r.Fill(Figure.Circle(124, 138, 18), Paint.Linear(new(106, 120), new(142, 156), Palette.Lighten(gold, 0.4f), Palette.Darken(gold, 0.3f)));
                r.Stroke(DollarPath(124, 138, 0.38f), 4f, Palette.Darken(gold, 0.5f), closeContours: false);
                break;
            }
        }
        r.BleedEdges();
        return pic;
    }

    /// <summary>
    /// Builds a stack from the bottom up, each coin covering the upper part of the one below, and
    /// then lays the lit face on top. With no coins, the shadow and one face at the bottom would
    /// remain.
    /// </summary>
    private static void CoinStack(Raster r, float cx, float bottom, int coins)
    {
        var gold = Palette.Gold;
        const float rx = 34, ry = 11, step = 9;
        r.Fill(Figure.Ellipse(cx + 4, bottom + 6, rx + 4, ry + 3), Color.From255(0, 0, 0, 60));
        for (int i = 0; i < coins; i++)
        {
            float y = bottom - i * step;
            var edge = Paint.Linear(new(cx - rx, 0), new(cx + rx, 0), Palette.Darken(gold, 0.35f), Palette.Lighten(gold, 0.2f), 0.4f, Palette.Darken(gold, 0.45f));
            r.Fill(Figure.Rect(cx - rx, y - step, rx * 2, step), edge);
            r.Fill(Figure.Ellipse(cx, y, rx, ry), edge);
            r.Stroke(Figure.OpenArc(cx, y, rx, 0, 180), 1.2f, Palette.Darken(gold, 0.55f), null, 0.4f, closeContours: false);
        }
        // The upper edge of the last coin's side, so the face closes the stack without a gap: 150
        // - 5 * 9 = 105 for the first stack.
        float top = bottom - coins * step;
        var face = Figure.Ellipse(cx, top, rx, ry);
        r.Fill(face, Paint.Linear(new(cx - rx, top - ry), new(cx + rx, top + ry), Palette.Lighten(gold, 0.45f), gold, 0.5f, Palette.Darken(gold, 0.2f)));
        r.Stroke(Figure.Ellipse(cx, top, rx * 0.75f, ry * 0.72f), 1.6f, Palette.Darken(gold, 0.35f), null, 0.7f);
        r.Stroke(face, 1.4f, Palette.Darken(gold, 0.55f), null, 0.7f);
    }

    /// <summary>The background of a store offer card: a gradient with rays from behind the offer (384 x 216).</summary>
    public static Picture StoreCard(StoreBackground kind)
    {
        var pic = new Picture($"store.bg.{kind.ToString().ToLowerInvariant()}", 384, 216) { Repeat = false };
        using var r = new Raster(pic);
        // The last arm serves the pack and any value outside the enum.
        var hue = kind switch
        {
            StoreBackground.Money => Palette.Gold,
            StoreBackground.Car => Palette.Teal,
            _ => Palette.Accent,
        };
        var card = Figure.RoundRect(0, 0, 384, 216, 16);
        // The rounded card masks the layers below, which are drawn larger than the card or with
        // square corners.
        using var m = r.Coverage(card);
        r.Fill(m, Paint.Radial(new(192, 96), 260, Palette.Mix(Palette.Panel, hue, 0.55f), Palette.Mix(Palette.Panel, hue, 0.2f), 0.5f, Palette.Panel));
        var rays = new Figure();
        for (int i = 0; i < 16; i++)
        {
            // Sixteen rays start 22.5 degrees apart and are 9 degrees wide, leaving gaps of 13.5.
            // Their length of 420 passes the farthest corner, about 226 away, so no ray's end
            // shows inside the card.
            float a0 = i * 22.5f * MathF.PI / 180f, a1 = (i * 22.5f + 9f) * MathF.PI / 180f;
            rays.MoveTo(192, 96).LineTo(192 + 420 * MathF.Cos(a0), 96 + 420 * MathF.Sin(a0)).LineTo(192 + 420 * MathF.Cos(a1), 96 + 420 * MathF.Sin(a1)).Close();
        }
        // The rays form one figure and are filled in one go, fading to nothing at a distance of
        // 240 from the centre.
        r.Fill(rays, Paint.Radial(new(192, 96), 240, Palette.Alpha(Palette.Lighten(hue, 0.3f), 0.22f), Palette.Alpha(hue, 0f)), m);
        r.Fill(Figure.Rect(0, 0, 384, 60), Paint.Vertical(0, 60, Color.From255(255, 255, 255, 40), Color.From255(255, 255, 255, 0)), m);
        // The mask hides the outer half of this border, so about 1.5 of its 3 pixels show.
        r.Stroke(card, 3f, Palette.Lighten(hue, 0.2f), m, 0.8f);
        r.BleedEdges();
        return pic;
    }
}

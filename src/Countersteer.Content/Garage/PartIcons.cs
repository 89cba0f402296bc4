using System.Collections.Concurrent;
using System.Numerics;
using Countersteer.Content.Procedural;
using Countersteer.Game.Garage;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Garage;

/// <summary>
/// The icons of the mechanical parts: an engine, a brake disc or a coil spring, each fuller as the part's level rises
/// (more cylinders and a turbo, more drilled holes and a bigger caliper, more coils round a damper), in a metal that
/// warms from steel to gold, with the level as pips along the foot. Every part of a category has an icon of its own.
/// </summary>
public static class PartIcons
{
    public const int Size = 128;

    /// <summary>The highest level the pips count to; the stock part is level 0.</summary>
    public const int MaxLevel = 4;

    private static readonly ConcurrentDictionary<(int, int), Picture> Icons = new();

    /// <summary>The icon of the part at <paramref name="level"/> (0 the stock part) of a mechanical category.</summary>
    public static Picture For(int category, int level) => Icons.GetOrAdd((category, Math.Clamp(level, 0, MaxLevel)), key =>
    {
        var (c, l) = key;
        var pic = new Picture($"part.{GarageCategories.TypeTexts[c].ToLowerInvariant()}.{l}", Size, Size) { Repeat = false };
        using var r = new Raster(pic);
        var metal = Metal(l);
        switch (c)
        {
            case GarageCategories.Engine: Engine(r, l, metal); break;
            case GarageCategories.Brakes: Brake(r, l, metal); break;
            default: Spring(r, l, metal); break;
        }
        Pips(r, l);
        r.BleedEdges();
        return pic;
    });

    /// <summary>Steel for the stock part, warming through the levels to gold.</summary>
    private static Color Metal(int level) => level switch
    {
        0 => Color.From255(150, 158, 170),
        1 => Palette.Silver,
        2 => Color.Lerp(Palette.Silver, Palette.Teal, 0.55f),
        3 => Color.Lerp(Palette.Silver, Palette.Accent, 0.7f),
        _ => Palette.Gold,
    };

    private static Paint Shaded(Color c, float y0, float y1) =>
        Paint.Vertical(y0, y1, Color.Lerp(c, Color.White, 0.35f), c, 0.5f, Color.Lerp(c, Color.Black, 0.35f));

    private static void Engine(Raster r, int level, Color metal)
    {
        int cylinders = 2 + level;
        float w = 78, x0 = 64 - w / 2;
        // The cylinders along the top of the block, then the block and its sump.
        float step = w / cylinders;
        for (int i = 0; i < cylinders; i++)
            r.Fill(Figure.RoundRect(x0 + i * step + 2, 20, step - 4, 26, 3), Shaded(metal, 20, 46));
        r.Fill(Figure.RoundRect(x0 - 4, 44, w + 8, 40, 6), Shaded(metal, 44, 84));
        r.Fill(Figure.RoundRect(x0 + 8, 82, w - 16, 12, 4), Shaded(Color.Lerp(metal, Color.Black, 0.3f), 82, 94));
        r.Stroke(Figure.Line(new(x0 + 6, 58), new(x0 + w - 6, 58)), 3, Color.Black, opacity: 0.35f, closeContours: false);
        r.Stroke(Figure.Line(new(x0 + 6, 68), new(x0 + w - 6, 68)), 3, Color.Black, opacity: 0.35f, closeContours: false);
        if (level >= 3)
        {
            // A turbo on the side, a second one on the race build.
            r.Fill(Figure.Circle(110, 62, 12), Shaded(Palette.Accent, 50, 74));
            r.Fill(Figure.Circle(110, 62, 5), Color.Black, opacity: 0.5f);
            if (level >= 4)
            {
                r.Fill(Figure.Circle(18, 62, 12), Shaded(Palette.Accent, 50, 74));
                r.Fill(Figure.Circle(18, 62, 5), Color.Black, opacity: 0.5f);
            }
        }
    }

    private static void Brake(Raster r, int level, Color metal)
    {
        var c = new Vector2(58, 56);
        r.Fill(Figure.Circle(c.X, c.Y, 40), Shaded(metal, 16, 96));
        r.Fill(Figure.Circle(c.X, c.Y, 16), Shaded(Color.Lerp(metal, Color.Black, 0.35f), 40, 72));
        r.Fill(Figure.Circle(c.X, c.Y, 5), Color.Black, opacity: 0.6f);
        // Drilled holes, a ring of them per level; slots from the second level on.
        int holes = level * 6;
        for (int i = 0; i < holes; i++)
        {
            float a = i * MathF.Tau / holes + (i % 2) * 0.1f;
            float rad = i % 2 == 0 ? 28 : 33;
            r.Fill(Figure.Circle(c.X + rad * MathF.Cos(a), c.Y + rad * MathF.Sin(a), 2.6f), Color.Black, opacity: 0.55f);
        }
        if (level >= 2)
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6 + 0.3f;
                var p0 = c + 20 * new Vector2(MathF.Cos(a), MathF.Sin(a));
                var p1 = c + 36 * new Vector2(MathF.Cos(a + 0.35f), MathF.Sin(a + 0.35f));
                r.Stroke(Figure.Line(p0, p1), 2.2f, Color.Black, opacity: 0.4f, closeContours: false);
            }
        // The caliper over the disc's right edge: bigger and red once the brakes are uprated.
        float h = 30 + 6 * level;
        var caliper = level == 0 ? Color.From255(90, 96, 108) : level >= 4 ? Palette.Gold : Palette.Warning;
        r.Fill(Figure.RoundRect(86, c.Y - h / 2, 22, h, 8), Shaded(caliper, c.Y - h / 2, c.Y + h / 2));
    }

    private static void Spring(Raster r, int level, Color metal)
    {
        float top = 16, bottom = 96;
        if (level >= 1)
        {
            // The damper inside the coils: its body and its rod.
            r.Fill(Figure.RoundRect(56, top + 16, 16, bottom - top - 30, 5), Shaded(level >= 3 ? Palette.Accent : Color.From255(60, 66, 78), top, bottom));
            r.Fill(Figure.RoundRect(61, top, 6, 20, 2), Shaded(Palette.Silver, top, top + 20));
        }
        int coils = 4 + level;
        float pitch = (bottom - top - 12) / coils;
        var line = new Figure();
        for (int i = 0; i <= coils * 2; i++)
        {
            float y = top + 6 + i * pitch / 2;
            float x = i % 2 == 0 ? 38 : 90;
            if (i == 0) line.MoveTo(x, y);
            else line.LineTo(x, y);
        }
        r.Stroke(line, 7, Shaded(metal, top, bottom), closeContours: false);
        // The spring seats, top and bottom.
        r.Fill(Figure.RoundRect(32, top - 2, 64, 8, 3), Shaded(Color.Lerp(metal, Color.Black, 0.25f), top - 2, top + 6));
        r.Fill(Figure.RoundRect(32, bottom - 4, 64, 8, 3), Shaded(Color.Lerp(metal, Color.Black, 0.25f), bottom - 4, bottom + 4));
    }

    /// <summary>The part's level as pips along the foot: as many lit as the level, of <see cref="MaxLevel"/>.</summary>
    private static void Pips(Raster r, int level)
    {
        const float w = 18, gap = 6, y = 110;
        float x0 = 64 - (MaxLevel * w + (MaxLevel - 1) * gap) / 2;
        for (int i = 0; i < MaxLevel; i++)
        {
            var pip = Figure.RoundRect(x0 + i * (w + gap), y, w, 8, 4);
            if (i < level) r.Fill(pip, Palette.Accent);
            else r.Fill(pip, Color.White, opacity: 0.18f);
        }
    }
}

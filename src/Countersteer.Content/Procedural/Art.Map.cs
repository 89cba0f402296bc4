using System.Numerics;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Procedural;

public static partial class Art
{
    /// <summary>The career map's size in map units (the map content's size); the picture has half as many pixels each way.</summary>
    public static readonly Vector2 MapSize = new(2600, 1300);

    /// <summary>Map units per pixel of the map picture.</summary>
    public const int MapUnitsPerPixel = 2;

    /// <summary>
    /// The towns of the region, in map units from the map's top left corner (x to the right, y up, so below the top
    /// edge is negative): the chapters stand on them, and the roads of <see cref="MapRoads"/> join them. West to east: the
    /// coast with its harbours, the red desert, the high mountains.
    /// </summary>
    public static readonly Vector2[] MapTowns =
    [
        new(700, -720), new(880, -580), new(1100, -700), new(1270, -600), new(1440, -780),
        new(780, -940), new(1600, -560), new(1810, -800), new(1990, -620), new(1960, -420),
        // The road home, driven the other way: over the far side of the mountains, the desert's south, the south quay.
        new(2230, -700), new(1380, -1060), new(720, -1120),
    ];

    /// <summary>The roads of the region, as pairs of towns.</summary>
    public static readonly (int From, int To)[] MapRoads =
    [
        (0, 1), (1, 2), (0, 5), (5, 2), (2, 3), (3, 6), (3, 4), (4, 7), (6, 8), (7, 8), (8, 9), (6, 9),
        (9, 10), (8, 10), (10, 11), (3, 11), (11, 12), (5, 12),
    ];

    /// <summary>Where the sea ends, in map units, at a height below the top edge (map units, positive down).</summary>
    public static float MapCoastX(float depth) => 560 + 34 * MathF.Sin(depth * 0.011f) + 18 * MathF.Sin(depth * 0.029f + 1.3f);

    /// <summary>Where the desert gives way to the mountains, in map units, at a depth below the top edge.</summary>
    private static float MountainsX(float depth) => 1700 + 40 * MathF.Sin(depth * 0.008f + 0.4f);

    /// <summary>The career map: sea and coast in the west, the red desert, the mountains in the east, and the roads between the towns.</summary>
    public static Picture RegionMap()
    {
        const int k = MapUnitsPerPixel;
        int w = (int)MapSize.X / k, h = (int)MapSize.Y / k;
        var pic = new Picture("map.region", w, h) { Repeat = false };
        using var r = new Raster(pic);
        var grass = Color.From255(74, 104, 62);
        var sand = Color.From255(196, 150, 92);
        var rock = Color.From255(112, 118, 126);
        r.Clear(Paint.Linear(new(0, 0), new(w, 0), grass, sand));

        // The desert: warm sand from the coast's hills to the mountains, with dunes and flat-topped mesas.
        var desert = new Figure().MoveTo(900 / k, 0);
        for (int y = 0; y <= h; y += 10) desert.LineTo((880 + 60 * MathF.Sin(y * k * 0.006f)) / k, y);
        for (int y = h; y >= 0; y -= 10) desert.LineTo(MountainsX(y * k) / k, y);
        desert.Close();
        r.Fill(desert, Paint.Vertical(0, h, Color.From255(214, 160, 96), Color.From255(188, 118, 70)));
        var rng = new Rng(2027);
        for (int i = 0; i < 46; i++)
        {
            float x = rng.Range(960, 1640) / k, y = rng.Range(20, h - 20);
            r.Stroke(Figure.OpenArc(x, y + 30, 30, 220, 320), 2, Color.From255(150, 94, 52), null, 0.45f, closeContours: false);
        }
        foreach (var (mx, my, mw) in new[] { (1040f, 300f, 90f), (1330f, 980f, 120f), (1520f, 230f, 80f), (1200f, 1120f, 70f), (1560f, 1030f, 100f) })
        {
            float x = mx / k, y = my / k, half = mw / k / 2;
            var mesa = Figure.Polygon(new(x - half - 10, y + 14), new(x - half, y), new(x + half, y), new(x + half + 10, y + 14));
            r.Fill(mesa, Paint.Vertical(y, y + 14, Color.From255(170, 84, 52), Color.From255(120, 56, 40)));
            r.Fill(Figure.Rect(x - half, y - 2, 2 * half, 3), Color.From255(206, 120, 74));
        }

        // The mountains: grey rock ranges with snow on the high peaks.
        var range = new Figure().MoveTo(w, 0);
        for (int y = 0; y <= h; y += 10) range.LineTo(MountainsX(y * k) / k, y);
        range.LineTo(w, h).Close();
        r.Fill(range, Paint.Linear(new(1700 / k, 0), new(w, 0), Color.From255(96, 112, 96), rock));
        var peaks = new Rng(911);
        for (int i = 0; i < 60; i++)
        {
            float y = peaks.Range(0, h + 30);
            float x = peaks.Range(MountainsX(y * k) + 40, MapSize.X + 40) / k;
            float size = peaks.Range(18, 38);
            var peak = Figure.Polygon(new(x - size, y + size * 0.8f), new(x, y - size * 0.7f), new(x + size, y + size * 0.8f));
            r.Fill(peak, Paint.Linear(new(x - size, 0), new(x + size, 0), Color.From255(148, 156, 166), Color.From255(70, 78, 92)));
            var snow = Figure.Polygon(new(x - size * 0.36f, y - size * 0.2f), new(x, y - size * 0.7f), new(x + size * 0.36f, y - size * 0.2f), new(x, y - size * 0.3f));
            r.Fill(snow, Color.From255(236, 240, 246), null, 0.9f);
        }

        // The sea, with lighter shallows along the coast.
        var sea = new Figure().MoveTo(0, 0);
        for (int y = 0; y <= h; y += 6) sea.LineTo(MapCoastX(y * k) / k, y);
        sea.LineTo(0, h).Close();
        var shallows = new Figure().MoveTo(0, 0);
        for (int y = 0; y <= h; y += 6) shallows.LineTo(MapCoastX(y * k) / k + 10, y);
        shallows.LineTo(0, h).Close();
        r.Fill(shallows, Color.From255(222, 206, 160));
        r.Fill(sea, Paint.Linear(new(0, 0), new(290, 0), Color.From255(18, 52, 92), Color.From255(40, 112, 156)));
        for (int i = 1; i <= 4; i++)
        {
            var wave = new Figure();
            for (int y = 0; y <= h; y += 6)
            {
                var p = new Vector2(MapCoastX(y * k) / k - i * 14, y);
                if (y == 0) wave.MoveTo(p.X, p.Y);
                else wave.LineTo(p.X, p.Y);
            }
            r.Stroke(wave, 1.5f, Color.From255(160, 210, 230), null, 0.35f - i * 0.06f, closeContours: false);
        }

        // The roads between the towns: a dark band with a dashed light centre line, then the town squares.
        foreach (var (from, to) in MapRoads)
        {
            var (a, b) = (ToMapPixel(MapTowns[from]), ToMapPixel(MapTowns[to]));
            var mid = (a + b) / 2 + new Vector2(b.Y - a.Y, a.X - b.X) * 0.12f;
            var road = new Figure().MoveTo(a.X, a.Y).QuadTo(mid.X, mid.Y, b.X, b.Y);
            r.Stroke(road, 9, Color.From255(24, 28, 34), null, 0.5f, closeContours: false);
            r.Stroke(road, 6, Color.From255(52, 56, 64), null, 1f, closeContours: false);
            for (float t = 0.04f; t < 0.96f; t += 0.06f)
            {
                var p = Bezier(a, mid, b, t);
                var q = Bezier(a, mid, b, t + 0.025f);
                r.Stroke(Figure.Line(p, q), 1.5f, Color.From255(240, 220, 150), null, 0.9f, closeContours: false);
            }
        }
        // A town: a small square of roofs where the roads meet (a chapter's badge covers it when it stands there).
        foreach (var town in MapTowns)
        {
            var p = ToMapPixel(town);
            r.Fill(Figure.Circle(p.X, p.Y + 1, 13), Color.From255(0, 0, 0, 70));
            r.Fill(Figure.Circle(p.X, p.Y, 12), Color.From255(228, 220, 204));
            for (int i = 0; i < 4; i++)
            {
                float a = i * MathF.PI / 2 + 0.6f;
                r.Fill(Figure.Rect(p.X + 6 * MathF.Cos(a) - 3, p.Y + 6 * MathF.Sin(a) - 3, 6, 6), Color.From255(168, 70, 50));
            }
        }

        // A compass in the sea.
        var c = new Vector2(90, h - 80);
        r.Fill(Figure.Circle(c.X, c.Y, 34), Color.From255(10, 30, 56), null, 0.6f);
        r.Stroke(Figure.Circle(c.X, c.Y, 34), 2, Color.From255(200, 220, 235), null, 0.8f);
        r.Fill(Figure.Polygon(new(c.X, c.Y - 30), new(c.X + 8, c.Y), new(c.X, c.Y + 30), new(c.X - 8, c.Y)), Color.From255(230, 236, 242));
        r.Fill(Figure.Polygon(new(c.X, c.Y - 30), new(c.X + 8, c.Y), new(c.X - 8, c.Y)), Palette.Accent);
        r.BleedEdges();
        return pic;
    }

    /// <summary>A point in map units as a pixel of the map picture.</summary>
    public static Vector2 ToMapPixel(Vector2 mapPoint) => new(mapPoint.X / MapUnitsPerPixel, -mapPoint.Y / MapUnitsPerPixel);

    private static Vector2 Bezier(Vector2 a, Vector2 c, Vector2 b, float t) => (1 - t) * (1 - t) * a + 2 * (1 - t) * t * c + t * t * b;
}

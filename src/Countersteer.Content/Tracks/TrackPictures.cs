/*
 * Rasterises small top-down maps of the track layouts and registers them by name in a world's
 * picture table. Install is the way in: it reads a lazy list, and the first read runs Draw. Draw
 * samples each layout's centre line, has Fit turn it into pixel points, and passes that same array
 * to Track for the card and to Route for each configuration. Route paints no background, and the
 * shared points make its line fall exactly on the card's road.
 */
using System.Numerics;
using Countersteer.Content.Catalogue;
using Countersteer.Content.Procedural;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Tracks;

/// <summary>
/// The levels list's pictures of the tracks: each track's circuit seen from above on a dark card ("Track_{scene}"),
/// and over it each configuration's route ("Track_{scene}_Config_{id}"): the circuit in the accent colour, the start
/// line and the way it is driven. Drawn once per run from the track layouts.
/// </summary>
public static class TrackPictures
{
    public const int Width = 320;
    public const int Height = 180;

    /// <summary>
    /// One thread runs Draw while others wait for its result; an exception from Draw is kept and
    /// thrown again on later reads.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Picture>> All = new(Draw, LazyThreadSafetyMode.ExecutionAndPublication);

    public static void Install(GameWorld world, LaunchOptions options)
    {
        foreach (var p in All.Value) world.Pictures[p.Name] = p;
    }

    private static IReadOnlyList<Picture> Draw()
    {
        var pictures = new List<Picture>();
        foreach (var layout in TrackScenes.Layouts)
        {
            var line = new CentreLine(layout.Centre.Select(c => new Vector3(c[0], 0, c[1])).ToArray(), 4f);
            var points = Fit(line.Points);
            pictures.Add(Track(layout, points));
            foreach (var config in layout.Configs) pictures.Add(Route(layout, config, points));
        }
        return pictures;
    }

    /// <summary>The line's points scaled into the picture with a margin, north up.</summary>
    private static Vector2[] Fit(IReadOnlyList<Vector3> line)
    {
        float x0 = line.Min(p => p.X), x1 = line.Max(p => p.X), z0 = line.Min(p => p.Z), z1 = line.Max(p => p.Z);
        // One scale for both axes keeps the track's shape, with 20 pixels free left and right and
        // 18 above and below. A track 560 by 144 gets min(280/560, 144/144) = 0.5, so it covers
        // 280 by 72 pixels. The floor of 1 avoids dividing by zero when an extent is nil.
        float scale = MathF.Min((Width - 40) / MathF.Max(1, x1 - x0), (Height - 36) / MathF.Max(1, z1 - z0));
        var centre = new Vector2((x0 + x1) / 2, (z0 + z1) / 2);
        // centre.Y holds a Z value. Z is subtracted because picture rows count downwards.
        return line.Select(p => new Vector2(Width / 2f + (p.X - centre.X) * scale, Height / 2f - (p.Z - centre.Y) * scale)).ToArray();
    }

    private static Figure Loop(Vector2[] points)
    {
        var f = new Figure().MoveTo(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++) f.LineTo(points[i].X, points[i].Y);
        return f.Close();
    }

    private static Picture Track(TrackLayout layout, Vector2[] points)
    {
        var pic = new Picture(GameCatalogue.TrackPictureName(layout.Scene), Width, Height) { Repeat = false };
        using var r = new Raster(pic);
        // Any surface but "concrete" gets the brown card.
        bool desert = layout.Surface != "concrete";
        var top = desert ? Color.From255(92, 58, 40) : Color.From255(22, 40, 62);
        var bottom = desert ? Color.From255(44, 28, 22) : Color.From255(10, 18, 30);
        r.Fill(Figure.RoundRect(0, 0, Width, Height, 12), Paint.Vertical(0, Height, top, bottom));
        var grid = Color.From255(255, 255, 255, 14);
        for (int x = 20; x < Width; x += 20) r.Stroke(Figure.Line(new(x, 0), new(x, Height)), 1, grid, closeContours: false);
        for (int y = 20; y < Height; y += 20) r.Stroke(Figure.Line(new(0, y), new(Width, y)), 1, grid, closeContours: false);
        var loop = Loop(points);
        // Widest stroke first, since later ones cover it: 1.5 pixels of shadow stay visible on
        // each side of the road.
        r.Stroke(loop, 11, Color.From255(0, 0, 0, 110));
        r.Stroke(loop, 8, Color.From255(70, 76, 88));
        r.Stroke(loop, 2, Color.From255(150, 158, 170), null, 0.6f);
        r.BleedEdges();
        return pic;
    }

    private static Picture Route(TrackLayout layout, ConfigLayout config, Vector2[] points)
    {
        var pic = new Picture(GameCatalogue.ConfigPictureName(layout.Scene, config.Id), Width, Height) { Repeat = false };
        using var r = new Raster(pic);
        r.Stroke(Loop(points), 4, Palette.Accent, null, 0.95f);
        int n = points.Length;
        // Start is a fraction of the loop; the remainder wraps a rounded-up end, so 0.999 of 200
        // points gives 200, then 0.
        int start = (int)MathF.Round(config.Start * n) % n;
        int dir = config.Reverse ? -1 : 1;
        var p = points[start];
        // C# remainders keep the sign, hence the added n: from point 3 in reverse with 200 points,
        // -3 becomes 197.
        var ahead = points[((start + dir * 6) % n + n) % n];
        var f = Vector2.Normalize(ahead - p);
        var side = new Vector2(-f.Y, f.X);
        // The start line across the track, and an arrow the way the route is driven.
        r.Stroke(Figure.Line(p - side * 9, p + side * 9), 4, Color.White, closeContours: false);
        var tip = p + f * 22;
        // The arrow's base lies 10 pixels ahead of the start point, clear of the line.
        r.Fill(Figure.Polygon(tip, tip - f * 12 + side * 7, tip - f * 12 - side * 7), Color.White);
        r.BleedEdges();
        return pic;
    }
}

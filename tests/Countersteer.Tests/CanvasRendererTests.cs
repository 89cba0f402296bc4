using Countersteer.Window;
using Raylib_cs;

namespace Countersteer.Tests;

public class CanvasRendererTests
{
    [Theory]
    // A panel on the screen, one of a screen put away to the right, one half off the left edge.
    [InlineData(100, 100, 200, 50, false, false, true)]
    [InlineData(5024, 96, 400, 176, false, false, false)]
    [InlineData(-100, 10, 150, 40, false, false, true)]
    [InlineData(1281, 10, 100, 40, false, false, false)]
    // A label just off the edge may still spill its text onto the screen; one far off may not.
    [InlineData(1290, 10, 100, 40, true, false, true)]
    [InlineData(1500, 10, 100, 40, true, false, false)]
    // On the screen but outside the scrolled list that clips it.
    [InlineData(100, 600, 200, 50, false, true, false)]
    [InlineData(100, 150, 200, 50, false, true, true)]
    public void Only_what_can_land_on_the_screen_and_inside_its_clip_is_drawn(float x, float y, float w, float h, bool text, bool clipped, bool shown)
    {
        Rectangle? clip = clipped ? new Rectangle(0, 100, 1280, 300) : null;
        Assert.Equal(shown, CanvasRenderer.MayShow(new Rectangle(x, y, w, h), text, clip, 1280, 720));
    }

    [Fact]
    public void A_dense_line_keeps_its_ends_and_only_the_points_a_pixel_would_show()
    {
        // Four samples to a pixel along a wave, as the post-race chart has them.
        var points = Enumerable.Range(0, 1200).Select(i => new System.Numerics.Vector2(10 + i / 4f, 100 + 30 * MathF.Sin(i / 60f))).ToList();
        var line = new List<System.Numerics.Vector2>();
        foreach (var p in points) CanvasRenderer.AddThinned(line, p);
        Assert.Equal(points[0], line[0]);
        Assert.Equal(points[^1], line[^1]);
        Assert.True(line.Count < points.Count * 3 / 4, $"{line.Count} of {points.Count} points kept");
        // Every point left out lies within half a pixel of a point kept.
        Assert.All(points, p => Assert.True(line.Min(k => System.Numerics.Vector2.Distance(k, p)) < 0.5f + 1e-4f, $"{p} lost"));
    }

    [Theory]
    [InlineData(1.5f, 6)]
    [InlineData(8f, 14)]
    [InlineData(400f, 36)]
    public void A_round_joint_has_as_few_sides_as_keep_it_round_to_a_quarter_pixel(float radius, int sides)
    {
        Assert.Equal(sides, CanvasRenderer.JointSides(radius));
        Assert.True(sides == 36 || radius * (1 - MathF.Cos(MathF.PI / sides)) <= 0.25f);
    }

    [Theory]
    [InlineData(10.5f, 20f, 232f, 112f, 14f)]
    [InlineData(0f, 0f, 72f, 72f, 36f)] // a circle
    [InlineData(5f, 5f, 300f, 40f, 20f)] // round ends, no straight sides
    [InlineData(3f, 7f, 60f, 30f, 1f)]
    public void A_rounded_fill_covers_every_point_of_its_outline_once_and_nothing_else(float x, float y, float w, float h, float radius)
    {
        var path = new List<System.Numerics.Vector2>();
        var quads = new List<System.Numerics.Vector2>();
        CanvasRenderer.RoundedPath(new Rectangle(x, y, w, h), radius, path);
        CanvasRenderer.RoundedFill(path, quads);
        static float Cross(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        static bool InTriangle(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, System.Numerics.Vector2 p)
        {
            float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
            return (d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0);
        }
        // Points off the pixel grid, so none falls on an edge.
        for (float py = y - 2.39f; py < y + h + 2; py += 1f)
            for (float px = x - 2.83f; px < x + w + 2; px += 1f)
            {
                var p = new System.Numerics.Vector2(px, py);
                bool inside = Enumerable.Range(0, path.Count).All(i => Cross(path[i], path[(i + 1) % path.Count], p) >= 0);
                int covered = 0;
                for (int i = 0; i < quads.Count; i += 4)
                {
                    if (InTriangle(quads[i], quads[i + 1], quads[i + 2], p)) covered++;
                    if (InTriangle(quads[i], quads[i + 2], quads[i + 3], p)) covered++;
                }
                Assert.True(covered == (inside ? 1 : 0), $"{p}: covered {covered} times, inside {inside}");
            }
    }
}

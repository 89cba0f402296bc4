/*
 * Collects 2D contours as one flat point list, with a start index and a closed flag for each
 * contour. Lines, curves and arcs append to the latest contour and turn into straight chords at
 * once, so readers of the points see only segments. Most calls change the figure and return it for
 * chaining, while the static factories and Transformed build a new one. A contour begins with
 * MoveTo; Close only sets its flag, so another MoveTo is needed before drawing a separate shape.
 */
using System.Numerics;

namespace Countersteer.Content.Procedural;

/// <summary>
/// Polygon contours built from lines, curves and arcs (curves are flattened as they are added).
/// Filled, every contour counts by its turning: a contour turning the other way inside another cuts a hole.
/// </summary>
public sealed class Figure
{
    /// <summary>
    /// Runs in step with ContourStarts: MoveTo is the one place that adds to both. Contour c covers
    /// the points from its start up to the next contour's start, or to the end of the list.
    /// </summary>
    private readonly List<bool> _closed = new();
    /// <summary>
    /// Where the next curve begins. Close leaves it at the last point added, not at the contour's
    /// start.
    /// </summary>
    private Vector2 _last;

    internal List<Vector2> Points { get; } = new();
    internal List<int> ContourStarts { get; } = new();

    internal bool IsClosed(int contour) => _closed[contour];

    public Figure MoveTo(float x, float y)
    {
        ContourStarts.Add(Points.Count);
        _closed.Add(false);
        Points.Add(new Vector2(x, y));
        _last = new Vector2(x, y);
        return this;
    }

    public Figure LineTo(float x, float y)
    {
        // This applies only to a figure with no contour yet; after Close, a line still extends the
        // contour just closed.
        if (ContourStarts.Count == 0) return MoveTo(x, y);
        Points.Add(new Vector2(x, y));
        _last = new Vector2(x, y);
        return this;
    }

    /// <summary>
    /// Needs a contour begun by MoveTo, because the curve starts at _last and its points join the
    /// latest contour.
    /// </summary>
    public Figure QuadTo(float cx, float cy, float x, float y)
    {
        var p0 = _last;
        var c = new Vector2(cx, cy);
        var p1 = new Vector2(x, y);
        // The path through the control point is never shorter than the curve, so it gives a cheap
        // upper estimate for the step count.
        int n = Steps(Vector2.Distance(p0, c) + Vector2.Distance(c, p1));
        // Starts at 1 because p0 is already in the list.
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            var p = u * u * p0 + 2 * u * t * c + t * t * p1;
            Points.Add(p);
        }
        _last = p1;
        return this;
    }

    /// <summary>
    /// Has the same need for a started contour as QuadTo. The four weights sum to 1 and leave only
    /// p1 at t = 1, so the curve ends on its target.
    /// </summary>
    public Figure CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        var p0 = _last;
        var c1 = new Vector2(c1x, c1y);
        var c2 = new Vector2(c2x, c2y);
        var p1 = new Vector2(x, y);
        int n = Steps(Vector2.Distance(p0, c1) + Vector2.Distance(c1, c2) + Vector2.Distance(c2, p1));
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            var p = u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p1;
            Points.Add(p);
        }
        _last = p1;
        return this;
    }

    /// <summary>An arc around (cx, cy) from angle a0 to a1 in degrees (0 = +x, 90 = down), joined to the contour.</summary>
    public Figure Arc(float cx, float cy, float r, float a0, float a1) => Arc(cx, cy, r, r, a0, a1);

    public Figure Arc(float cx, float cy, float rx, float ry, float a0, float a1)
    {
        // The sign sets the direction: a1 below a0 runs the arc backwards.
        float span = (a1 - a0) * MathF.PI / 180f;
        // Arc length over chord length, rounded up. A quarter turn at radius 24 is 37.7 long with
        // chords of 5.66, giving 7 steps.
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Abs(span) * MathF.Max(rx, ry) / SegmentLength(MathF.Max(rx, ry))), 2, 256);
        if (ContourStarts.Count == 0) MoveTo(cx + rx * MathF.Cos(a0 * MathF.PI / 180f), cy + ry * MathF.Sin(a0 * MathF.PI / 180f));
        for (int i = 0; i <= n; i++)
        {
            float a = a0 * MathF.PI / 180f + span * i / n;
            var p = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
            // Drops the first point when the contour already ends within 0.001 of it, avoiding a
            // doubled point. Otherwise it is kept and a straight line joins the arc to what came
            // before.
            if (i == 0 && Vector2.DistanceSquared(p, _last) < 1e-6f) continue;
            Points.Add(p);
        }
        _last = Points[^1];
        return this;
    }

    public Figure Close()
    {
        if (_closed.Count > 0) _closed[^1] = true;
        return this;
    }

    // Chords of this length stray at most a sixth of a pixel from a circle of radius r.
    private static float SegmentLength(float r) => Math.Clamp(MathF.Sqrt(8 * r * (1f / 6f)), 1.5f, 12f);

    /// <summary>
    /// About one step per 4 units, held between 3 and 64: a length of 40 gives 12.
    /// </summary>
    private static int Steps(float length) => Math.Clamp((int)(length / 4f) + 2, 3, 64);

    // ---------------------------------------------------------------- shapes

    public static Figure Circle(float cx, float cy, float r, bool reverse = false) => new Figure().AddEllipse(cx, cy, r, r, reverse);

    public static Figure Ellipse(float cx, float cy, float rx, float ry) => new Figure().AddEllipse(cx, cy, rx, ry);

    public static Figure Rect(float x, float y, float w, float h) => new Figure().AddRect(x, y, w, h);

    public static Figure RoundRect(float x, float y, float w, float h, float r) => new Figure().AddRoundRect(x, y, w, h, r);

    /// <summary>A ring between two radii (the hole is a reversed contour).</summary>
    public static Figure Ring(float cx, float cy, float outer, float inner) =>
        new Figure().AddEllipse(cx, cy, outer, outer).AddEllipse(cx, cy, inner, inner, reverse: true);

    public static Figure Polygon(params Vector2[] points) => new Figure().AddPolygon(points);

    /// <summary>A polygon whose corners are rounded by a radius each: (x, y, r) per corner.</summary>
    public static Figure Rounded(params (float X, float Y, float R)[] corners) => new Figure().AddRounded(corners);

    public Figure AddEllipse(float cx, float cy, float rx, float ry, bool reverse = false)
    {
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Tau * MathF.Max(rx, ry) / SegmentLength(MathF.Max(rx, ry))), 12, 200);
        MoveTo(cx + rx, cy);
        // Stops before n, since that point would repeat the first one and Close supplies the last
        // edge.
        for (int i = 1; i < n; i++)
        {
            // A negative angle reverses the turning, which is what lets the inner contour of Ring
            // cut a hole.
            float a = (reverse ? -1 : 1) * MathF.Tau * i / n;
            LineTo(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return Close();
    }

    public Figure AddRect(float x, float y, float w, float h) =>
        MoveTo(x, y).LineTo(x + w, y).LineTo(x + w, y + h).LineTo(x, y + h).Close();

    public Figure AddRoundRect(float x, float y, float w, float h, float r)
    {
        // Limits the radius to half the shorter side, so opposite corners cannot overlap: a 100 by
        // 40 box with r = 30 uses 20.
        r = MathF.Min(r, MathF.Min(w, h) * 0.5f);
        if (r <= 0) return AddRect(x, y, w, h);
        MoveTo(x + r, y);
        // Each line ends where the following arc begins, so Arc skips its own first point.
        LineTo(x + w - r, y);
        Arc(x + w - r, y + r, r, -90, 0);
        LineTo(x + w, y + h - r);
        Arc(x + w - r, y + h - r, r, 0, 90);
        LineTo(x + r, y + h);
        Arc(x + r, y + h - r, r, 90, 180);
        LineTo(x, y + r);
        Arc(x + r, y + r, r, 180, 270);
        return Close();
    }

    public Figure AddPolygon(ReadOnlySpan<Vector2> points)
    {
        if (points.Length == 0) return this;
        MoveTo(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++) LineTo(points[i].X, points[i].Y);
        return Close();
    }

    public Figure AddRounded(ReadOnlySpan<(float X, float Y, float R)> c)
    {
        int n = c.Length;
        // Fewer than three corners enclose no area, so nothing is added.
        if (n < 3) return this;
        for (int i = 0; i < n; i++)
        {
            var prev = new Vector2(c[(i + n - 1) % n].X, c[(i + n - 1) % n].Y);
            var cur = new Vector2(c[i].X, c[i].Y);
            var next = new Vector2(c[(i + 1) % n].X, c[(i + 1) % n].Y);
            float r = c[i].R;
            float l1 = Vector2.Distance(prev, cur), l2 = Vector2.Distance(cur, next);
            // Each corner may use at most half of either edge, so neighbours sharing an edge never
            // overlap. Edges of 10 and 6 with r = 5 give 3.
            float rr = MathF.Min(r, MathF.Min(l1, l2) * 0.5f);
            // a and b lie rr away from the corner along its two edges. The floor on the length
            // avoids dividing by zero when two corners coincide; the point then stays at the
            // corner.
            var a = cur + (prev - cur) / MathF.Max(l1, 1e-6f) * rr;
            var b = cur + (next - cur) / MathF.Max(l2, 1e-6f) * rr;
            if (i == 0) MoveTo(a.X, a.Y);
            else LineTo(a.X, a.Y);
            // With the corner as control point, the curve leaves and meets both edges along their
            // direction; it is a parabola, not a circular arc. A radius near zero keeps the corner
            // sharp.
            if (rr > 0.01f) QuadTo(cur.X, cur.Y, b.X, b.Y);
        }
        return Close();
    }

    /// <summary>A regular star or polygon: points alternate between the outer and inner radius.</summary>
    public Figure AddStar(float cx, float cy, int points, float outer, float inner, float rotationDeg = -90)
    {
        for (int i = 0; i < points * 2; i++)
        {
            // Vertices are 180 / points degrees apart, 36 for five points, and the default
            // rotation puts the first outer one at the top, as y grows downwards.
            float a = (rotationDeg + 180f * i / points) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? outer : inner;
            if (i == 0) MoveTo(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            else LineTo(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Close();
    }

    /// <summary>A polyline for strokes (not closed).</summary>
    public static Figure Line(params Vector2[] points)
    {
        var p = new Figure();
        if (points.Length == 0) return p;
        p.MoveTo(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++) p.LineTo(points[i].X, points[i].Y);
        return p;
    }

    /// <summary>An open arc for strokes.</summary>
    public static Figure OpenArc(float cx, float cy, float r, float a0, float a1)
    {
        var p = new Figure();
        p.MoveTo(cx + r * MathF.Cos(a0 * MathF.PI / 180f), cy + r * MathF.Sin(a0 * MathF.PI / 180f));
        return p.Arc(cx, cy, r, a0, a1);
    }

    /// <summary>Every point moved by a transform (rotation about the origin, then scale, then offset).</summary>
    public Figure Transformed(Matrix3x2 m)
    {
        // The order of rotation, scale and offset is whatever m holds. Curves are already chords
        // here, so enlarging does not make them finer; build at the final size for smooth edges.
        var p = new Figure();
        for (int c = 0; c < ContourStarts.Count; c++)
        {
            int s = ContourStarts[c], e = c + 1 < ContourStarts.Count ? ContourStarts[c + 1] : Points.Count;
            for (int i = s; i < e; i++)
            {
                var q = Vector2.Transform(Points[i], m);
                if (i == s) p.MoveTo(q.X, q.Y);
                else p.LineTo(q.X, q.Y);
            }
            if (_closed[c]) p.Close();
        }
        return p;
    }

    /// <summary>Adds every contour of another path.</summary>
    public Figure Add(Figure other)
    {
        // other must be a different figure: its count is read on each pass and would keep growing
        // if MoveTo added to the same lists.
        for (int c = 0; c < other.ContourStarts.Count; c++)
        {
            int s = other.ContourStarts[c], e = c + 1 < other.ContourStarts.Count ? other.ContourStarts[c + 1] : other.Points.Count;
            for (int i = s; i < e; i++)
            {
                if (i == s) MoveTo(other.Points[i].X, other.Points[i].Y);
                else LineTo(other.Points[i].X, other.Points[i].Y);
            }
            if (other._closed[c]) Close();
        }
        return this;
    }
}

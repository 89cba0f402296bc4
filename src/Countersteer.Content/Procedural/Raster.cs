/*
 * Turns vector figures into anti-aliased pixels in two steps: a figure becomes a mask of coverage
 * per pixel, then a paint is composited through that mask into the picture's bytes.
 * Raster.Coverage sums signed edge areas for filled shapes, and StrokeCoverage measures distances
 * to segments for lines; Fill then samples the Paint and leaves the mixing to Blend. Masks can be
 * combined in between or passed as a clip, and must have the raster's size, because the same index
 * y * width + x is used for all of them. Masks and rasters borrow their buffers from Scratch and
 * give them back on Dispose.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Procedural;

public enum BlendMode
{
    /// <summary>Paint over what is there (source over).</summary>
    Over,

    /// <summary>Cut away what is there by the paint's coverage (for holes in white glyphs).</summary>
    Erase,
}

/// <summary>
/// The drawing's scratch buffers, kept for reuse while pictures are drawn and let go once they are done: the shared
/// pool they came from before kept 19 MiB of them for the whole run, where no collection could give them back.
/// </summary>
internal static class Scratch
{
    /// <summary>
    /// Keyed by array length. The collections are concurrent because start-up draws pictures on
    /// several threads. A buffer that is out when Release clears the table is unaffected: its later
    /// Return starts a new bag.
    /// </summary>
    private static readonly ConcurrentDictionary<int, ConcurrentBag<float[]>> Free = new();

    /// <summary>A buffer of at least <paramref name="length"/> floats, its contents undefined.</summary>
    public static float[] Rent(int length)
    {
        // Rounding up lets pictures of similar size share buffers: 100 x 50 asks for 5000 and gets
        // 8192. Even a request for 0 gives 16, which leaves the empty array free to mark a
        // disposed Mask or Raster.
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(length, 16));
        return Free.TryGetValue(size, out var bag) && bag.TryTake(out var a) ? a : GC.AllocateUninitializedArray<float>(size);
    }

    public static void Return(float[] buffer) => Free.GetOrAdd(buffer.Length, _ => new()).Add(buffer);

    /// <summary>Lets go of every buffer not in use, for the collector to take.</summary>
    public static void Release() => Free.Clear();
}

/// <summary>
/// A coverage mask: how much of each pixel a shape covers, 0 to 1, inside a bounding box.
/// Values outside the box read as 0; the buffer is pooled and goes back on dispose.
/// </summary>
public sealed class Mask : IDisposable
{
    /// <summary>
    /// One float per pixel of the whole picture, not of the box. Entries outside the box hold
    /// leftovers from earlier use, so they must not be read without a bounds check.
    /// </summary>
    internal float[] Data;
    internal readonly int W;
    internal readonly int H;

    /// <summary>
    /// The corners may lie outside the picture: each upper bound is clamped no lower than its lower
    /// one, so the box comes out empty, not negative. With w = 100, x0 = 120 and x1 = 150 both
    /// become 100.
    /// </summary>
    internal Mask(int w, int h, int x0, int y0, int x1, int y1)
    {
        W = w;
        H = h;
        X0 = Math.Clamp(x0, 0, w);
        Y0 = Math.Clamp(y0, 0, h);
        X1 = Math.Clamp(x1, X0, w);
        Y1 = Math.Clamp(y1, Y0, h);
        Data = Scratch.Rent(w * h);
        for (int y = Y0; y < Y1; y++) Array.Clear(Data, y * w + X0, X1 - X0);
    }

    public int X0 { get; }
    public int Y0 { get; }
    public int X1 { get; }
    public int Y1 { get; }

    public float this[int x, int y] =>
        x >= X0 && x < X1 && y >= Y0 && y < Y1 ? Data[y * W + x] : 0f;

    /// <summary>Keeps only what also lies inside <paramref name="clip"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask Intersect(Mask clip)
    {
        // The clip is read through its indexer, which gives 0 outside its box, so pixels there are
        // wiped. Partial coverages multiply: 0.5 and 0.5 leave 0.25. This mask changes in place
        // and its box keeps its size.
        for (int y = Y0; y < Y1; y++)
        {
            int row = y * W;
            for (int x = X0; x < X1; x++) Data[row + x] *= clip[x, y];
        }
        return this;
    }

    /// <summary>Removes what lies inside <paramref name="cut"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask Subtract(Mask cut)
    {
        // Outside the cut's box there is nothing to remove, so visiting the overlap is enough, and
        // it makes reading cut.Data directly valid. The shared row offset needs both masks to have
        // the same width.
        int x0 = Math.Max(X0, cut.X0), x1 = Math.Min(X1, cut.X1), y0 = Math.Max(Y0, cut.Y0), y1 = Math.Min(Y1, cut.Y1);
        for (int y = y0; y < y1; y++)
        {
            int row = y * W;
            for (int x = x0; x < x1; x++) Data[row + x] *= 1f - cut.Data[row + x];
        }
        return this;
    }

    public void Dispose()
    {
        // An empty array marks a mask already disposed. Returning one buffer twice would let two
        // later renters write over each other.
        if (Data.Length == 0) return;
        Scratch.Return(Data);
        Data = Array.Empty<float>();
    }
}

/// <summary>A colour source for fills: a solid colour, or a linear or radial gradient of up to three stops.</summary>
public readonly struct Paint
{
    private enum Kind : byte { Solid, Linear, Radial }

    private readonly Kind _kind;
    private readonly Vector4 _c0, _c1, _c2;
    private readonly float _mid;
    private readonly Vector2 _p0, _dir;
    private readonly float _invLenSq;

    private Paint(Kind kind, Vector4 c0, Vector4 c1, Vector4 c2, float mid, Vector2 p0, Vector2 p1)
    {
        _kind = kind;
        _c0 = c0;
        _c1 = c1;
        _c2 = c2;
        // Keeps both halves of the gradient wider than zero, since At divides by _mid and by 1 -
        // _mid.
        _mid = Math.Clamp(mid, 0.001f, 0.999f);
        _p0 = p0;
        _dir = p1 - p0;
        // Both branches end in one over the squared length. A zero length gives 0 instead of a
        // division by zero, so At finds t = 0 everywhere and paints the first stop.
        float l = kind == Kind.Radial ? _dir.Length() : _dir.LengthSquared();
        _invLenSq = l > 0 ? 1f / (kind == Kind.Radial ? l * l : l) : 0f;
    }

    public static implicit operator Paint(Color c) => Solid(c);

    public static Paint Solid(Color c) => new(Kind.Solid, c.ToVector4(), c.ToVector4(), c.ToVector4(), 0.5f, default, default);

    /// <summary>From <paramref name="c0"/> at p0 to <paramref name="c1"/> at p1.</summary>
    public static Paint Linear(Vector2 p0, Vector2 p1, Color c0, Color c1) =>
        new(Kind.Linear, c0.ToVector4(), Vector4.Lerp(c0.ToVector4(), c1.ToVector4(), 0.5f), c1.ToVector4(), 0.5f, p0, p1);

    /// <summary>Three stops: c0 at p0, c1 at the fraction <paramref name="mid"/> of the way, c2 at p1.</summary>
    public static Paint Linear(Vector2 p0, Vector2 p1, Color c0, Color c1, float mid, Color c2) =>
        new(Kind.Linear, c0.ToVector4(), c1.ToVector4(), c2.ToVector4(), mid, p0, p1);

    public static Paint Vertical(float y0, float y1, Color top, Color bottom) => Linear(new(0, y0), new(0, y1), top, bottom);

    public static Paint Vertical(float y0, float y1, Color top, Color middle, float mid, Color bottom) =>
        Linear(new(0, y0), new(0, y1), top, middle, mid, bottom);

    /// <summary>
    /// The radius is stored as a point that far right of the centre, so the constructor can measure
    /// it like a linear gradient's length. The middle stop is the average at one half, which keeps
    /// the ramp straight.
    /// </summary>
    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) =>
        new(Kind.Radial, inner.ToVector4(), Vector4.Lerp(inner.ToVector4(), outer.ToVector4(), 0.5f), outer.ToVector4(), 0.5f, centre, centre + new Vector2(radius, 0));

    public static Paint Radial(Vector2 centre, float radius, Color inner, Color middle, float mid, Color outer) =>
        new(Kind.Radial, inner.ToVector4(), middle.ToVector4(), outer.ToVector4(), mid, centre, centre + new Vector2(radius, 0));

    internal bool IsSolid => _kind == Kind.Solid;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Vector4 At(float x, float y)
    {
        if (_kind == Kind.Solid) return _c0;
        float t;
        if (_kind == Kind.Linear)
        {
            // Projects the point onto the gradient's line as a fraction of its length: from (0, 0)
            // to (0, 200), y = 50 gives 50 * 200 / 40000 = 0.25.
            t = ((x - _p0.X) * _dir.X + (y - _p0.Y) * _dir.Y) * _invLenSq;
        }
        else
        {
            float dx = x - _p0.X, dy = y - _p0.Y;
            t = MathF.Sqrt((dx * dx + dy * dy) * _invLenSq);
        }
        // Past either end the outer stop carries on. Between them t is rescaled within its half:
        // with _mid = 0.5, t = 0.25 lies halfway from _c0 to _c1.
        if (t <= 0) return _c0;
        if (t >= 1) return _c2;
        return t < _mid ? Vector4.Lerp(_c0, _c1, t / _mid) : Vector4.Lerp(_c1, _c2, (t - _mid) / (1 - _mid));
    }
}

/// <summary>
/// A drawing surface over a picture's RGBA bytes (straight alpha, rows from the top), with anti-aliased
/// polygon fills (exact area coverage), round-capped strokes and source-over compositing.
/// Pixel (x, y) covers the square [x, x+1] x [y, y+1].
/// </summary>
public sealed class Raster : IDisposable
{
    private readonly byte[] _px;
    /// <summary>
    /// Changes in signed area per pixel, added by Edge and summed by Coverage. It must be all zero
    /// when Coverage starts, so the constructor clears it and Coverage wipes entries as it reads
    /// them. Being shared, it allows one Coverage call at a time on a raster.
    /// </summary>
    private float[] _acc;
    private readonly int _stride;

    public Raster(Picture picture)
    {
        if (picture.PixelsReleased) throw new InvalidOperationException($"picture '{picture.Name}' is on the card only; it cannot be drawn on");
        Picture = picture;
        Width = picture.Width;
        Height = picture.Height;
        _px = picture.Pixels;
        // An edge at x = Width writes to columns Width and Width + 1, so rows need room past the
        // picture. Without it those writes would land in the next row.
        _stride = Width + 3;
        _acc = Scratch.Rent(_stride * Height);
        Array.Clear(_acc, 0, _stride * Height);
    }

    public Picture Picture { get; }
    public int Width { get; }
    public int Height { get; }
    internal byte[] Pixels => _px;

    public void Dispose()
    {
        if (_acc.Length == 0) return;
        Scratch.Return(_acc);
        _acc = Array.Empty<float>();
    }

    // ---------------------------------------------------------------- masks

    /// <summary>The coverage of a path's filled interior (contours of opposite turning cut holes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask Coverage(Figure path)
    {
        var pts = path.Points;
        if (pts.Count < 2) return new Mask(Width, Height, 0, 0, 0, 0);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts)
        {
            if (p.X < minX) minX = p.X;
            if (p.Y < minY) minY = p.Y;
            if (p.X > maxX) maxX = p.X;
            if (p.Y > maxY) maxY = p.Y;
        }
        int bx0 = Math.Clamp((int)MathF.Floor(minX), 0, Width), bx1 = Math.Clamp((int)MathF.Ceiling(maxX) + 1, 0, Width);
        int by0 = Math.Clamp((int)MathF.Floor(minY), 0, Height), by1 = Math.Clamp((int)MathF.Ceiling(maxY) + 1, 0, Height);
        var mask = new Mask(Width, Height, bx0, by0, bx1, by1);
        if (bx0 >= bx1 || by0 >= by1) return mask;

        var starts = path.ContourStarts;
        for (int c = 0; c < starts.Count; c++)
        {
            int s = starts[c], e = c + 1 < starts.Count ? starts[c + 1] : pts.Count;
            if (e - s < 2) continue;
            for (int i = s; i < e; i++)
            {
                var a = pts[i];
                // The last point joins the first whether or not the contour is marked closed: the
                // running sum returns to zero past the shape only if its edges form a loop.
                var b = pts[i + 1 < e ? i + 1 : s];
                ClippedEdge(a.X, a.Y, b.X, b.Y);
            }
        }

        // Sum the signed areas along each row; the column right of the box collects the overflow.
        int accEnd = Math.Min(bx1 + 2, _stride);
        for (int y = by0; y < by1; y++)
        {
            int arow = y * _stride, mrow = y * Width;
            float acc = 0;
            // Each entry is the change in coverage at its column, so the running sum is the
            // coverage itself. The columns past the box are read just to zero them for the next
            // call.
            for (int x = bx0; x < accEnd; x++)
            {
                acc += _acc[arow + x];
                _acc[arow + x] = 0;
                if (x < bx1)
                {
                    // The sign depends on which way a contour turns, hence Abs. Overlapping
                    // contours that turn the same way sum to 2, hence the cap; opposite ones
                    // cancel to 0 and leave a hole.
                    float v = MathF.Abs(acc);
                    mask.Data[mrow + x] = v > 1f ? 1f : v;
                }
            }
        }
        return mask;
    }

    /// <summary>Round-capped strokes along the polylines of a path (closed contours are closed).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask StrokeCoverage(Figure path, float width, bool closeContours = true)
    {
        var pts = path.Points;
        float hw = width * 0.5f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts)
        {
            if (p.X < minX) minX = p.X;
            if (p.Y < minY) minY = p.Y;
            if (p.X > maxX) maxX = p.X;
            if (p.Y > maxY) maxY = p.Y;
        }
        // The box grows by more than half the width because the soft edge reaches half a pixel
        // beyond the stroke.
        var mask = pts.Count == 0
            ? new Mask(Width, Height, 0, 0, 0, 0)
            : new Mask(Width, Height, (int)MathF.Floor(minX - hw - 1), (int)MathF.Floor(minY - hw - 1), (int)MathF.Ceiling(maxX + hw + 2), (int)MathF.Ceiling(maxY + hw + 2));
        var starts = path.ContourStarts;
        for (int c = 0; c < starts.Count; c++)
        {
            int s = starts[c], e = c + 1 < starts.Count ? starts[c + 1] : pts.Count;
            if (e - s == 1) Capsule(mask, pts[s], pts[s], hw);
            // An open contour ends at its last point; a closed one gets one more segment, back to
            // its first. A single open point has no segment at all, so the line above draws it as
            // a dot.
            int last = closeContours && path.IsClosed(c) ? e : e - 1;
            for (int i = s; i < last; i++) Capsule(mask, pts[i], pts[i + 1 < e ? i + 1 : s], hw);
        }
        return mask;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Capsule(Mask mask, Vector2 a, Vector2 b, float hw)
    {
        int x0 = Math.Max(mask.X0, (int)MathF.Floor(MathF.Min(a.X, b.X) - hw - 1));
        int x1 = Math.Min(mask.X1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + hw + 1));
        int y0 = Math.Max(mask.Y0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - hw - 1));
        int y1 = Math.Min(mask.Y1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + hw + 1));
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Zero for a segment without length, which holds t at 0 and turns the capsule into a disc
        // around a.
        float inv = len2 > 1e-9f ? 1f / len2 : 0f;
        var data = mask.Data;
        // Squared limits of the soft edge, so the root is needed only between them. A width of 4
        // gives hw = 2: full coverage up to distance 1.5, half at 2, none from 2.5. For hw of 0.5
        // or less, -1 leaves all pixels in reach to the formula.
        float outer = (hw + 0.5f) * (hw + 0.5f), inner = hw > 0.5f ? (hw - 0.5f) * (hw - 0.5f) : -1f;
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f - a.Y;
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f - a.X;
                float t = (px * ab.X + py * ab.Y) * inv;
                // Past either end of the segment the distance is taken from the end point, which
                // is what rounds the caps.
                t = t < 0 ? 0 : t > 1 ? 1 : t;
                float dx = px - ab.X * t, dy = py - ab.Y * t;
                float d2 = dx * dx + dy * dy;
                if (d2 >= outer) continue;
                float cov = d2 <= inner ? 1f : MathF.Min(1f, hw + 0.5f - MathF.Sqrt(d2));
                // Keeps the larger value instead of adding, so segments that meet or cross do not
                // thicken the soft edge where they overlap.
                if (cov > data[row + x]) data[row + x] = cov;
            }
        }
    }

    // Splits an edge where it leaves the picture sideways: the part beyond an edge runs along it,
    // which keeps the covered area inside the picture exact.
    private void ClippedEdge(float x0, float y0, float x1, float y1)
    {
        float w = Width;
        // A level edge sweeps no area, and Edge would divide by its zero height.
        if (y0 == y1) return;
        // The tests are strict, so the halves, which end on the border, are not split there again.
        // With a width of 100, (-50, 0) to (50, 10) splits at y = 0 + 50 * 10 / 100 = 5.
        if ((x0 < 0 && x1 > 0) || (x0 > 0 && x1 < 0))
        {
            float ty = y0 + (0 - x0) * (y1 - y0) / (x1 - x0);
            ClippedEdge(x0, y0, 0, ty);
            ClippedEdge(0, ty, x1, y1);
            return;
        }
        if ((x0 > w && x1 < w) || (x0 < w && x1 > w))
        {
            float ty = y0 + (w - x0) * (y1 - y0) / (x1 - x0);
            ClippedEdge(x0, y0, w, ty);
            ClippedEdge(w, ty, x1, y1);
            return;
        }
        // Whatever is still outside lies wholly on one side and is flattened onto that border. At
        // x = 0 it still covers the row to its right; at x = Width it adds only beyond the last
        // pixel. Edge handles the top and bottom.
        Edge(Math.Clamp(x0, 0, w), y0, Math.Clamp(x1, 0, w), y1);
    }

    // Signed-area accumulation of one edge (the classic coverage rasteriser: each row receives the area
    // the edge sweeps to its right, split exactly between the pixels it crosses).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Edge(float x0, float y0, float x1, float y1)
    {
        float dir = 1f;
        if (y0 > y1)
        {
            dir = -1f;
            (x0, x1) = (x1, x0);
            (y0, y1) = (y1, y0);
        }
        float dxdy = (x1 - x0) / (y1 - y0);
        float x = x0;
        // An edge that starts above the picture is followed along its slope to where it meets row
        // 0.
        if (y0 < 0) x -= y0 * dxdy;
        int ys = Math.Max(0, (int)MathF.Floor(y0));
        int ye = Math.Min(Height, (int)MathF.Ceiling(y1));
        var a = _acc;
        for (int y = ys; y < ye; y++)
        {
            int line = y * _stride;
            float dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            float xnext = x + dxdy * dy;
            float d = dy * dir;
            float xa = x < xnext ? x : xnext, xb = x < xnext ? xnext : x;
            float xaf = MathF.Floor(xa);
            int xai = (int)xaf;
            float xbc = MathF.Ceiling(xb);
            int xbi = (int)xbc;
            // Within one column the edge's mean x sets the split: this pixel gets the area right
            // of the edge, the next column the remainder. An upright edge at x = 3.25 over a full
            // row adds 0.75 to column 3 and 0.25 to column 4, so the running sum reads 0.75, 1, 1.
            if (xbi <= xai + 1)
            {
                float xmf = 0.5f * (x + xnext) - xaf;
                a[line + xai] += d - d * xmf;
                a[line + xai + 1] += d * xmf;
            }
            else
            {
                // Across several columns the sum starts with a small triangle (a0), climbs by s
                // per column and ends with another triangle (am). From x = 0.5 to 2.5 over a full
                // row, s = 0.5 and a0 = am = 0.0625; the columns get 0.0625, 0.4375, 0.4375 and
                // 0.0625, which add up to 1.
                float s = 1f / (xb - xa);
                float xaFrac = xa - xaf;
                float a0 = 0.5f * s * (1 - xaFrac) * (1 - xaFrac);
                float xbFrac = xb - xbc + 1;
                float am = 0.5f * s * xbFrac * xbFrac;
                a[line + xai] += d * a0;
                if (xbi == xai + 2)
                {
                    a[line + xai + 1] += d * (1 - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - xaFrac);
                    a[line + xai + 1] += d * (a1 - a0);
                    for (int xi = xai + 2; xi < xbi - 1; xi++) a[line + xi] += d * s;
                    // The running total through column xbi - 2, so the next entry takes what
                    // remains once the last triangle is set aside.
                    float a2 = a1 + (xbi - xai - 3) * s;
                    a[line + xbi - 1] += d * (1 - a2 - am);
                }
                a[line + xbi] += d * am;
            }
            x = xnext;
        }
    }

    // ---------------------------------------------------------------- painting

    public void Fill(Figure path, Paint paint, Mask? clip = null, float opacity = 1f, BlendMode mode = BlendMode.Over)
    {
        // The mask goes back to the pool on return. To paint one shape several times, call
        // Coverage once and pass its mask to the other Fill.
        using var m = Coverage(path);
        Fill(m, paint, clip, opacity, mode);
    }

    public void Stroke(Figure path, float width, Paint paint, Mask? clip = null, float opacity = 1f, BlendMode mode = BlendMode.Over, bool closeContours = true)
    {
        using var m = StrokeCoverage(path, width, closeContours);
        Fill(m, paint, clip, opacity, mode);
    }

    /// <summary>Composites a paint through a coverage mask, optionally limited by a clip mask.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Mask mask, Paint paint, Mask? clip = null, float opacity = 1f, BlendMode mode = BlendMode.Over)
    {
        int x0 = mask.X0, x1 = mask.X1, y0 = mask.Y0, y1 = mask.Y1;
        // Narrowing to the clip's box is required, not just faster: its data is read directly
        // below and is undefined outside that box.
        if (clip != null)
        {
            x0 = Math.Max(x0, clip.X0);
            x1 = Math.Min(x1, clip.X1);
            y0 = Math.Max(y0, clip.Y0);
            y1 = Math.Min(y1, clip.Y1);
        }
        var md = mask.Data;
        var cd = clip?.Data;
        Vector4 solid = paint.At(0, 0);
        bool isSolid = paint.IsSolid;
        if (isSolid && cd == null && mode == BlendMode.Over && opacity >= 1f && solid.W >= 1f)
        {
            // The common case: an opaque colour, written straight where the shape covers the pixel fully.
            byte r8 = ToByte(solid.X), g8 = ToByte(solid.Y), b8 = ToByte(solid.Z);
            for (int y = y0; y < y1; y++)
            {
                int row = y * Width;
                for (int x = x0; x < x1; x++)
                {
                    float cov = md[row + x];
                    if (cov <= 0.0005f) continue;
                    if (cov >= 0.998f)
                    {
                        int i = (row + x) * 4;
                        _px[i] = r8;
                        _px[i + 1] = g8;
                        _px[i + 2] = b8;
                        _px[i + 3] = 255;
                    }
                    else Blend(row + x, solid, cov, mode);
                }
            }
            return;
        }
        for (int y = y0; y < y1; y++)
        {
            int row = y * Width;
            float fy = y + 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float cov = md[row + x];
                if (cd != null) cov *= cd[row + x];
                if (cov <= 0.0005f) continue;
                var c = isSolid ? solid : paint.At(x + 0.5f, fy);
                Blend(row + x, c, cov * opacity, mode);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int pixel, Vector4 c, float cov, BlendMode mode)
    {
        int i = pixel * 4;
        float sa = c.W * cov;
        if (sa <= 0) return;
        // An opacity above 1 can push this past 1, which would make the 1 - sa weights negative.
        if (sa > 1) sa = 1;
        byte dA = _px[i + 3];
        if (mode == BlendMode.Erase)
        {
            // Only the alpha shrinks; the colour bytes stay, and the paint's colour is ignored.
            // Erasing 0.25 from an alpha of 255 leaves 191.
            _px[i + 3] = ToByte(dA * (1f / 255f) * (1 - sa));
            return;
        }
        if (dA == 0 || sa >= 0.998f)
        {
            // Nothing below, or fully covered: the paint as it is.
            _px[i] = ToByte(c.X);
            _px[i + 1] = ToByte(c.Y);
            _px[i + 2] = ToByte(c.Z);
            _px[i + 3] = dA == 0 ? ToByte(sa) : (byte)255;
            return;
        }
        const float inv255 = 1f / 255f;
        if (dA == 255)
        {
            float k1 = 1 - sa;
            _px[i] = ToByte(c.X * sa + _px[i] * inv255 * k1);
            _px[i + 1] = ToByte(c.Y * sa + _px[i + 1] * inv255 * k1);
            _px[i + 2] = ToByte(c.Z * sa + _px[i + 2] * inv255 * k1);
            return;
        }
        float da = dA * inv255;
        // With straight alpha, colours are weighted by their alphas and divided by the new one.
        // For sa = 0.5 over da = 0.5, oa is 0.75 and k is 0.25, so the paint counts for two
        // thirds. As sa is above 0 here, oa is too.
        float oa = sa + da * (1 - sa);
        float k = da * (1 - sa);
        float inv = 1f / oa;
        _px[i] = ToByte((c.X * sa + _px[i] * inv255 * k) * inv);
        _px[i + 1] = ToByte((c.Y * sa + _px[i + 1] * inv255 * k) * inv);
        _px[i + 2] = ToByte((c.Z * sa + _px[i + 2] * inv255 * k) * inv);
        _px[i + 3] = ToByte(oa);
    }

    /// <summary>Composites another picture of the same size over this one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Picture source)
    {
        if (source.Width != Width || source.Height != Height) throw new ArgumentException("Pictures differ in size.", nameof(source));
        if (source.PixelsReleased) throw new InvalidOperationException($"picture '{source.Name}' is on the card only; it cannot be drawn from");
        var src = source.Pixels;
        for (int p = 0; p < Width * Height; p++)
        {
            byte a = src[p * 4 + 3];
            if (a == 0) continue;
            int i = p * 4;
            Blend(p, new Vector4(src[i] * (1f / 255f), src[i + 1] * (1f / 255f), src[i + 2] * (1f / 255f), a * (1f / 255f)), 1f, BlendMode.Over);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static byte ToByte(float v)
    {
        // Adding 0.5 rounds to the nearest step, so 0.5 becomes 128. Values outside 0 to 1 are
        // clamped, where the bare cast would wrap round.
        int b = (int)(v * 255f + 0.5f);
        return (byte)(b < 0 ? 0 : b > 255 ? 255 : b);
    }

    /// <summary>Fills the whole picture with a paint, replacing what is there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Clear(Paint paint)
    {
        for (int y = 0; y < Height; y++)
        {
            float fy = y + 0.5f;
            for (int x = 0; x < Width; x++)
            {
                var c = paint.At(x + 0.5f, fy);
                int i = (y * Width + x) * 4;
                _px[i] = ToByte(c.X);
                _px[i + 1] = ToByte(c.Y);
                _px[i + 2] = ToByte(c.Z);
                _px[i + 3] = ToByte(c.W);
            }
        }
    }

    /// <summary>
    /// Gives fully transparent pixels beside drawn ones the colour of their neighbour, so smooth filtering
    /// does not pull a dark fringe into the edges (across, then up and down).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BleedEdges()
    {
        var px = _px;
        int w = Width, h = Height;
        for (int y = 0; y < h; y++)
        {
            int row = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                int i = row + x * 4;
                if (px[i + 3] != 0) continue;
                // px[i - 1] is the left pixel's alpha and px[i + 7] the right one's; the left wins
                // when both are drawn. Alpha stays 0 after the copy, so the pixel remains
                // invisible and the colour does not creep on along the row.
                int from = x > 0 && px[i - 1] != 0 ? i - 4 : x + 1 < w && px[i + 7] != 0 ? i + 4 : -1;
                if (from < 0) continue;
                px[i] = px[from];
                px[i + 1] = px[from + 1];
                px[i + 2] = px[from + 2];
            }
        }
        int stride = w * 4;
        for (int y = 0; y < h; y++)
        {
            int row = y * stride;
            for (int x = 0; x < w; x++)
            {
                int i = row + x * 4;
                // Pixels that already hold a colour, such as those from the first pass, are left
                // alone. The others look up first, then down.
                if (px[i + 3] != 0 || (px[i] | px[i + 1] | px[i + 2]) != 0) continue;
                int from = y > 0 && px[i - stride + 3] != 0 ? i - stride : y + 1 < h && px[i + stride + 3] != 0 ? i + stride : -1;
                if (from < 0) continue;
                px[i] = px[from];
                px[i + 1] = px[from + 1];
                px[i + 2] = px[from + 2];
            }
        }
    }
}

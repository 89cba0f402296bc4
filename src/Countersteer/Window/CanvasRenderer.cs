using System.Numerics;
using System.Runtime.CompilerServices;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;
using Raylib_cs;
using PColor = Countersteer.Platform.Media.Color;
using RColor = Raylib_cs.Color;

namespace Countersteer.Window;

/// <summary>
/// Draws the canvases back to front in hierarchy order: images (pictures, rounded panels with outlines and gradients,
/// horizontal, vertical and radial fills) and text labels, clipped to their scroll views. The look of a control's
/// state (hover, pressed, disabled) is the content's to set on its graphics; this draws what they say.
/// </summary>
public sealed class CanvasRenderer
{
    private readonly GpuCache _gpu;
    private readonly FontLibrary _fonts;
    private readonly List<Vector2> _path = new();
    private readonly List<Vector2> _inner = new();
    private readonly List<float> _angles = new();
    private Rectangle? _scissor;

    public CanvasRenderer(GpuCache gpu, FontLibrary fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
    }

    private IReadOnlyList<UiDrawItem> _items = Array.Empty<UiDrawItem>();
    private int _first;
    private float _screenWidth = float.PositiveInfinity;

    /// <summary>Collects this frame's canvas and finds the last opaque thing that covers the whole screen: nothing
    /// under it is drawn. Returns true when the canvas hides the world entirely.</summary>
    public bool Prepare(GameWorld world)
    {
        _items = world.Ui.CollectDrawItems();
        _first = 0;
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (!Covers(_items[i])) continue;
            _first = i;
            return true;
        }
        return false;
    }

    private bool Covers(in UiDrawItem it)
    {
        if (it.Graphic is not UiImage img || !img.IsActiveAndEnabled) return false;
        if (it.Alpha * img.Color.A < 0.999f || img.BottomColor is { A: < 0.999f }) return false;
        if (img.FillMethod != FillMethod.None && img.FillAmount < 1) return false;
        if (img.CornerRadius * it.Canvas.Scale >= 0.5f || img.PreserveAspect) return false;
        var picture = img.Region?.Picture ?? img.Picture;
        if (picture != null && (!_gpu.IsOpaque(picture) || img.Region is { } rg && (rg.U0 != 0 || rg.V0 != 0 || rg.U1 != 1 || rg.V1 != 1))) return false;
        var size = it.Canvas.Size;
        var r = it.Rect;
        const float e = 0.5f;
        bool full = r.X <= e && r.Y <= e && r.XMax >= size.X - e && r.YMax >= size.Y - e;
        if (!full) return false;
        return it.Clip is not RectF c || c.X <= e && c.Y <= e && c.XMax >= size.X - e && c.YMax >= size.Y - e;
    }

    /// <summary>Draws what <see cref="Prepare"/> collected.</summary>
    public void Draw(int width, int height)
    {
        _screenWidth = width;
        var items = _items;
        if (items.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _scissor = null;
        for (int i = _first; i < items.Count; i++)
        {
            var it = items[i];
            var canvas = it.Canvas;
            float s = canvas.Scale;
            if (s <= 0) continue;
            float alpha = it.Alpha;
            if (alpha <= 0.002f) continue;
            Rectangle? clip = it.Clip is RectF c ? ToScreen(canvas, c) : null;
            var r = ToScreen(canvas, it.Rect);
            if (it.Graphic is UiImage or TextLabel && !MayShow(r, it.Graphic is TextLabel, clip, width, height)) continue;
            SetScissor(clip, width, height);
            switch (it.Graphic)
            {
                case UiImage img: DrawImage(img, r, s, alpha, clip, width, height); break;
                case TextLabel label: DrawLabel(label, r, s, alpha); break;
                case UiPolyline line: DrawPolyline(line, canvas, it.Rect, s, alpha); break;
            }
        }
        SetScissor(null, width, height);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _items = Array.Empty<UiDrawItem>();
    }

    /// <summary>Whether anything of a picture or a label at this screen rectangle can land on the screen and inside its
    /// clip. Screens are put away by moving them off the screen, and sending their hundreds of items to the driver only
    /// for them to be clipped cost a sixth of a race frame. A label's text may run past its box, so it is given its box's
    /// width and height again on every side.</summary>
    public static bool MayShow(Rectangle r, bool text, Rectangle? clip, int width, int height)
    {
        float m = text ? r.Width + r.Height : 1f;
        float x0 = r.X - m, y0 = r.Y - m, x1 = r.X + r.Width + m, y1 = r.Y + r.Height + m;
        if (x1 <= 0 || y1 <= 0 || x0 >= width || y0 >= height) return false;
        return clip is not Rectangle c || x1 > c.X && y1 > c.Y && x0 < c.X + c.Width && y0 < c.Y + c.Height;
    }

    private static PColor Apply(PColor c, float alpha) => c.WithAlpha(c.A * alpha);

    /// <summary>A canvas rectangle (y up) in screen pixels (y down).</summary>
    private static Rectangle ToScreen(Canvas canvas, RectF r)
    {
        float s = canvas.Scale;
        var topLeft = canvas.CanvasToScreen(new Vector2(r.X, r.YMax));
        return new Rectangle(topLeft.X, topLeft.Y, r.Width * s, r.Height * s);
    }

    private void SetScissor(Rectangle? r, int width, int height)
    {
        // Field by field: raylib's Rectangle has no Equals of its own, and the general one boxes and reflects.
        if (r is Rectangle a && _scissor is Rectangle b && a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height) return;
        if (r == null && _scissor == null) return;
        _scissor = r;
        if (r is Rectangle x)
        {
            int x0 = (int)MathF.Floor(x.X), y0 = (int)MathF.Floor(x.Y);
            int x1 = (int)MathF.Ceiling(x.X + x.Width), y1 = (int)MathF.Ceiling(x.Y + x.Height);
            x0 = Math.Clamp(x0, 0, width); x1 = Math.Clamp(x1, 0, width);
            y0 = Math.Clamp(y0, 0, height); y1 = Math.Clamp(y1, 0, height);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // ---------- images ----------

    private void DrawImage(UiImage img, Rectangle r, float s, float alpha, Rectangle? clip, int width, int height)
    {
        var top = Apply(img.Color, alpha);
        var bottom = img.BottomColor is PColor bc ? Apply(bc, alpha) : top;
        if (top.A <= 0.002f && bottom.A <= 0.002f && img.OutlineWidth <= 0) return;
        uint tex = Rlgl.GetTextureIdDefault();
        Vector4 uv = new(0, 0, 1, 1);
        if (img.Picture is { } pic || img.Region is { Picture: not null })
        {
            var region = img.Region;
            var picture = region?.Picture ?? img.Picture!;
            tex = _gpu.Texture(picture).Id;
            if (region is { } rg) uv = new Vector4(rg.U0, rg.V0, rg.U1, rg.V1);
            if (img.PreserveAspect)
            {
                float pw = picture.Width * MathF.Abs(uv.Z - uv.X), ph = picture.Height * MathF.Abs(uv.W - uv.Y);
                r = Fit(r, pw / MathF.Max(ph, 1e-3f));
            }
        }
        float radius = Math.Clamp(img.CornerRadius * s, 0, MathF.Min(r.Width, r.Height) / 2);
        float fill = img.FillAmount;
        var method = img.FillMethod;
        if (method != FillMethod.None && fill <= 0) { Outline(img, r, radius, s, alpha); return; }

        if (method == FillMethod.Radial360 && fill < 1)
        {
            RoundedPath(r, radius, _path);
            DrawRadial(r, fill, img.FillOrigin, tex, uv, top, bottom);
        }
        else if (method is FillMethod.Horizontal or FillMethod.Vertical && fill < 1)
        {
            Rectangle part = method == FillMethod.Horizontal
                ? img.FillOrigin == 1 ? new Rectangle(r.X + r.Width * (1 - fill), r.Y, r.Width * fill, r.Height) : new Rectangle(r.X, r.Y, r.Width * fill, r.Height)
                : img.FillOrigin == 1 ? new Rectangle(r.X, r.Y, r.Width, r.Height * fill) : new Rectangle(r.X, r.Y + r.Height * (1 - fill), r.Width, r.Height * fill);
            if (radius < 0.5f)
            {
                // A plain rectangle crops exactly, picture and all.
                var crop = new Vector4(
                    uv.X + (uv.Z - uv.X) * (part.X - r.X) / r.Width, uv.Y + (uv.W - uv.Y) * (part.Y - r.Y) / r.Height,
                    uv.X + (uv.Z - uv.X) * (part.X + part.Width - r.X) / r.Width, uv.Y + (uv.W - uv.Y) * (part.Y + part.Height - r.Y) / r.Height);
                var ct = PColor.Lerp(top, bottom, (part.Y - r.Y) / r.Height);
                var cb = PColor.Lerp(top, bottom, (part.Y + part.Height - r.Y) / r.Height);
                RoundedPath(part, 0, _path);
                DrawFan(part, tex, crop, ct, cb);
            }
            else
            {
                SetScissor(clip is Rectangle c ? Intersect(c, part) : part, width, height);
                RoundedPath(r, radius, _path);
                DrawFan(r, tex, uv, top, bottom);
                SetScissor(clip, width, height);
            }
        }
        else
        {
            RoundedPath(r, radius, _path);
            DrawFan(r, tex, uv, top, bottom);
        }
        Outline(img, r, radius, s, alpha);
    }

    private void Outline(UiImage img, Rectangle r, float radius, float s, float alpha)
    {
        if (img.OutlineWidth <= 0) return;
        float w = MathF.Min(img.OutlineWidth * s, MathF.Min(r.Width, r.Height) / 2);
        var color = ToRl(Apply(img.OutlineColor, alpha));
        if (color.A == 0) return;
        RoundedPath(r, radius, _path);
        var inner = new Rectangle(r.X + w, r.Y + w, r.Width - 2 * w, r.Height - 2 * w);
        RoundedPath(inner, MathF.Max(0, radius - w), _inner, PointsPerCorner(radius));
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // One quad per stretch of the ring, between a point of the outer path and its partner on the inner one.
        for (int i = 0; i < _path.Count; i++)
        {
            int j = (i + 1) % _path.Count;
            if (Rlgl.CheckRenderBatchLimit(4)) Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Corner(_path[i]); Corner(_path[j]); Corner(_inner[j]); Corner(_inner[i]);
        }
        Rlgl.End();
    }

    private static Rectangle Fit(Rectangle r, float aspect)
    {
        if (aspect <= 0 || r.Height <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rectangle(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    private static int PointsPerCorner(float radius) => radius < 0.5f ? 1 : Math.Clamp((int)(radius / 2.5f), 3, 12);

    /// <summary>The outline of a rounded rectangle in screen pixels, clockwise on screen, starting at the top right corner.
    /// Every corner has the same number of points, so two outlines pair up point by point.</summary>
    public static void RoundedPath(Rectangle r, float radius, List<Vector2> into, int perCorner = -1)
    {
        into.Clear();
        if (perCorner < 0) perCorner = PointsPerCorner(radius);
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        if (radius < 0.5f)
        {
            // Square corners: each corner's points all sit on the corner itself.
            for (int k = 0; k < perCorner; k++) into.Add(new Vector2(x1, y0));
            for (int k = 0; k < perCorner; k++) into.Add(new Vector2(x1, y1));
            for (int k = 0; k < perCorner; k++) into.Add(new Vector2(x0, y1));
            for (int k = 0; k < perCorner; k++) into.Add(new Vector2(x0, y0));
            return;
        }
        var arc = Arc(perCorner);
        for (int c = 0; c < 4; c++)
        {
            var centre = c switch
            {
                0 => new Vector2(x1 - radius, y0 + radius),
                1 => new Vector2(x1 - radius, y1 - radius),
                2 => new Vector2(x0 + radius, y1 - radius),
                _ => new Vector2(x0 + radius, y0 + radius),
            };
            for (int k = 0; k < perCorner; k++) into.Add(centre + arc[c * perCorner + k] * radius);
        }
    }

    private static readonly Vector2[]?[] Arcs = new Vector2[13][];

    /// <summary>The unit directions of every corner's points, the four corners one after the other from the top right,
    /// worked out once per number of points a corner has.</summary>
    private static Vector2[] Arc(int perCorner)
    {
        if ((uint)perCorner < Arcs.Length && Arcs[perCorner] is { } cached) return cached;
        var arc = new Vector2[4 * perCorner];
        for (int c = 0; c < 4; c++)
        {
            float from = -90 + 90 * c;
            for (int k = 0; k < perCorner; k++)
            {
                float a = (from + (perCorner == 1 ? 45 : 90f * k / (perCorner - 1))) * MathUtil.Deg2Rad;
                arc[c * perCorner + k] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
        }
        if ((uint)perCorner < Arcs.Length) Arcs[perCorner] = arc;
        return arc;
    }

    private void DrawFan(Rectangle r, uint tex, Vector4 uv, PColor top, PColor bottom)
    {
        if (_path.Count < 3 || r.Width <= 0 || r.Height <= 0) return;
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        int n = _path.Count;
        if (IsSquare(_path))
        {
            // A plain rectangle is one quad: its corners are where every point of the path sits.
            int q = n / 4;
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(r, uv, top, bottom, _path[0]);
            Vertex(r, uv, top, bottom, _path[3 * q]);
            Vertex(r, uv, top, bottom, _path[2 * q]);
            Vertex(r, uv, top, bottom, _path[q]);
        }
        else
        {
            RoundedFill(_path, _quads);
            for (int i = 0; i < _quads.Count; i += 4)
                Quad(r, uv, top, bottom, _quads[i], _quads[i + 1], _quads[i + 2], _quads[i + 3]);
        }
        Rlgl.End();
    }

    private readonly List<Vector2> _quads = new();

    /// <summary>A rounded rectangle's outline (as <see cref="RoundedPath"/> lays it) filled as quads, four corners each:
    /// a grid of three by three, the middle and the sides as rectangles and each corner a fan from its own centre. A fan
    /// from the middle laid a long seam to every point of the outline, and a software rasteriser shades the blocks
    /// along a seam once for each triangle beside it; the pixels covered and their colours are the same either way.</summary>
    public static void RoundedFill(List<Vector2> path, List<Vector2> quads)
    {
        quads.Clear();
        int q = path.Count / 4;
        // Where each corner's arc starts and ends (its points run clockwise from the top right), and the centres the
        // arcs were laid round.
        Vector2 Start(int c) => path[c * q];
        Vector2 End(int c) => path[c * q + q - 1];
        var (tr, br, bl, tl) = (new Vector2(Start(0).X, End(0).Y), new Vector2(End(1).X, Start(1).Y),
            new Vector2(Start(2).X, End(2).Y), new Vector2(End(3).X, Start(3).Y));
        AddQuad(quads, End(3), Start(0), tr, tl);
        AddQuad(quads, Start(3), tl, bl, End(2));
        AddQuad(quads, tl, tr, br, bl);
        AddQuad(quads, tr, End(0), Start(1), br);
        AddQuad(quads, bl, br, End(1), Start(2));
        for (int c = 0; c < 4; c++)
        {
            var middle = c switch { 0 => tr, 1 => br, 2 => bl, _ => tl };
            // Two of the fan's triangles to a quad (middle, a, b, d).
            for (int k = 0; k + 1 < q; k += 2)
            {
                var b = path[c * q + k + 1];
                AddQuad(quads, middle, k + 2 < q ? path[c * q + k + 2] : b, b, path[c * q + k]);
            }
        }
    }

    // Four corners at a time: a collection expression handed to AddRange made an array each time, 12 KiB of garbage
    // a frame in a race, which no collection clears until the next load.
    private static void AddQuad(List<Vector2> quads, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        quads.Add(a);
        quads.Add(b);
        quads.Add(c);
        quads.Add(d);
    }

    private static void Quad(Rectangle r, Vector4 uv, PColor top, PColor bottom, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(r, uv, top, bottom, a);
        Vertex(r, uv, top, bottom, b);
        Vertex(r, uv, top, bottom, c);
        Vertex(r, uv, top, bottom, d);
    }

    /// <summary>Whether a path has only its four corners (square corners, every corner's points in one place).</summary>
    private static bool IsSquare(List<Vector2> path)
    {
        if (path.Count % 4 != 0) return false;
        int q = path.Count / 4;
        for (int c = 0; c < 4; c++)
            for (int k = 1; k < q; k++)
                if (path[c * q + k] != path[c * q]) return false;
        return true;
    }

    /// <summary>The part of the rectangle swept clockwise from the origin's edge (0 top, 1 right, 2 bottom, 3 left).</summary>
    private void DrawRadial(Rectangle r, float fill, int origin, uint tex, Vector4 uv, PColor top, PColor bottom)
    {
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float start = (((origin % 4) + 4) % 4) * 90f;
        float sweep = fill * 360f;
        _angles.Clear();
        _angles.Add(0);
        foreach (var p in _path)
        {
            var d = p - centre;
            // Clockwise on screen from straight up.
            float a = MathF.Atan2(d.X, -d.Y) * MathUtil.Rad2Deg - start;
            a = ((a % 360) + 360) % 360;
            if (a > 0 && a < sweep) _angles.Add(a);
        }
        _angles.Add(sweep);
        _angles.Sort();
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Vector2 prev = Boundary(centre, start + _angles[0]);
        for (int i = 1; i < _angles.Count; i++)
        {
            var next = Boundary(centre, start + _angles[i]);
            TexTri(r, uv, top, bottom, centre, prev, next);
            prev = next;
        }
        Rlgl.End();
    }

    /// <summary>Where a ray from the centre at a clockwise angle from up leaves the outline.</summary>
    private Vector2 Boundary(Vector2 c, float degrees)
    {
        float a = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        float best = float.MaxValue;
        for (int i = 0; i < _path.Count; i++)
        {
            var p = _path[i];
            var e = _path[(i + 1) % _path.Count] - p;
            float denom = Cross(d, e);
            if (MathF.Abs(denom) < 1e-9f) continue;
            var ap = p - c;
            float t = Cross(ap, e) / denom;
            float u = Cross(ap, d) / denom;
            if (t >= 0 && u >= -1e-4f && u <= 1 + 1e-4f && t < best) best = t;
        }
        return best == float.MaxValue ? c : c + d * best;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // Triangles go out as quads with the last corner twice: raylib batches text and pictures as quads, and a change
    // of drawing mode would drop the bound texture.
    private static void TexTri(Rectangle r, Vector4 uv, PColor top, PColor bottom, Vector2 a, Vector2 b, Vector2 c) =>
        Quad(r, uv, top, bottom, a, b, c, c);

    private static void Vertex(Rectangle r, Vector4 uv, PColor top, PColor bottom, Vector2 p)
    {
        float fx = r.Width > 0 ? (p.X - r.X) / r.Width : 0, fy = r.Height > 0 ? (p.Y - r.Y) / r.Height : 0;
        var c = ToRl(PColor.Lerp(top, bottom, fy));
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X + (uv.Z - uv.X) * fx, uv.Y + (uv.W - uv.Y) * fy);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void Corner(Vector2 p)
    {
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---------- text ----------

    private void DrawLabel(TextLabel label, Rectangle r, float s, float alpha)
    {
        var text = label.Text;
        if (string.IsNullOrEmpty(text) || label.FontSize <= 0) return;
        var color = Apply(label.Color, alpha);
        if (color.A <= 0.002f) return;
        float size = label.FontSize * s;
        var metrics = _fonts.Metrics(label.Bold);
        bool tab = label.Tabular;
        List<string>? lines = null;
        if (label.Wrap || text.Contains('\n')) lines = LaidOutLines(label, text, size, r.Width, metrics, tab);
        int count = lines?.Count ?? 1;
        float lineHeight = size * 1.2f;
        float block = size + (count - 1) * lineHeight;
        var align = label.Alignment;
        float y = align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => r.Y,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => r.Y + r.Height - block,
            _ => r.Y + (r.Height - block) / 2,
        };
        // Only what lies inside the clip (or the screen) is drawn.
        float minX = _scissor is Rectangle sc ? sc.X : 0, maxX = _scissor is Rectangle sc2 ? sc2.X + sc2.Width : _screenWidth;
        var rc = ToRl(color);
        var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(rc.A * 0.55f));
        float off = MathF.Max(1, size * 0.05f);
        for (int i = 0; i < count; i++)
        {
            var line = lines != null ? lines[i] : text;
            float w = metrics.Measure(line, size, tab);
            float x = align switch
            {
                TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => r.X + (r.Width - w) / 2,
                TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.X + r.Width - w,
                _ => r.X,
            };
            if (label.Shadow) _fonts.DrawLine(line, new Vector2(x + off, y + i * lineHeight + off), size, shadow, label.Bold, tab, minX, maxX);
            _fonts.DrawLine(line, new Vector2(x, y + i * lineHeight), size, rc, label.Bold, tab, minX, maxX);
        }
    }

    private static RColor ToRl(PColor c) => RaylibRenderer.ToRl(c);

    /// <summary>A label's lines as last laid out, kept while its text, size and width stay: laying text out anew every
    /// frame made tens of kilobytes of garbage a frame.</summary>
    private sealed class LaidOut
    {
        public string? Text;
        public float Size, Width;
        public bool Wrap, Bold, Tabular;
        public List<string> Lines = [];
    }

    private readonly ConditionalWeakTable<TextLabel, LaidOut> _laidOut = new();

    private List<string> LaidOutLines(TextLabel label, string text, float size, float width, GlyphMetrics metrics, bool tab)
    {
        var l = _laidOut.GetOrCreateValue(label);
        if (l.Text != text || l.Size != size || l.Width != width || l.Wrap != label.Wrap || l.Bold != label.Bold || l.Tabular != tab)
        {
            l.Lines = TextLayout.Lines(text, size, label.Wrap, width, (t, z) => metrics.Measure(t, z, tab));
            (l.Text, l.Size, l.Width, l.Wrap, l.Bold, l.Tabular) = (text, size, width, label.Wrap, label.Bold, tab);
        }
        return l.Lines;
    }

    // ---------- lines ----------

    private readonly List<Vector2> _line = new();

    private void DrawPolyline(UiPolyline line, Canvas canvas, RectF rect, float s, float alpha)
    {
        var color = Apply(line.Color, alpha);
        if (color.A <= 0.002f || line.Thickness <= 0) return;
        _line.Clear();
        foreach (var p in line.CanvasPoints(rect)) AddThinned(_line, canvas.CanvasToScreen(p));
        if (_line.Count < 2) return;
        var c = ToRl(color);
        float w = MathF.Max(1f, line.Thickness * s);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int i = 1; i < _line.Count; i++) Raylib.DrawLineEx(_line[i - 1], _line[i], w, c);
        // Round joints, so a thick line has no notches where it bends.
        if (w >= 3f)
            for (int i = 1; i < _line.Count - 1; i++) Raylib.DrawCircleSector(_line[i], w / 2, 0, 360, JointSides(w / 2), c);
    }

    /// <summary>Adds a line's next point on screen. The point before it is kept only if it lies half a pixel or more
    /// from the one before that, so the line keeps its ends and loses only points a pixel would not show: the post-race
    /// chart has a point for every sample of the run, several to a pixel, and each cost a joint.</summary>
    public static void AddThinned(List<Vector2> line, Vector2 p)
    {
        if (line.Count >= 2 && Vector2.DistanceSquared(line[^2], line[^1]) < 0.25f) line[^1] = p;
        else line.Add(p);
    }

    /// <summary>The sides of a round joint: as few as keep its outline within a quarter of a pixel of a circle.</summary>
    public static int JointSides(float radius)
    {
        int n = 6;
        while (n < 36 && radius * (1 - MathF.Cos(MathF.PI / n)) > 0.25f) n += 2;
        return n;
    }
}

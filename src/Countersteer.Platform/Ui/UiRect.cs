using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Ui;

/// <summary>An axis-aligned rectangle in canvas units; y grows upwards from the canvas's bottom edge.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>
/// The placement of an interface object inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of its own size), the anchored position of the pivot relative to the anchors, and the size
/// beyond the anchors' span. The object's transform scale scales it about its pivot.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Opacity of this object and everything under it.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Seen through at opacity 0, this object and its children still take the pointer (controls hidden until used).</summary>
    public bool HitWhenHidden { get; set; }

    /// <summary>When false, neither this object nor its children take the pointer.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Children are drawn and hit only inside this rectangle.</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>Everything under this object lies inside its rectangle (a screen's panel): while the rectangle is wholly
    /// off its canvas, nothing under it is gathered to be drawn or to take the pointer, nor walked through.</summary>
    public bool HoldsItsContent { get; set; }

    public UiRect? ParentRect => Transform.Parent?.SceneObject.GetComponent<UiRect>();
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Both anchors at one point.</summary>
    public Vector2 Anchor
    {
        set { AnchorMin = value; AnchorMax = value; }
    }

    /// <summary>Stretches over the whole parent with the given inset on every side.</summary>
    public void Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>Size in canvas units, before any scale.</summary>
    public Vector2 Size
    {
        get
        {
            var ps = ParentRect?.Size ?? Canvas?.Size ?? Vector2.Zero;
            if (GetComponent<Canvas>() is { } own) return own.Size;
            return (AnchorMax - AnchorMin) * ps + SizeDelta;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Sets the size, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var ps = ParentRect?.Size ?? Vector2.Zero;
        SizeDelta = size - (AnchorMax - AnchorMin) * ps;
    }

    /// <summary>The layout rectangle in this object's own space (origin at the pivot).</summary>
    public RectF LocalRect
    {
        get
        {
            var s = Size;
            return new RectF(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Maps this object's own space to canvas space: scale, then offset.</summary>
    public (Vector2 Scale, Vector2 Offset) ToCanvas
    {
        get
        {
            var f = Frame;
            return (f.Scale, f.Offset);
        }
    }

    /// <summary>This object's placement on the canvas, worked out from the root down.</summary>
    internal UiFrame Frame
    {
        get
        {
            if (GetComponent<Canvas>() is { } canvas) return UiFrame.OfCanvas(canvas.Size, Pivot);
            var parent = ParentRect;
            if (parent == null) return new UiFrame(new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y), AnchoredPosition, LocalRect);
            return ChildOf(parent.Frame);
        }
    }

    internal UiFrame ChildOf(in UiFrame parent)
    {
        var pr = parent.Local;
        var size = (AnchorMax - AnchorMin) * new Vector2(pr.Width, pr.Height) + SizeDelta;
        var boxMin = new Vector2(pr.X + AnchorMin.X * pr.Width, pr.Y + AnchorMin.Y * pr.Height);
        var boxMax = new Vector2(pr.X + AnchorMax.X * pr.Width, pr.Y + AnchorMax.Y * pr.Height);
        var pivotInParent = boxMin + (boxMax - boxMin) * Pivot + AnchoredPosition;
        var ls = Transform.LocalScale;
        return new UiFrame(parent.Scale * new Vector2(ls.X, ls.Y), parent.Offset + parent.Scale * pivotInParent,
            new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y));
    }

    /// <summary>The rectangle in canvas units, scales included.</summary>
    public RectF CanvasRect
    {
        get
        {
            return Frame.CanvasRect;
        }
    }

    /// <summary>The pivot's position in canvas units (the object's position on the canvas).</summary>
    public Vector2 CanvasPivot => ToCanvas.Offset;

    /// <summary>A canvas point in this object's own space (origin at the pivot).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        var (scale, offset) = ToCanvas;
        return new Vector2(scale.X == 0 ? 0 : (canvasPoint.X - offset.X) / scale.X, scale.Y == 0 ? 0 : (canvasPoint.Y - offset.Y) / scale.Y);
    }
}

/// <summary>Where an interface object sits: its own space (origin at its pivot) mapped to canvas units.</summary>
internal readonly record struct UiFrame(Vector2 Scale, Vector2 Offset, RectF Local)
{
    public static UiFrame OfCanvas(Vector2 size, Vector2 pivot) =>
        new(Vector2.One, pivot * size, new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y));

    public RectF CanvasRect
    {
        get
        {
            float x0 = Offset.X + Local.X * Scale.X, y0 = Offset.Y + Local.Y * Scale.Y;
            float x1 = Offset.X + Local.XMax * Scale.X, y1 = Offset.Y + Local.YMax * Scale.Y;
            return new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
    }
}

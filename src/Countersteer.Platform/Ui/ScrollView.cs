using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Platform.Ui;

/// <summary>A scrolling view: its rectangle clips the content, which the pointer drags.</summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IMediaTick
{
    private Vector2 _velocity;

    public UiRect? Content { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>Keeps gliding after a release, slowing by this fraction per second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public bool Inertia { get; set; } = true;

    public bool Dragging { get; private set; }
    public UiEvent BeginDrag { get; } = new();
    public UiEvent EndDrag { get; } = new();
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    bool IMediaTick.TicksWhileInactive => false;

    protected internal override void OnCreate()
    {
        if (SceneObject.GetComponent<UiRect>() is { } r) r.ClipsChildren = true;
    }

    /// <summary>0 to 1 on each axis: x 0 shows the content's left edge, y 1 its top edge.
    /// The content is expected anchored and pivoted at its top left.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var extra = Extra();
            var p = Content?.AnchoredPosition ?? Vector2.Zero;
            return new Vector2(extra.X > 0 ? Math.Clamp(-p.X / extra.X, 0, 1) : 0, extra.Y > 0 ? Math.Clamp(1 - p.Y / extra.Y, 0, 1) : 1);
        }
        set
        {
            if (Content == null) return;
            var extra = Extra();
            var p = Content.AnchoredPosition;
            if (extra.X > 0) p.X = -Math.Clamp(value.X, 0, 1) * extra.X;
            if (extra.Y > 0) p.Y = (1 - Math.Clamp(value.Y, 0, 1)) * extra.Y;
            Content.AnchoredPosition = p;
        }
    }

    /// <summary>
    /// The anchored positions of the content at which it still covers the view on each axis (where it is smaller than
    /// the view, those at which it stays inside it), whatever its anchors and pivot.
    /// </summary>
    public (Vector2 Min, Vector2 Max) ContentRange()
    {
        var view = SceneObject.GetComponent<UiRect>();
        if (Content == null || view == null) return (Vector2.Zero, Vector2.Zero);
        var v = view.LocalRect;
        var size = Content.Size;
        var boxMin = new Vector2(v.X, v.Y) + Content.AnchorMin * new Vector2(v.Width, v.Height);
        var boxMax = new Vector2(v.X, v.Y) + Content.AnchorMax * new Vector2(v.Width, v.Height);
        // The content's lower left corner sits at offset + its anchored position.
        var offset = boxMin + (boxMax - boxMin) * Content.Pivot - Content.Pivot * size;
        var low = new Vector2(v.XMax, v.YMax) - size - offset;
        var high = new Vector2(v.X, v.Y) - offset;
        return (Vector2.Min(low, high), Vector2.Max(low, high));
    }

    /// <summary>How far the content reaches beyond the view on each axis.</summary>
    private Vector2 Extra()
    {
        var view = SceneObject.GetComponent<UiRect>();
        if (Content == null || view == null) return Vector2.Zero;
        return Vector2.Max(Vector2.Zero, Content.Size - view.Size);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        Dragging = true;
        _velocity = Vector2.Zero;
        BeginDrag.Invoke(ex => World.LogException(this, ex));
    }

    public void OnDrag(PointerEvent e)
    {
        if (Content == null) return;
        var d = new Vector2(Horizontal ? e.Delta.X : 0, Vertical ? e.Delta.Y : 0);
        MoveContent(d);
        float dt = World.Time.UnscaledDeltaTime;
        if (dt > 0) _velocity = d / dt;
    }

    public void OnEndDrag(PointerEvent e)
    {
        Dragging = false;
        EndDrag.Invoke(ex => World.LogException(this, ex));
    }

    private void MoveContent(Vector2 d)
    {
        if (Content == null || d == Vector2.Zero) return;
        var (min, max) = ContentRange();
        var p = Content.AnchoredPosition + d;
        p.X = Horizontal ? Math.Clamp(p.X, min.X, max.X) : Content.AnchoredPosition.X;
        p.Y = Vertical ? Math.Clamp(p.Y, min.Y, max.Y) : Content.AnchoredPosition.Y;
        Content.AnchoredPosition = p;
        OnValueChanged.Invoke(NormalizedPosition, ex => World.LogException(this, ex));
    }

    /// <summary>Stops any glide (code that places the content itself calls this).</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    void IMediaTick.MediaTick(GameWorld world)
    {
        if (Dragging || !Inertia || _velocity.LengthSquared() < 1f) return;
        float dt = world.Time.UnscaledDeltaTime;
        MoveContent(_velocity * dt);
        _velocity *= MathF.Pow(DecelerationRate, dt);
    }
}

/*
 * Turns pointer events and per-frame ticks into the state of interface controls: presses, clicks,
 * on/off values, slider values, scroll offsets and grid cells. Selectable holds the pressed and
 * hovered flags; Button, Toggle and Slider build on it and test IsInteractableInHierarchy before
 * acting on a press, click or drag. Slider funnels value changes through Set, and ScrollView
 * funnels drags and glides through MoveContent; both move what is on screen first and raise the
 * event afterwards. ScrollView and GridLayout also work from IMediaTick, for gliding and for
 * placing children.
 */
using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Platform.Ui;

public enum SelectableState { Normal, Hovered, Pressed, Disabled }

/// <summary>A control the pointer can press: it knows whether it is hovered or pressed, and can be made non-interactable.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }

    /// <summary>The graphic whose look follows the state (hover lightens, pressed darkens).</summary>
    public UiGraphic? TargetGraphic { get; set; }

    /// <summary>
    /// Disabled outranks Pressed, which outranks Hovered, so a control switched off mid-press shows
    /// as Disabled even while IsPressed is still true.
    /// </summary>
    public SelectableState State =>
        !IsInteractableInHierarchy ? SelectableState.Disabled : IsPressed ? SelectableState.Pressed : IsHovered ? SelectableState.Hovered : SelectableState.Normal;

    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled;

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (IsInteractableInHierarchy) IsPressed = true;
    }

    /// <summary>
    /// Clears the flag without testing interactability, so a control made non-interactable during a
    /// press does not stay pressed.
    /// </summary>
    public virtual void OnPointerUp(PointerEvent e) => IsPressed = false;

    protected internal override void OnDisable()
    {
        // A control disabled mid-press would otherwise still report Pressed or Hovered when
        // enabled again.
        IsPressed = false;
        IsHovered = false;
    }

    protected void ReportError(Exception e) => World.LogException(this, e);
}

/// <summary>A push button: pointer down and up go to it, a click when the pointer is released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();
    public UiEvent OnDown { get; } = new();
    public UiEvent OnUp { get; } = new();

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractableInHierarchy) OnDown.Invoke(ReportError);
    }

    public override void OnPointerUp(PointerEvent e)
    {
        // Read before the base call clears it: OnUp is raised only for a press this button
        // accepted and still holds, so a release after OnDisable raises nothing.
        bool was = IsPressed;
        base.OnPointerUp(e);
        if (was) OnUp.Invoke(ReportError);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractableInHierarchy) OnClick.Invoke(ReportError);
    }

    /// <summary>Clicks the button as the pointer would (scripts and keyboard shortcuts).</summary>
    public void Press()
    {
        if (IsInteractableInHierarchy) OnClick.Invoke(ReportError);
    }
}

public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on (a check mark or a knob).</summary>
    public SceneObject? Graphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // Equal values stop here, so a handler that writes the same value back does not start
            // a loop.
            if (_isOn == value) return;
            _isOn = value;
            Refresh();
            OnValueChanged.Invoke(value, ReportError);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        // No equality test here: the graphic is refreshed even for an unchanged value, which also
        // brings a Graphic assigned later into line.
        _isOn = value;
        Refresh();
    }

    private void Refresh() => Graphic?.SetActive(_isOn);

    protected internal override void OnCreate() => Refresh();

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractableInHierarchy) IsOn = !IsOn;
    }
}

/// <summary>A horizontal slider: the handle's anchors and the fill's right anchor follow the value.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public UiRect? FillRect { get; set; }
    public UiRect? HandleRect { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>
    /// An empty range reads as 0 instead of dividing by zero. With a range of 10 to 20, a value of
    /// 15 reads as 0.5; writing 0.25 gives 12.5, which Set rounds to 12 (halves go to the even
    /// number) when WholeNumbers is on.
    /// </summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds its upper one, so the bounds are ordered
        // first; a slider with MinValue above MaxValue then runs in reverse.
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, so the handle and fill also pick up a MinValue or
        // MaxValue altered since the last call.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v, ReportError);
    }

    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0, 0);
            FillRect.AnchorMax = new Vector2(n, 1);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, 0);
            HandleRect.AnchorMax = new Vector2(n, 1);
        }
    }

    protected internal override void OnCreate() => UpdateVisuals();

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractableInHierarchy) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (IsInteractableInHierarchy) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        var rect = SceneObject.GetComponent<UiRect>();
        if (rect == null) return;
        var r = rect.CanvasRect;
        if (r.Width <= 0) return;
        // The left edge maps to 0 and the right edge to 1: with X 100 and Width 200, a pointer at
        // 150 gives 0.25. Pointers beyond the ends are clamped by the NormalizedValue setter.
        NormalizedValue = (canvasPoint.X - r.X) / r.Width;
    }
}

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
            // With 600 units hidden vertically, an offset Y of 150 gives 1 - 150 / 600 = 0.75. An
            // axis with nothing hidden reports its start, x 0 or y 1.
            var extra = Extra();
            var p = Content?.AnchoredPosition ?? Vector2.Zero;
            return new Vector2(extra.X > 0 ? Math.Clamp(-p.X / extra.X, 0, 1) : 0, extra.Y > 0 ? Math.Clamp(1 - p.Y / extra.Y, 0, 1) : 1);
        }
        // Places the content without raising OnValueChanged and without ending a glide; an axis
        // with nothing hidden keeps its offset.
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

    /// <summary>How far the content reaches beyond the view on each axis.</summary>
    private Vector2 Extra()
    {
        var view = SceneObject.GetComponent<UiRect>();
        if (Content == null || view == null) return Vector2.Zero;
        // Floored at zero so that content smaller than the view does not give MoveContent a clamp
        // range with its ends reversed, which Math.Clamp rejects by throwing.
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
        // The latest drag step alone sets the glide speed: 5 units in 0.02 s gives 250 units per
        // second. A zero frame time keeps the previous velocity instead of dividing by zero.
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
        var extra = Extra();
        var p = Content.AnchoredPosition + d;
        // Offsets run from -extra.X to 0 horizontally and from 0 to extra.Y vertically, so content
        // anchored at its top left cannot be dragged past its edges; a locked axis keeps its
        // offset.
        p.X = Horizontal ? Math.Clamp(p.X, -extra.X, 0) : Content.AnchoredPosition.X;
        p.Y = Vertical ? Math.Clamp(p.Y, 0, extra.Y) : Content.AnchoredPosition.Y;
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
        // Raising the rate to the frame time makes the decay independent of the frame rate: at
        // 0.135, a speed of 1000 is down to 135 after one second, whether in 30 steps or 60.
        _velocity *= MathF.Pow(DecelerationRate, dt);
    }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places its active children in cells, left to right and top to bottom, every frame or on request.</summary>
public sealed class GridLayout : Component, IMediaTick
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;
    public float PaddingLeft { get; set; }
    public float PaddingTop { get; set; }

    bool IMediaTick.TicksWhileInactive => false;

    void IMediaTick.MediaTick(GameWorld world) => LayoutNow();

    /// <summary>The immediate layout refresh.</summary>
    public void LayoutNow()
    {
        var own = SceneObject.GetComponent<UiRect>();
        if (own == null) return;
        var children = new List<UiRect>();
        foreach (var t in Transform.Children)
            if (t.SceneObject.ActiveSelf && t.SceneObject.GetComponent<UiRect>() is { } r) children.Add(r);
        if (children.Count == 0) return;
        // FixedRowCount rounds the division up so that no child needs an extra row: 7 children in
        // 3 rows give (7 + 2) / 3 = 3 columns.
        int columns = Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (children.Count + ConstraintCount - 1) / Math.Max(1, ConstraintCount)),
            _ => Math.Max(1, (int)((own.Width - PaddingLeft + Spacing.X) / MathF.Max(1, CellSize.X + Spacing.X))),
        };
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % columns, row = i / columns;
            var c = children[i];
            c.AnchorMin = c.AnchorMax = new Vector2(0, 1);
            c.SizeDelta = CellSize;
            c.AnchoredPosition = new Vector2(
                PaddingLeft + col * (CellSize.X + Spacing.X) + c.Pivot.X * CellSize.X,
                -(PaddingTop + row * (CellSize.Y + Spacing.Y) + (1 - c.Pivot.Y) * CellSize.Y));
        }
    }
}

using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Ui;

/// <summary>One thing to draw on a canvas: a graphic, its rectangle in canvas units, its opacity and its clip.</summary>
public readonly record struct UiDrawItem(UiGraphic Graphic, RectF Rect, float Alpha, RectF? Clip, Canvas Canvas);

/// <summary>
/// The interface's event system: hit-tests the canvases top-most first, sends pointer down and up to the control
/// that took the down, clicks when released over it, and starts drags past the drag threshold.
/// </summary>
public sealed class UiSystem
{
    private readonly GameWorld _world;
    /// <summary>
    /// Refilled by each CollectDrawItems call, HitTest included, so a list returned earlier changes
    /// under whoever kept it.
    /// </summary>
    private readonly List<UiDrawItem> _items = new();
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// One instance is reused for all events; a handler that needs its values later must copy them.
    /// </summary>
    private readonly PointerEvent _event = new();
    private SceneObject? _pressed;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    private Selectable? _hovered;
    private bool _dragging;
    private Vector2 _lastPosition;
    /// <summary>
    /// NaN equals nothing, so the first frame is processed even if the pointer has not moved.
    /// </summary>
    private Vector2 _lastScreen = new(float.NaN, float.NaN);

    internal UiSystem(GameWorld world) => _world = world;

    /// <summary>Pixels the pointer must move before a press becomes a drag.</summary>
    public int DragThreshold { get; set; } = 10;

    /// <summary>Width of a text at a size; the program sets the real font's measure.</summary>
    public Func<string, float, bool, float> TextMeasurer { get; set; } = (text, size, bold) => text.Length * size * (bold ? 0.58f : 0.54f);

    public float MeasureText(string text, float size, bool bold = false) => TextMeasurer(text, size, bold);

    public bool PointerOverUi { get; private set; }

    /// <summary>Raised after the player clicks a button or switches a toggle (by pointer, key or script), once its
    /// own handlers have run: the interface sound of a control that makes none of its own.</summary>
    public event Action<Selectable>? Activated;

    /// <summary>Raised when the pointer comes onto a control it can press.</summary>
    public event Action<Selectable>? Entered;

    internal void NoteActivated(Selectable control) => Activated?.Invoke(control);
    /// <summary>What the canvases show, back to front.</summary>
    public IReadOnlyList<UiDrawItem> CollectDrawItems()
    {
        _items.Clear();
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        foreach (var c in _canvases)
        {
            var rect = c.SceneObject.GetComponent<UiRect>();
            Collect(c.SceneObject, c, 1f, null, UiFrame.OfCanvas(c.Size, rect?.Pivot ?? new Vector2(0.5f, 0.5f)), true);
        }
        return _items;
    }

    private void Collect(SceneObject o, Canvas canvas, float alpha, RectF? clip, UiFrame frame, bool isCanvas, bool hitWhenHidden = false)
    {
        if (!o.ActiveInHierarchy) return;
        var rect = o.GetComponent<UiRect>();
        if (rect != null)
        {
            if (!isCanvas) frame = rect.ChildOf(frame);
            alpha *= rect.Alpha;
            hitWhenHidden |= rect.HitWhenHidden;
            // Unseen, the object is gathered only to take the pointer; the renderer skips what has no opacity.
            if (alpha <= 0.001f && !hitWhenHidden) return;
            // A closed screen waits beside the canvas: its hundreds of objects need not be walked every frame.
            if (rect.HoldsItsContent && !isCanvas && OffCanvas(frame.CanvasRect, canvas.Size)) return;
        }
        var r = frame.CanvasRect;
        if (rect != null)
            foreach (var comp in o.ComponentList)
                if (comp is UiGraphic g && g.IsActiveAndEnabled)
                    _items.Add(new UiDrawItem(g, r, alpha, clip, canvas));
        if (rect is { ClipsChildren: true }) clip = clip is RectF c ? c.Intersect(r) : r;
        foreach (var child in o.Transform.ChildList) Collect(child.SceneObject, canvas, alpha, clip, frame, false, hitWhenHidden);
    }

    /// <summary>
    /// Touching an edge counts as outside: on a canvas 800 wide, a rectangle starting at 800 is
    /// off.
    /// </summary>
    private static bool OffCanvas(RectF r, Vector2 size) => r.XMax <= 0 || r.YMax <= 0 || r.X >= size.X || r.Y >= size.Y;

    /// <summary>The top-most graphic that takes the pointer at a canvas point, or null.</summary>
    public UiGraphic? HitTest(Vector2 screenPoint)
    {
        var items = CollectDrawItems();
        // The list runs back to front, so the first match from its end is the top-most.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.Graphic.RaycastTarget) continue;
            var p = it.Canvas.ScreenToCanvas(screenPoint);
            if (!it.Rect.Contains(p)) continue;
            if (it.Clip is RectF clip && !clip.Contains(p)) continue;
            // A graphic passed over here lets the search go on to whatever lies behind it.
            if (!BlocksPointer(it.Graphic.SceneObject)) continue;
            return it.Graphic;
        }
        return null;
    }

    private static bool BlocksPointer(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<UiRect>() is { BlocksPointer: false }) return false;
        return true;
    }

    /// <summary>
    /// The nearest enabled handler wins, starting at the object itself; a label inside a button
    /// thus resolves to the button.
    /// </summary>
    private static T? HandlerFor<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.ComponentList)
                if (c is T h && c.IsActiveAndEnabled) return h;
        return null;
    }

    /// <summary>
    /// Returns the object, not the component, because Send delivers to every matching component on
    /// it.
    /// </summary>
    private static SceneObject? ObjectOf<T>(SceneObject? o) where T : class => (HandlerFor<T>(o) as Component)?.SceneObject;

    internal void AddCanvas(Canvas c)
    {
        // A canvas listed twice would have its graphics collected twice.
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Called once a frame after input is read.</summary>
    internal void ProcessPointer()
    {
        var input = _world.Input;
        var screen = input.PointerPosition;
        if (_canvases.Count == 0) return;
        if (!input.PointerPressed && !input.PointerHeld && !input.PointerReleased && screen == _lastScreen) return;
        _lastScreen = screen;
        var hit = HitTest(screen);
        PointerOverUi = hit != null;
        var canvas = hit?.SceneObject.GetComponentInParent<Canvas>() ?? _canvases[0];
        var pos = canvas?.ScreenToCanvas(screen) ?? screen;
        _event.ScreenPosition = screen;
        _event.Delta = pos - _lastPosition;
        _event.Position = pos;

        var hoverNow = HandlerFor<Selectable>(hit?.SceneObject);
        if (hoverNow != _hovered)
        {
            if (_hovered != null) _hovered.IsHovered = false;
            _hovered = hoverNow;
            if (_hovered is { IsInteractableInHierarchy: true } && !input.PointerHeld) Entered?.Invoke(_hovered);
        }
        if (_hovered != null) _hovered.IsHovered = true;

        if (input.PointerPressed)
        {
            _event.PressPosition = pos;
            _event.Delta = Vector2.Zero;
            _event.Dragging = false;
            _dragging = false;
            var target = hit?.SceneObject;
            _pressed = ObjectOf<IPointerDownHandler>(target);
            _clickTarget = ObjectOf<IPointerClickHandler>(target);
            _pressed ??= _clickTarget;
            _dragTarget = ObjectOf<IDragHandler>(target);
            if (_pressed != null) Send<IPointerDownHandler>(_pressed, h => h.OnPointerDown(_event));
        }
        else if (input.PointerHeld && (_pressed != null || _dragTarget != null))
        {
            if (!_dragging && _dragTarget != null)
            {
                var pressScreen = canvas?.CanvasToScreen(_event.PressPosition) ?? _event.PressPosition;
                if (Vector2.Distance(pressScreen, screen) >= DragThreshold)
                {
                    _dragging = true;
                    _event.Dragging = true;
                    Send<IBeginDragHandler>(_dragTarget, h => h.OnBeginDrag(_event));
                    if (_pressed != null && _pressed != _dragTarget)
                    {
                        // Dragging a scroll view over a button scrolls instead of clicking.
                        Send<IPointerUpHandler>(_pressed, h => h.OnPointerUp(_event));
                        _pressed = null;
                        _clickTarget = null;
                    }
                }
            }
            if (_dragging && _dragTarget != null && _event.Delta != Vector2.Zero)
                Send<IDragHandler>(_dragTarget, h => h.OnDrag(_event));
        }

        if (input.PointerReleased)
        {
            var pressed = _pressed;
            if (pressed != null) Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(_event));
            if (_clickTarget != null && !(_dragging && _dragTarget != _clickTarget) && ObjectOf<IPointerClickHandler>(hit?.SceneObject) == _clickTarget)
                Send<IPointerClickHandler>(_clickTarget, h => h.OnPointerClick(_event));
            if (_dragging && _dragTarget != null) Send<IEndDragHandler>(_dragTarget, h => h.OnEndDrag(_event));
            _pressed = null;
            _clickTarget = null;
            _dragTarget = null;
            _dragging = false;
        }
        _lastPosition = pos;
    }

    private void Send<T>(SceneObject target, Action<T> call) where T : class
    {
        // Loops over a copy, since a handler may add or remove components; the enabled check comes
        // just before each call, so one disabled by an earlier handler is skipped.
        foreach (var c in target.ComponentList.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            // Caught per component, so a failing handler does not keep the event from the rest or
            // break off pointer processing.
            try { call(h); }
            catch (Exception e) { _world.LogException(c, e); }
        }
    }

    /// <summary>Clicks the control at a path as a pointer would, for scripts: down, up and click on its first clickable.</summary>
    public bool Click(string path)
    {
        var o = _world.Find(path);
        if (o == null) return false;
        // No hit test is made, so a covered control is reached too. The result true means a
        // handler was found, not that the control was interactable.
        var handler = ObjectOf<IPointerClickHandler>(o) ?? ObjectOf<IPointerDownHandler>(o);
        if (handler == null) return false;
        _event.Position = _event.PressPosition = o.GetComponent<UiRect>()?.CanvasRect.Center ?? Vector2.Zero;
        Send<IPointerDownHandler>(handler, h => h.OnPointerDown(_event));
        Send<IPointerUpHandler>(handler, h => h.OnPointerUp(_event));
        Send<IPointerClickHandler>(handler, h => h.OnPointerClick(_event));
        return true;
    }

    /// <summary>The immediate layout refresh of every grid under an object.</summary>
    public void RefreshLayoutNow(SceneObject root)
    {
        foreach (var g in root.GetComponentsInChildren<GridLayout>(true)) g.LayoutNow();
    }
}

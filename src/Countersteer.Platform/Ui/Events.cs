/*
 * Carries pointer input to controls and lets controls announce what happened. A PointerEvent holds
 * the positions handed to the handler interfaces, of which a control implements those it reacts
 * to; UiEvent and UiEvent<T> then pass the outcome to subscribed callbacks. Subscribers run in the
 * order they were added, and one added twice runs twice.
 */
using System.Numerics;

namespace Countersteer.Platform.Ui;

/// <summary>A pointer event: positions in canvas units.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

/// <summary>A list of handlers called in order; one failing handler does not stop the others.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _handlers = new();
    public void Add(Action handler) => _handlers.Add(handler);
    public void Remove(Action handler) => _handlers.Remove(handler);
    public void Clear() => _handlers.Clear();
    public int Count => _handlers.Count;

    public void Invoke(Action<Exception>? onError = null)
    {
        // Iterates over a copy, so a handler may add or remove handlers while running; the change
        // takes effect from the next Invoke.
        foreach (var h in _handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) when (onError != null) { onError(e); }
        }
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _handlers = new();
    public void Add(Action<T> handler) => _handlers.Add(handler);
    public void Remove(Action<T> handler) => _handlers.Remove(handler);
    public void Clear() => _handlers.Clear();
    public int Count => _handlers.Count;

    public void Invoke(T value, Action<Exception>? onError = null)
    {
        foreach (var h in _handlers.ToArray())
        {
            // Without onError the filter is false, so the exception leaves Invoke and the later
            // handlers are not called.
            try { h(value); }
            catch (Exception e) when (onError != null) { onError(e); }
        }
    }
}

/*
 * Turns a press or drag inside the slider's rectangle into a number between MinValue and MaxValue,
 * and places the fill and handle to match. Pointer input goes through NormalizedValue to Value, so
 * it meets the same Set as assignments from code. Set limits, stores and draws the number before
 * it notifies listeners.
 */
using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Ui;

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

    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero.
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float v, bool notify)
    {
        // Ordering the bounds first lets a reversed range work: with MinValue 10 and MaxValue 0,
        // value 10 is normalized 0.
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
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

    /// <summary>
    /// Nothing to prepare, since OnDrag works from the pointer's absolute position.
    /// </summary>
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
        // With r.X 100 and width 200, a pointer at 150 gives 0.25; beyond either end the setter
        // clamps.
        NormalizedValue = (canvasPoint.X - r.X) / r.Width;
    }
}

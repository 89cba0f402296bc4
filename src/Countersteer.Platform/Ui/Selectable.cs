using Countersteer.Platform.Core;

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

    public SelectableState State =>
        !IsInteractableInHierarchy ? SelectableState.Disabled : IsPressed ? SelectableState.Pressed : IsHovered ? SelectableState.Hovered : SelectableState.Normal;

    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled;

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (IsInteractableInHierarchy) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEvent e) => IsPressed = false;

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }

    protected void ReportError(Exception e) => World.LogException(this, e);
}

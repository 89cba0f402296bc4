namespace Countersteer.Platform.Ui;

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
        bool was = IsPressed;
        base.OnPointerUp(e);
        if (was) OnUp.Invoke(ReportError);
    }

    public void OnPointerClick(PointerEvent e) => Press();

    /// <summary>Clicks the button as the pointer would (scripts and keyboard shortcuts).</summary>
    public void Press()
    {
        if (!IsInteractableInHierarchy) return;
        OnClick.Invoke(ReportError);
        World.Ui.NoteActivated(this);
    }
}

using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Vehicle;

/// <summary>A virtual joystick made of a scroll view whose content is the knob; publishes its deflection.</summary>
public sealed class Inputs : Component, IBeginDragHandler, IEndDragHandler
{
    public ScrollView? scrollRect;
    public UiRect? contentPanel;
    public UiRect? target;
    public bool pressed;

    public static float joystickDragX;
    public static float joystickDragY;

    public void OnBeginDrag(PointerEvent eventData) => pressed = true;

    public void OnEndDrag(PointerEvent eventData) => pressed = false;

    protected override void OnFrame()
    {
        if (scrollRect == null) return;
        var n = scrollRect.NormalizedPosition;
        joystickDragX = -(n.X - 0.5f);
        joystickDragY = n.Y - 0.5f;
        if (pressed || contentPanel == null || target == null) return;

        // Re-centre: put the knob's marker back on the view's origin.
        var view = scrollRect.SceneObject.GetComponent<UiRect>();
        if (view == null) return;
        var content = view.CanvasToLocal(contentPanel.CanvasPivot);
        var knob = view.CanvasToLocal(target.CanvasPivot);
        contentPanel.AnchoredPosition = content - knob;
    }
}

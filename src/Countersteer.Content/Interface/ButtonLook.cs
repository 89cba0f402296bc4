using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Interface;

/// <summary>The look of a button by its state: hover lightens, pressed darkens and sinks the body, disabled is half opaque.</summary>
public sealed class ButtonLook : Component
{
    public UiImage? Body;
    public Color BaseColor = Color.White;

    protected override void OnLateFrame()
    {
        if (GetComponent<Selectable>() is not { } control || Body == null) return;
        var state = control.State;
        Body.Color = state switch
        {
            SelectableState.Hovered => Style.Lighten(BaseColor, Style.HoverLighten),
            SelectableState.Pressed => Style.Darken(BaseColor, Style.PressedDarken),
            _ => BaseColor,
        };
        Body.Rect.AnchoredPosition = state == SelectableState.Pressed ? new Vector2(0, -Style.PressedSink) : Vector2.Zero;
        if (GetComponent<UiRect>() is { } rect) rect.Alpha = control.Interactable ? 1f : Style.DisabledAlpha;
    }
}

/// <summary>
/// Slides and scales the direct children of a screen panel together, so opening animations can move a screen's
/// content while the menu manager moves the panel itself. Children named "Dim" (full-screen backdrops) stay put.
/// Only the change since the last call is applied, so code may still place the children itself.
/// </summary>
public sealed class PanelMotion : Component
{
    private Vector2 _offset;
    private float _scale = 1f;

    public void SetOffset(Vector2 offset) => Apply(offset, _scale);
    public void SetScale(float scale) => Apply(_offset, scale);

    public void Apply(Vector2 offset, float scale)
    {
        if (scale <= 0.001f) scale = 0.001f;
        foreach (var t in Transform.Children)
        {
            if (t.SceneObject.Name == "Dim" || t.SceneObject.GetComponent<UiRect>() is not { } r) continue;
            var basePos = (r.AnchoredPosition - _offset) / _scale;
            r.AnchoredPosition = basePos * scale + offset;
            t.LocalScale = new Vector3(scale, scale, 1);
        }
        _offset = offset;
        _scale = scale;
    }
}

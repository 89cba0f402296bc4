using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Interface;

public enum ButtonKind { Primary, Secondary, Danger, Ghost, Icon }

/// <summary>The interface's building blocks in the house style: rectangles, panels, labels, buttons, switches, sliders.</summary>
public static class Widgets
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 TopCenter = new(0.5f, 1);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 BottomCenter = new(0.5f, 0);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f);
    public static readonly Vector2 MiddleRight = new(1, 0.5f);

    /// <summary>An interface object with a rectangle under a parent.</summary>
    public static SceneObject Node(SceneObject parent, string name)
    {
        var o = parent.World.CreateObject(name, parent);
        o.AddComponent<UiRect>();
        return o;
    }

    public static UiRect Rect(this SceneObject o) => o.GetComponent<UiRect>()!;

    /// <summary>Places a rectangle by one anchor point, a pivot, an offset from the anchor and a size.</summary>
    public static SceneObject Place(this SceneObject o, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = o.Rect();
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return o;
    }

    /// <summary>Places a rectangle by the same anchor point and pivot.</summary>
    public static SceneObject At(this SceneObject o, Vector2 anchor, float x, float y, float w, float h) =>
        o.Place(anchor, anchor, new Vector2(x, y), new Vector2(w, h));

    public static SceneObject Fill(this SceneObject o, float inset = 0)
    {
        o.Rect().Stretch(inset);
        return o;
    }

    /// <summary>Stretches between two anchors with insets (left, bottom, right, top).</summary>
    public static SceneObject Span(this SceneObject o, Vector2 anchorMin, Vector2 anchorMax, float left, float bottom, float right, float top)
    {
        var r = o.Rect();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = Center;
        r.SizeDelta = new Vector2(-(left + right), -(bottom + top));
        r.AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return o;
    }

    public static UiImage Image(SceneObject parent, string name, Color color, float radius = 0, bool takesPointer = false)
    {
        var o = Node(parent, name);
        var img = o.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = takesPointer;
        return img;
    }

    /// <summary>A rounded panel in the panel colour with a faint outline; it takes the pointer so nothing behind it is pressed.</summary>
    /// <summary>The tag of a panel (a card, a box of figures): what the layout keeps inside the window and apart.</summary>
    public const string PanelTag = "Panel";

    public static UiImage MakePanel(SceneObject parent, string name, Color? color = null, float radius = Style.Radius)
    {
        var img = Image(parent, name, color ?? Style.Panel, radius, takesPointer: true);
        img.SceneObject.Tag = PanelTag;
        img.OutlineWidth = 1;
        img.OutlineColor = Style.Line;
        return img;
    }

    public static TextLabel MakeLabel(SceneObject parent, string name, string text, float size, Color? color = null,
        bool bold = false, TextAlign align = TextAlign.MiddleLeft)
    {
        var o = Node(parent, name);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Style.Text;
        label.Bold = bold;
        label.Alignment = align;
        return label;
    }

    /// <summary>A caption in small bold capitals, the muted colour, letter-spaced by the font.</summary>
    public static TextLabel MakeCaption(SceneObject parent, string name, string text, TextAlign align = TextAlign.MiddleLeft, Color? color = null) =>
        MakeLabel(parent, name, text.ToUpperInvariant(), Style.Caption, color ?? Style.TextMuted, bold: true, align);

    public static Color BaseColor(ButtonKind kind) => kind switch
    {
        ButtonKind.Primary => Style.Accent,
        ButtonKind.Danger => Style.Warning,
        ButtonKind.Ghost => Color.From255(255, 255, 255, 14),
        ButtonKind.Icon => Style.Secondary,
        _ => Style.Secondary,
    };

    /// <summary>
    /// A button: the root takes the pointer and carries the button; its body (the coloured shape with the label) sinks
    /// onto a darker base when pressed.
    /// </summary>
    public static Button MakeButton(SceneObject parent, string name, string text, ButtonKind kind, Action? onClick = null, float fontSize = Style.Body)
    {
        var root = Node(parent, name);
        root.Rect().SizeDelta = new Vector2(240, Style.ButtonHeight);
        var baseColor = BaseColor(kind);
        var radius = kind == ButtonKind.Icon ? Style.ButtonHeight / 2 : Style.Radius;
        var shade = Image(root, "Base", Style.Darken(baseColor, 0.45f).WithAlpha(kind == ButtonKind.Ghost ? 0 : 0.9f), radius);
        shade.SceneObject.Fill().Rect().AnchoredPosition = new Vector2(0, -Style.PressedSink);
        var body = Image(root, "Body", baseColor, radius, takesPointer: true);
        body.SceneObject.Fill();
        if (kind is ButtonKind.Secondary or ButtonKind.Icon or ButtonKind.Ghost)
        {
            body.OutlineWidth = 1;
            body.OutlineColor = Color.From255(255, 255, 255, 40);
        }
        if (kind == ButtonKind.Primary) body.BottomColor = Style.AccentDark;
        var label = MakeLabel(body.SceneObject, "Label", text, fontSize, kind == ButtonKind.Ghost ? Style.TextMuted : Style.Text, bold: true, TextAlign.MiddleCenter);
        label.SceneObject.Fill();
        var button = root.AddComponent<Button>();
        button.TargetGraphic = body;
        var look = root.AddComponent<ButtonLook>();
        look.Body = body;
        look.BaseColor = baseColor;
        if (onClick != null) button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>A switch: a dark track with a knob at the left; when on, the accent track with the knob at the right.</summary>
    public static Toggle MakeSwitch(SceneObject parent, string name)
    {
        var root = Node(parent, name);
        root.Rect().SizeDelta = new Vector2(72, 36);
        var off = Image(root, "Track", Style.PanelDeep, 18, takesPointer: true);
        off.SceneObject.Fill();
        off.OutlineWidth = 1;
        off.OutlineColor = Color.From255(255, 255, 255, 40);
        Image(off.SceneObject, "Knob", Style.TextMuted, 13).SceneObject.At(Widgets.MiddleLeft, 5, 0, 26, 26);
        var on = Image(root, "On", Style.Accent, 18);
        on.SceneObject.Fill();
        on.BottomColor = Style.AccentDark;
        Image(on.SceneObject, "Knob", Style.Text, 13).SceneObject.At(Widgets.MiddleRight, -5, 0, 26, 26);
        var toggle = root.AddComponent<Toggle>();
        toggle.TargetGraphic = off;
        toggle.Graphic = on.SceneObject;
        on.SceneObject.SetActive(false);
        return toggle;
    }

    /// <summary>A horizontal slider: a thin track, an accent fill up to the value and a round handle.</summary>
    public static Slider MakeSlider(SceneObject parent, string name, float min, float max, float value)
    {
        var root = Node(parent, name);
        root.Rect().SizeDelta = new Vector2(360, 40);
        // A clear hit area the height of the control, so the thin track is easy to catch.
        Image(root, "HitArea", Color.Clear, 0, takesPointer: true).SceneObject.Fill();
        var track = Image(root, "Track", Style.PanelDeep, 4);
        track.SceneObject.Span(new Vector2(0, 0.5f), new Vector2(1, 0.5f), 14, -4, 14, -4);
        track.OutlineWidth = 1;
        track.OutlineColor = Color.From255(255, 255, 255, 40);
        var fillArea = Node(root, "FillArea").Span(new Vector2(0, 0.5f), new Vector2(1, 0.5f), 14, -4, 14, -4);
        var fill = Image(fillArea, "Fill", Style.Accent, 4);
        fill.SceneObject.Rect().SizeDelta = Vector2.Zero;
        var handleArea = Node(root, "HandleArea").Span(Vector2.Zero, Vector2.One, 14, 0, 14, 0);
        var handle = Image(handleArea, "Handle", Style.Text, 14);
        handle.SceneObject.Rect().SizeDelta = new Vector2(28, -12);
        handle.OutlineWidth = 3;
        handle.OutlineColor = Style.Accent;
        var slider = root.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.FillRect = fill.SceneObject.Rect();
        slider.HandleRect = handle.SceneObject.Rect();
        slider.TargetGraphic = handle;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A full-screen panel of the canvas, stretched, at the open position until the start-up moves it.</summary>
    public static SceneObject MakeScreen(SceneObject canvas, string name)
    {
        var o = Node(canvas, name);
        o.Fill();
        // Closed, a screen's panel stands wholly beside the canvas, and nothing of it shows.
        o.GetComponent<UiRect>()!.HoldsItsContent = true;
        return o;
    }

    /// <summary>A picture made by the content, if it has been made; else null and the caller draws a plain shape.</summary>
    public static Picture? Picture(GameWorld world, string name) => world.Pictures.TryGetValue(name, out var p) ? p : null;

    /// <summary>
    /// An icon: the content's picture by name (white glyphs take the tint), or, where the picture has not been made,
    /// a short glyph of text in the same colour.
    /// </summary>
    public static SceneObject MakeIcon(SceneObject parent, string name, string picture, Color tint, string fallbackGlyph, float size)
    {
        if (Picture(parent.World, picture) is { } pic)
        {
            var img = Image(parent, name, tint);
            img.Picture = pic;
            img.SceneObject.Rect().SizeDelta = new Vector2(size, size);
            return img.SceneObject;
        }
        var label = MakeLabel(parent, name, fallbackGlyph, size * 0.8f, tint, bold: true, align: TextAlign.MiddleCenter);
        label.SceneObject.Rect().SizeDelta = new Vector2(size, size);
        return label.SceneObject;
    }
}

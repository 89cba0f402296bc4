using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Platform.Ui;

/// <summary>Something drawn on the canvas in its object's rectangle.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes the pointer (and so hides what lies below it from the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;

    public UiRect Rect => SceneObject.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{SceneObject.Path}' has no rectangle.");
}

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class TextLabel : UiGraphic
{
    public TextLabel() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24;
    public bool Bold { get; set; }
    public TextAlign Alignment { get; set; } = TextAlign.MiddleLeft;

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Draws every digit at the same width, so counting numbers do not wobble.</summary>
    public bool Tabular { get; set; }

    /// <summary>A darker copy drawn under the text for legibility over the 3D view.</summary>
    public bool Shadow { get; set; }

    /// <summary>The width of the text at its size, in canvas units.</summary>
    public float MeasuredWidth => World.Ui.MeasureText(Text, FontSize, Bold);
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public Picture? Picture { get; set; }

    /// <summary>A part of the picture (a sprite on a sheet); the whole picture when null.</summary>
    public PictureRegion? Region { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal fills from the left (0) or the right (1); radial fills clockwise from the top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Rounded corners in canvas units, for drawn panels and buttons.</summary>
    public float CornerRadius { get; set; }

    /// <summary>An outline drawn inside the edge, in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.White;

    /// <summary>A vertical gradient: the colour at the bottom edge (the top uses <see cref="UiGraphic.Color"/>).</summary>
    public Color? BottomColor { get; set; }

    public bool PreserveAspect { get; set; }
}

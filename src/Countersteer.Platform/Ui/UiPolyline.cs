using System.Numerics;

namespace Countersteer.Platform.Ui;

/// <summary>
/// A line through points in its rectangle (a chart's series): each point is a fraction of the rectangle, x from the
/// left edge and y from the bottom edge, so the line keeps its shape whatever size the rectangle takes. Points out of
/// the rectangle are brought to its edge and points that are not numbers are left out.
/// </summary>
public sealed class UiPolyline : UiGraphic
{
    public UiPolyline() => RaycastTarget = false;

    public List<Vector2> Points { get; } = new();

    /// <summary>The line's width in canvas units.</summary>
    public float Thickness { get; set; } = 2f;

    /// <summary>The points in canvas units within <paramref name="rect"/>, in order, as they are drawn.</summary>
    public IEnumerable<Vector2> CanvasPoints(RectF rect)
    {
        foreach (var p in Points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            var f = Vector2.Clamp(p, Vector2.Zero, Vector2.One);
            yield return new Vector2(rect.X + f.X * rect.Width, rect.Y + f.Y * rect.Height);
        }
    }
}

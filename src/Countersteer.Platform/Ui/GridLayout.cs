/*
 * Arranges a container's active children in a grid, on a tick through IMediaTick or at once
 * through LayoutNow. A pass gathers the children afresh, derives the column count from the
 * constraint and then overwrites each child's anchors, size and position, so values set on them by
 * hand do not last.
 */
using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Platform.Ui;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places its active children in cells, left to right and top to bottom, every frame or on request.</summary>
public sealed class GridLayout : Component, IMediaTick
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;
    public float PaddingLeft { get; set; }
    public float PaddingTop { get; set; }

    private readonly List<UiRect> _children = new();

    bool IMediaTick.TicksWhileInactive => false;

    void IMediaTick.MediaTick(GameWorld world) => LayoutNow();

    /// <summary>The immediate layout refresh.</summary>
    public void LayoutNow()
    {
        var own = SceneObject.GetComponent<UiRect>();
        if (own == null) return;
        // One list kept for every layout pass: a grid lays itself out every frame.
        var children = _children;
        children.Clear();
        foreach (var t in Transform.Children)
            if (t.SceneObject.ActiveSelf && t.SceneObject.GetComponent<UiRect>() is { } r) children.Add(r);
        if (children.Count == 0) return;
        // Flexible adds one spacing to the width because n cells have only n - 1 gaps: width 450,
        // cells of 100 and spacing of 10 give 460 / 110, so 4 columns.
        int columns = Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (children.Count + ConstraintCount - 1) / Math.Max(1, ConstraintCount)),
            _ => Math.Max(1, (int)((own.Width - PaddingLeft + Spacing.X) / MathF.Max(1, CellSize.X + Spacing.X))),
        };
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % columns, row = i / columns;
            var c = children[i];
            c.AnchorMin = c.AnchorMax = new Vector2(0, 1);
            c.SizeDelta = CellSize;
            // The pivot terms lead from the cell's corner to the child's pivot: without padding,
            // cells of 100, spacing of 10 and a centred pivot put column 1, row 1 at (160, -160).
            c.AnchoredPosition = new Vector2(
                PaddingLeft + col * (CellSize.X + Spacing.X) + c.Pivot.X * CellSize.X,
                -(PaddingTop + row * (CellSize.Y + Spacing.Y) + (1 - c.Pivot.Y) * CellSize.Y));
        }
    }
}

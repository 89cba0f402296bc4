using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.UiUtil;

/// <summary>Makes the cells of the grid beside it fill the grid's rectangle with a fixed number of rows and columns.</summary>
public sealed class GridResize : Component
{
    public int rows = 1;
    public int columns = 1;
    public GridLayout? gridlayout;
    public UiRect? layoutRect;
    public int maxConstraintCount;

    protected override void OnCreate()
    {
        // The grid is required beside this component; one is added when the object lacks it.
        gridlayout = GetComponent<GridLayout>() ?? SceneObject.AddComponent<GridLayout>();
    }

    protected override void OnStart() => UpdateCellSize();

    /// <summary>Sets the cell size once; later changes of the rectangle are not followed.</summary>
    public void UpdateCellSize()
    {
        if (gridlayout == null) return;
        maxConstraintCount = gridlayout.ConstraintCount;
        layoutRect = GetComponent<UiRect>();
        if (layoutRect == null) return;
        var size = layoutRect.Size;
        gridlayout.CellSize = new Vector2(size.X / (float)columns, size.Y / (float)rows);
    }
}

/*
 * Checks three small UI helpers, each alone in its own ShellFixture world: one sets the drag
 * threshold, one sizes grid cells and one resets a toggle.
 */
using System.Numerics;
using Countersteer.Game.UiUtil;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

public class LayoutHelperTests
{
    /// <summary>
    /// A multiplier of 0.1 at 90 dpi gives 2 rather than a tenth of 5, and a density of zero or
    /// below gives 8, the same as 130 dpi.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f, 5)]
    [InlineData(130f, 1f, 8)]
    [InlineData(440f, 1f, 25)]
    [InlineData(90f, 0.1f, 2)]
    [InlineData(0f, 1f, 8)]
    [InlineData(-5f, 1f, 8)]
    public void The_drag_threshold_follows_the_screen_density(float dpi, float multiplier, int pixels)
    {
        using var f = new ShellFixture();
        f.World.Input.ScreenDpi = dpi;
        f.Add<DPIDragThresholdFixer>("Fixer", author: d => d.fixerValueMultiplier = multiplier);
        f.Frames(1);
        Assert.Equal(pixels, f.World.Ui.DragThreshold);
    }

    [Fact]
    public void The_grid_cells_fill_its_rectangle_once()
    {
        using var f = new ShellFixture();
        var grid = f.Add<GridResize>("Grid", f.Canvas, g =>
        {
            g.SceneObject.AddComponent<UiRect>().SizeDelta = new Vector2(1000, 600);
            g.columns = 4;
            g.rows = 3;
        });
        f.Frames(1);
        // 1000 / 4 columns by 600 / 3 rows is 250 by 200. The later 400 by 400 size must not
        // change that.
        Assert.Equal(new Vector2(250, 200), grid.gridlayout!.CellSize);
        grid.GetComponent<UiRect>()!.SizeDelta = new Vector2(400, 400);
        f.Frames(1);
        Assert.Equal(new Vector2(250, 200), grid.gridlayout.CellSize);
    }

    [Fact]
    public void Hiding_a_toggle_switches_it_off()
    {
        using var f = new ShellFixture();
        var off = f.Add<ToggleOff>("Toggle", f.Canvas, t => t.SceneObject.AddComponent<Toggle>());
        var toggle = off.GetComponent<Toggle>()!;
        toggle.IsOn = true;
        // No frame follows, so the toggle has to switch off during the deactivation itself.
        off.SceneObject.SetActive(false);
        Assert.False(toggle.IsOn);
    }
}

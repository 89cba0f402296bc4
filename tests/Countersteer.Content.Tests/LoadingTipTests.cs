/*
 * Starts the shell on an empty game folder and reads the loading panel's tip and bar as canvas
 * rectangles, to check that they line up and that each tip text is short enough for its space.
 */
using Countersteer.Content.Interface;
using Countersteer.Content.Scenes;
using Countersteer.Game.Shell;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Tests;

public class LoadingTipTests
{
    [Fact]
    public void The_loading_tip_ends_with_the_bar_and_every_tip_fits_in_its_two_lines()
    {
        using var folder = GameFolder.Empty();
        using var g = new ShellGame(folder);
        g.RunUntil(0.1);
        RectF RectOf(string path) => g.World.Find("Canvas/" + MenuManager.PanelName(Menu.LOADING_SCREEN_MENU) + "/" + path)!.GetComponent<UiRect>()!.CanvasRect;
        var tip = RectOf("Tip");
        var bar = RectOf("Bar");
        Assert.True(tip.XMax <= bar.XMax + 0.5f, $"the tip runs to {tip.XMax:F0}, past the bar's end at {bar.XMax:F0}");
        Assert.True(tip.X >= bar.X);
        // The bound is on width alone: a tip box 600 wide allows a text that measures 1200.
        foreach (var text in ShellData.Tips)
            Assert.True(g.World.Ui.MeasureText(text, Style.Body) <= 2 * tip.Width, $"'{text}' needs more than two lines");
    }
}

/*
 * Starts the shell on a temporary folder and compares canvas rectangles in the settings panel:
 * SliderMin's left edge with SensitivityCaption's, SliderMax's right edge with SensitivityValue's,
 * each to within half a unit.
 */
using Countersteer.Game.Shell;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Tests;

public class SettingsMarginTests
{
    [Fact]
    public void The_sensitivity_sliders_end_words_line_up_with_the_caption_and_the_value_above_them()
    {
        using var folder = GameFolder.Empty();
        using var g = new ShellGame(folder);
        g.RunUntil(0.1);
        RectF RectOf(string name) => g.World.Find("Canvas/" + MenuManager.PanelName(Menu.SETTINGS_MENU) + "/" + name)!.GetComponent<UiRect>()!.CanvasRect;
        Assert.Equal(RectOf("SensitivityCaption").X, RectOf("SliderMin").X, 0.5f);
        Assert.Equal(RectOf("SensitivityValue").XMax, RectOf("SliderMax").XMax, 0.5f);
    }
}

/*
 * Builds the results screen alone in a bare world and checks that the seconds unit follows the
 * drawn width of the time, for figures of four to six characters.
 */
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Tests;

public sealed class PostCombatUnitTests
{
    [Theory]
    [InlineData("8.10")]
    [InlineData("38.52")]
    [InlineData("118.07")]
    public void The_result_time_unit_sits_just_after_the_figure_whatever_its_width(string figureText)
    {
        using var world = new GameWorld();
        var panel = ScreenFixture.Panel(world, "PostCombatMenu");
        Countersteer.Content.Interface.Screens.PostCombatScreen.Build(panel);
        var result = panel.FindChild(Countersteer.Content.Interface.Screens.PostCombatScreen.ResultTime)!;
        var figure = result.FindChild("Value")!.GetComponent<TextLabel>()!;
        var unit = result.FindChild("Unit")!.GetComponent<TextLabel>()!;
        figure.Text = figureText;
        // Positions are read only after frames have run on the new text, since the figure's width
        // depends on it.
        world.Frame(1f / 60f);
        world.Frame(1f / 60f);
        var box = figure.SceneObject.GetComponent<UiRect>()!.CanvasRect;
        // The figure is taken as centred in its box: a centre of 100 and a width of 60 put its
        // right edge at 130, so the unit may start from 130 to 146.
        float figureRight = box.Center.X + figure.MeasuredWidth / 2;
        float unitLeft = unit.SceneObject.GetComponent<UiRect>()!.CanvasRect.X;
        Assert.Equal("s", unit.Text);
        Assert.InRange(unitLeft - figureRight, 0f, 16f);
    }
}

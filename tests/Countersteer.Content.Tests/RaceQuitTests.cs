/*
 * Runs the whole game headless into a race of level 0 or 1, pauses it with escape, clicks quit and
 * checks that the main menu is back with no car, no open HUD and no exception in the log.
 */
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Game.Vehicle;

namespace Countersteer.Content.Tests;

public sealed class RaceQuitTests
{
    [Theory]
    [InlineData(0, 6.5, true)]
    [InlineData(0, 12.0, false)]
    [InlineData(1, 6.5, true)]
    [InlineData(1, 12.0, false)]
    public void QuittingARaceFromThePauseScreenReturnsToTheMainMenu(int level, double pauseAt, bool duringTheCount)
    {
        using var folder = GameFolder.Empty();
        using var world = new Countersteer.Platform.Core.GameWorld(folder);
        GameContent.Install(world, new LaunchOptions { Race = level });
        world.LoadScene(0);
        while (world.Time.UnscaledTime < pauseAt) world.Frame(ShellGame.Frame);
        Assert.Equal(3, world.SceneIndex);
        Assert.NotNull(world.FindComponent<Car>());
        // Makes sure the pause lands on the intended side of the start: at 6.5 s the count must
        // still be on, at 12 s it must be over.
        Assert.Equal(duringTheCount, RaceManager.startMode);

        world.Input.Tap("escape");
        world.Frame(ShellGame.Frame);
        world.Frame(ShellGame.Frame);
        Assert.True(MenuManager.IsOpen(Menu.PAUSE_MENU));
        Assert.True(world.Ui.Click("Canvas/PauseMenu/ButtonQuit"));
        for (int i = 0; i < 60; i++) world.Frame(ShellGame.Frame);

        Assert.Equal(2, world.SceneIndex);
        Assert.True(MenuManager.IsOpen(Menu.MAIN_MENU));
        Assert.False(MenuManager.IsOpen(Menu.PAUSE_MENU) || MenuManager.IsOpen(Menu.HUD_MENU));
        Assert.Null(world.FindComponent<Car>());
        Assert.DoesNotContain(world.Log.Lines, l => l.Contains("Exception"));
    }
}

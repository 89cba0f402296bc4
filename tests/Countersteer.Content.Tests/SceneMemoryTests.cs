using System.Runtime.CompilerServices;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;

namespace Countersteer.Content.Tests;

/// <summary>A race left for the menus leaves nothing behind: the second visit holds what the first did, and the first
/// race's car is gone from memory once the next race has been left too.</summary>
public sealed class SceneMemoryTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void A_race_played_and_left_twice_keeps_no_more_than_once(int level)
    {
        using var folder = GameFolder.Empty();
        using var world = new GameWorld(folder);
        GameContent.Install(world, new LaunchOptions { Race = level, Autopilot = true });
        world.LoadScene(0);
        var firstCar = PlayAndQuit(world);
        int once = ComponentCount(world);

        RaceManager.Instance!.StartLevel(SaveLoadManager.Instance!.m_levelsList[level]);
        Assert.NotNull(PlayAndQuit(world));
        Assert.Equal(once, ComponentCount(world));

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(firstCar.IsAlive, "the first race's car is still held after both races were left");
        Assert.DoesNotContain(world.Log.Lines, l => l.Contains("Exception"));
    }

    /// <summary>Drives 4 s of the race, quits it from the pause screen, and hands back a weak hold on its car.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndQuit(GameWorld world)
    {
        for (int i = 0; i < 60 * 60 && !RaceManager.raceIsOn; i++) world.Frame(ShellGame.Frame);
        Assert.True(RaceManager.raceIsOn);
        world.RunFor(4.0);
        var car = new WeakReference(world.FindComponent<Car>()!.SceneObject);
        world.Input.Tap("escape");
        world.Frame(ShellGame.Frame);
        world.Frame(ShellGame.Frame);
        Assert.True(world.Ui.Click("Canvas/PauseMenu/ButtonQuit"));
        for (int i = 0; i < 120; i++) world.Frame(ShellGame.Frame);
        Assert.Equal(2, world.SceneIndex);
        Assert.Null(world.FindComponent<Car>());
        return car;
    }

    private static int ComponentCount(GameWorld world)
    {
        int n = 0;
        foreach (var root in world.Roots) n += root.GetComponentsInChildren<Component>(includeInactive: true).Count;
        return n;
    }
}

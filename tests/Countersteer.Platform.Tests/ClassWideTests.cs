/*
 * Checks that creating a GameWorld puts changed static fields back to their initial values and
 * makes that world the current one.
 */
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Tests;

public static class SampleState
{
    public static int Counter = 5;
    public static string Name = "start";
    public static List<int> Items = new() { 1 };
    public static object? Instance;
}

public class ClassWideTests
{
    [Fact]
    public void A_new_world_returns_class_wide_fields_to_their_start_values()
    {
        using (new GameWorld())
        {
            SampleState.Counter = 99;
            SampleState.Name = "changed";
            // Changes the list in place, so putting back the old reference would not be enough:
            // the list must hold just 1 again.
            SampleState.Items.Add(2);
            SampleState.Instance = new object();
        }
        using var world = new GameWorld();
        Assert.Equal(5, SampleState.Counter);
        Assert.Equal("start", SampleState.Name);
        Assert.Equal(new[] { 1 }, SampleState.Items);
        Assert.Null(SampleState.Instance);
        Assert.Same(world, GameWorld.Current);
    }
}


namespace Countersteer.Content.Tests;

public sealed class TurntableTests
{
    [Fact]
    public void The_turntable_shows_the_current_cars_own_model_once_the_profile_has_chosen_it()
    {
        using var folder = GameFolder.Empty();
        using var g = new ShellGame(folder);
        g.RunUntil(1);
        var stand = g.World.Find("CarStandIn")!;
        Assert.True(stand.FindChild("StandIn")!.ActiveSelf);
        g.RunUntil(4);
        Assert.False(stand.FindChild("StandIn")!.ActiveSelf);
        var model = stand.FindChild("Model")!;
        Assert.NotNull(model.FindChild("Body")!.GetComponent<Countersteer.Platform.Media.MeshRenderer>());
        Assert.Null(model.GetComponentInChildren<Countersteer.Platform.Physics.PhysicsBody>());
    }
}

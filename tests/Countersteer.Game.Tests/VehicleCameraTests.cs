/*
 * Checks how CameraHolder follows a car's anchor, one physics tick at a time. Scene builds a world
 * with a holder and an anchor and starts the holder. The tests then set static fields of
 * CameraHolder and GameInit, step the world and compare the holder's position and heading with
 * worked figures. The statics belong to no single world, so a test sets the ones it depends on
 * before the frames that read them.
 */
using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Tests;

public sealed class VehicleCameraTests
{
    private static (GameWorld World, CameraHolder Holder, SceneObject Anchor) Scene(Vector3 holderAt, Vector3 anchorAt, float anchorYaw = 90f)
    {
        var world = new GameWorld();
        var holderObject = world.CreateObject("CameraHolder");
        holderObject.Transform.Position = holderAt;
        var holder = holderObject.AddComponent<CameraHolder>();
        // The heading rate of 4 per second in the worked figures comes from this stiffness.
        holder.cameraToCarStiffness = 4f;
        var anchor = world.CreateObject("CarBase");
        anchor.Transform.Position = anchorAt;
        anchor.Transform.Rotation = MathUtil.FromEuler(0f, anchorYaw, 0f);
        // Start the holder, then run exactly one physics tick per frame.
        world.Frame(0.001f);
        return (world, holder, anchor);
    }

    /// <summary>
    /// CameraHolder.playerCarTransform is not assigned here, which is what leaves the holder
    /// without a car.
    /// </summary>
    [Fact]
    public void WithoutACarTheHolderStaysPutEvenInTheTutorialPan()
    {
        var (world, holder, _) = Scene(new Vector3(1, 2, 3), new Vector3(50, 0, 0));
        using var _w = world;
        GameInit.isInTutorial = true;
        world.RunFor(1.0);
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.Position);
        GameInit.isInTutorial = false;
        world.RunFor(1.0);
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.Position);
    }

    [Fact]
    public void AFreshSpawnJumpsOnTheAnchorAndThenEasesAFifthPerTick()
    {
        var (world, holder, anchor) = Scene(new Vector3(100, 5, -40), new Vector3(10, 0, 20));
        using var _w = world;
        CameraHolder.playerCarTransform = anchor;
        CameraHolder.cameraIsSet = false;
        world.Frame(0.02f);
        Assert.True(CameraHolder.cameraIsSet);
        Assert.Equal(anchor.Transform.Position, holder.Transform.Position);
        // The heading eases in: 4 per second over one 0.02 s tick is 8 % of the way.
        float yaw = holder.Transform.EulerAngles.Y;
        Assert.InRange(yaw, 6.5f, 7.9f);

        // The anchor goes from x 10 to x 20. A fifth of the gap of 10 gives 12, then a fifth of
        // the remaining 8 gives 13.6.
        anchor.Transform.Position += new Vector3(10, 0, 0);
        world.Frame(0.02f);
        Assert.Equal(12f, holder.Transform.Position.X, 3);
        world.Frame(0.02f);
        Assert.Equal(13.6f, holder.Transform.Position.X, 3);
    }

    [Fact]
    public void TheTutorialPansDownUntilReleasedThenSweepsWithoutJumping()
    {
        var (world, holder, anchor) = Scene(new Vector3(0, 20, 0), new Vector3(30, 0, 0), anchorYaw: 0f);
        using var _w = world;
        GameInit.isInTutorial = true;
        CameraHolder.playerCarTransform = anchor;
        for (int i = 0; i < 10; i++) world.Frame(0.02f);
        // Ten ticks of 0.03 lower the holder from 20 to 19.7 and turn it from 0 to -0.3 degrees,
        // which the Euler angles report as 359.7.
        Assert.Equal(20f - 10 * 0.03f, holder.Transform.Position.Y, 3);
        Assert.Equal(0f, holder.Transform.Position.X, 4);
        Assert.Equal(360f - 10 * 0.03f, holder.Transform.EulerAngles.Y, 2);

        CameraHolder.tutorCameraRelease = true;
        world.Frame(0.02f);
        // The first tick after the release covers 0.1 % of the gap, no jump.
        Assert.Equal(30f * 0.001f, holder.Transform.Position.X, 4);
        Assert.False(CameraHolder.cameraIsSet);
        // Nine seconds of ticks bring both stiffnesses to their following values, the second being
        // the 4 set in Scene.
        for (int i = 0; i < 450; i++) world.Frame(0.02f);
        Assert.Equal(0.2f, holder.posStiffness, 4);
        Assert.Equal(4f, holder.rotStiffness, 4);
    }
}

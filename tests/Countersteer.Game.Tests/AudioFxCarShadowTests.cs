/*
 * Checks how CarShadow turns the heading of the car it is given into a frame number and a texture
 * offset on its own renderer's material, within one world frame.
 */
using System.Numerics;
using Countersteer.Game.AudioFx;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.Tests;

public sealed class AudioFxCarShadowTests
{
    /// <summary>
    /// Both offsets follow from the frame: X is frame / 8 and Y is frame / 64, so 90 degrees gives
    /// -32, -4 and -0.5. At 359.9 the result must still be -80, not the -16 of heading 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -16f, -2f, -0.25f)]
    [InlineData(90f, -32f, -4f, -0.5f)]
    [InlineData(270f, -64f, -8f, -1f)]
    [InlineData(359.9f, -80f, -10f, -1.25f)]
    public void TheHeadingPicksTheImageOnTheSheet(float heading, float frame, float offsetX, float offsetY)
    {
        using var world = new GameWorld();
        var car = world.CreateObject("Car");
        car.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
        var shadowObject = world.CreateObject("Shadow", car);
        var renderer = shadowObject.AddComponent(new MeshRenderer { Material = new Material(Color.White) });
        var shadow = shadowObject.AddComponent(new CarShadow { playerCarTransform1 = car });
        world.Frame(1f / 60f);
        Assert.Equal(frame, shadow.frameNumber);
        Assert.Equal(new Vector2(0.125f, 0.125f), renderer.Material.TextureScale);
        Assert.Equal(offsetX, renderer.Material.TextureOffset.X, 5);
        Assert.Equal(offsetY, renderer.Material.TextureOffset.Y, 5);
    }
}

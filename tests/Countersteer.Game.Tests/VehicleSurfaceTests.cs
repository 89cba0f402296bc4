using System.Numerics;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Physics;

namespace Countersteer.Game.Tests;

/// <summary>The asphalt is the fast way: a car rolling on kerbs, blown sand or run-off loses the speed its surface
/// costs, and a wall scrubs speed off a car along it and never throws one back faster than it came.</summary>
public sealed class VehicleSurfaceTests
{
    /// <summary>A straight road along +z through the origin: 13 m of asphalt, kerbs 2 m wide from z = 0 on, sand blown over the
    /// left half of the road beyond z = 400, the given run-off beyond the edges.</summary>
    private static TrackSurface Road(VehicleFixture f, SurfaceKind runoff)
    {
        var map = f.World.CreateObject("Surface").AddComponent<TrackSurface>();
        int n = 801;
        map.points = Enumerable.Range(0, n).Select(i => new Vector2(0f, -1000f + 2.5f * i)).ToArray();
        map.right = Enumerable.Repeat(new Vector2(1f, 0f), n).ToArray();
        map.halfWidth = 6.5f;
        map.kerbOutside = 2f;
        map.runoff = runoff;
        map.kerbs = Enumerable.Range(0, n).Select(i => i >= 400).ToArray();
        map.dust = Enumerable.Range(0, n).Select(i => i >= 560 ? new Vector2(-6.5f, 0f) : Vector2.Zero).ToArray();
        return map;
    }

    /// <summary>The speed after a second of coasting from 30 m/s along the road at <paramref name="x"/>, starting at
    /// <paramref name="z"/>.</summary>
    private static float Coast(SurfaceKind runoff, float x, float z, out CarGround ground)
    {
        using var f = new VehicleFixture(withCar: false);
        Road(f, runoff);
        f.SpawnCar(new Vector3(x, 0.01f, z));
        ground = f.CarObject.AddComponent<CarGround>();
        f.Car.ground = ground;
        f.World.Frame(0.001f);
        f.Body.Velocity = new Vector3(0f, 0f, 30f);
        for (int i = 0; i < 50; i++) f.Tick();
        return f.Body.Velocity.Length();
    }

    [Theory]
    [InlineData(SurfaceKind.Concrete, SurfaceKind.Kerb, 7.2f, 100f)]
    [InlineData(SurfaceKind.Concrete, SurfaceKind.Dust, -3f, 500f)]
    [InlineData(SurfaceKind.Concrete, SurfaceKind.Concrete, 10f, -500f)]
    [InlineData(SurfaceKind.Grass, SurfaceKind.Grass, -10f, -500f)]
    [InlineData(SurfaceKind.Sand, SurfaceKind.Sand, 10f, -500f)]
    public void ACarOffTheAsphaltLosesWhatItsSurfaceCosts(SurfaceKind runoff, SurfaceKind under, float x, float z)
    {
        float asphalt = Coast(runoff, 0f, -500f, out var onRoad);
        Assert.All(onRoad.wheels, w => Assert.Equal(SurfaceKind.Asphalt, w));
        Assert.Equal(1f, onRoad.grip);

        float there = Coast(runoff, x, z, out var ground);
        Assert.All(ground.wheels, w => Assert.Equal(under, w));
        var feel = Surfaces.Feel(under);
        Assert.Equal(feel.Grip, ground.grip, 3);
        // A second of the surface's steady deceleration and of its drag on about the mean speed.
        float expected = feel.Decel + feel.Drag * (asphalt + there) / 2f;
        Assert.InRange(asphalt - there, expected * 0.85f, expected * 1.15f);
    }

    [Fact]
    public void TheSurfacesCostMoreTheFurtherTheyAreFromTheRoad()
    {
        var kinds = new[] { SurfaceKind.Asphalt, SurfaceKind.Kerb, SurfaceKind.Dust, SurfaceKind.Concrete, SurfaceKind.Grass, SurfaceKind.Sand };
        var feels = kinds.Select(Surfaces.Feel).ToArray();
        for (int i = 1; i < feels.Length; i++)
        {
            Assert.True(feels[i].Decel > feels[i - 1].Decel && feels[i].Drag > feels[i - 1].Drag, $"{kinds[i]} slows less than {kinds[i - 1]}");
            Assert.True(feels[i].Grip < feels[i - 1].Grip, $"{kinds[i]} grips more than {kinds[i - 1]}");
        }
    }

    /// <summary>A wall along +z at x = 3 (its face) beside the road, and the car at the origin heading along the road at <paramref name="yaw"/>
    /// degrees to the right, at <paramref name="speed"/>, the throttle held for two seconds.</summary>
    private static (float Speed, float Into, int Touching) IntoWall(float yaw, float speed, bool wall = true)
    {
        using var f = new VehicleFixture(withCar: false);
        Road(f, SurfaceKind.Concrete).wallOffset = wall ? 3f : float.PositiveInfinity;
        if (wall)
        {
            var w = f.World.CreateObject("Wall");
            w.Transform.Position = new Vector3(3.8f, 0.55f, 0f);
            var box = w.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.6f, 1.5f, 2000f);
            box.Friction = 0.05f;
            box.Restitution = 0.1f;
        }
        f.SpawnCar();
        var ground = f.CarObject.AddComponent<CarGround>();
        f.World.Frame(0.001f);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        f.CarObject.Transform.Rotation = heading;
        f.Body.Velocity = Vector3.Transform(Vector3.UnitZ, heading) * speed;
        float most = 0f;
        int touching = 0;
        f.Keys(w: true);
        for (int i = 0; i < 100; i++)
        {
            f.Tick();
            // Away from the wall, once it has been hit.
            most = MathF.Max(most, -f.Body.Velocity.X);
            if (ground.AtWall) touching++;
        }
        return (f.Body.Velocity.Length(), most, touching);
    }

    [Fact]
    public void AWallScrubsSpeedOffACarAlongIt()
    {
        var free = IntoWall(25f, 30f, wall: false);
        var scraping = IntoWall(25f, 30f);
        Assert.True(scraping.Touching > 10, $"touched the wall {scraping.Touching} ticks");
        Assert.True(scraping.Speed < free.Speed * 0.7f, $"{scraping.Speed} m/s along the wall against {free.Speed} free");
    }

    [Theory]
    [InlineData(90f, 20f)]
    [InlineData(60f, 35f)]
    public void ACarNeverBouncesOffAWallFasterThanItCame(float yaw, float speed)
    {
        float into = speed * MathF.Sin(yaw * MathF.PI / 180f);
        var hit = IntoWall(yaw, speed);
        Assert.True(hit.Touching > 0);
        Assert.InRange(hit.Into, 0f, into * 0.5f);
    }
}

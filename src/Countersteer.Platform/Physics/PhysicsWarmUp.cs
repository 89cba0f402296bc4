using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Platform.Physics;

/// <summary>
/// Drives a car-sized box over a patch of triangle ground, through a trigger, with casts below it, in a world of its
/// own: the physics code a race needs is then compiled before the first race, whose first step otherwise compiles it
/// (some 40 ms in the first frame of its countdown). Run it before the game's world is made: making a world resets
/// the class-wide state.
/// </summary>
public static class PhysicsWarmUp
{
    /// <summary>Runs the drive for a second of game time; says whether the box came to rest on the ground and the cast
    /// below it found the ground, that is whether contacts and casts were all run through.</summary>
    public static bool Run()
    {
        using var world = new GameWorld();
        const int side = 8;
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (int z = 0; z <= side; z++)
            for (int x = 0; x <= side; x++) vertices.Add(new Vector3(x - side / 2, 0, z - side / 2));
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++)
            {
                int a = z * (side + 1) + x, b = a + 1, c = a + side + 1, d = c + 1;
                indices.AddRange([a, c, b, b, c, d]);
            }
        world.CreateObject("ground").AddComponent<MeshCollider>().Mesh = new Mesh("ground", vertices.ToArray(), indices.ToArray());
        var gate = world.CreateObject("gate", null, new Vector3(0, 0.5f, 1)).AddComponent<BoxCollider>();
        gate.IsTrigger = true;
        gate.Size = new Vector3(4, 1, 0.5f);

        var car = world.CreateObject("car", null, new Vector3(0, 0.6f, -1));
        var body = car.AddComponent<PhysicsBody>();
        body.Mass = 1000;
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 1, 4);
        car.AddComponent<SphereCollider>().Radius = 0.3f;

        bool found = false;
        for (int i = 0; i < 60; i++)
        {
            body.AddForce(new Vector3(0, 0, 2000));
            world.Frame(GameTime.FixedStep);
            found = world.Physics.Raycast(car.Transform.Position, -Vector3.UnitY, 2, out _, body)
                && world.Physics.SphereCast(car.Transform.Position + Vector3.UnitY, 0.2f, -Vector3.UnitY, 3, out _, body);
        }
        return found && MathF.Abs(car.Transform.Position.Y - 0.5f) < 0.1f;
    }
}

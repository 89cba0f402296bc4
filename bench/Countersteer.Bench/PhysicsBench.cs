/*
 * Times a physics step for a single box-shaped car on a gently waved mesh with trigger boxes.
 * Setup builds the world, runs 500 steps and throws if the car touched no trigger or is not at
 * track height. Step is both that warm-up and the benchmark, so measuring goes on from the
 * position and direction the last call left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;

namespace Countersteer.Bench;

/// <summary>
/// One physics step of a car-sized body driven back and forth over a 20,000-triangle track mesh that carries
/// 100 trigger volumes (50 of them on the car's path), with the notices handed out.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBench
{
    private GameWorld _world = null!;
    private PhysicsBody _car = null!;
    private TriggerCounter _counter = null!;
    /// <summary>
    /// Sign of the push along z. It is kept between steps and flips only beyond 60 m on either
    /// side.
    /// </summary>
    private float _direction = 1f;

    /// <summary>
    /// Gives the trigger notices a receiver, and its count of enters lets Setup prove that the car
    /// reaches the gates.
    /// </summary>
    private sealed class TriggerCounter : Component
    {
        public int Enters;
        public int Stays;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld();
        var track = _world.CreateObject("Track");
        var mesh = track.AddComponent<MeshCollider>();
        mesh.Mesh = TrackMesh(100, 3f);
        mesh.Friction = 0.01f;

        for (int i = 0; i < 100; i++)
        {
            var gate = _world.CreateObject("Gate" + i);
            // The first 50 stand 3 m apart on x = 0, from z = -73.5 to 73.5. The rest form 10
            // columns by 5 rows: i = 73 is column 3, row 2, at x = -45, z = -10.
            gate.Transform.Position = i < 50
                ? new Vector3(0, 1f, -73.5f + i * 3f)
                : new Vector3(-120f + (i - 50) % 10 * 25f, 1f, -100f + (i - 50) / 10 * 45f);
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(8f, 4f, 1f);
            box.IsTrigger = true;
        }

        var car = _world.CreateObject("Car");
        car.Transform.Position = new Vector3(0, 1f, 0);
        var shell = car.AddComponent<BoxCollider>();
        shell.Size = new Vector3(1.8f, 1.2f, 4.2f);
        shell.Friction = 0.01f;
        _car = car.AddComponent<PhysicsBody>();
        _car.Mass = 500f;
        _car.CenterOfMass = new Vector3(0, -0.3f, 0);
        _car.InertiaScale = new Vector3(1, 2, 1);
        _counter = car.AddComponent<TriggerCounter>();
        _world.Frame(0.01f); // starts the components

        for (int i = 0; i < 500; i++) Step();
        if (_counter.Enters == 0) throw new InvalidOperationException("The car never reached a trigger volume.");
        float y = _car.Transform.Position.Y;
        // The shell is 1.2 m high, so its centre rests about 0.6 m above a surface that swells by
        // up to 0.15 m; these limits leave room around that.
        if (y < 0.3f || y > 1f) throw new InvalidOperationException($"The car is not on the track (y = {y}).");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Step()
    {
        var p = _car.Transform.Position;
        if (p.Z > 60f) _direction = -1f;
        else if (p.Z < -60f) _direction = 1f;
        // Back and forth along z, held near x = 0 so that millions of steps stay on the track.
        float side = -400f * p.X - 800f * _car.Velocity.X;
        // The side part acts as a damped spring towards x = 0: 1 m off and at rest, it pushes back
        // with 400. The force is added before the step that uses it.
        _car.AddForce(new Vector3(side, 0, 4000f * _direction));
        _world.Physics.Step(GameTime.FixedStep);
        _world.Physics.DispatchNotices();
    }

    /// <summary>A square grid of cells x cells quads (two triangles each) with a gentle swell.</summary>
    private static Mesh TrackMesh(int cells, float size)
    {
        int n = cells + 1;
        float half = cells * size / 2f;
        var vertices = new Vector3[n * n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float x = i * size - half, z = j * size - half;
                vertices[i * n + j] = new Vector3(x, 0.15f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f), z);
            }
        var indices = new int[cells * cells * 6];
        int k = 0;
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                // Vertices are stored with z running fastest, so a + 1 is the next in z and a + n
                // the next in x. With n = 101, cell (1, 2) has corners 103, 104, 204 and 205. Both
                // triangles wind the same way, facing up.
                int a = i * n + j, b = a + 1, c = a + n, d = c + 1;
                indices[k++] = a; indices[k++] = b; indices[k++] = c;
                indices[k++] = c; indices[k++] = b; indices[k++] = d;
            }
        return new Mesh("track", vertices, indices);
    }
}

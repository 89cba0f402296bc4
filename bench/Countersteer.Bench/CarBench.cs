using System.Numerics;
using BenchmarkDotNet.Attributes;
using Countersteer.Content.Cars;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;

namespace Countersteer.Bench;

/// <summary>
/// One physics tick of the player car: the handling model's tick and the physics step, for a catalogue car drifting in
/// circles at full throttle on a flat 20,000-triangle ground mesh.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CarBench
{
    private GameWorld _world = null!;
    private Car _car = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld();
        CarTemplates.Install(_world);
        var ground = _world.CreateObject("Ground");
        var mesh = ground.AddComponent<MeshCollider>();
        mesh.Mesh = FlatGround(100, 20f);
        mesh.Friction = CarTemplates.GroundFriction;
        _car = _world.Instantiate("Car_Gt", Placement.At(new Vector3(0f, 0.05f, 0f))).GetComponent<Car>()!;
        _world.Frame(0.001f);

        for (int i = 0; i < 5000; i++) Tick();
        if (Car.carAngle < 20f || Car.carVelocity < 8f)
            throw new InvalidOperationException($"The car is not drifting ({Car.carAngle:F0} degrees at {Car.carVelocity:F1} m/s).");
        if (_car.Transform.Position.Length() > 900f || _car.Transform.Position.Y < -1f)
            throw new InvalidOperationException($"The car left the ground mesh at {_car.Transform.Position}.");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Tick()
    {
        // A steady drift: full throttle, the steering held into the slide around 40 degrees, so it circles in place.
        Car.acceleratorOn = true;
        _car.wheelsInputAngle = Math.Clamp(1.5f * (40f - Car.carSignedAngle) + 10f, -30f, 30f);
        ((Component)_car).OnPhysicsTick();
        _world.Physics.Step(GameTime.FixedStep);
        _world.Physics.DispatchNotices();
    }

    private static Mesh FlatGround(int cells, float size)
    {
        int n = cells + 1;
        float half = cells * size / 2f;
        var vertices = new Vector3[n * n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                vertices[i * n + j] = new Vector3(i * size - half, 0f, j * size - half);
        var indices = new int[cells * cells * 6];
        int k = 0;
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                int a = i * n + j, b = a + 1, c = a + n, d = c + 1;
                indices[k++] = a; indices[k++] = b; indices[k++] = c;
                indices[k++] = c; indices[k++] = b; indices[k++] = d;
            }
        return new Mesh("ground", vertices, indices);
    }
}

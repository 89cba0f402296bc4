/*
 * Supplies the vehicle tests with a small world holding a flat ground and one car, plus shortcuts
 * for stepping it and pressing keys. The constructor builds the ground, runs the caller's callback
 * and only then spawns the car, so objects the car needs at its start belong in that callback.
 * SpawnCar assembles the car and runs one very short frame to start it. After that a test drives
 * with Keys and advances with Tick or the world's own methods. Disposing the fixture disposes the
 * world.
 */
using System.Numerics;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;

namespace Countersteer.Game.Tests;

/// <summary>A world with a flat, nearly frictionless ground and one car set up as the car templates set it up.</summary>
public sealed class VehicleFixture : IDisposable
{
    public VehicleFixture(bool withCar = true, Action<GameWorld>? before = null)
    {
        World = new GameWorld();
        var ground = World.CreateObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(2000f, 1f, 2000f);
        // The box is 1 m thick and centred half a metre down, so its top lies at height zero.
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Friction = 0.01f;
        before?.Invoke(World);
        if (withCar) SpawnCar();
    }

    public GameWorld World { get; }
    public SceneObject CarObject { get; private set; } = null!;
    public Car Car { get; private set; } = null!;
    /// <summary>
    /// Read through the current car, so it follows a respawn and cannot be used before a car
    /// exists.
    /// </summary>
    public PhysicsBody Body => Car.carRB;
    public Animator TailLights { get; private set; } = null!;

    /// <summary>
    /// Replaces CarObject, Car and TailLights but does not remove an earlier car; a test that
    /// respawns destroys the old one itself.
    /// </summary>
    public void SpawnCar(Vector3? at = null)
    {
        // The parts and figures are put together in one build step, so the car is complete before
        // the frame below starts it.
        World.Build(() =>
        {
            var root = World.CreateObject("TestCar");
            root.Transform.Position = at ?? new Vector3(0f, 0.01f, 0f);
            var body = root.AddComponent<PhysicsBody>();
            body.Mass = 550f;
            body.CenterOfMass = new Vector3(0f, 0.3f, 0f);
            body.InertiaScale = new Vector3(1f, 2f, 1f);
            var box = root.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.8f, 1.2f, 4.2f);
            // Half the height of 1.2 m puts the underside at the root, which spawns 1 cm above the
            // ground.
            box.Center = new Vector3(0f, 0.6f, 0f);
            box.Friction = 0.01f;
            var paint = World.CreateObject("Body", root);
            paint.AddComponent(new MeshRenderer { Material = new Material(Color.White) });
            var tail = World.CreateObject("TailLights", root);
            TailLights = tail.AddComponent<Animator>();
            TailLights.AddState(new AnimationState("Lit", 0.1f));
            TailLights.AddState(new AnimationState("Dim", 0.1f));
            TailLights.AddTrigger("BrakeOn", "Lit");
            TailLights.AddTrigger("BrakeOff", "Dim");
            World.CreateObject("CarBase", root);
            var car = root.AddComponent<Car>();
            car.carBody = paint;
            car.WheelFrontLeft = World.CreateObject("WheelFrontLeft", root, new Vector3(-0.8f, 0.33f, 1.3f));
            car.WheelFrontRight = World.CreateObject("WheelFrontRight", root, new Vector3(0.8f, 0.33f, 1.3f));
            car.TailLights = tail;
            // Only the mass is replaced; the other tuning values stay at the car's defaults.
            car.tuning = car.tuning with { Mass = 550f };
            car.power = 400f / 150f;
            car.brakingPower = 5000f;
            car.handling = 120f;
            car.rearWheelGrip = 150f;
            CarObject = root;
            Car = car;
        });
        // The first frame runs the car's start; no physics tick happens in it.
        World.Frame(0.001f);
    }

    /// <summary>Exactly one physics tick (and one frame around it).</summary>
    public void Tick()
    {
        World.Frame(0.02f);
    }

    /// <summary>
    /// Sets the five keys together, so a key left out is released and Keys() without arguments lets
    /// go of them all.
    /// </summary>
    public void Keys(bool w = false, bool s = false, bool a = false, bool d = false, bool space = false)
    {
        var i = World.Input;
        i.SetKey("w", w);
        i.SetKey("s", s);
        i.SetKey("a", a);
        i.SetKey("d", d);
        i.SetKey("space", space);
    }

    public void Dispose() => World.Dispose();
}

using System.Numerics;
using Countersteer.Game.Race;
using Countersteer.Game.Rival;
using Countersteer.Platform.Core;
using Countersteer.Platform.Physics;

namespace Countersteer.Game.Tests;

/// <summary>A world without gravity holding "CONFIGS/Config_1/Waypoints" and a kinematic rival body, as the rival
/// template sets it up; the race is on unless a test says otherwise.</summary>
public sealed class RivalFixture : IDisposable
{
    public const int Config = 1;

    private readonly bool _ownsWorld;

    /// <summary>In a world of its own, or in <paramref name="world"/> (which the caller disposes).</summary>
    public RivalFixture(GameWorld? world = null)
    {
        _ownsWorld = world == null;
        World = world ?? new GameWorld();
        World.Physics.Gravity = Vector3.Zero;
        var configs = World.CreateObject("CONFIGS");
        var config = World.CreateObject("Config_" + Config, configs);
        Waypoints = World.CreateObject("Waypoints", config);
        RaceManager.currentConfig = Config;
        RaceManager.startMode = false;
        RaceManager.raceIsOn = true;
    }

    public GameWorld World { get; }
    public SceneObject Waypoints { get; }
    public RivalCar Rival { get; private set; } = null!;
    public SceneObject Body => Rival.SceneObject;

    /// <summary>A waypoint volume numbered <paramref name="order"/> (its name too), 4 m across and 1 m deep.</summary>
    public SceneObject Waypoint(int order, Vector3 at, float speed, string tag = "wp", bool finish = false, float yaw = 0f)
    {
        var o = World.CreateObject(order.ToString(System.Globalization.CultureInfo.InvariantCulture), Waypoints);
        o.Tag = tag;
        o.Transform.SetPositionAndRotation(at, MathUtil.FromEuler(0f, yaw, 0f));
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 3f, 1f);
        var w = o.AddComponent<Waypoint>();
        w.wpBaked = true;
        w.wpOrder = order;
        w.speedAtPoint = speed;
        w.finishWP = finish;
        return o;
    }

    public RivalCar SpawnRival(Vector3 at, float dirSharpness = 0.2f, float skillSpeed = 1f)
    {
        World.Build(() =>
        {
            var body = World.CreateObject("RivalCarBody");
            body.Transform.Position = at;
            var rb = body.AddComponent<PhysicsBody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            var box = body.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.8f, 1.2f, 4.2f);
            Rival = body.AddComponent<RivalCar>();
            Rival.dirSharpness = dirSharpness;
            Rival.skillSpeed = skillSpeed;
        });
        // A first short frame starts the rival; no physics tick fits in it.
        World.Frame(0.001f);
        return Rival;
    }

    public void Ticks(int n)
    {
        for (int i = 0; i < n; i++) World.Frame(0.02f);
    }

    public void Dispose()
    {
        if (_ownsWorld) World.Dispose();
    }
}

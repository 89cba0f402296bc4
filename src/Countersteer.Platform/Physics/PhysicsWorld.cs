using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Physics;

/// <summary>The world's physics: one thread, fixed steps, the same result for the same inputs.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly GameWorld _world;

    internal PhysicsWorld(GameWorld world) => _world = world;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public long StepCount { get; private set; }

    internal void Step(float dt)
    {
        StepCount++;
        foreach (var body in _world.FindComponents<PhysicsBody>())
        {
            if (!body.IsKinematic && !body.FreezePosition)
            {
                var v = body.Velocity + body.AccumulatedForce / MathF.Max(body.Mass, 1e-6f) * dt;
                if (body.UseGravity) v += Gravity * dt;
                body.Velocity = v;
                body.Transform.Position += v * dt;
            }
            body.ClearForces();
        }
    }

    internal void DispatchNotices() { }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    public void Dispose() { }
}

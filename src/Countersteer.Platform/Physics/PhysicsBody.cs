using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Physics;

/// <summary>
/// A rigid body over the physics engine. Forces and torques (world space) added between two steps add up and change
/// the velocity in the very next step (integrated over the fixed step, divided by the mass), then are cleared.
/// </summary>
public sealed class PhysicsBody : Component
{
    public float Mass { get; set; } = 1f;
    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by <see cref="MovePosition"/> and <see cref="MoveRotation"/>; still pushes other bodies.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Position frozen on all three axes, rotation free.</summary>
    public bool FreezePosition { get; set; }

    /// <summary>The centre of mass in the object's own space.</summary>
    public Vector3 CenterOfMass { get; set; }

    /// <summary>Multiplies the inertia the shapes give (for example a larger yaw inertia).</summary>
    public Vector3 InertiaScale { get; set; } = Vector3.One;

    /// <summary>Continuous collision detection for very fast bodies.</summary>
    public bool ContinuousCollision { get; set; }

    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    public Vector3 AccumulatedForce { get; private set; }
    public Vector3 AccumulatedTorque { get; private set; }

    public void AddForce(Vector3 force) => AccumulatedForce += force;
    public void AddTorque(Vector3 torque) => AccumulatedTorque += torque;

    public void MovePosition(Vector3 position) => Transform.Position = position;
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    internal void ClearForces()
    {
        AccumulatedForce = Vector3.Zero;
        AccumulatedTorque = Vector3.Zero;
    }
}

using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Physics;

namespace Countersteer.Game.Rival;

/// <summary>
/// Keeps a kinematic body of its own at a fixed offset from another object, one physics tick behind it. The rival's
/// overtake volume rides this way, beside its body rather than on it, so that the waypoints it sweeps over ahead of
/// the car are never taken for the car's own.
/// </summary>
public sealed class FollowBody : Component
{
    public Transform? target;

    /// <summary>Where to stay, in the target's own axes, metres.</summary>
    public Vector3 offset;

    private PhysicsBody? _rb;

    protected override void OnStart() => _rb = GetComponent<PhysicsBody>();

    protected override void OnPhysicsTick()
    {
        if (target == null || target.SceneObject.IsDestroyed) return;
        var rotation = target.Rotation;
        var position = target.Position + Vector3.Transform(offset, rotation);
        if (_rb != null)
        {
            _rb.MovePosition(position);
            _rb.MoveRotation(rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }
    }
}

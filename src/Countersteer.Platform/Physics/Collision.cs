using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Physics;

/// <summary>A solid contact that began or ended, as seen from one side: the other collider and its object.</summary>
public sealed class Collision
{
    public Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Other { get; }
    public string OtherTag => Other.SceneObject.Tag;

    /// <summary>A point of the contact in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other collider towards this side.</summary>
    public Vector3 Normal { get; }

    /// <summary>The other side's velocity minus this side's at the contact point, as it was when they met.</summary>
    public Vector3 RelativeVelocity { get; }
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public PhysicsBody? Body => Collider.HostBody;
}

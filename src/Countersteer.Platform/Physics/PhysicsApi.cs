using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Platform.Physics;

/// <summary>A collision shape on a scene object. Without a physics body on the object or an ancestor it is static.
/// A trigger volume reports overlaps and makes no contact.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public Vector3 Center { get; set; }

    /// <summary>Friction of this collider's surface; a pair uses the larger of the two.</summary>
    public float Friction { get; set; } = 0.2f;
    public float Restitution { get; set; }

    /// <summary>The body this collider belongs to (on its object or an ancestor), or null for static geometry.</summary>
    public PhysicsBody? AttachedBody => SceneObject.GetComponentInParent<PhysicsBody>();
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>Static triangle geometry (tracks, kerbs, barriers).</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }
}

/// <summary>A solid contact that began: the other collider and its object.</summary>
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
    public SceneObject OtherObject => Other.SceneObject;
    public string OtherTag => Other.SceneObject.Tag;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);

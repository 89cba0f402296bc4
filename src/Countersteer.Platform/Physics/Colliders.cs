using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Countersteer.Platform.Physics;

/// <summary>A collision shape on a scene object. Without a physics body on the object or an ancestor it is static.
/// A trigger volume reports overlaps and makes no contact. Sizes are in the object's own space, its scale included.</summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.2f;
    private float _restitution;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; ShapeChanged(); } }
    }

    /// <summary>Friction of this collider's surface; a pair uses the larger of the two.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); MaterialChanged(); }
    }

    /// <summary>Bounciness from 0 to 1; a pair uses the larger of the two.</summary>
    public float Restitution
    {
        get => _restitution;
        set { _restitution = Math.Clamp(value, 0f, 1f); MaterialChanged(); }
    }

    /// <summary>The body this collider belongs to (on its object or an ancestor), or null for static geometry.</summary>
    public PhysicsBody? AttachedBody => SceneObject?.GetComponentInParent<PhysicsBody>();

    // ---------- engine side, kept by the physics world ----------

    /// <summary>The engine shapes now in the world (empty while switched off).</summary>
    internal readonly List<RigidBodyShape> Parts = new();

    /// <summary>The body carrying the parts: the owning physics body, or the collider's own static body.</summary>
    internal PhysicsBody? HostBody;
    internal RigidBody? StaticBody;
    internal bool Queued;
    internal long PlacementStamp;
    internal Vector3 BuiltScale;
    internal int BuiltMeshVersion;

    private protected void ShapeChanged()
    {
        if (SceneObject != null && IsActiveAndEnabled) World.Physics.Queue(this);
    }

    private void MaterialChanged()
    {
        if (SceneObject != null) World.Physics.MaterialChanged(this);
    }

    protected internal override void OnEnable() => World.Physics.Queue(this);
    protected internal override void OnDisable() => World.Physics.Detach(this, forget: true);
    protected internal override void OnDestroy() => World.Physics.Detach(this, forget: true);
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths.</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeChanged(); } }
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }
}

/// <summary>Triangle geometry (tracks, kerbs, barriers): the mesh's vertices in the object's own space.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set { if (_mesh != value) { _mesh = value; ShapeChanged(); } }
    }
}

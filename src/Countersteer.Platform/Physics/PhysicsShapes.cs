using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Countersteer.Platform.Physics;

/// <summary>A convex part of a collider (box or sphere), placed in its host body's frame.</summary>
internal sealed class ColliderPart : TransformedShape
{
    public ColliderPart(Collider owner, RigidBodyShape inner, in JVector offset, in JMatrix rotation, bool isStatic)
        : base(inner, offset, rotation)
    {
        Owner = owner;
        Trigger = owner.IsTrigger;
        Static = isStatic;
    }

    public readonly Collider Owner;
    public readonly bool Trigger;
    public readonly bool Static;
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape
{
    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index, bool isStatic) : base(mesh, index)
    {
        Owner = owner;
        Trigger = owner.IsTrigger;
        Static = isStatic;
    }

    public readonly Collider Owner;
    public readonly bool Trigger;
    public readonly bool Static;
}

internal static class PhysicsShapes
{
    private const float MinExtent = 1e-4f;

    public static Collider? OwnerOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderPart p => p.Owner,
        ColliderTriangle t => t.Owner,
        _ => null,
    };

    public static bool IsTrigger(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderPart p => p.Trigger,
        ColliderTriangle t => t.Trigger,
        _ => false,
    };

    private static bool IsStatic(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderPart p => p.Static,
        ColliderTriangle t => t.Static,
        _ => false,
    };

    /// <summary>
    /// Which pairs of proxies the broad phase keeps at all: never two parts of one body, never a trigger (overlaps are
    /// found by our own pass), never two static pieces. Keeping these out also keeps the per-step pair list short.
    /// </summary>
    public static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody == sb.RigidBody) return false;
        if (IsTrigger(a) || IsTrigger(b)) return false;
        return !(IsStatic(a) && IsStatic(b));
    }

    /// <summary>
    /// Builds the shapes of <paramref name="collider"/> in a host frame given by its world placement
    /// (<paramref name="hostPosition"/>, <paramref name="hostRotation"/>).
    /// </summary>
    public static void Build(Collider collider, Vector3 hostPosition, Quaternion hostRotation, bool isStatic, List<RigidBodyShape> into)
    {
        var t = collider.Transform;
        var invHost = Quaternion.Inverse(hostRotation);
        var scale = t.LossyScale;
        var absScale = Vector3.Abs(scale);
        switch (collider)
        {
            case BoxCollider box:
            {
                var size = Vector3.Max(Vector3.Abs(box.Size) * absScale, new Vector3(MinExtent));
                AddPart(collider, new BoxShape(size), t, invHost, hostPosition, isStatic, into);
                break;
            }
            case SphereCollider sphere:
            {
                float s = MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z));
                AddPart(collider, new SphereShape(MathF.Max(MathF.Abs(sphere.Radius) * s, MinExtent)), t, invHost, hostPosition, isStatic, into);
                break;
            }
            case MeshCollider meshCollider when meshCollider.Mesh is { } mesh && mesh.TriangleCount > 0:
            {
                // Vertices in the object's own space (scale included), carried into the host frame.
                var toHost = t.LocalToWorld * Matrix4x4.CreateTranslation(-hostPosition) * Matrix4x4.CreateFromQuaternion(invHost);
                var src = mesh.Vertices;
                var verts = new Vector3[src.Length];
                for (int i = 0; i < src.Length; i++) verts[i] = Vector3.Transform(src[i] + collider.Center, toHost);
                var indices = mesh.Indices;
                if (toHost.GetDeterminant() < 0)
                {
                    // A mirrored object turns the winding round; keep the faces pointing the way they are seen.
                    indices = (int[])indices.Clone();
                    for (int i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
                }
                var triMesh = new TriangleMesh(MemoryMarshal.Cast<Vector3, JVector>(verts), indices, true);
                int n = triMesh.Indices.Length;
                if (into.Capacity < into.Count + n) into.Capacity = into.Count + n;
                for (int i = 0; i < n; i++) into.Add(new ColliderTriangle(collider, triMesh, i, isStatic));
                break;
            }
        }
    }

    private static void AddPart(Collider collider, RigidBodyShape inner, Core.Transform t, Quaternion invHost, Vector3 hostPosition,
        bool isStatic, List<RigidBodyShape> into)
    {
        var worldCenter = t.TransformPoint(collider.Center);
        var offset = Vector3.Transform(worldCenter - hostPosition, invHost);
        var relative = Quaternion.Normalize(invHost * t.Rotation);
        var rotation = IsIdentity(relative) ? JMatrix.Identity : JMatrix.CreateFromQuaternion(relative);
        into.Add(new ColliderPart(collider, inner, offset, rotation, isStatic));
    }

    private static bool IsIdentity(Quaternion q) =>
        MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f && MathF.Abs(q.Z) < 1e-6f;
}

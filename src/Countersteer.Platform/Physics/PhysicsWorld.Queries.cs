/*
 * Casts answer from the engine's dynamic tree, mapping the shape hit back to its collider through
 * PhysicsShapes.OwnerOf. Both kinds start in PrepareCast, which first takes queued collider
 * changes into the engine, so a cast between steps sees them. The body to ignore reaches
 * CastFilter through the shared field _castIgnore, set just before the tree is searched and
 * cleared straight after.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Countersteer.Platform.Physics;

/// <summary>Ray and sphere casts against the solid colliders.</summary>
public sealed partial class PhysicsWorld
{
    // ---------- queries ----------

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, out hit, null);

    /// <summary>The nearest solid collider along the ray within <paramref name="maxDistance"/>; trigger volumes and the
    /// colliders of <paramref name="ignore"/> are passed through.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, PhysicsBody? ignore)
    {
        hit = default;
        if (!PrepareCast(direction, maxDistance, ignore, out var dir)) return false;
        bool found = _engine!.DynamicTree.RayCast(origin, dir, maxDistance, _rayFilter, null, out var proxy, out var normal, out float lambda);
        _castIgnore = null;
        if (!found || proxy == null || PhysicsShapes.OwnerOf(proxy) is not { } collider) return false;
        // dir has unit length, so lambda is a distance: from height 0.6 straight down to ground at
        // 0 it is 0.6.
        hit = new RaycastHit(collider, origin + dir * lambda, FacingRay(normal, dir), lambda);
        return true;
    }

    /// <summary>Sweeps a sphere along the ray; unlike a thin ray it cannot slip through the seam between two triangles.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, PhysicsBody? ignore = null)
    {
        hit = default;
        if (!(radius > 0) || !PrepareCast(direction, maxDistance, ignore, out var dir)) return false;
        JVector start = origin, sweep = dir;
        bool found = _engine!.DynamicTree.SweepCastSphere(radius, start, sweep, maxDistance, _sweepFilter, null,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        _castIgnore = null;
        if (!found || proxy == null || PhysicsShapes.OwnerOf(proxy) is not { } collider) return false;
        // The sphere's centre stops short of the surface, so the engine's contact point is used
        // instead of a point along the ray.
        hit = new RaycastHit(collider, pointB, FacingRay(normal, dir), lambda);
        return true;
    }

    private bool PrepareCast(Vector3 direction, float maxDistance, PhysicsBody? ignore, out Vector3 dir)
    {
        dir = default;
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // lengths.
        if (_disposed || !(maxDistance > 0)) return false;
        Refresh();
        if (_engine == null) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        dir = direction / len;
        // Read after Refresh, which may only now have created the Rigid, and set last, so a
        // refused cast leaves no body behind in the field.
        _castIgnore = ignore?.Rigid;
        return true;
    }

    private static Vector3 FacingRay(Vector3 normal, Vector3 dir)
    {
        // A normal without length cannot be turned, so the reverse of the cast direction stands in
        // for it.
        if (normal.LengthSquared() < 1e-12f) return -dir;
        return Vector3.Dot(normal, dir) > 0 ? -normal : normal;
    }

    private bool CastFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && !PhysicsShapes.IsTrigger(proxy) && PhysicsShapes.OwnerOf(proxy) != null &&
        (_castIgnore == null || s.RigidBody != _castIgnore);
}

/*
 * Each step moves the bodies, compares the overlaps and contacts found with those remembered from
 * earlier steps, and queues the differences as notices. Pairs live in _triggers and _contacts
 * under a key made of the two colliders' orders; a pair whose Seen is not the current _generation
 * has ended. Step only fills and sorts _notices; DispatchNotices must run afterwards to call the
 * components, so handlers never run while pairs are being searched.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Countersteer.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Countersteer.Platform.Physics;

/// <summary>The physics step: the bodies moved, then the trigger pairs and the contacts found, and their notices handed to the components after it.</summary>
public sealed partial class PhysicsWorld
{
    // ---------- the step ----------

    internal void Step(float dt)
    {
        // Counted even when there is no engine yet or the world is disposed.
        StepCount++;
        if (_disposed) return;
        Refresh();
        if (_engine == null) return;
        foreach (var b in _bodies) b.BeforeStep(dt, _gravity);
        _engine.Step(dt, false);
        foreach (var b in _bodies) b.AfterStep();
        // Raised before both searches, since they stamp what they find with it and treat older
        // stamps as gone.
        _generation++;
        FindTriggerPairs();
        FindContacts();
        // Dictionary order is not a rule to rely on. Within a step a kind and key occur together
        // only once, so the sort leaves no ties.
        if (_notices.Count > 1) _notices.Sort(NoticeOrder);
    }

    /// <summary>
    /// Only shapes of moving bodies are looked up in the tree, so a trigger and another collider
    /// that are both static never form a pair.
    /// </summary>
    private void FindTriggerPairs()
    {
        var tree = _engine!.DynamicTree;
        foreach (var b in _bodies)
        {
            foreach (var part in b.Rigid!.Shapes)
            {
                var ownerA = PhysicsShapes.OwnerOf(part);
                if (ownerA == null) continue;
                bool triggerA = PhysicsShapes.IsTrigger(part);
                _hits.Clear();
                tree.Query(_hits, part.WorldBoundingBox);
                foreach (var proxy in _hits)
                {
                    if (proxy is not RigidBodyShape other || other.RigidBody == part.RigidBody) continue;
                    if (!triggerA && !PhysicsShapes.IsTrigger(other)) continue;
                    var ownerB = PhysicsShapes.OwnerOf(other);
                    if (ownerB == null || ownerB == ownerA) continue;
                    long key = Key(ownerA, ownerB);
                    // Two moving bodies find each other from both sides, and a collider may have
                    // many shapes; the stamp lets a pair through once per step and saves the exact
                    // test.
                    if (_triggers.TryGetValue(key, out var known) && known.Seen == _generation) continue;
                    ref var da = ref part.RigidBody.Data;
                    ref var db = ref other.RigidBody.Data;
                    // The tree compared bounding boxes only; this tests the shapes themselves.
                    if (!NarrowPhase.Overlap(part, other, da.Orientation, db.Orientation, da.Position, db.Position)) continue;
                    ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggers, key, out bool exists);
                    if (!exists) pair = NewPair(ownerA, ownerB);
                    pair.Seen = _generation;
                    _notices.Add(new Notice(exists ? NoticeKind.TriggerStay : NoticeKind.TriggerEnter, key, pair.A, pair.B, pair.BodyA, pair.BodyB, default));
                }
            }
        }
        _gone.Clear();
        foreach (var (key, pair) in _triggers)
        {
            // Not stamped in this step, so the overlap has ended. Keys are gathered first and
            // removed after the walk.
            if (pair.Seen == _generation) continue;
            _gone.Add(key);
            _notices.Add(new Notice(NoticeKind.TriggerExit, key, pair.A, pair.B, pair.BodyA, pair.BodyB, default));
        }
        foreach (var key in _gone) _triggers.Remove(key);
    }

    private void FindContacts()
    {
        foreach (var b in _bodies)
        {
            // A contact between two moving bodies turns up under both; the second visit has equal
            // shape numbers and is skipped below.
            foreach (var arbiter in b.Rigid!.Contacts)
            {
                ref var d = ref arbiter.Handle.Data;
                if ((d.UsageMask & ContactData.MaskContactAll) == 0) continue;
                var c1 = ColliderOf(arbiter.Body1, d.Key.Key1);
                var c2 = ColliderOf(arbiter.Body2, d.Key.Key2);
                if (c1 == null || c2 == null || c1 == c2) continue;
                long key = Key(c1, c2);
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out bool exists);
                if (!exists)
                {
                    pair = NewPair(c1, c2);
                    pair.Born = _generation;
                }
                // The first engine pair of this step resets the numbers to the maximum, so last
                // step's choice cannot block it.
                if (pair.Seen != _generation)
                {
                    pair.Seen = _generation;
                    pair.Key1 = ulong.MaxValue;
                    pair.Key2 = ulong.MaxValue;
                }
                // Of the several engine pairs (a mesh gives one per triangle) the one with the lowest numbers speaks.
                if (d.Key.Key1 > pair.Key1 || d.Key.Key1 == pair.Key1 && d.Key.Key2 >= pair.Key2) continue;
                // With (12, 40) held, (12, 37) takes over and (12, 41) is passed by, so the data
                // do not depend on the order of visits.
                pair.Key1 = d.Key.Key1;
                pair.Key2 = d.Key.Key2;
                ref var contact = ref FirstContact(ref d);
                Vector3 normal = contact.Normal;
                Vector3 point = (Vector3)arbiter.Body1.Position + (Vector3)contact.RelativePosition1;
                bool firstIsA = c1 == pair.A;
                pair.Point = point;
                pair.NormalAB = firstIsA ? normal : -normal;
                var v1 = PointVelocity(arbiter.Body1, point);
                var v2 = PointVelocity(arbiter.Body2, point);
                // B's velocity relative to A, whichever of them the engine lists first; the normal
                // is turned by the same test.
                pair.VelocityAB = firstIsA ? v2 - v1 : v1 - v2;
            }
        }
        _gone.Clear();
        foreach (var (key, pair) in _contacts)
        {
            // An ended contact reports the point, normal and velocity of the last step it was
            // seen. One that merely lasts raises no notice.
            if (pair.Seen != _generation)
            {
                _gone.Add(key);
                _notices.Add(new Notice(NoticeKind.CollisionExit, key, pair.A, pair.B, pair.BodyA, pair.BodyB, pair.Info));
            }
            else if (pair.Born == _generation)
            {
                _notices.Add(new Notice(NoticeKind.CollisionEnter, key, pair.A, pair.B, pair.BodyA, pair.BodyB, pair.Info));
            }
        }
        foreach (var key in _gone) _contacts.Remove(key);
    }

    /// <summary>
    /// Expects at least one contact bit to be set, as FindContacts has checked; the last slot is
    /// returned without a test.
    /// </summary>
    private static ref ContactData.Contact FirstContact(ref ContactData d)
    {
        uint m = d.UsageMask;
        if ((m & ContactData.MaskContact0) != 0) return ref d.Contact0;
        if ((m & ContactData.MaskContact1) != 0) return ref d.Contact1;
        if ((m & ContactData.MaskContact2) != 0) return ref d.Contact2;
        return ref d.Contact3;
    }

    /// <summary>
    /// Linear velocity plus spin cross arm: a spin of (0, 2, 0) at an arm of (0, 0, 3) adds (6, 0,
    /// 0). The PreStep values are used because the solver has already changed the engine's own. A
    /// body whose Tag is no PhysicsBody counts as still.
    /// </summary>
    private static Vector3 PointVelocity(RigidBody rb, Vector3 point) =>
        rb.Tag is PhysicsBody pb
            ? pb.PreStepVelocity + Vector3.Cross(pb.PreStepAngularVelocity, point - (Vector3)rb.Position)
            : Vector3.Zero;

    /// <summary>
    /// A static body carries its collider as Tag; a moving one has several, looked up by shape
    /// number, with null for an unknown number.
    /// </summary>
    private static Collider? ColliderOf(RigidBody rb, ulong shapeId) => rb.Tag switch
    {
        Collider c => c,
        PhysicsBody pb => pb.PartOwners.GetValueOrDefault(shapeId),
        _ => null,
    };

    /// <summary>
    /// Replaces the body-wide maximum from UpdateMaterial with the two colliders' own. If a body
    /// has colliders of friction 0.9 and 0.2, the second on ground of 0.6 gets 0.6, not 0.9.
    /// </summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var d = ref arbiter.Handle.Data;
        var c1 = ColliderOf(arbiter.Body1, d.Key.Key1);
        var c2 = ColliderOf(arbiter.Body2, d.Key.Key2);
        if (c1 == null || c2 == null) return;
        d.Friction = MathF.Max(c1.Friction, c2.Friction);
        d.Restitution = MathF.Max(c1.Restitution, c2.Restitution);
    }

    /// <summary>
    /// The lower order fills the high half, so both argument orders give one key: 3 and 7 give 3 *
    /// 2^32 + 7. Sorting by key thus sorts by A, then B.
    /// </summary>
    private static long Key(Collider a, Collider b)
    {
        if (a.Order > b.Order) (a, b) = (b, a);
        return ((long)a.Order << 32) | (uint)b.Order;
    }

    /// <summary>
    /// Must order the two as Key does. The body objects are stored now, so an exit still reaches
    /// them if a collider has since left its body.
    /// </summary>
    private static Pair NewPair(Collider a, Collider b)
    {
        if (a.Order > b.Order) (a, b) = (b, a);
        return new Pair { A = a, B = b, BodyA = a.HostBody?.SceneObject, BodyB = b.HostBody?.SceneObject };
    }

    /// <summary>
    /// Drops pairs silently; if the collider is still touching after it returns, that counts as a
    /// new enter.
    /// </summary>
    private void Forget(Dictionary<long, Pair> pairs, Collider c)
    {
        if (pairs.Count == 0) return;
        _gone.Clear();
        foreach (var (key, pair) in pairs)
            if (pair.A == c || pair.B == c) _gone.Add(key);
        foreach (var key in _gone) pairs.Remove(key);
        _gone.Clear();
    }

    // ---------- notices ----------

    internal void DispatchNotices()
    {
        int n = _notices.Count;
        if (n == 0) return;
        // Grows to at least double: 20 notices in an array of 16 give 32.
        if (_dispatch.Length < n) _dispatch = new Notice[Math.Max(n, _dispatch.Length * 2)];
        _notices.CopyTo(_dispatch);
        // Emptied before any handler runs, so the loop works on its own copy whatever handlers do
        // to the list.
        _notices.Clear();
        for (int i = 0; i < n; i++)
        {
            var note = _dispatch[i];
            // Clears the slot so that the reused array does not keep colliders alive.
            _dispatch[i] = default;
            // A collider switched off by an earlier notice of this step takes no further part.
            if (!note.A.IsActiveAndEnabled || !note.B.IsActiveAndEnabled) continue;
            Collision? forA = null, forB = null;
            if (note.Kind is NoticeKind.CollisionEnter or NoticeKind.CollisionExit)
            {
                // Each side gets the other's velocity relative to itself: with A still and B
                // moving at (0, 0, 5), A is told (0, 0, 5) and B (0, 0, -5). The normals are
                // opposite too.
                forA = new Collision(note.B, note.Info.Point, -note.Info.NormalAB, note.Info.VelocityAB);
                forB = new Collision(note.A, note.Info.Point, note.Info.NormalAB, -note.Info.VelocityAB);
            }
            Deliver(note.Kind, note.A, note.BodyA, note.B, forA);
            Deliver(note.Kind, note.B, note.BodyB, note.A, forB);
        }
    }

    /// <summary>To the components of the collider's own object, and of its body's object when that is an ancestor.</summary>
    private void Deliver(NoticeKind kind, Collider self, SceneObject? bodyObject, Collider other, Collision? collision)
    {
        var own = self.SceneObject;
        DeliverTo(own, kind, other, collision);
        // Skipped when the collider sits on the body's own object, which would otherwise hear the
        // notice twice.
        if (bodyObject != null && bodyObject != own) DeliverTo(bodyObject, kind, other, collision);
    }

    private void DeliverTo(SceneObject obj, NoticeKind kind, Collider other, Collision? collision)
    {
        var list = obj.ComponentList;
        // Count is read anew each turn because a handler may add components; those not yet started
        // are passed over.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case NoticeKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case NoticeKind.TriggerStay: c.OnTriggerStay(other); break;
                    case NoticeKind.TriggerExit: c.OnTriggerExit(other); break;
                    case NoticeKind.CollisionEnter: c.OnCollisionEnter(collision!); break;
                    case NoticeKind.CollisionExit: c.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e)
            {
                // Caught per component, so one failing handler does not keep the notice from the
                // others.
                _world.LogException(c, e);
            }
        }
    }
}

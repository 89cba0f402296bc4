using System.Numerics;
using Countersteer.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Countersteer.Platform.Physics;

/// <summary>
/// The world's physics: one thread, fixed steps, the same result for the same inputs. Each step moves the bodies,
/// then finds which trigger volumes overlap which colliders and which colliders touch. A pair raises enter on its first
/// step, stay on every later step it lasts, and exit on the first step it is gone; switching a collider or body off
/// forgets its pairs without an exit. The notices (exits, then enters, then stays, each in a fixed order) are handed
/// to the components after the step, to both sides.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameWorld _world;
    /// <summary>
    /// Null until Sync first has something queued, and again after Dispose. After Refresh, null
    /// means there is nothing to step or cast against.
    /// </summary>
    private World? _engine;
    private bool _disposed;
    private Vector3 _gravity = new(0, -9.81f, 0);

    /// <summary>Bodies in the engine, in creation order (the order everything is done in).</summary>
    private readonly List<PhysicsBody> _bodies = new();
    /// <summary>Colliders with a static body of their own, in creation order.</summary>
    private readonly List<Collider> _statics = new();
    /// <summary>
    /// Both queues are filled by Queue and emptied by Sync; the Queued flag on the object keeps it
    /// from being entered twice.
    /// </summary>
    private readonly List<PhysicsBody> _bodyQueue = new();
    private readonly List<Collider> _colliderQueue = new();
    private readonly List<IDynamicTreeProxy> _hits = new();

    /// <summary>
    /// Pairs alive as of the last step, under the number made by Key. Whether a pair is already in
    /// the table decides between a first notice and a later one.
    /// </summary>
    private readonly Dictionary<long, Pair> _triggers = new();
    private readonly Dictionary<long, Pair> _contacts = new();
    /// <summary>
    /// Scratch list of keys to drop, shared by FindTriggerPairs, FindContacts and Forget. It is
    /// filled while a table is walked and applied afterwards, and must be cleared before use.
    /// </summary>
    private readonly List<long> _gone = new();
    private readonly List<Notice> _notices = new();
    /// <summary>
    /// Delivery buffer, kept between calls and grown to at least double: 20 notices turn the first
    /// 16 places into 32, while 50 turn them into 50.
    /// </summary>
    private Notice[] _dispatch = new Notice[16];
    /// <summary>
    /// Goes up by one in each step that reaches the engine. It is 1 in the first such step, so a
    /// new pair, whose Seen is 0, does not pass for one already found.
    /// </summary>
    private int _generation;

    /// <summary>
    /// The delegates are made once in the constructor and reused, as passing the method by name
    /// would create a new one at each body or cast.
    /// </summary>
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    /// <summary>
    /// Body that the running cast passes through. The engine hands the filter only a proxy, so
    /// PrepareCast leaves the body here and the cast clears it afterwards.
    /// </summary>
    private RigidBody? _castIgnore;

    private static readonly Comparison<PhysicsBody> ByOrderBody = static (a, b) => a.Order.CompareTo(b.Order);
    private static readonly Comparison<Collider> ByOrderCollider = static (a, b) => a.Order.CompareTo(b.Order);
    // A cached delegate: sorting with an IComparer wraps it in a new delegate on every call.
    private static readonly Comparison<Notice> NoticeOrder = CompareNotices;

    internal PhysicsWorld(GameWorld world)
    {
        _world = world;
        _onBeginCollide = OnBeginCollide;
        _rayFilter = CastFilter;
        _sweepFilter = CastFilter;
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    /// <summary>
    /// Counts calls of Step, including those that find no engine or come after Dispose.
    /// </summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies now simulated (for tests and diagnostics).</summary>
    public int BodyCount => _bodies.Count;

    // ---------- registration ----------

    internal void Queue(PhysicsBody body)
    {
        if (_disposed) return;
        // The flag guards only the body's own entry. The colliders below are walked even when the
        // body is already queued, so one added in the meantime is still picked up.
        if (!body.Queued)
        {
            body.Queued = true;
            _bodyQueue.Add(body);
        }
        // The body claims the colliders below it that have no nearer body.
        foreach (var c in body.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true)) Queue(c);
    }

    internal void Queue(Collider collider)
    {
        if (_disposed || collider.Queued) return;
        collider.Queued = true;
        _colliderQueue.Add(collider);
    }

    /// <summary>Takes a body out of the engine. Its colliders' pairs are forgotten without exit notices.</summary>
    internal void Detach(PhysicsBody body)
    {
        if (_disposed || body.Rigid == null) return;
        // Runs backwards because Detach takes the collider out of this same list.
        for (int i = body.Colliders.Count - 1; i >= 0; i--)
        {
            var c = body.Colliders[i];
            Detach(c, forget: true);
            // Queued again so that the next Sync looks up its body afresh: it may then belong to
            // another body, become static, or stay out while its body is off.
            Queue(c);
        }
        // The engine frees the body's memory on removal: keep its velocities first.
        var rigid = body.Rigid;
        // The engine body is held in a local, so Remove still has it once Release has run.
        body.Release();
        _engine!.Remove(rigid);
        body.ClearForces();
        _bodies.Remove(body);
    }

    /// <summary>Takes a collider's shapes out of the engine; <paramref name="forget"/> drops its pairs without exit notices.</summary>
    internal void Detach(Collider collider, bool forget)
    {
        // Undoes either kind of placement, on a body or static, and does nothing to a collider
        // that has none. Sync relies on that, as it detaches every queued collider before placing
        // it.
        if (_disposed) return;
        if (collider.HostBody is { } body)
        {
            var rb = body.Rigid;
            foreach (var part in collider.Parts)
            {
                // Preserve leaves mass and inertia alone here. MassDirty makes Sync work them out
                // once, after all shapes have changed.
                if (rb != null && part.RigidBody == rb) rb.RemoveShape(part, MassInertiaUpdateMode.Preserve);
                body.PartOwners.Remove(part.ShapeId);
            }
            body.Colliders.Remove(collider);
            body.MassDirty = true;
            collider.HostBody = null;
            if (rb != null) UpdateMaterial(body);
        }
        if (collider.StaticBody is { } staticBody)
        {
            _engine!.Remove(staticBody);
            collider.StaticBody = null;
            _statics.Remove(collider);
        }
        // Cleared only after the parts have been taken from the body. PhysicsShapes.Build appends
        // to this list, so old parts left in it would be added a second time.
        collider.Parts.Clear();
        // A collider that is only being rebuilt keeps its pairs. If it still overlaps at the next
        // step, the pair goes on instead of starting anew with a second enter.
        if (forget)
        {
            Forget(_triggers, collider);
            Forget(_contacts, collider);
        }
    }

    /// <summary>The centre of mass moved: the parts are placed anew around it.</summary>
    internal void RebuildBody(PhysicsBody body)
    {
        // Only the old parts are removed here; the queued colliders get new ones at the next Sync,
        // built against the frame pose that holds by then.
        if (_disposed || body.Rigid == null) return;
        for (int i = body.Colliders.Count - 1; i >= 0; i--)
        {
            var c = body.Colliders[i];
            Detach(c, forget: false);
            Queue(c);
        }
        body.FramePose(out var p, out var q);
        body.Rigid.Position = p;
        body.Rigid.Orientation = q;
        body.PlacementStamp = body.Transform.HierarchyChangeStamp;
    }

    internal void MaterialChanged(Collider collider)
    {
        // A static body carries one collider and takes its values directly, whereas a moving body
        // may carry several and needs the largest of them worked out again.
        if (collider.HostBody is { Rigid: not null } body) UpdateMaterial(body);
        if (collider.StaticBody is { } rb)
        {
            rb.Friction = collider.Friction;
            rb.Restitution = collider.Restitution;
        }
    }

    /// <summary>
    /// Goes over all colliders each time, since the largest value cannot be corrected from the one
    /// removed alone. Frictions of 0.2 and 0.8 give 0.8; a body without colliders gets 0 for both.
    /// </summary>
    private static void UpdateMaterial(PhysicsBody body)
    {
        // The engine takes the larger value of the two bodies; per collider pairs are set again as contacts begin.
        float friction = 0f, restitution = 0f;
        foreach (var c in body.Colliders)
        {
            friction = MathF.Max(friction, c.Friction);
            restitution = MathF.Max(restitution, c.Restitution);
        }
        body.Rigid!.Friction = friction;
        body.Rigid.Restitution = restitution;
    }

    private World Engine()
    {
        if (_engine != null) return _engine;
        var w = new World();
        // Contacts are solved in an order that does not depend on the engine's process-wide shape numbers.
        w.SolveMode = SolveMode.Deterministic;
        // Set before any body exists, so no pair can enter the engine unfiltered.
        w.DynamicTree.Filter = PhysicsShapes.TreeFilter;
        // Gravity is applied with the forces before each step (see PhysicsBody), not by the engine a step late.
        w.Gravity = JVector.Zero;
        _engine = w;
        return w;
    }

    /// <summary>Carries out queued switches: bodies first, then the colliders (which find their bodies), then masses.</summary>
    private void Sync()
    {
        if (_bodyQueue.Count > 0)
        {
            var engine = Engine();
            // Sorting makes the order of creation in the engine depend on Order and not on who was
            // queued first, which the repeatable results need.
            _bodyQueue.Sort(ByOrderBody);
            foreach (var b in _bodyQueue)
            {
                // Cleared before the test below, so that a body skipped because it is off can be
                // queued again later.
                b.Queued = false;
                if (!b.IsActiveAndEnabled || b.Rigid != null) continue;
                var rb = engine.CreateRigidBody();
                b.Rigid = rb;
                b.Configure(rb);
                rb.BeginCollide += _onBeginCollide;
                InsertByOrder(_bodies, b);
            }
            _bodyQueue.Clear();
        }
        if (_colliderQueue.Count > 0)
        {
            var engine = Engine();
            _colliderQueue.Sort(ByOrderCollider);
            foreach (var c in _colliderQueue)
            {
                c.Queued = false;
                // Comes before the active test, so that a collider that was switched off loses its
                // shapes and one that is on is built from nothing. Its pairs are kept.
                Detach(c, forget: false);
                if (!c.IsActiveAndEnabled) continue;
                var owner = c.AttachedBody;
                if (owner == null) AttachStatic(engine, c);
                else if (owner.IsActiveAndEnabled && owner.Rigid != null) AttachToBody(owner, c);
                // A collider under a switched-off body is off with it.
            }
            _colliderQueue.Clear();
        }
        // Last, when all shapes are in place, so a body that gained five colliders has its mass
        // worked out once.
        foreach (var b in _bodies)
            if (b.MassDirty) b.UpdateMass();
    }

    private static void AttachToBody(PhysicsBody body, Collider c)
    {
        // The parts are built relative to this frame and not to the body's transform, so a change
        // of the frame makes them wrong until RebuildBody has run.
        body.FramePose(out var p, out var q);
        PhysicsShapes.Build(c, p, q, false, c.Parts);
        var rb = body.Rigid!;
        foreach (var part in c.Parts)
        {
            rb.AddShape(part, MassInertiaUpdateMode.Preserve);
            // Lets ColliderOf get from the shape number in a contact back to the collider.
            body.PartOwners[part.ShapeId] = c;
        }
        c.HostBody = body;
        body.Colliders.Add(c);
        body.MassDirty = true;
        // Remembers how the collider sits on its body. CheckPlacements compares it later, and
        // movement of the body itself does not count.
        c.PlacementStamp = StampBelow(c.Transform, body.Transform);
        UpdateMaterial(body);
    }

    private void AttachStatic(World engine, Collider c)
    {
        var t = c.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        c.PlacementStamp = t.HierarchyChangeStamp;
        // Scale and mesh are baked into the shapes, so what they were built from is noted here;
        // CheckPlacements rebuilds when either differs.
        c.BuiltScale = t.LossyScale;
        c.BuiltMeshVersion = (c as MeshCollider)?.Mesh?.Version ?? 0;
        PhysicsShapes.Build(c, position, rotation, true, c.Parts);
        // A mesh collider with no mesh or no triangles yields no shapes, and then gets neither an
        // engine body nor a place in _statics.
        if (c.Parts.Count == 0) return;
        var rb = engine.CreateRigidBody();
        rb.MotionType = MotionType.Static;
        // The tag is the collider itself, so contacts on a static body need no lookup by shape.
        rb.Tag = c;
        rb.Position = position;
        rb.Orientation = rotation;
        rb.Friction = c.Friction;
        rb.Restitution = c.Restitution;
        rb.AddShapes(c.Parts, MassInertiaUpdateMode.Preserve);
        c.StaticBody = rb;
        InsertByOrder(_statics, c);
    }

    /// <summary>Static colliders moved or rescaled by game code, and body colliders moved on their body, are placed anew.</summary>
    private void CheckPlacements()
    {
        foreach (var c in _statics)
        {
            var t = c.Transform;
            long stamp = t.HierarchyChangeStamp;
            if (stamp != c.PlacementStamp)
            {
                c.PlacementStamp = stamp;
                // A new scale needs new shapes and goes through the queue; a mere move or turn is
                // written straight to the engine body.
                if (t.LossyScale != c.BuiltScale) Queue(c);
                else
                {
                    c.StaticBody!.Position = t.Position;
                    c.StaticBody.Orientation = t.Rotation;
                }
            }
            // Checked apart from the stamp, because a mesh can change while its object stands
            // still.
            if (c is MeshCollider { Mesh: { } mesh } && mesh.Version != c.BuiltMeshVersion) Queue(c);
        }
        foreach (var b in _bodies)
        {
            var bt = b.Transform;
            // Colliders on the body's own object are passed over, as they cannot move against it.
            foreach (var c in b.Colliders)
                if (c.SceneObject != b.SceneObject && StampBelow(c.Transform, bt) != c.PlacementStamp) Queue(c);
        }
    }

    /// <summary>The latest change of the transforms from <paramref name="from"/> up to, not including, <paramref name="stop"/>.</summary>
    private static long StampBelow(Transform from, Transform stop)
    {
        // With stamps 3 and 7 on the way up the result is 7. When both transforms are the same
        // nothing is walked and the result is 0.
        long s = 0;
        for (var t = from; t != null && t != stop; t = t.Parent)
            if (t.ChangeStamp > s) s = t.ChangeStamp;
        return s;
    }

    /// <summary>Puts what a scene load made into the engine now, in the frame that built the scene, rather than at its
    /// first step: a track's thousands of triangles were a few milliseconds of the first frame of its countdown.</summary>
    internal void TakeInScene() => Refresh();

    private void Refresh()
    {
        if (_engine == null && _bodyQueue.Count == 0 && _colliderQueue.Count == 0) return;
        Sync();
        CheckPlacements();
        // CheckPlacements only queues its rebuilds; this second pass carries them out, so the
        // coming step or cast already sees them.
        if (_colliderQueue.Count > 0) Sync();
    }

    private static void InsertByOrder<T>(List<T> list, T item) where T : Component
    {
        // Searches from the end, so the item with the highest Order is appended without moving
        // others. Putting 5 into 1, 4, 6 passes the 6 and inserts at index 2.
        int i = list.Count;
        while (i > 0 && list[i - 1].Order > item.Order) i--;
        list.Insert(i, item);
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Set first, so that calls arriving from here on return early instead of reaching for the
        // engine.
        _disposed = true;
        _engine?.Dispose();
        _engine = null;
        // The engine bodies are gone with the engine, so the components must not hold on to them.
        foreach (var b in _bodies) b.Rigid = null;
        foreach (var c in _statics) c.StaticBody = null;
        _bodies.Clear();
        _statics.Clear();
        _bodyQueue.Clear();
        _colliderQueue.Clear();
        _triggers.Clear();
        _contacts.Clear();
        _notices.Clear();
    }

    // ---------- bookkeeping types ----------

    private enum NoticeKind : byte
    {
        /// <summary>
        /// The order of these values is the order of delivery, as CompareNotices compares them as
        /// numbers.
        /// </summary>
        TriggerExit,
        CollisionExit,
        TriggerEnter,
        CollisionEnter,
        TriggerStay,
    }

    private struct ContactInfo
    {
        public Vector3 Point;
        public Vector3 NormalAB;
        public Vector3 VelocityAB;
    }

    /// <summary>Two colliders (the one made first is A) that overlap or touch.</summary>
    private struct Pair
    {
        public Collider A, B;
        public SceneObject? BodyA, BodyB;
        /// <summary>
        /// Generation in which the pair was last found, and the one in which a contact began; Born
        /// is left at 0 for triggers.
        /// </summary>
        public int Seen, Born;
        /// <summary>
        /// Shape numbers of the engine pair that supplied the contact data, reset in each step in
        /// which the pair is found.
        /// </summary>
        public ulong Key1, Key2;
        public Vector3 Point, NormalAB, VelocityAB;

        public readonly ContactInfo Info => new() { Point = Point, NormalAB = NormalAB, VelocityAB = VelocityAB };
    }

    private readonly record struct Notice(NoticeKind Kind, long Key, Collider A, Collider B, SceneObject? BodyA, SceneObject? BodyB, ContactInfo Info);

    private static int CompareNotices(Notice x, Notice y)
    {
        // On the underlying byte: an enum's own CompareTo boxes both sides.
        int k = ((byte)x.Kind).CompareTo((byte)y.Kind);
        // Within one kind a key occurs at most once per step, so no two notices of a step tie and
        // the unstable sort still gives a fixed order.
        return k != 0 ? k : x.Key.CompareTo(y.Key);
    }
}

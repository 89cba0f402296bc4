using System.Numerics;
using Countersteer.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Countersteer.Platform.Physics;

/// <summary>
/// A rigid body over the physics engine. Its colliders are those on its object and on descendants without a body of
/// their own. Forces and torques (world space) added between two steps add up and change the velocity in the very next
/// step (integrated over the fixed step, divided by the mass), then are cleared. After each step the body's placement
/// is written to the transform; a transform changed by game code in between (a spawn, a reset) moves the body there.
/// </summary>
public sealed class PhysicsBody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _freezePosition;
    private bool _continuousCollision;
    private bool _canSleep;
    private Vector3 _centerOfMass;
    private Vector3 _inertiaScale = Vector3.One;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    private bool _hasMoveTarget;
    private bool _hasRotationTarget;
    private bool _drivenLastStep;
    private Vector3 _moveTarget;
    private Quaternion _rotationTarget = Quaternion.Identity;

    public float Mass
    {
        get => _mass;
        set
        {
            value = MathF.Max(value, 1e-4f);
            if (_mass == value) return;
            _mass = value;
            MassDirty = true;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Moved only by <see cref="MovePosition"/> and <see cref="MoveRotation"/>; still pushes other bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Rigid != null) Rigid.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    /// <summary>Position frozen on all three axes, rotation free.</summary>
    public bool FreezePosition
    {
        get => _freezePosition;
        set
        {
            // Only on a change: each assignment also drops the engine's saved contact impulses.
            if (_freezePosition == value) return;
            _freezePosition = value;
            if (Rigid != null) Rigid.AllowedMotion = value ? MotionAxes.Angular : MotionAxes.All;
        }
    }

    /// <summary>The centre of mass in the object's own space.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            if (Rigid != null) World.Physics.RebuildBody(this);
        }
    }

    /// <summary>Multiplies the inertia the shapes give (for example a larger yaw inertia).</summary>
    public Vector3 InertiaScale
    {
        get => _inertiaScale;
        set { _inertiaScale = Vector3.Max(value, new Vector3(1e-4f)); MassDirty = true; }
    }

    /// <summary>Continuous collision detection for very fast bodies.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            if (_continuousCollision == value) return;
            _continuousCollision = value;
            if (Rigid != null) Rigid.EnableCcd = value;
        }
    }

    /// <summary>Lets the body fall asleep when it rests. Off by default: bodies that must move stay awake.</summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            if (_canSleep == value) return;
            _canSleep = value;
            if (Rigid != null) ApplySleeping(Rigid);
        }
    }

    public Vector3 Velocity
    {
        get => Rigid != null ? Rigid.Velocity : _velocity;
        set { _velocity = value; if (Rigid != null) Rigid.Velocity = value; }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Rigid != null ? Rigid.AngularVelocity : _angularVelocity;
        set { _angularVelocity = value; if (Rigid != null) Rigid.AngularVelocity = value; }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Rigid != null ? Rigid.Position : Transform.TransformPoint(_centerOfMass);

    public Vector3 AccumulatedForce { get; private set; }
    public Vector3 AccumulatedTorque { get; private set; }

    public void AddForce(Vector3 force) => AccumulatedForce += force;
    public void AddTorque(Vector3 torque) => AccumulatedTorque += torque;

    /// <summary>Moves the object to <paramref name="position"/> in the next step. A kinematic body travels there (pushing
    /// what is in the way); any other body is set there.</summary>
    public void MovePosition(Vector3 position)
    {
        _moveTarget = position;
        _hasMoveTarget = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        _rotationTarget = Quaternion.Normalize(rotation);
        _hasRotationTarget = true;
    }

    protected internal override void OnEnable() => World.Physics.Queue(this);
    protected internal override void OnDisable() => World.Physics.Detach(this);
    protected internal override void OnDestroy() => World.Physics.Detach(this);

    // ---------- engine side ----------

    internal RigidBody? Rigid;
    internal bool Queued;
    internal bool MassDirty;
    internal long PlacementStamp;
    internal Vector3 PreStepVelocity;
    internal Vector3 PreStepAngularVelocity;

    /// <summary>Colliders whose parts sit on this body.</summary>
    internal readonly List<Collider> Colliders = new();
    internal readonly Dictionary<ulong, Collider> PartOwners = new();

    /// <summary>The world placement of the engine body for the object's current transform.</summary>
    internal void FramePose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        rotation = t.Rotation;
        position = t.Position + Vector3.Transform(_centerOfMass * t.LossyScale, rotation);
    }

    internal void Configure(RigidBody rb)
    {
        rb.Tag = this;
        rb.Damping = (0f, 0f);
        rb.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.AffectedByGravity = false;
        rb.EnableCcd = _continuousCollision;
        ApplySleeping(rb);
        FramePose(out var p, out var q);
        rb.Position = p;
        rb.Orientation = q;
        if (_freezePosition) rb.AllowedMotion = MotionAxes.Angular;
        rb.Velocity = _velocity;
        rb.AngularVelocity = _angularVelocity;
        PlacementStamp = Transform.HierarchyChangeStamp;
        MassDirty = true;
    }

    /// <summary>Remembers the velocities while the engine body goes away (switched off or rebuilt).</summary>
    internal void Release()
    {
        if (Rigid == null) return;
        _velocity = Rigid.Velocity;
        _angularVelocity = Rigid.AngularVelocity;
        Rigid = null;
    }

    private void ApplySleeping(RigidBody rb)
    {
        // Kept awake unless allowed to sleep: a sleeping body is skipped by the broad phase.
        if (!_canSleep) rb.DeactivationThreshold = (0f, 0f);
        else rb.DeactivationThreshold = (0.316f, 0.316f);
    }

    internal void UpdateMass()
    {
        MassDirty = false;
        var rb = Rigid;
        if (rb == null) return;
        var inertia = JSymmetricMatrix.Zero;
        float unitMass = 0f;
        foreach (var shape in rb.Shapes)
        {
            if (shape is not ColliderPart part || part.Trigger) continue;
            part.CalculateMassInertia(out var i, out _, out var m);
            inertia += i;
            unitMass += m;
        }
        if (unitMass <= 0f) inertia = JSymmetricMatrix.Identity;
        else inertia = inertia * (_mass / unitMass);
        if (unitMass <= 0f) inertia = inertia * _mass;
        var s = _inertiaScale;
        float sxy = MathF.Sqrt(s.X * s.Y), sxz = MathF.Sqrt(s.X * s.Z), syz = MathF.Sqrt(s.Y * s.Z);
        var scaled = new JSymmetricMatrix(inertia.M11 * s.X, inertia.M12 * sxy, inertia.M13 * sxz,
            inertia.M22 * s.Y, inertia.M23 * syz, inertia.M33 * s.Z);
        rb.SetMassInertia(scaled, _mass);
    }

    /// <summary>Before a step: follow a transform moved by game code, carry out requested moves, apply the forces.</summary>
    internal void BeforeStep(float dt, Vector3 gravity)
    {
        var rb = Rigid!;
        var t = Transform;
        if (t.HierarchyChangeStamp != PlacementStamp)
        {
            FramePose(out var p, out var q);
            rb.Position = p;
            rb.Orientation = q;
        }

        if (_drivenLastStep)
        {
            // A positional move lasts one step; the velocity it used stays readable until the next step.
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            _drivenLastStep = false;
        }
        if (_hasMoveTarget || _hasRotationTarget)
        {
            var rotation = _hasRotationTarget ? _rotationTarget : (Quaternion)rb.Orientation;
            var origin = _hasMoveTarget ? _moveTarget : (Vector3)rb.Position - Vector3.Transform(_centerOfMass * t.LossyScale, (Quaternion)rb.Orientation);
            var target = origin + Vector3.Transform(_centerOfMass * t.LossyScale, rotation);
            if (_isKinematic)
            {
                // Travel there within the step so that contacts push what is in the way.
                rb.Velocity = (target - (Vector3)rb.Position) / dt;
                rb.AngularVelocity = _hasRotationTarget ? AngularVelocityTowards(rb.Orientation, rotation, dt) : Vector3.Zero;
                _drivenLastStep = true;
            }
            else
            {
                if (_hasMoveTarget) rb.Position = target;
                if (_hasRotationTarget) rb.Orientation = rotation;
            }
            _hasMoveTarget = _hasRotationTarget = false;
        }

        if (!_isKinematic)
        {
            // Gravity is ours too, so that it acts in the same step as the forces and stops at once when switched off.
            var f = AccumulatedForce;
            if (_useGravity && !_canSleep) f += gravity * rb.Mass;
            if (f != Vector3.Zero) rb.ApplyImpulse(f * dt);
            if (_useGravity && _canSleep && rb.IsActive)
            {
                // Straight into the velocity: an impulse would keep the body awake for good.
                ref var data = ref rb.Data;
                JVector impulse = gravity * (rb.Mass * dt);
                data.Velocity += JVector.Multiply(impulse, data.InverseMassVector);
            }
            var torque = AccumulatedTorque;
            if (torque != Vector3.Zero)
            {
                JVector angularImpulse = torque * dt;
                rb.AngularVelocity = (Vector3)rb.AngularVelocity + (Vector3)JVector.Transform(angularImpulse, rb.Data.InverseInertiaWorld);
            }
        }
        PreStepVelocity = rb.Velocity;
        PreStepAngularVelocity = rb.AngularVelocity;
    }

    /// <summary>After a step: write the placement to the transform and clear the forces.</summary>
    internal void AfterStep()
    {
        var rb = Rigid!;
        var t = Transform;
        Quaternion rotation = rb.Orientation;
        var position = (Vector3)rb.Position - Vector3.Transform(_centerOfMass * t.LossyScale, rotation);
        t.SetPositionAndRotation(position, rotation);
        PlacementStamp = t.HierarchyChangeStamp;
        ClearForces();
    }

    internal void ClearForces()
    {
        AccumulatedForce = Vector3.Zero;
        AccumulatedTorque = Vector3.Zero;
    }

    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / dt);
    }
}

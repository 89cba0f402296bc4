using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Physics;

namespace Countersteer.Game.Vehicle;

/// <summary>
/// What the ground and the walls do to the player car beyond the handling model: every physics tick it looks up the
/// surface under each of the four wheels and slows the car by their mean (<see cref="Surfaces"/>), leaving the
/// handling model the share of its sideways grip they give (<see cref="grip"/>); a barrier scrubs speed off a car
/// while a corner of it is at the barrier's face, and a car that hits one never leaves it faster than it came.
/// </summary>
public sealed class CarGround : Component
{
    /// <summary>Where the wheels touch, metres from the car's centre: half the track across, half the wheelbase along.</summary>
    public Vector2 wheelSpan = new(0.8f, 1.3f);

    /// <summary>The body's corners, metres from its centre (half the collider's width and length), and how close to a
    /// barrier's face one counts as touching it.</summary>
    public Vector2 cornerSpan = new(0.9f, 2.1f);
    public float wallTouch = 0.1f;

    /// <summary>While a wall is touched: a steady deceleration (m/s²) and a share of the speed lost per second. Against
    /// the engine's pull, a car held against a wall at full throttle runs at about 13 m/s.</summary>
    public float wallDecel = 6f;
    public float wallDrag = 0.4f;

    /// <summary>On hitting a wall, speed along it lost per m/s of speed into it (the scrape of the impact).</summary>
    public float wallImpactScrub = 0.8f;

    /// <summary>The most of its speed into a wall a car keeps going away from it after the hit.</summary>
    public float wallRebound = 0.3f;

    /// <summary>Share of the sideways grip the ground under the wheels leaves, 0 to 1 (read by <see cref="Car"/>).</summary>
    public float grip = 1f;

    /// <summary>The surfaces under the four wheels (front left, front right, rear left, rear right) at the last tick.</summary>
    public readonly SurfaceKind[] wheels = new SurfaceKind[4];

    /// <summary>A corner of the car is at a barrier's face.</summary>
    public bool AtWall { get; private set; }

    private readonly int[] _hints = new int[4];
    private readonly int[] _cornerHints = new int[4];
    private TrackSurface? _surface;
    private PhysicsBody? _body;

    /// <summary>Speed into the wall when it was hit (m/s), and the wall's side (+1 right of the line, -1 left).</summary>
    private float _into;
    private float _wallSide;

    protected override void OnStart() => _body = GetComponent<PhysicsBody>();

    protected override void OnPhysicsTick()
    {
        if (_body == null) return;
        float dt = World.Time.FixedDeltaTime;
        if (_surface == null || _surface.SceneObject.IsDestroyed) _surface = World.FindComponent<TrackSurface>();
        float decel = 0f, drag = 0f, g = 0f;
        var fwd = Transform.Forward;
        var side = Transform.Right;
        var at = Transform.Position;
        for (int i = 0; i < 4; i++)
        {
            var wheel = at + side * (i % 2 == 0 ? -wheelSpan.X : wheelSpan.X) + fwd * (i < 2 ? wheelSpan.Y : -wheelSpan.Y);
            wheels[i] = _surface != null ? _surface.At(wheel, ref _hints[i]) : SurfaceKind.Asphalt;
            var feel = Surfaces.Feel(wheels[i]);
            decel += feel.Decel / 4f;
            drag += feel.Drag / 4f;
            g += feel.Grip / 4f;
        }
        grip = g;
        if (Walls(at, fwd, side))
        {
            decel += wallDecel;
            drag += wallDrag;
        }
        Slow(decel, drag, dt);
    }

    /// <summary>Whether a corner of the car is at a barrier; on the tick it first gets there, the hit's scrape.</summary>
    private bool Walls(Vector3 at, Vector3 fwd, Vector3 side)
    {
        bool was = AtWall;
        AtWall = false;
        if (_surface == null || !float.IsFinite(_surface.wallOffset)) return false;
        float wallSide = 0f;
        for (int i = 0; i < 4; i++)
        {
            var corner = at + side * (i % 2 == 0 ? -cornerSpan.X : cornerSpan.X) + fwd * (i < 2 ? cornerSpan.Y : -cornerSpan.Y);
            _surface.At(corner, ref _cornerHints[i], out float lateral);
            if (MathF.Abs(lateral) + wallTouch >= _surface.wallOffset)
            {
                AtWall = true;
                wallSide = MathF.Sign(lateral);
            }
        }
        var v = _body!.Velocity;
        var level = new Vector3(v.X, 0f, v.Z);
        var normal = WallNormal(wallSide);
        if (AtWall && !was)
        {
            // The hit: the speed into the wall scrapes off speed along it.
            _wallSide = wallSide;
            _into = MathF.Max(0f, -Vector3.Dot(level, normal));
            var away = normal * Vector3.Dot(level, normal);
            var along = level - away;
            float alongSpeed = along.Length();
            if (alongSpeed > 1e-4f) along *= MathF.Max(0f, alongSpeed - wallImpactScrub * _into) / alongSpeed;
            level = along + away;
        }
        if (_into > 0f && (AtWall || was))
        {
            // However the solver pushes the car out, it leaves no faster than a share of what it came in with.
            var n = WallNormal(_wallSide);
            float out_ = Vector3.Dot(level, n);
            float most = wallRebound * _into;
            if (out_ > most) level -= n * (out_ - most);
        }
        if (!AtWall && !was) _into = 0f;
        _body.Velocity = new Vector3(level.X, v.Y, level.Z);
        return AtWall;
    }

    /// <summary>The level unit normal of the wall on a side, pointing back towards the road.</summary>
    private Vector3 WallNormal(float wallSide)
    {
        int k = _cornerHints[0];
        if (_surface == null || k < 0 || k >= _surface.right.Length || wallSide == 0f) return Vector3.Zero;
        var r = _surface.right[k];
        return new Vector3(-r.X * wallSide, 0f, -r.Y * wallSide);
    }

    /// <summary>Takes speed off the level velocity: a share per second and a steady amount, never past standstill.</summary>
    private void Slow(float decel, float drag, float dt)
    {
        if (!(decel > 0f) && !(drag > 0f)) return;
        var v = _body!.Velocity;
        var level = new Vector3(v.X, 0f, v.Z);
        float speed = level.Length();
        if (!(speed > 1e-4f)) return;
        float kept = MathF.Max(0f, speed / (1f + dt * drag) - decel * dt) / speed;
        _body.Velocity = new Vector3(v.X * kept, v.Y, v.Z * kept);
    }
}

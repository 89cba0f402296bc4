using System.Globalization;
using System.Numerics;
using Countersteer.Game.Race;
using Countersteer.Platform.Core;
using Countersteer.Platform.Physics;

namespace Countersteer.Game.Rival;

/// <summary>
/// The rival driver. Not a simulation: every physics tick it moves its body a step along a direction blended towards
/// the waypoint it heads for, at a speed eased towards the speed recorded there (times <see cref="skillSpeed"/>), and
/// turns the body about the vertical towards the rotation recorded there, so it repeats the recorded line with its
/// drift poses. It publishes its motion for the sound, smoke and scenery, and flags the race manager when it passes
/// the finish waypoint.
/// </summary>
public sealed class RivalCar : Component
{
    /// <summary>How many waypoint numbers are looked up in the active configuration.</summary>
    public const int MaxWaypoints = 500;

    // ---------- class-wide outputs ----------
    public static Vector3 rivalBodyDirection;
    public static Vector3 rivalMovementDirection;
    public static float rivalCarVelocity;
    public static float rivalCarAngle;
    public static float rivalCarSignedAngle;
    public static float rivalDriftIntensity;

    // ---------- set on the template ----------
    /// <summary>Factor on the recorded speeds; the level's rival speed factor replaces it at spawn.</summary>
    public float skillSpeed = 1f;
    public float skillDriftIntensity;
    public float skillAngleRnd;
    public float skillSpeedRnd;

    /// <summary>The waypoints of the active configuration by number; longer than the highest number used.</summary>
    public Transform?[] waipointsPositions = new Transform?[MaxWaypoints];

    /// <summary>Share (0 to 1) by which the direction of travel turns towards the next waypoint each physics tick.</summary>
    public float dirSharpness = 0.2f;

    // ---------- driving state ----------
    private float speed;
    private Vector3 currentDirection;
    private Vector3 nextDirection;
    private Quaternion newRotation = Quaternion.Identity;
    private float speedAtWP;
    private int wpID;
    private int expectedWP;
    private Waypoint? WPnext;
    private SceneObject? waypointsObject;
    private PhysicsBody? rb;
    private bool _emptySlotLogged;

    /// <summary>The speed now, m/s.</summary>
    public float Speed => speed;

    /// <summary>Number of the waypoint headed for.</summary>
    public int HeadingFor => wpID;

    /// <summary>Order number of the next waypoint that counts when passed.</summary>
    public int ExpectedWaypoint => expectedWP;

    protected override void OnStart()
    {
        waypointsObject = World.Find("CONFIGS")?.FindChild("Config_" + RaceManager.currentConfig.ToString(CultureInfo.InvariantCulture) + "/Waypoints");
        rb = GetComponent<PhysicsBody>();
        if (waypointsObject != null)
        {
            for (int n = 0; n < MaxWaypoints && n < waipointsPositions.Length; n++)
            {
                var child = waypointsObject.Transform.Find(n.ToString(CultureInfo.InvariantCulture));
                if (child != null) waipointsPositions[n] = child;
            }
        }
        WPnext = Slot(0);
        speed = 0f;
        rivalDriftIntensity = 0f;
    }

    protected override void OnFrame()
    {
        rivalDriftIntensity = RaceManager.raceIsOn ? rivalCarAngle * rivalCarVelocity + skillDriftIntensity : 0f;
    }

    protected override void OnPhysicsTick()
    {
        if (RaceManager.startMode) return;
        float dt = World.Time.FixedDeltaTime;

        // What the last tick did.
        var rotation = Transform.Rotation;
        rivalBodyDirection = Vector3.Transform(Vector3.UnitZ, rotation);
        rivalMovementDirection = currentDirection * speed;
        rivalCarVelocity = rivalMovementDirection.Length();
        rivalCarAngle = MathUtil.Angle(rivalMovementDirection, rivalBodyDirection);
        rivalCarSignedAngle = MathUtil.SignedAngle(rivalMovementDirection, rivalBodyDirection, Vector3.UnitY);

        var target = wpID < waipointsPositions.Length ? waipointsPositions[wpID] : null;
        if (target == null || target.SceneObject.IsDestroyed)
        {
            // A line with a hole: keep going the way we were and roll to a stop rather than fail every tick.
            if (!_emptySlotLogged)
            {
                _emptySlotLogged = true;
                World.Log.Write($"Rival: waypoint slot {wpID} of Config_{RaceManager.currentConfig} is empty; the rival rolls to a stop.");
            }
            speedAtWP = 0f;
            speed += (speedAtWP - speed) * 0.1f;
            Move(dt);
            return;
        }

        // Heading: towards the recorded rotation, about the vertical only.
        var turned = Quaternion.Slerp(rotation, target.Rotation, Math.Clamp(dt * 1.6f, 0f, 1f));
        newRotation = new Quaternion(0f, turned.Y, 0f, turned.W);
        var applied = Normalized(newRotation);
        if (rb != null) rb.MoveRotation(applied);
        else Transform.Rotation = applied;

        // Direction of travel: blended towards the line to the waypoint.
        var towards = target.Position - Transform.Position;
        if (towards.LengthSquared() > 1e-12f) nextDirection = Vector3.Normalize(towards);
        currentDirection = SafeNormalize(currentDirection + (nextDirection - currentDirection) * Math.Clamp(dirSharpness, 0f, 1f));

        // Speed: eased towards the recorded one.
        speedAtWP = (WPnext?.speedAtPoint ?? 0f) * skillSpeed;
        speed += (speedAtWP - speed) * 0.1f;

        Move(dt);
    }

    private void Move(float dt)
    {
        var to = Transform.Position + currentDirection * dt * speed;
        if (rb != null) rb.MovePosition(to);
        else Transform.Position = to;
    }

    protected override void OnTriggerEnter(Collider other) => Pass(other);

    // Being inside the expected waypoint counts as much as entering it: the rival is spawned inside waypoint 0, and the
    // platform's first contact notices come before the rival has started, so the entering itself goes unheard.
    protected override void OnTriggerStay(Collider other) => Pass(other);

    private void Pass(Collider other)
    {
        var volume = other.SceneObject;
        bool ordinary = volume.Tag == Waypoint.OrdinaryTag;
        if (!ordinary && volume.Tag != Waypoint.LastTag) return;
        var w = volume.GetComponent<Waypoint>();
        if (w == null || w.wpOrder != expectedWP) return;
        expectedWP += 1;
        if (!ordinary) return; // the end of the line: keep steering for it
        volume.Tag = Waypoint.PassedTag;
        if (w.finishWP && !RaceManager.rivalReachedFinish)
        {
            RaceManager.rivalReachedFinish = true;
            if (RaceManager.raceIsOn) Race.RaceEvents.Instance?.RivalFinishedEvent();
        }
        CatchNextWaypoint();
    }

    public void CatchNextWaypoint()
    {
        wpID += 1;
        WPnext = Slot(wpID);
    }

    private Waypoint? Slot(int n) =>
        n >= 0 && n < waipointsPositions.Length ? waipointsPositions[n]?.SceneObject.GetComponent<Waypoint>() : null;

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    private static Quaternion Normalized(Quaternion q) => q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
}

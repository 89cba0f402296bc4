using System.Globalization;
using System.Numerics;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Input;
using Countersteer.Platform.Physics;

namespace Countersteer.Game.Race;

/// <summary>
/// Puts the player's car back on the track: on the reset control, when it is stuck (barely moving for a while with the
/// throttle held, as against a wall) and when it is far off the track. The car stands on the route's centre line at the
/// nearest point behind it, facing along the route, at a standstill, and the reset costs what the mode counts: three
/// seconds on the clock in a time race, the drift in hand in the drift modes; the feed shows it. A kind of run whose
/// row says resets cost nothing (the tutorial) charges and shows nothing. Sits on the car.
/// </summary>
public sealed class BackOnTrack : Component
{
    /// <summary>Slower than this, m/s, with the throttle held, the car is stuck once <see cref="stuckSeconds"/> pass.</summary>
    public float stuckSpeed = 1f;
    public float stuckSeconds = 4f;

    /// <summary>Metres past the asphalt's edge that count as far off the track, once <see cref="offTrackSeconds"/> pass.</summary>
    public float offTrackMetres = 25f;
    public float offTrackSeconds = 1f;

    /// <summary>Seconds a reset adds to the clock in a time race.</summary>
    public float timeCost = 3f;

    /// <summary>Drift intensity above which a drift is in hand, and the game seconds under it that still belong to it.</summary>
    public float driftIntensity = 300f;
    public float driftGrace = 0.5f;

    /// <summary>Why the last reset happened: "key", "stuck" or "off track"; null before the first.</summary>
    public string? LastReason { get; private set; }

    /// <summary>How many times the car was put back in this race.</summary>
    public int Resets { get; private set; }

    private float _stuck, _off, _below;
    private bool _inDrift;
    private int _driftStart;

    private Car? _car;
    private PhysicsBody? _body;

    protected override void OnStart()
    {
        _car = GetComponent<Car>();
        _body = GetComponent<PhysicsBody>();
    }

    protected override void OnFrame()
    {
        float dt = World.Time.DeltaTime;
        if (_car == null || !RaceManager.raceIsOn || RaceManager.startMode || !(dt > 0f))
        {
            _stuck = _off = 0f;
            _inDrift = false;
            return;
        }
        FollowDrift(dt);
        HideFeedWhenDone(dt);
        var route = Route();
        if (World.Input.GetActionDown(InputBindings.CarReset)) { Reset(route, "key"); return; }

        _stuck = Car.carVelocity < stuckSpeed && _car.LastInput.Throttle ? _stuck + dt : 0f;
        if (_stuck >= stuckSeconds) { Reset(route, "stuck"); return; }

        _off = route != null && OffTrack(route) ? _off + dt : 0f;
        if (_off >= offTrackSeconds) Reset(route, "off track");
    }

    /// <summary>The drift in hand: from when the drift intensity passes the threshold until it has stayed under it for
    /// the grace time.</summary>
    private void FollowDrift(float dt)
    {
        bool drifting = Car.driftIntensity > driftIntensity;
        if (!_inDrift)
        {
            if (!drifting) return;
            _inDrift = true;
            _driftStart = PointsCounter.dpInt;
            _below = 0f;
        }
        _below = drifting ? 0f : _below + dt;
        if (_below > driftGrace) _inDrift = false;
    }

    private bool OffTrack(RouteLine route)
    {
        var p = Transform.Position;
        var (i, _) = Nearest(route.points, p);
        float across = Vector2.Distance(Flat(route.points[i]), Flat(p));
        // Fallen well below the road counts too (off a ledge, through a gap).
        return across - route.roadWidth / 2f > offTrackMetres || p.Y < route.points[i].Y - offTrackMetres;
    }

    /// <summary>Puts the car back now and charges the mode's cost; the reason goes to the trace.</summary>
    public void Reset(RouteLine? route, string reason)
    {
        _stuck = _off = 0f;
        LastReason = reason;
        Resets++;
        if (route != null && route.points.Length >= 2 && _car != null)
        {
            var (pos, rot) = PoseBehind(route.points, Transform.Position);
            Transform.Position = pos;
            Transform.Rotation = rot;
            if (_body != null)
            {
                _body.MovePosition(pos);
                _body.MoveRotation(rot);
            }
        }
        if (_body != null)
        {
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }
        if (_car != null)
        {
            _car.wheelsInputAngle = 0f;
            _car.reverseOn = false;
        }
        string cost = RunKinds.Current.ResetCosts ? Charge() : "none";
        if (World.Trace.Enabled)
            World.Trace.Write("car.reset", ("reason", reason), ("cost", cost), ("x", Transform.Position.X), ("z", Transform.Position.Z));
    }

    /// <summary>Takes the mode's cost of a reset and shows it in the feed; returns what was shown.</summary>
    private string Charge()
    {
        string shown;
        switch (RaceModes.Current.Grading)
        {
            case GradingRule.Time:
                RaceManager.raceTime += timeCost;
                shown = "+" + timeCost.ToString("0.#", CultureInfo.InvariantCulture) + " s";
                break;
            case GradingRule.Drift or GradingRule.Tandem:
                int lost = _inDrift ? Math.Max(0, PointsCounter.dpInt - _driftStart) : 0;
                PointsCounter.dpInt -= lost;
                _inDrift = false;
                shown = "-" + lost.ToString(CultureInfo.InvariantCulture);
                break;
            default:
                // Against the rival the standstill is the cost.
                shown = "0 s";
                break;
        }
        ShowFeed();
        RaceEvents.Instance?.ResetEvent(shown);
        return shown;
    }

    /// <summary>Seconds the feed stays up for a reset in a mode whose HUD hides it: the pop-up's whole life.</summary>
    private float _feedFor;

    /// <summary>A mode whose HUD hides the feed shows it for the reset's pop-up alone: what it held unseen goes first.</summary>
    private void ShowFeed()
    {
        var panel = HUD.Instance?.EventsPanel;
        if (panel == null || RaceModes.Current.Hud is not { Events: false }) return;
        if (!panel.ActiveSelf && RaceEvents.Instance?.m_eventsLayout is { } layout)
            foreach (var unseen in layout.Children.ToArray()) unseen.SceneObject.Destroy();
        panel.SetActive(true);
        _feedFor = EventBehaviour.ShowSeconds + EventBehaviour.OutSeconds;
    }

    private void HideFeedWhenDone(float dt)
    {
        if (_feedFor <= 0f) return;
        _feedFor -= dt;
        if (_feedFor <= 0f) HUD.Instance?.EventsPanel?.SetActive(false);
        // The mode counts no bonuses: a zone's pop-up met while the feed is up for the reset is not shown.
        else if (RaceEvents.Instance is { m_eventsLayout: { } layout, m_resetEvent: { } reset })
            foreach (var popup in layout.Children.ToArray())
                if (!popup.SceneObject.Name.StartsWith(reset.Name, StringComparison.Ordinal)) popup.SceneObject.Destroy();
    }

    /// <summary>The point of the centre line nearest <paramref name="at"/> that lies behind it, facing along the route.</summary>
    public static (Vector3 Position, Quaternion Rotation) PoseBehind(Vector3[] points, Vector3 at)
    {
        var (i, _) = Nearest(points, at);
        // The nearest point is ahead when the car has not yet reached it along the route: the one before is behind.
        if (i > 0 && Vector3.Dot(Flat3(at - points[i]), Flat3(points[i] - points[i - 1])) < 0f) i--;
        int a = Math.Min(i, points.Length - 2);
        var dir = points[a + 1] - points[a];
        float yaw = MathF.Atan2(dir.X, dir.Z);
        return (points[i] + Vector3.UnitY * Lift, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }

    /// <summary>Metres above the centre line the car is set down, so its box starts clear of the road.</summary>
    private const float Lift = 0.05f;

    private static (int Index, float Distance) Nearest(Vector3[] points, Vector3 at)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector2.DistanceSquared(Flat(points[i]), Flat(at));
            if (d < bestD) { bestD = d; best = i; }
        }
        return (best, MathF.Sqrt(bestD));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector3 Flat3(Vector3 v) => new(v.X, 0f, v.Z);

    // The practice ground's configurations are switched off, but their lines still follow its loop of asphalt.
    private RouteLine? Route() =>
        World.Find("CONFIGS/Config_" + RaceManager.currentConfig + "/Route")?.GetComponent<RouteLine>()
        ?? World.FindComponent<RouteLine>()
        ?? World.FindComponents<RouteLine>(includeInactive: true).FirstOrDefault(r => r.points.Length >= 2);
}

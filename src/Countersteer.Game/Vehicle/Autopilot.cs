using System.Numerics;
using Countersteer.Game.Race;
using Countersteer.Game.Rival;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Vehicle;

/// <summary>
/// Our own driver for the player car (development and tests): while enabled it is the car's input source, holding the
/// same controls a player has (pedals, handbrake, the two steering controls), follows a configuration's route, drifts
/// through the corners by steering into the slide with the throttle held, and stops after the finish.
/// It knows the handling model: the yaw torque follows the steering's sign, the sideways grip turns the direction of
/// travel towards the nose, so it holds a slip angle on the drift rather than counter-steering out of it.
/// </summary>
public sealed class Autopilot : Component, IDriverInputSource
{
    public RouteLine? route;
    public Car? car;

    /// <summary>The slip angle held through a corner, degrees.</summary>
    public float driftAngle = 36f;

    /// <summary>How far the route must turn over the stretch ahead (radians) for the driver to hold a drift.</summary>
    public float driftBend = 0.55f;

    /// <summary>Largest slip angle asked for, degrees.</summary>
    public float maxAngle = 44f;

    /// <summary>Sideways acceleration the car holds without sliding wide, m/s²: sets the corner speeds.</summary>
    public float cornerGrip = 7f;

    /// <summary>Deceleration counted on when braking for a corner, m/s².</summary>
    public float brakeDecel = 9f;

    /// <summary>How far off the route towards a bend's outside the car may run before it slows, metres.</summary>
    public float wideMargin = 6f;

    /// <summary>Top speed on the straights, m/s.</summary>
    public float maxSpeed = 40f;

    /// <summary>The driver has passed the end of the route and brought the car to rest.</summary>
    public bool finished;

    /// <summary>Index of the route point the car is nearest to.</summary>
    public int progress;

    /// <summary>Where the points of a drift race are (clipping zones and balloons): in a drift the driver steers its
    /// line through them.</summary>
    public Vector3[] seekPoints = [];

    /// <summary>A racing line to drive on the grip, as fast as it allows, in place of drifting the corners (the route
    /// is then the line's own points). Null: the driver drifts.</summary>
    public RacingLine? racingLine;

    /// <summary>How far ahead on the racing line the driver steers for: metres, and metres per m/s.</summary>
    public float lineLook = 10f;
    public float lineLookPerSpeed = 0.7f;

    /// <summary>How far ahead the racing line's speed is looked at, seconds: the pedals act a moment late.</summary>
    public float lineReaction = 0.3f;

    /// <summary>How far behind the rival the driver keeps in a tandem, metres.</summary>
    public float tandemGap = 9f;

    /// <summary>Sideways acceleration the racing line's speeds count on, m/s², for the car's grip of 150; a grippier car
    /// is counted on for more. High, because lifting costs more than a slide: the torque takes a second to come back,
    /// so on our tracks the car is quickest flat out through every bend, sliding a little (under 25 m/s² every lift for
    /// a bend lost more than it saved), and the line's speeds only brake for a bend tighter than any of ours.</summary>
    public float lineGrip = 60f;

    /// <summary>Deceleration the racing line's braking counts on, m/s², for 5,000 N of braking on a 550 kg car.</summary>
    public float lineBraking = 8f;

    /// <summary>Room the racing line keeps from the asphalt's edge, metres.</summary>
    public float lineEdgeRoom = RacingLine.EdgeRoom;

    /// <summary>A top speed above any car's: the car's own drag sets it.</summary>
    public const float CarsOwnTopSpeed = 100f;

    private RouteLine? _lineRoute;
    private (int Index, float Offset)[] _seek = [];
    private int _seekNext;
    private Transform? _rival;

    private bool _throttle, _brake, _handbrake, _right, _left;
    private float _handbrakeFor;
    private float _stuckFor;
    private float _reverseFor;
    private float _lastTravelHeading;
    private float _travelRate;
    private bool _haveHeading;

    protected override void OnCreate() => car ??= GetComponent<Car>();

    /// <summary>Drifts all the way: from one bend into the next at a wide angle, the straights included, for the angle
    /// bonus and the points of a drift held for long.</summary>
    public void ChainDrifts()
    {
        driftBend = 0.05f;
        driftAngle = 52f;
        maxAngle = 62f;
    }

    /// <summary>Drifts close behind the rival: 5 m back, and through the gentler bends too, where the rival's recorded
    /// line drifts as well (over the sixteen tandems it scored a tenth more than 9 m back in the sharp bends alone).</summary>
    public void DriftOnTheRivalsTail()
    {
        tandemGap = 5f;
        driftBend = 0.45f;
    }

    /// <summary>Plans a racing line over <paramref name="over"/> for this car and drives it on the grip; <paramref name="halfSpan"/>
    /// is how far off the route it may run (by default the asphalt less a car's room).</summary>
    public void DriveRacingLine(RouteLine over, float? halfSpan = null)
    {
        float grip = car != null && car.rearWheelGrip > 0f ? lineGrip * MathF.Sqrt(car.rearWheelGrip / 150f) : lineGrip;
        float braking = car != null && car.brakingPower > 0f && car.carRB != null ? lineBraking * car.brakingPower / 5000f * 550f / car.carRB.Mass : lineBraking;
        racingLine = RacingLine.Plan(over, grip, braking, maxSpeed, lineEdgeRoom, halfSpan);
        // A line planned again replaces the last one.
        var follow = _lineRoute ??= World.CreateObject("RacingLine", SceneObject).AddComponent<RouteLine>();
        follow.points = racingLine.Points;
        follow.spacing = over.spacing;
        follow.finishIndex = over.finishIndex;
        follow.roadWidth = over.roadWidth;
        route = follow;
    }

    protected override void OnEnable() => car?.UseInput(this);

    // Whoever added the driver may have named its car only after adding it.
    protected override void OnStart() => car?.UseInput(this);

    protected override void OnDisable() => Hand();

    protected override void OnDestroy() => Hand();

    /// <summary>Lets go of every control and gives the car back to the player.</summary>
    private void Hand()
    {
        Release();
        car?.ReleaseInput(this);
    }

    /// <summary>Lets go of every control.</summary>
    public void Release() => _throttle = _brake = _handbrake = _right = _left = false;

    /// <summary>Decides this frame's controls; the car asks once per frame tick, before it reads them.</summary>
    public DriverInput Read(Car driven)
    {
        if (car == null || route == null || route.points.Length < 4 || car.SceneObject.IsDestroyed) Release();
        // While time stands still the hands stay where they were.
        else if (World.Time.DeltaTime > 0f) Drive(World.Time.DeltaTime);
        return Controls;
    }

    /// <summary>The controls as last decided.</summary>
    public DriverInput Controls => new()
    {
        Throttle = _throttle,
        Brake = _brake,
        Handbrake = _handbrake,
        Right = _right,
        Left = _left,
    };

    private void Drive(float dt)
    {
        var pts = route!.points;
        var pos = car!.Transform.Position;
        UpdateProgress(pos);

        float v = Car.carVelocity;
        var body = Level(car.Transform.Forward);
        var travel = v > 2f ? Level(Car.movementDirection) : body;
        float bodyHeading = Heading(body);
        float travelHeading = Heading(travel);
        if (_haveHeading) _travelRate = MathUtil.Lerp(_travelRate, WrapPi(travelHeading - _lastTravelHeading) / dt, dt * 8f);
        _lastTravelHeading = travelHeading;
        _haveHeading = true;

        // At the line (and before the start signal) there is nothing to steer yet: keep the revs up.
        if (RaceManager.startMode && RaceManager.Instance != null)
        {
            Set(throttle: true);
            return;
        }

        if (finished || progress >= pts.Length - 3)
        {
            finished = true;
            // Brake to a walking pace, then let the car roll to rest (holding the brake at rest would reverse).
            Set(brake: v > 2f);
            return;
        }

        if (Recovering(dt, v, bodyHeading)) return;

        // Pure pursuit: the point some way ahead on the route sets the direction of travel wanted.
        bool grip = racingLine != null;
        // On the racing line the look ahead is shorter: pursuing a far point cuts inside the line, over the kerbs.
        float look = grip ? Math.Clamp(lineLook + lineLookPerSpeed * v, 8f, 24f) : Math.Clamp(7f + 0.45f * v, 9f, 30f);
        var target = Seek(PointAhead(look), look);
        var toTarget = Level(target - pos);
        float wanted = Heading(toTarget);
        float travelError = WrapPi(wanted - travelHeading);
        float bend = TurnAhead(MathF.Max(25f, v * 1.6f));

        // The slip wanted: enough to bend the travel towards the target, and a held drift through real corners.
        float demand = 2f * MathF.Sin(travelError) / look * v * v;
        float slip = Math.Clamp(demand * 3.2f, -maxAngle, maxAngle);
        bool corner = !grip && MathF.Abs(bend) > driftBend && v > 9f;
        if (corner && MathF.Sign(bend) == MathF.Sign(travelError))
            slip = MathF.Sign(bend) * Math.Clamp(MathF.Max(MathF.Abs(slip), driftAngle), 0f, maxAngle);
        float slipRad = slip * MathUtil.Deg2Rad;

        // Nose heading wanted = travel heading + slip; the body turns at the travel's own rate plus a correction.
        float noseError = WrapPi(travelHeading + slipRad - bodyHeading);
        float yawRate = _travelRate + 5f * noseError;
        float steer = SteeringFor(yawRate, v);

        // A flick of the handbrake (a fifth of a second) at a corner's entry breaks the rear loose.
        if (_handbrakeFor > 0f) _handbrakeFor -= dt;
        else if (corner && v > 14f && MathF.Abs(Car.carAngle) < 12f && MathF.Abs(bend) > 0.9f) _handbrakeFor = 0.18f;
        bool handbrake = _handbrakeFor > 0f;

        float limit = grip ? LineSpeed(v) : MathF.Min(SpeedLimit(v), TandemPace(pos));
        // Running wide on the outside of a bend: slow down, a slower car turns on a tighter line.
        float wide = -MathF.Sign(bend) * CrossTrack(pos);
        if (corner && wide > wideMargin) limit -= (wide - wideMargin) * 1.6f;
        // On the racing line the speeds are the limit itself: the pedals keep close to them.
        bool brake = v > limit + (grip ? 0.5f : 2.5f) && !handbrake;
        bool throttle = !brake && !handbrake && v < limit + (grip ? 0f : 1f) && v < maxSpeed;
        // Through the slide itself the throttle stays down: it is what keeps the rear loose and the angle steady.
        if (corner && MathF.Abs(Car.carAngle) > 12f && v < limit + 1.5f) throttle = !brake;
        Set(throttle: throttle, brake: brake, handbrake: handbrake, steer: steer);
    }

    /// <summary>Backs away from a wall the car has come to rest against, steering the other way.</summary>
    private bool Recovering(float dt, float v, float bodyHeading)
    {
        if (_reverseFor > 0f)
        {
            _reverseFor -= dt;
            float wanted = Heading(Level(PointAhead(12f) - car!.Transform.Position));
            float err = WrapPi(wanted - bodyHeading);
            // Reversing turns the nose the other way round: steer against the error.
            Set(brake: true, steer: -MathF.Sign(err) * 40f);
            return true;
        }
        if (v < 1.5f && _throttle) _stuckFor += dt;
        else _stuckFor = 0f;
        if (_stuckFor > 1.5f)
        {
            _stuckFor = 0f;
            _reverseFor = 1.4f;
        }
        return false;
    }

    /// <summary>The steering angle that gives about <paramref name="yawRate"/> (rad/s): the yaw torque settles
    /// against the car's yaw damping, so rate x inertia x damping is the torque to ask for.</summary>
    private float SteeringFor(float yawRate, float v)
    {
        const float inertiaTimesDamping = 24000f;
        float torque = yawRate * inertiaTimesDamping;
        float load = car!.carTorqueMax > 0 ? Car.carTorque / car.carTorqueMax : 0f;
        float handling = MathF.Max(car.dynHandling, 1f);
        float perDegree = MathF.Max(v, 2f) * handling * MathF.Max(0.35f, 1f - load / 1.6f);
        float lockAngle = Math.Clamp(70f - v, 30f, 65f);
        return Math.Clamp(torque / perDegree, -lockAngle, lockAngle);
    }

    /// <summary>The speed at which the car can still slow for every bend within braking distance ahead.</summary>
    private float SpeedLimit(float v)
    {
        var pts = route!.points;
        float limit = maxSpeed;
        float reach = v * v / (2f * brakeDecel) + 30f;
        int steps = (int)(reach / route.spacing);
        for (int i = 0; i < steps && progress + i + 2 < pts.Length; i += 2)
        {
            float k = Curvature(progress + i);
            if (k < 1e-4f) continue;
            float corner = MathF.Sqrt(cornerGrip / k);
            float dist = i * route.spacing;
            limit = MathF.Min(limit, MathF.Sqrt(corner * corner + 2f * brakeDecel * dist));
        }
        return MathF.Max(limit, 8f);
    }

    /// <summary>The racing line's speed: the lowest it asks for over the stretch the car covers in its reaction time.</summary>
    private float LineSpeed(float v)
    {
        var line = racingLine!;
        float reach = (v * lineReaction) / route!.spacing;
        float limit = float.MaxValue;
        for (float f = 0f; f <= reach + 1f; f += 1f) limit = MathF.Min(limit, line.SpeedAt(progress + f));
        return limit;
    }

    /// <summary>How far the car is to the right of the route, metres (negative to the left).</summary>
    private float CrossTrack(Vector3 pos)
    {
        var pts = route!.points;
        int i = Math.Min(progress, pts.Length - 2);
        var along = Level(pts[i + 1] - pts[i]);
        var right = new Vector3(along.Z, 0f, -along.X);
        return Vector3.Dot(pos - pts[i], right);
    }

    private float Curvature(int i)
    {
        var pts = route!.points;
        int a = Math.Max(0, i - 2), b = Math.Min(pts.Length - 1, i + 2);
        if (b - a < 2) return 0f;
        float h0 = Heading(Level(pts[i] - pts[a])), h1 = Heading(Level(pts[b] - pts[i]));
        return MathF.Abs(WrapPi(h1 - h0)) / ((b - a) * route.spacing / 2f);
    }

    /// <summary>How far the route turns over the next <paramref name="distance"/> metres, radians, signed right.</summary>
    private float TurnAhead(float distance)
    {
        var pts = route!.points;
        int i0 = Math.Min(progress + 1, pts.Length - 2);
        int i1 = Math.Min(progress + 1 + (int)(distance / route.spacing), pts.Length - 2);
        if (i1 <= i0) return 0f;
        return WrapPi(Heading(Level(pts[i1 + 1] - pts[i1])) - Heading(Level(pts[i0 + 1] - pts[i0])));
    }

    private void UpdateProgress(Vector3 pos)
    {
        var pts = route!.points;
        int best = progress;
        float bestD = float.MaxValue;
        int from = Math.Max(0, progress - 4), to = Math.Min(pts.Length - 1, progress + 25);
        for (int i = from; i <= to; i++)
        {
            float d = Vector2.DistanceSquared(new Vector2(pts[i].X, pts[i].Z), new Vector2(pos.X, pos.Z));
            if (d < bestD) { bestD = d; best = i; }
        }
        progress = best;
    }

    /// <summary>
    /// In a drift race, moves the point steered for towards the next clipping zone or balloon ahead: the line runs
    /// through it at its offset from the route, kept on the road.
    /// </summary>
    private Vector3 Seek(Vector3 target, float look)
    {
        if (RaceModes.Current.Goal != DriverGoal.ScoringPoints || seekPoints.Length == 0) return target;
        var pts = route!.points;
        if (_seek.Length != seekPoints.Length) PrepareSeek();
        while (_seekNext < _seek.Length && _seek[_seekNext].Index < progress) _seekNext++;
        if (_seekNext >= _seek.Length) return target;
        var (index, offset) = _seek[_seekNext];
        if ((index - progress) * route.spacing > look + 25f) return target;
        int i = Math.Min((int)(progress + look / route.spacing), pts.Length - 2);
        var along = Level(pts[i + 1] - pts[i]);
        return target + new Vector3(along.Z, 0f, -along.X) * offset;
    }

    private void PrepareSeek()
    {
        var pts = route!.points;
        float keep = MathF.Max(route.roadWidth / 2f - 1.5f, 0f);
        var list = new List<(int, float)>();
        foreach (var p in seekPoints)
        {
            int best = 0;
            float bestD = float.MaxValue;
            for (int i = 0; i < pts.Length - 1; i++)
            {
                float d = Vector2.DistanceSquared(new Vector2(pts[i].X, pts[i].Z), new Vector2(p.X, p.Z));
                if (d < bestD) { bestD = d; best = i; }
            }
            var along = Level(pts[best + 1] - pts[best]);
            float offset = Vector3.Dot(p - pts[best], new Vector3(along.Z, 0f, -along.X));
            list.Add((best, Math.Clamp(offset, -keep, keep)));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        _seek = list.ToArray();
        _seekNext = 0;
    }

    /// <summary>
    /// In a tandem the driver keeps close behind the rival on its own line: it matches the rival's speed at a short gap,
    /// and while the rival is still behind (as at the start) it holds back to let it by, since passing it costs points.
    /// </summary>
    private float TandemPace(Vector3 pos)
    {
        if (RaceModes.Current.Goal != DriverGoal.RivalsTail || !RaceManager.raceIsOn) return float.MaxValue;
        if (_rival == null || _rival.SceneObject.IsDestroyed)
            _rival = World.Find(PointsCounter.RivalInstanceName)?.FindChild(PointsCounter.RivalBodyName)?.Transform;
        if (_rival == null) return float.MaxValue;
        var gap = _rival.Position - pos;
        float d = new Vector2(gap.X, gap.Z).Length();
        bool ahead = Vector3.Dot(gap, Level(car!.Transform.Forward)) > 0f;
        if (!ahead) return d < 25f ? MathF.Max(6f, RivalCar.rivalCarVelocity - 4f) : float.MaxValue;
        if (d > 60f) return float.MaxValue;
        return MathF.Max(6f, RivalCar.rivalCarVelocity + (d - tandemGap) * 0.6f);
    }

    private Vector3 PointAhead(float distance)
    {
        var pts = route!.points;
        float f = progress + distance / route.spacing;
        int i = Math.Min((int)f, pts.Length - 2);
        return Vector3.Lerp(pts[i], pts[i + 1], Math.Clamp(f - i, 0f, 1f));
    }

    // ---------- the controls ----------

    private void Set(bool throttle = false, bool brake = false, bool handbrake = false, float steer = 0f)
    {
        _throttle = throttle;
        _brake = brake;
        _handbrake = handbrake;
        SteerTowards(steer);
    }

    /// <summary>
    /// Moves the wheel towards an angle with the steering controls: one of them held turns it, both held keep it where
    /// it is, none lets it spring back to straight.
    /// </summary>
    private void SteerTowards(float angle)
    {
        float step = World.Time.DeltaTime * 250f * (GameSettings.Instance?.steeringSensitivity ?? 1f);
        float now = car!.wheelsInputAngle;
        _right = _left = false;
        if (MathF.Abs(angle) < step * 0.5f) return;
        if (MathF.Sign(now) != MathF.Sign(angle) && MathF.Abs(now) > step * 0.5f) return;
        float gap = angle - now;
        if (MathF.Abs(gap) <= step * 0.5f) { _right = _left = true; return; }
        if (gap > 0) _right = true;
        else _left = true;
    }

    // ---------- geometry ----------

    private static Vector3 Level(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        float len = flat.Length();
        return len > 1e-5f ? flat / len : Vector3.UnitZ;
    }

    /// <summary>Heading about the up axis, radians, growing to the right (x) from forward (z).</summary>
    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z);

    private static float WrapPi(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}

using System.Numerics;
using Countersteer.Content;
using Countersteer.Game.Race;
using Countersteer.Game.Rival;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;

namespace Countersteer.Measure;

/// <summary>Who drives: our driver as it is (the racing line in Time and Race, the drifts in Drift and Tandem), the
/// same driver with a line that cuts over the run-off or one along the outside wall of every bend, or the crude driver.</summary>
internal enum Driver { Fast, Cut, Wall, Crude, Held, HeldBraked }

/// <summary>What a drive did: the graded time and scores, and how much of it was spent with a wheel on the run-off and
/// with the car at a wall.</summary>
internal sealed record Result(float Time, int Points, int Tandem, bool RivalFirst, string Metal, float RivalTime, float OffShare, float WallShare)
{
    /// <summary>How much of the way to the finish the car had come when the drive ended, 0 to 1.</summary>
    public float Reached { get; init; } = 1f;
}

internal static class Drive
{
    /// <summary>How far beyond the asphalt the cutting line may run, metres: over the kerbs and well into the run-off.</summary>
    private const float CutInto = 2.5f;

    /// <summary>Drives a level. <paramref name="rivalFactor"/> puts the rival at that speed factor in place of the
    /// catalogue's; <paramref name="solo"/> takes the rival off the track (the reference's own time in a race);
    /// <paramref name="keys"/>, when given, gathers what the driver held as script lines ("9.5 hold w 3.0").</summary>
    /// <paramref name="edgeRoom"/> plans the fast reference's line with that room from the asphalt's edge.
    public static Result Run(int level, Driver driver, float pace, float? rivalFactor = null, bool solo = false, List<string>? keys = null, float? edgeRoom = null)
    {
        var down = new Dictionary<string, double>();
        var folder = Path.Combine(Path.GetTempPath(), "cs-measure-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new GameWorld(folder);
            world.Trace.Recorded = new List<string>();
            GameContent.Install(world, new LaunchOptions { Race = level, Autopilot = driver is not (Driver.Crude or Driver.Held or Driver.HeldBraked), AutopilotPace = pace });
            world.LoadScene(0);
            string? end = null;
            bool replanned = false;
            IDriverInputSource? crude = null;
            int frames = 0, off = 0, wall = 0, near = 0;
            RouteLine? way = null;
            float clock = 0f, rivalTime = float.NaN, after = 0f;
            // A race of the catalogue lasts at most a few minutes; give up after ten of game time. Once the player is
            // through, the rival's own finish is waited for (up to a minute) to time it.
            while (world.Time.UnscaledTime < 600 && (end == null || !solo && float.IsNaN(rivalTime) && RaceModes.Current.Grading == GradingRule.Race && after < 60f))
            {
                world.Frame(1f / 60f);
                var car = world.FindComponent<Car>();
                if (car == null) continue;
                if (RaceManager.startMode && world.Find(PointsCounter.RivalInstanceName) is { } rival)
                {
                    if (solo) world.Destroy(rival);
                    else if (rivalFactor is float f && rival.GetComponentInChildren<RivalCar>() is { } driven) driven.skillSpeed = f;
                }
                if (driver == Driver.Fast && edgeRoom is float room && !replanned && car.GetComponent<Autopilot>() is { } own && own.racingLine != null
                    && Route(world) is { } planned)
                {
                    replanned = true;
                    own.lineEdgeRoom = room;
                    own.DriveRacingLine(planned);
                }
                if (driver is Driver.Cut or Driver.Wall && !replanned && car.GetComponent<Autopilot>() is { } pilot && pilot.racingLine != null
                    && Route(world) is { } route && world.FindComponent<TrackSurface>() is { } map)
                {
                    replanned = true;
                    if (driver == Driver.Cut) pilot.DriveRacingLine(route, route.roadWidth / 2f + CutInto);
                    else pilot.DriveRacingLine(AlongOutsideWall(world, route, map.wallOffset - 1.1f), 0f);
                }
                if (driver is Driver.Crude or Driver.Held or Driver.HeldBraked && crude == null && Route(world) is { } r)
                {
                    crude = driver == Driver.Crude ? new CrudeDriver(r) : new HeldKeyDriver(r, driver == Driver.HeldBraked);
                    car.UseInput(crude);
                }
                if (!RaceManager.startMode) clock += 1f / 60f;
                if (keys != null && end == null) Keys(car.LastInput, world.Time.UnscaledTime, down, keys);
                if (end != null) after += 1f / 60f;
                if (float.IsNaN(rivalTime) && RaceManager.rivalReachedFinish && !RaceManager.startMode) rivalTime = clock;
                way ??= Route(world);
                if (way != null && RaceManager.raceIsOn)
                {
                    var p = car.Transform.Position;
                    for (int i = Math.Max(0, near - 3); i < Math.Min(way.points.Length, near + 12); i++)
                        if (Vector3.DistanceSquared(way.points[i], p) < Vector3.DistanceSquared(way.points[near], p)) near = i;
                }
                if (RaceManager.raceIsOn && car.GetComponent<CarGround>() is { } ground)
                {
                    frames++;
                    if (ground.wheels.Any(w => w is not (SurfaceKind.Asphalt or SurfaceKind.Dust or SurfaceKind.Kerb))) off++;
                    if (ground.AtWall) wall++;
                }
                end ??= world.Trace.Recorded.LastOrDefault(x => x.Contains("\"race.result\"", StringComparison.Ordinal)
                    || x.Contains("\"race.timeout\"", StringComparison.Ordinal));
            }
            if (keys != null) Keys(default, world.Time.UnscaledTime, down, keys);
            float offShare = frames > 0 ? off / (float)frames : 0f, wallShare = frames > 0 ? wall / (float)frames : 0f;
            if (end == null || end.Contains("\"race.timeout\"", StringComparison.Ordinal))
                return new Result(float.PositiveInfinity, PointsCounter.dpInt, PointsCounter.tandemPoints, RaceManager.rivalReachedFinish, "timeout", rivalTime, offShare, wallShare)
                {
                    Reached = way != null && way.finishIndex > 0 ? Math.Min(1f, near / (float)way.finishIndex) : 0f,
                };
            // The figures as graded, from the result's own trace line.
            var e = System.Text.Json.JsonDocument.Parse(end).RootElement;
            return new Result(e.GetProperty("time").GetSingle(), e.GetProperty("points").GetInt32(), e.GetProperty("tandem").GetInt32(),
                e.GetProperty("metal").GetString() == "None" && RaceModes.Current.Grading == GradingRule.Race, e.GetProperty("metal").GetString()!,
                rivalTime, offShare, wallShare);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Writes a script line for every key let go since the last frame, from when it went down.</summary>
    private static void Keys(DriverInput input, double now, Dictionary<string, double> down, List<string> keys)
    {
        foreach (var (key, held) in new[] { ("w", input.Throttle), ("s", input.Brake), ("d", input.Right), ("a", input.Left), ("space", input.Handbrake) })
        {
            if (held && !down.ContainsKey(key)) down[key] = now;
            else if (!held && down.Remove(key, out var from))
                keys.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{from:0.000000} hold {key} {now - from:0.000000}"));
        }
    }

    /// <summary>The route moved out to <paramref name="offset"/> on the outside of every bend (and kept on the side of the
    /// last bend along the straights between).</summary>
    private static RouteLine AlongOutsideWall(GameWorld world, RouteLine route, float offset)
    {
        var p = route.points;
        int n = p.Length;
        var side = new float[n];
        float last = 1f;
        for (int i = 0; i < n; i++)
        {
            int a = Math.Max(0, i - 3), b = Math.Min(n - 1, i + 3);
            var d0 = p[i] - p[a];
            var d1 = p[b] - p[i];
            // Positive: the route turns right here, so its outside is to the left.
            float turn = d0.X * d1.Z - d0.Z * d1.X;
            float k = RacingLine.CurvatureAt(p, i);
            if (k > 0.004f) last = turn < 0f ? 1f : -1f;
            side[i] = last;
        }
        var wall = world.CreateObject("WallLine").AddComponent<RouteLine>();
        wall.points = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var along = p[Math.Min(i + 1, n - 1)] - p[Math.Max(i - 1, 0)];
            var right = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X));
            wall.points[i] = p[i] + right * side[i] * offset;
        }
        wall.spacing = route.spacing;
        wall.finishIndex = route.finishIndex;
        wall.roadWidth = route.roadWidth;
        return wall;
    }

    private static RouteLine? Route(GameWorld world) =>
        world.Find("CONFIGS/Config_" + RaceManager.currentConfig + "/Route")?.GetComponent<RouteLine>();
}

/// <summary>
/// A crude keyboard drive: the accelerator held flat from start to finish, never a brake, and the steering keys
/// tapped towards a point on the route some way ahead, as a player does: a quarter of a second late, each tap at
/// least a tenth of a second long, held while the car points well off the point, through the steering help a
/// player's keys have by default. The car runs wide in every bend and scrapes along the outside walls.
/// </summary>
internal sealed class CrudeDriver(RouteLine route) : IDriverInputSource
{
    private readonly KeyboardSteering _help = new();
    private int _progress;
    private readonly Queue<int> _late = new();
    private int _key, _heldFor;

    /// <summary>Degrees off the point ahead within which no key is pressed.</summary>
    private const float DeadBand = 4f;

    /// <summary>How far ahead the point steered for lies, route points (4 m each).</summary>
    private const int LookAhead = 6;

    /// <summary>Frames between seeing and pressing (60 a second), and the shortest press.</summary>
    private const int Reaction = 15, ShortestPress = 6;

    /// <summary>The route point nearest <paramref name="pos"/>, looked for a little behind and further ahead of the last.</summary>
    public static int Nearest(Vector3[] pts, Vector3 pos, int last)
    {
        int best = last;
        float bestD = float.MaxValue;
        for (int i = Math.Max(0, last - 4); i <= Math.Min(pts.Length - 1, last + 25); i++)
        {
            float d = Vector2.DistanceSquared(new(pts[i].X, pts[i].Z), new(pos.X, pos.Z));
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    public DriverInput Read(Car car)
    {
        var pts = route.points;
        var pos = car.Transform.Position;
        _progress = CrudeDriver.Nearest(pts, pos, _progress);
        var target = pts[Math.Min(pts.Length - 1, _progress + LookAhead)];
        var to = target - pos;
        var fwd = car.Transform.Forward;
        float error = MathF.Atan2(to.X, to.Z) - MathF.Atan2(fwd.X, fwd.Z);
        while (error > MathF.PI) error -= MathF.Tau;
        while (error < -MathF.PI) error += MathF.Tau;
        float deg = error * 180f / MathF.PI;
        _late.Enqueue(deg > DeadBand ? 1 : deg < -DeadBand ? -1 : 0);
        int seen = _late.Count > Reaction ? _late.Dequeue() : 0;
        if (_heldFor > 0 && _heldFor < ShortestPress) _heldFor++;
        else
        {
            _heldFor = seen != 0 && seen != _key ? 1 : seen != 0 ? _heldFor : 0;
            _key = seen;
        }
        var slide = SlideState.Of(car);
        return new DriverInput
        {
            Throttle = true,
            ThrottleYieldsToHandbrake = true,
            Right = _key > 0,
            Left = _key < 0,
            Steer = _help.Next(car.wheelsInputAngle, _key < 0, _key > 0, slide, car.World.Time.DeltaTime, 1f),
        };
    }
}

/// <summary>
/// A keyboard drifter: the throttle held, and in each bend the key into it held while the car has still to turn to
/// follow the road, the other key once it points past it; out of the bends the slide caught with the other key and
/// taps towards a point ahead. The
/// braked one also brakes before a bend it comes to too fast, as a player who knows the track does. All through the
/// steering help a player's keys have by default.
/// </summary>
internal sealed class HeldKeyDriver(RouteLine route, bool braking) : IDriverInputSource
{
    private readonly KeyboardSteering _help = new();
    private int _progress, _bend;

    /// <summary>Route points (4 m each) over which the turn ahead is judged, and the turn in them, radians, that counts
    /// as a bend to drift through.</summary>
    private const int Ahead = 6;
    private const float BendTurn = 0.3f;

    /// <summary>Sideways acceleration, m/s², the braked driver counts on in a slide when it judges a bend's speed.</summary>
    private const float SlideGrip = 11f;

    public DriverInput Read(Car car)
    {
        var pts = route.points;
        var pos = car.Transform.Position;
        _progress = CrudeDriver.Nearest(pts, pos, _progress);
        int At(int k) => Math.Clamp(_progress + k, 1, pts.Length - 1);
        float Dir(int k) => MathF.Atan2(pts[At(k)].X - pts[At(k) - 1].X, pts[At(k)].Z - pts[At(k) - 1].Z);
        float turnAhead = Wrap(Dir(2 + Ahead) - Dir(2));
        var v = car.carRB != null ? car.carRB.Velocity : Vector3.Zero;
        float travel = MathF.Atan2(v.X, v.Z);
        float speed = Car.carVelocity;
        int key = 0;
        bool brake = false;
        // In a bend the key into it stays held while the travel still has to turn to follow the road 16 m on; once it
        // points down the road or past it the other key catches the slide.
        float need = Wrap(Dir(4) - travel);
        float slideDeg = Car.carSignedAngle;
        _bend = MathF.Abs(turnAhead) > BendTurn && speed > 8f ? MathF.Sign(turnAhead) : 0;
        if (_bend != 0) key = need * _bend > 5f * MathF.PI / 180f ? _bend : slideDeg * _bend > 15f ? -_bend : 0;
        else if (MathF.Abs(slideDeg) > 15f) key = slideDeg > 0f ? -1 : 1;
        else
        {
            var to = pts[At(6)] - pos;
            var fwd = car.Transform.Forward;
            float err = Wrap(MathF.Atan2(to.X, to.Z) - MathF.Atan2(fwd.X, fwd.Z)) * 180f / MathF.PI;
            key = err > 5f ? 1 : err < -5f ? -1 : 0;
        }
        if (braking && _bend == 0)
        {
            // The tightest bend within the braking distance: slow to what a slide takes round it.
            for (int k = 2; k < 14; k++)
            {
                float turn = MathF.Abs(Wrap(Dir(k + 3) - Dir(k)));
                if (turn < 0.05f) continue;
                float radius = 3f * route.spacing / turn;
                if (speed > MathF.Sqrt(SlideGrip * radius) + k * route.spacing * 0.15f) brake = true;
            }
        }
        var slide = SlideState.Of(car);
        return new DriverInput
        {
            Throttle = !brake,
            Brake = brake,
            ThrottleYieldsToHandbrake = true,
            Right = key > 0,
            Left = key < 0,
            Steer = _help.Next(car.wheelsInputAngle, key < 0, key > 0, slide, car.World.Time.DeltaTime, 1f),
        };
    }

    private static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}

using System.Numerics;
using Countersteer.Content.Procedural;
using Countersteer.Content.Tracks;
using Countersteer.Game.Race;
using Countersteer.Game.Rival;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Race;

/// <summary>
/// Records the rival's line for a configuration ("--record-line DIR" with "--race N", driven by "--autopilot" or by
/// hand): the level runs as a race against the clock with no rival, the car starts from the rival's spawn point and
/// carries a <see cref="WaypointsCreator"/>; past the finish it drives on until it has stopped (or run
/// <see cref="runOut"/> metres), lays the end waypoint, and the baked line is written into the track's file in DIR as
/// the configuration's "waypoints", then the game quits.
/// </summary>
public sealed class LineRecorder : Component
{
    /// <summary>The folder of the track files to write (the sources' Data/Tracks).</summary>
    public string folder = "";

    /// <summary>Metres between two waypoints: a rival at 40 m/s passes one every 10 ticks, and a config of 1.5 laps
    /// stays well under the 500 the rival looks up.</summary>
    public float wpGap = 8f;

    /// <summary>The furthest the line goes on past the finish, metres.</summary>
    public float runOut = 90f;

    /// <summary>Longest recording, game seconds, so that a car that never finishes still ends the run.</summary>
    public float timeLimit = 240f;

    private WaypointsCreator? _creator;
    private RouteLine? _route;
    private int _progress;
    private int _finishAt = -1;
    private int _endFrames = -1;
    private float _clock;
    private bool _done;

    /// <summary>Turns the level just started into a recording drive, raced as that kind of run's row says.</summary>
    public static void Prepare() => RaceManager.SetRunKind(RunKind.LineRecording);

    protected override void OnFrame()
    {
        if (_done) return;
        var car = World.FindComponent<Car>();
        if (car == null) return;
        if (_creator == null)
        {
            Begin(car);
            return;
        }
        _clock += World.Time.DeltaTime;
        if (_endFrames >= 0)
        {
            // The end waypoint bakes on its first frame; write once it has.
            if (--_endFrames < 0) Finish();
            return;
        }
        Follow(car.Transform.Position);
        if (_finishAt < 0 && _route != null && _progress >= _route.finishIndex) _finishAt = _creator.placed.Count;
        // Braking to a stop past the finish: the rest is the last few metres (on a slope the car may creep on for long).
        bool stopped = _finishAt >= 0 && Car.carVelocity < 3f && PastFinish() > 5f;
        if (_finishAt >= 0 && (stopped || PastFinish() >= runOut) || _clock > timeLimit)
        {
            _creator.PlaceWP();
            _endFrames = 2;
        }
    }

    private void Begin(Car car)
    {
        var spawn = World.Find("spawnPointRival")?.Transform;
        if (spawn != null) car.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
        _route = World.Find("CONFIGS/Config_" + RaceManager.currentConfig + "/Route")?.GetComponent<RouteLine>();
        // Our driver keeps to the rival's own lane, the route moved sideways to the rival's spawn point: the player's
        // driver takes the route itself, so the two cars run side by side rather than nose to tail.
        if (_route != null && spawn != null && car.GetComponent<Autopilot>() is { } pilot)
            pilot.route = LaneOf(_route, spawn.Position);
        _creator = car.SceneObject.AddComponent<WaypointsCreator>();
        _creator.wpGap = wpGap;
        _creator.wpBlock = new Template("RecordedWaypoint", root =>
        {
            root.AddComponent(new MeshRenderer { Material = new Material(Palette.Teal) { Unlit = true }, LocalSize = new Vector3(0.6f, 0.05f, 0.6f) });
            root.World.CreateObject(Waypoint.ValueName, root, new Vector3(0f, 1.2f, 0f)).AddComponent(new WorldText { Size = 0.5f });
            root.AddComponent<Waypoint>();
        });
        World.Log.Write($"Recording the line of scene {RaceManager.currentLevel}, Config_{RaceManager.currentConfig}, a waypoint every {wpGap} m.");
    }

    /// <summary>A copy of the route moved sideways, at every point, by the distance of <paramref name="spawn"/> from it.</summary>
    private RouteLine LaneOf(RouteLine route, Vector3 spawn)
    {
        var points = route.points;
        int near = 0;
        for (int i = 1; i < points.Length; i++)
            if (Vector3.DistanceSquared(points[i], spawn) < Vector3.DistanceSquared(points[near], spawn)) near = i;
        float offset = Vector3.Dot(spawn - points[near], Side(points, near));
        var lane = World.CreateObject("RivalLane").AddComponent<RouteLine>();
        lane.points = points.Select((p, i) => p + Side(points, i) * offset).ToArray();
        lane.spacing = route.spacing;
        lane.finishIndex = route.finishIndex;
        lane.roadWidth = route.roadWidth;
        return lane;
    }

    /// <summary>The level unit vector to the right of the route at point <paramref name="i"/>.</summary>
    private static Vector3 Side(Vector3[] points, int i)
    {
        var along = points[Math.Min(i + 1, points.Length - 1)] - points[Math.Max(i - 1, 0)];
        var right = Vector3.Cross(Vector3.UnitY, new Vector3(along.X, 0f, along.Z));
        return right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
    }

    /// <summary>The route point nearest the car, searched a little ahead of the last one so the count only grows.</summary>
    private void Follow(Vector3 at)
    {
        if (_route == null || _route.points.Length == 0) return;
        var points = _route.points;
        int best = _progress;
        float bestDistance = Vector3.DistanceSquared(points[best], at);
        for (int i = _progress + 1; i < Math.Min(points.Length, _progress + 12); i++)
        {
            float d = Vector3.DistanceSquared(points[i], at);
            if (d < bestDistance) { best = i; bestDistance = d; }
        }
        _progress = best;
    }

    private float PastFinish() => _route == null || _finishAt < 0 ? 0f : (_progress - _route.finishIndex) * _route.spacing;

    private void Finish()
    {
        _done = true;
        var placed = _creator!.placed;
        var line = new List<WaypointLayout>();
        int finish = FinishWaypoint(placed);
        for (int i = 0; i < placed.Count; i++)
        {
            var o = placed[i];
            var wp = o.GetComponent<Waypoint>()!;
            var p = o.Transform.Position;
            var q = o.Transform.Rotation;
            line.Add(new WaypointLayout
            {
                N = wp.wpOrder,
                Tag = i == placed.Count - 1 ? Waypoint.LastTag : Waypoint.OrdinaryTag,
                Pos = [p.X, p.Y, p.Z],
                Rot = [q.X, q.Y, q.Z, q.W],
                // The end waypoint is where the car came to rest: the rival stops there too.
                Speed = i == placed.Count - 1 ? 0f : wp.speedAtPoint,
                Baked = true,
                Finish = i == finish,
            });
        }
        string? problem = WaypointPath.Problem(line);
        if (problem == null) problem = Write(line);
        if (problem != null) World.Log.Write($"The line of scene {RaceManager.currentLevel}, Config_{RaceManager.currentConfig} was not written: {problem}.");
        if (World.Trace.Enabled)
            World.Trace.Write("line.recorded", ("scene", RaceManager.currentLevel), ("config", RaceManager.currentConfig),
                ("waypoints", line.Count), ("finish", finish), ("written", problem == null), ("seconds", _clock));
        World.Quit();
    }

    /// <summary>The first waypoint laid on or past the finish line.</summary>
    private int FinishWaypoint(List<SceneObject> placed)
    {
        if (_route == null || _finishAt < 0) return -1;
        var points = _route.points;
        int f = Math.Clamp(_route.finishIndex, 1, points.Length - 2);
        var line = points[f];
        var along = Vector3.Normalize(points[f + 1] - points[f - 1]);
        for (int i = Math.Max(0, _finishAt - 4); i < placed.Count - 1; i++)
            if (Vector3.Dot(placed[i].Transform.Position - line, along) >= 0f) return i;
        return Math.Min(_finishAt, placed.Count - 2);
    }

    private string? Write(List<WaypointLayout> line)
    {
        try
        {
            foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                var text = File.ReadAllText(file);
                var layout = TrackLayout.Parse(text, Path.GetFileName(file));
                if (layout.Scene != RaceManager.currentLevel) continue;
                var written = TrackFileWaypoints.Write(text, RaceManager.currentConfig, line);
                TrackLayout.Parse(written, Path.GetFileName(file)); // the file still reads, the line included
                File.WriteAllText(file, written);
                World.Log.Write($"Wrote {line.Count} waypoints into {Path.GetFileName(file)}, Config_{RaceManager.currentConfig}.");
                return null;
            }
            return $"no track file in {folder} is scene {RaceManager.currentLevel}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ContentException)
        {
            return e.Message;
        }
    }
}

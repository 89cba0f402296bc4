using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Settings;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.Ghost;

/// <summary>
/// Records every race of a catalogue level the player drives (ten samples a second of the car's place, speed, drift
/// angle, distance and points, and the race clock at each checkpoint), keeps the best finished run of each level as its
/// ghost in a file of its own, and on the next attempt lets that ghost drive beside the player: a see-through car with
/// no body, no collider and no part in the scoring. At each checkpoint the HUD shows the gap to it. The last run of
/// any kind stays for the post-race chart.
/// </summary>
public sealed class GhostRace : Component
{
    public static GhostRace? Instance;

    /// <summary>Builds the still look of a car template under a parent (the content provides it).</summary>
    public static Func<SceneObject, string, SceneObject?>? BuildModel;

    /// <summary>The run that ended last (finished, failed, timed out or quit), for the post-race chart.</summary>
    public static RunRecord? LastRun;

    /// <summary>Race seconds between two samples: ten a second.</summary>
    public const float SampleSeconds = 0.1f;

    public const string GhostObjectName = "GhostCar";

    /// <summary>Raised with the level's number when a run is kept as its ghost (the replay keeps its tape beside it).</summary>
    public static event Action<int>? BestKept;

    /// <summary>How much of the ghost shows: enough to read its line, little enough to see the road through it.</summary>
    public float ghostAlpha = 0.35f;

    private Car? _car;
    private RunRecord? _run;
    private RunRecord? _ghost;
    private SceneObject? _ghostObject;
    private bool _wasOn;
    private float _nextSample;
    private int _passed;
    private System.Numerics.Vector3 _lastPosition;
    private float _distance;

    /// <summary>The run being recorded now, or null.</summary>
    public RunRecord? Recording => _run;

    /// <summary>The best run of the level being raced, or null.</summary>
    public RunRecord? Ghost => _ghost;

    public SceneObject? GhostObject => _ghostObject is { IsDestroyed: false } g ? g : null;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    /// <summary>A run of a kind that keeps its runs (a career race), on its level's track.</summary>
    private bool Eligible() => IsCareerRun(World);

    /// <summary>The player's car: the one in hand while its object stands (a replay switches the car itself off to
    /// pose it, and that is still the same drive), else whichever the world has now.</summary>
    internal static Car? CarInHand(GameWorld world, Car? held) =>
        held is { SceneObject: { IsDestroyed: false, ActiveInHierarchy: true } } ? held : world.FindComponent<Car>();

    /// <summary>Whether the drive on now is of a kind that keeps its runs (a career race, not the tutorial, a practice
    /// or a line recording) on its level's track (the replay's tape asks too).</summary>
    internal static bool IsCareerRun(GameWorld world) =>
        RunKinds.Current.KeepsRuns && world.SceneIndex == RaceManager.currentLevel && world.SceneIndex > 2;

    protected override void OnFrame()
    {
        // The car is looked for again only once the one in hand is gone: a look through every
        // component of the world each frame cost more than all the rest of the ghost's work.
        var car = CarInHand(World, _car);
        if (car != _car)
        {
            if (_run != null && _wasOn) End();
            _car = car;
            _run = null;
            // A new drive: the chart of the one before is no longer this race's.
            if (car != null) LastRun = null;
            if (car != null && Eligible()) Begin(car);
        }
    }

    private void Begin(Car car)
    {
        _run = new RunRecord
        {
            Level = RaceManager.currentRaceId, Scene = RaceManager.currentLevel, Config = RaceManager.currentConfig,
            Mode = RaceManager.raceMode, Car = TemplateName(car.SceneObject.Name),
        };
        _wasOn = false;
        _nextSample = 0;
        _passed = 0;
        _distance = 0;
        _lastPosition = car.Transform.Position;
        _ghost = LoadGhost(_run);
        if (_ghost != null && PlayerSettings.GhostsOn) SpawnGhost(_ghost);
    }

    internal static string TemplateName(string objectName) =>
        objectName.EndsWith("(Clone)", StringComparison.Ordinal) ? objectName[..^"(Clone)".Length] : objectName;

    /// <summary>The level's ghost from its file, if there is one that fits this track and configuration.</summary>
    private RunRecord? LoadGhost(RunRecord run) => ReadGhost(World, run, RunLimits.Of(World, _lastPosition));

    /// <summary>
    /// The ghost of <paramref name="run"/>'s level from its file, or null: none there, or one that is broken, was
    /// driven elsewhere or holds figures no run of the level can have (ignored with its line in the log).
    /// </summary>
    public static RunRecord? ReadGhost(GameWorld world, RunRecord run, RunLimits limits)
    {
        var name = RunRecord.GhostFileName(run.Level);
        var ghost = SideFiles.Read<RunRecord>(world, name);
        if (ghost == null) return null;
        if (ghost.Scene != run.Scene || ghost.Config != run.Config)
        {
            SideFiles.Ignored(world, name, $"it was driven on scene {ghost.Scene} Config_{ghost.Config}, not this level's scene {run.Scene} Config_{run.Config}");
            return null;
        }
        if (ghost.Impossible(run.Level, limits) is string why) { SideFiles.Ignored(world, name, why); return null; }
        return ghost;
    }

    private void SpawnGhost(RunRecord ghost)
    {
        var root = World.CreateObject(GhostObjectName);
        var (p, q) = ghost.PoseAt(0);
        root.Transform.SetPositionAndRotation(p, q);
        BuildModel?.Invoke(root, ghost.Car);
        // See-through: every material of the model is a faded copy drawn with the transparent ones.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Material == null) continue;
            var m = r.Material.Clone();
            m.Color = m.Color.WithAlpha(m.Color.A * ghostAlpha);
            m.RenderQueue = Math.Max(m.RenderQueue, Material.TransparentQueue);
            r.Material = m;
        }
        root.AddComponent(new GhostDriver { run = ghost });
        _ghostObject = root;
    }

    /// <summary>After the frame's physics ticks, so a sample's place and its race clock belong to the same tick.</summary>
    protected override void OnLateFrame()
    {
        if (_run == null || _car == null || _car.SceneObject.IsDestroyed) return;
        if (!RaceManager.raceIsOn)
        {
            if (_wasOn) End();
            return;
        }
        bool first = !_wasOn;
        _wasOn = true;
        var pos = _car.Transform.Position;
        _distance += System.Numerics.Vector3.Distance(pos, _lastPosition);
        _lastPosition = pos;
        CatchUpCheckpoints(_run);
        if (first || RaceManager.raceTime >= _nextSample - 1e-4f)
        {
            _nextSample = RaceManager.raceTime + SampleSeconds;
            Sample(_run, _car);
        }
    }

    private void Sample(RunRecord run, Car car)
    {
        var p = car.Transform.Position;
        var q = car.Transform.Rotation;
        run.Samples.Add(new RunSample
        {
            T = RaceManager.raceTime, X = p.X, Y = p.Y, Z = p.Z, Qx = q.X, Qy = q.Y, Qz = q.Z, Qw = q.W,
            Speed = Car.carVelocity, Angle = Car.carAngle, Distance = _distance, Points = PointsCounter.dpInt,
        });
    }

    /// <summary>The race clock of every checkpoint passed since the last look, and the gap to the ghost at each.</summary>
    private void CatchUpCheckpoints(RunRecord run)
    {
        if (_car == null || _car.GetComponent<PointsCounter>() is not { } counter) return;
        while (_passed < counter.passedCheckpoints)
        {
            run.Checkpoints.Add(RaceManager.raceTime);
            if (_ghost?.GapAt(_passed, RaceManager.raceTime) is float gap && GhostObject != null) GhostGapView.Instance?.Show(gap);
            _passed++;
        }
    }

    private bool FinishPassed()
    {
        if (_car?.GetComponent<PointsCounter>() is not { } counter) return false;
        int last = counter.expectedCheckpoint - 1;
        return World.FindComponents<Checkpoint>(true).Any(c => c.isFinishCheckpoint && c.checkpointNumber == last);
    }

    private void End()
    {
        var run = _run!;
        _run = null;
        _wasOn = false;
        CatchUpCheckpoints(run);
        if (_car != null && !_car.SceneObject.IsDestroyed) Sample(run, _car);
        run.Finished = FinishPassed();
        run.Time = RaceManager.raceTime;
        run.Score = RaceModes.Of(run.Mode).PointsArePercent ? RaceManager.raceDriftPoints : PointsCounter.dpInt;
        LastRun = run;
        if (run.Beats(_ghost))
        {
            SideFiles.Write(World, RunRecord.GhostFileName(run.Level), run);
            World.Log.Write($"ghost: level {run.Level}'s best run kept ({run.Time:F2} s, {run.Score} points)");
            BestKept?.Invoke(run.Level);
        }
    }
}

/// <summary>Moves a ghost along its recorded run by the race clock; it stands at the start until the race begins.</summary>
public sealed class GhostDriver : Component
{
    public RunRecord? run;

    protected override void OnLateFrame()
    {
        if (run == null || run.Samples.Count == 0) return;
        var (p, q) = run.PoseAt(RaceManager.raceTime);
        Transform.SetPositionAndRotation(p, q);
    }
}

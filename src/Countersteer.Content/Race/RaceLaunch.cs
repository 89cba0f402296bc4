using Countersteer.Content.Catalogue;
using Countersteer.Game.Profile;
using System.Numerics;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Race;
using Countersteer.Game.Rival;
using Countersteer.Game.Shell;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;

namespace Countersteer.Content.Race;

/// <summary>
/// The development side of racing, and the race flow's place in a running game: once the persistent objects stand it
/// makes sure the HUD has its driving controls and a race manager exists; "--race N" starts catalogue level N as the levels list would
/// (<see cref="RaceManager.StartLevel"/>) once the start-up has reached the main menu, "--autopilot" puts our own driver
/// in every player car, and while a player car exists the trace gets a "car" line every game second.
/// </summary>
public sealed class RaceLaunch : Component
{
    public const string ObjectName = "RaceLaunch";

    /// <summary>The catalogue level to start, if any.</summary>
    public int? race;
    public bool autopilot;

    /// <summary>Our driver's top speed as a share of its own: below 1 for a slow run.</summary>
    public float autopilotPace = 1f;

    /// <summary>Longest wait for the start-up to reach the main menu before the level is started anyway, game seconds.</summary>
    public float startUpTimeout = 12f;

    private bool _launched;
    private bool _ensured;
    private bool _tutorialSkipped;
    private float _waited;
    private Car? _car;
    private float _carClock;

    public static void Install(GameWorld world, LaunchOptions options)
    {
        var o = world.CreateObject(ObjectName);
        o.KeepAcrossSceneLoads();
        var launch = o.AddComponent<RaceLaunch>();
        launch.race = options.Race;
        launch.autopilot = options.Autopilot;
        launch.autopilotPace = options.AutopilotPace;
        if (options.RecordLine is string folder) o.AddComponent(new LineRecorder { folder = folder });
    }

    /// <summary>What is wrong with the launch options for the content, in one line, or null when nothing is.</summary>
    public static string? CheckOptions(LaunchOptions options)
    {
        if (options.RecordLine is string folder)
        {
            if (options.Race is null) return "--record-line needs --race N: the level whose configuration is recorded";
            if (!Directory.Exists(folder)) return $"--record-line {folder}: no such folder";
        }
        if (options.Race is not int n) return null;
        int count = CatalogueLoader.LoadEmbedded().Levels.Count;
        return n >= 0 && n < count ? null : $"--race {n}: the catalogue has levels 0 to {count - 1}";
    }

    protected override void OnFrame()
    {
        // Once the persistent objects stand, the race flow is made sure of (it does nothing where they carry it).
        if (!_ensured && SaveLoadManager.Instance != null && World.Find(ScreenNames.Canvas) != null)
        {
            _ensured = true;
            RaceSetup.Ensure(World);
        }
        if (race is int level && !_launched) TryLaunch(level);
        var car = PlayerCar();
        // Our driver becomes the car's input source: the keyboard and pad are not read while it drives.
        if (autopilot && car != null && car.GetComponent<Autopilot>() == null) Hand(car);
        TraceCar(car);
    }

    private void TryLaunch(int level)
    {
        var profile = SaveLoadManager.Instance;
        // A development start skips the first-run tutorial: the start-up then takes its normal way to the main menu.
        if (profile != null && !_tutorialSkipped)
        {
            _tutorialSkipped = true;
            if (profile.tutorModeOn)
            {
                profile.tutorModeOn = false;
                GameInit.isInTutorial = false;
                GameInit.inputsGivenToPlayer = true;
            }
        }
        if (profile == null) return;
        _waited += World.Time.DeltaTime;
        bool ready = profile.levelsList.Count > 0 && profile.currentCarPrefab != null;
        // The menu manager looks its panels up once, so it is asked only when the canvas stands.
        bool atMenu = ready && World.Find(ScreenNames.Canvas) != null && MenuManager.IsOpen(Menu.MAIN_MENU);
        if (!(ready && atMenu) && !(ready && GameInit.Instance == null) && _waited < startUpTimeout) return;
        _launched = true;
        if (profile.levelsList.Count == 0)
        {
            World.Log.Write($"--race {level}: no profile with a levels list is running, so no race can start.");
            return;
        }
        if (level < 0 || level >= profile.levelsList.Count)
        {
            World.Log.Write($"--race {level}: the levels list has levels 0 to {profile.levelsList.Count - 1}.");
            return;
        }
        var manager = RaceSetup.Ensure(World);
        var l = profile.levelsList[level];
        MenuManager.CloseMenu(Menu.MAIN_MENU);
        manager.StartLevel(l);
        if (GetComponent<LineRecorder>() != null) LineRecorder.Prepare();
        World.Log.Write($"--race {level}: {l.preCombatMode} on scene {l.sceneId}, Config_{l.configId}.");
    }

    private Car? PlayerCar()
    {
        if (_car != null && !_car.SceneObject.IsDestroyed && _car.IsActiveAndEnabled) return _car;
        var found = World.FindComponent<Car>();
        if (found != _car) _carClock = 0f;
        _car = found;
        return found;
    }

    private void Hand(Car car)
    {
        var route = World.Find("CONFIGS/Config_" + RaceManager.currentConfig + "/Route")?.GetComponent<RouteLine>()
            ?? World.FindComponent<RouteLine>();
        if (route == null) return;
        var pilot = car.SceneObject.AddComponent<Autopilot>();
        pilot.route = route;
        pilot.maxSpeed *= autopilotPace;
        // Against the clock and the rival our driver takes the racing line on the grip (at full pace as fast as the car
        // goes); for drift points it chains drifts from bend to bend; in a tandem it drifts close behind the rival.
        var goal = RaceModes.Current.Goal;
        if (goal == DriverGoal.Finish)
        {
            if (autopilotPace >= 1f) pilot.maxSpeed = Autopilot.CarsOwnTopSpeed;
            pilot.DriveRacingLine(route);
        }
        else if (goal == DriverGoal.ScoringPoints) pilot.ChainDrifts();
        else if (goal == DriverGoal.RivalsTail) pilot.DriftOnTheRivalsTail();
        // The points of the route: in a drift race our driver steers through them.
        var scoring = route.SceneObject.Transform.Parent?.SceneObject.FindChild("Scoring");
        if (scoring != null)
            pilot.seekPoints = scoring.Transform.Children.Select(c => c.SceneObject)
                .Where(o => o.Tag is PointsCounter.ClippingZone1Tag or PointsCounter.ClippingZone2Tag or PointsCounter.TargetSphereTag)
                .Select(o => o.Transform.Position).ToArray();
    }

    private static string Heard(RivalSound? s) =>
        s == null ? "none" : s.isLimiter ? "limiter" : s.isRevUp ? "revup" : s.isIdle ? "idle" : "none";

    /// <summary>One "car" line a game second while a player car exists: speed, gear, revs, drift angle and intensity.</summary>
    private void TraceCar(Car? car)
    {
        if (car == null || !World.Trace.Enabled) return;
        _carClock += World.Time.DeltaTime;
        if (_carClock + 1e-4f < 1f) return;
        _carClock -= 1f;
        World.Trace.Write("car", ("speed", Car.carVelocity), ("gear", Car.carGear), ("revs", Car.carRevs),
            ("angle", Car.carAngle), ("intensity", Car.driftIntensity), ("height", Car.playerCarPosition.Y));
        if (World.FindComponent<RivalCar>() is { } rival)
            World.Trace.Write("rival", ("speed", RivalCar.rivalCarVelocity), ("angle", RivalCar.rivalCarAngle),
                ("intensity", RivalCar.rivalDriftIntensity), ("waypoint", rival.HeadingFor), ("finished", RaceManager.rivalReachedFinish),
                ("gap", Vector3.Distance(rival.Transform.Position, car.Transform.Position)), ("sound", Heard(rival.GetComponent<RivalSound>())),
                ("smoke", rival.SceneObject.GetComponentInChildren<SmokeManager>()?.smokeTopAlpha ?? 0f), ("tandem", PointsCounter.tandemPoints));
    }
}

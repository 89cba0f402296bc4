using System.Globalization;
using Countersteer.Game.Ghost;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Rival;
using Countersteer.Game.Shell;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Physics;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Replay;

/// <summary>
/// Plays a taped run back on the track it was driven on, from the post-race screen: the cars are taken off the
/// physics and put where the tape says, the engine, tyres and smoke are fed the taped figures, and the camera is the
/// viewer's (chase, trackside, orbit). The interface is put away but for a small bar; leaving brings the post-race
/// screen back as it was. Nothing here touches a result: the race is over before a replay can start.
/// </summary>
public sealed class ReplayViewer : Component
{
    public static ReplayViewer? Instance;

    /// <summary>The bar (play, speed, view, scrub, leave) and its figures; set by the content.</summary>
    public SceneObject? bar;
    public TextLabel? timeText;
    public TextLabel? speedText;
    public TextLabel? viewText;
    public Slider? scrub;

    private ReplayTape? _tape;
    private ReplayClock? _clock;
    private ReplayCameras? _cameras;
    private SceneObject? _camera;
    private SceneObject? _player;
    private SceneObject? _rival;
    private readonly List<Component> _switchedOff = new();
    private (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation) _cameraHome;
    private bool _jumped;
    private bool _hudWasOpen;
    private ReplayTape? _pending;
    private bool _fromCard;

    public bool Watching => _tape != null;
    public ReplayClock? Clock => _clock;
    public ReplayCameras? Cameras => _cameras;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    protected override void OnStart()
    {
        bar?.SetActive(false);
        scrub?.OnValueChanged.Add(v => { if (_clock != null) { _clock.ScrubTo(v); _jumped = true; } });
    }

    protected override void OnSceneLoaded(int sceneIndex)
    {
        // A new scene has none of the objects the replay was moving.
        if (Watching) Stop(reopen: false);
        if (_pending != null && sceneIndex != _pending.Scene) _pending = null;
    }

    /// <summary>
    /// From a level card: loads the level's track as a replay run and plays its best run there, the race held still
    /// behind it (the countdown never ends and no physics tick runs, so nothing is raced, paid or kept); leaving goes
    /// back to the main menu. False when the level has no kept run (a broken file with its line in the log).
    /// </summary>
    public bool WatchBest(Level level)
    {
        if (level.locked || Watching || RaceManager.Instance is not { } race) return false;
        var tape = ReplayRecorder.LoadBest(World, level.raceId);
        if (tape == null) return false;
        _pending = tape;
        RaceManager.SetRunKind(RunKind.Replay);
        race.SetRaceParameters(level);
        race.LoadLevel(level.sceneId, level.configId);
        return true;
    }

    /// <summary>Whether a level has a kept run to watch.</summary>
    public static bool HasBest(GameWorld world, int level) => world.Data.Exists(ReplayTape.FileName(level));

    /// <summary>Starts watching <paramref name="tape"/> on the track in front of the player; false when it cannot be
    /// shown here (no tape, another track, no player car).</summary>
    public bool Watch(ReplayTape? tape)
    {
        if (tape == null || !tape.IsSound() || Watching || RaceManager.raceIsOn) return false;
        if (World.SceneIndex != tape.Scene) return false;
        _player = World.FindComponent<Car>()?.SceneObject;
        if (_player == null) return false;
        _rival = tape.Rival != null ? World.FindComponent<RivalCar>()?.SceneObject : null;
        _camera = World.Find("RaceCamera")?.FindChild("Camera");
        var route = World.FindComponents<RouteLine>().FirstOrDefault();
        _cameras = new ReplayCameras(route?.points ?? [], route?.spacing ?? 4f, route?.roadWidth ?? 13f);
        _tape = tape;
        _clock = new ReplayClock(tape.Duration);
        if (_camera != null) _cameraHome = (_camera.Transform.LocalPosition, _camera.Transform.LocalRotation);

        // The cars and the race camera stop being driven; the ghost would only stand at its finish.
        SwitchOff<Car>(_player);
        SwitchOff<PhysicsBody>(_player);
        if (_rival != null) { SwitchOff<RivalCar>(_rival); SwitchOff<PhysicsBody>(_rival); }
        foreach (var holder in World.FindComponents<CameraHolder>()) SwitchOff(holder);
        GhostRace.Instance?.GhostObject?.SetActive(false);

        _hudWasOpen = MenuManager.IsOpen(Menu.HUD_MENU);
        MenuManager.CloseMenu(Menu.POSTCOMBAT_MENU);
        MenuManager.CloseMenu(Menu.TOP_MENU);
        if (_hudWasOpen) MenuManager.CloseMenu(Menu.HUD_MENU);
        bar?.SetActive(true);
        _jumped = true;
        Show(0f);
        World.Log.Write($"replay: level {tape.Level}, {tape.Duration:F1} s");
        return true;
    }

    private void SwitchOff<T>(SceneObject owner) where T : Component
    {
        if (owner.GetComponent<T>() is { } c) SwitchOff(c);
    }

    private void SwitchOff(Component c)
    {
        if (!c.Enabled) return;
        c.Enabled = false;
        _switchedOff.Add(c);
    }

    protected override void OnFrame()
    {
        // A level card's replay starts once its track has spawned the cars; the race behind it is held still.
        if (_pending != null && World.SceneIndex == _pending.Scene && World.FindComponent<Car>() != null)
        {
            var tape = _pending;
            _pending = null;
            World.Time.TimeScale = 0f;
            if (Watch(tape)) _fromCard = true;
            else World.Time.TimeScale = 1f;
        }
        if (_clock == null) return;
        float dt = World.Time.UnscaledDeltaTime;
        _clock.Advance(dt);
        Show(dt);
    }

    /// <summary>Puts both cars, their figures and the camera where the tape has them at the clock's time.</summary>
    private void Show(float dt)
    {
        if (_tape == null || _clock == null) return;
        float t = _clock.Time;
        var p = _tape.Player.At(t);
        if (_player is { IsDestroyed: false })
        {
            _player.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            Car.carVelocity = p.Speed;
            Car.carSignedAngle = p.SignedAngle;
            Car.carAngle = MathF.Abs(p.SignedAngle);
            Car.driftIntensity = _clock.Paused ? 0 : p.DriftIntensity;
            Car.carRevs = p.Revs;
            Car.acceleratorOn = p.Throttle && !_clock.Paused;
            Car.playerCarPosition = p.Position;
            Car.playerCarRotation = p.Rotation;
        }
        if (_tape.Rival is { } rivalTrack && _rival is { IsDestroyed: false })
        {
            var r = rivalTrack.At(t);
            _rival.Transform.SetPositionAndRotation(r.Position, r.Rotation);
            RivalCar.rivalCarVelocity = r.Speed;
            RivalCar.rivalCarSignedAngle = r.SignedAngle;
            RivalCar.rivalCarAngle = MathF.Abs(r.SignedAngle);
            RivalCar.rivalDriftIntensity = _clock.Paused ? 0 : r.DriftIntensity;
        }
        if (_camera != null && _cameras != null)
        {
            var (eye, look) = _cameras.Frame(p.Position, p.Rotation, _clock.Paused ? 0 : dt * _clock.Speed, _jumped);
            _camera.Transform.SetPositionAndRotation(eye, look);
        }
        _jumped = false;
        if (timeText != null) timeText.Text = Minutes(t) + " / " + Minutes(_clock.Duration);
        if (speedText != null) speedText.Text = _clock.Speed.ToString("0.##", CultureInfo.InvariantCulture) + "x";
        if (viewText != null) viewText.Text = _cameras?.View.ToString().ToUpperInvariant() ?? "";
        scrub?.SetValueWithoutNotify(_clock.Duration > 0 ? t / _clock.Duration : 0);
    }

    private static string Minutes(float s) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)(s / 60)}:{s % 60:00.0}");

    // ---------- the bar's buttons ----------

    public void OnClickPlay() => _clock?.TogglePlay();
    public void OnClickFaster() => _clock?.Faster();
    public void OnClickSlower() => _clock?.Slower();

    public void OnClickView()
    {
        _cameras?.NextView();
        _jumped = true;
    }

    public void OnClickLeave()
    {
        bool fromCard = _fromCard;
        Stop(reopen: !fromCard);
        // A replay from a level card leaves its track the way the pause screen's quit does.
        if (fromCard) World.FindComponent<PauseMenu>()?.OnClickQuit();
    }

    /// <summary>Ends the replay: the cars where the run left them, the camera back on its holder, the post-race screen back.</summary>
    public void Stop(bool reopen)
    {
        if (_tape == null) return;
        if (_clock != null && reopen)
        {
            _clock.ScrubTo(1f);
            Show(0f);
        }
        foreach (var c in _switchedOff) if (c.SceneObject is { IsDestroyed: false }) c.Enabled = true;
        _switchedOff.Clear();
        if (_camera is { IsDestroyed: false })
        {
            _camera.Transform.LocalPosition = _cameraHome.Position;
            _camera.Transform.LocalRotation = _cameraHome.Rotation;
        }
        GhostRace.Instance?.GhostObject?.SetActive(true);
        Car.driftIntensity = 0;
        RivalCar.rivalDriftIntensity = 0;
        _tape = null;
        _clock = null;
        _cameras = null;
        _fromCard = false;
        bar?.SetActive(false);
        if (!reopen) return;
        if (_hudWasOpen) MenuManager.OpenMenu(Menu.HUD_MENU, null, true, false);
        MenuManager.OpenMenu(Menu.POSTCOMBAT_MENU, null, true, false);
        MenuManager.OpenMenu(Menu.TOP_MENU, null, true, false);
    }
}

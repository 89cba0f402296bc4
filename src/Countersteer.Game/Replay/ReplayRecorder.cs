using Countersteer.Game.Ghost;
using Countersteer.Game.Race;
using Countersteer.Game.Rival;
using Countersteer.Game.Profile;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Replay;

/// <summary>
/// Tapes every race the player drives, the player's car and the rival thirty times a second of race time, so the
/// post-race screen can show it again; when the run is kept as the level's ghost, its tape is kept beside it.
/// </summary>
public sealed class ReplayRecorder : Component
{
    public static ReplayRecorder? Instance;

    /// <summary>The tape of the race that ended last, or null.</summary>
    public static ReplayTape? LastTape;

    private Car? _car;
    private ReplayTape? _tape;
    private float _next;
    private bool _wasOn;
    private int _keepLevel = -1;

    protected override void OnCreate()
    {
        if (!KeepSingleInstance(ref Instance)) return;
        GhostRace.BestKept += KeepBest;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        GhostRace.BestKept -= KeepBest;
        Instance = null;
    }

    protected override void OnFrame()
    {
        var car = GhostRace.CarInHand(World, _car);
        if (car == _car) return;
        _car = car;
        _tape = null;
        _wasOn = false;
        _keepLevel = -1;
        if (car != null) LastTape = null;
        if (car != null && GhostRace.IsCareerRun(World))
            _tape = new ReplayTape
            {
                Level = RaceManager.currentRaceId, Scene = RaceManager.currentLevel, Config = RaceManager.currentConfig,
                Player = new ReplayTrack { Car = GhostRace.TemplateName(car.SceneObject.Name) },
            };
    }

    /// <summary>After the frame's physics ticks, so a frame's pose and its race clock belong together.</summary>
    protected override void OnLateFrame()
    {
        if (_tape == null || _car == null || _car.SceneObject.IsDestroyed) return;
        if (!RaceManager.raceIsOn)
        {
            if (_wasOn) End();
            return;
        }
        bool first = !_wasOn;
        _wasOn = true;
        if (!first && RaceManager.raceTime < _next - 1e-4f) return;
        _next = ReplayTape.NextSample(first ? RaceManager.raceTime : _next, RaceManager.raceTime);
        Sample(_tape, _car);
    }

    private void Sample(ReplayTape tape, Car car)
    {
        float t = RaceManager.raceTime;
        tape.Player.Add(new ReplayFrame(t, car.Transform.Position, car.Transform.Rotation, Car.carVelocity,
            Car.carSignedAngle, Car.driftIntensity, Car.carRevs, Car.acceleratorOn));
        if (World.FindComponent<RivalCar>() is not { } rival) return;
        tape.Rival ??= new ReplayTrack { Car = GhostRace.TemplateName(rival.SceneObject.Name) };
        tape.Rival.Add(new ReplayFrame(t, rival.Transform.Position, rival.Transform.Rotation, RivalCar.rivalCarVelocity,
            RivalCar.rivalCarSignedAngle, RivalCar.rivalDriftIntensity, 0f, true));
    }

    private void End()
    {
        var tape = _tape!;
        _wasOn = false;
        if (_car != null && !_car.SceneObject.IsDestroyed) Sample(tape, _car);
        _tape = null;
        LastTape = tape.Player.Count > 1 ? tape : null;
        if (LastTape != null && _keepLevel == tape.Level) Keep(tape);
    }

    /// <summary>The ghost of the level just raced was kept: its tape goes beside it, to be watched from the level card.</summary>
    private void KeepBest(int level)
    {
        // The ghost may be kept in the same frame before this recorder has closed its tape: then it is kept at the close.
        if (_tape == null && LastTape is { } tape && tape.Level == level) Keep(tape);
        else _keepLevel = level;
    }

    private void Keep(ReplayTape tape)
    {
        _keepLevel = -1;
        SideFiles.Write(World, ReplayTape.FileName(tape.Level), tape);
    }

    /// <summary>A level's best run from its file, or null (a broken one with its line in the log).</summary>
    public static ReplayTape? LoadBest(GameWorld world, int level)
    {
        var name = ReplayTape.FileName(level);
        var tape = SideFiles.Read<ReplayTape>(world, name);
        if (tape == null) return null;
        if (!tape.IsSound() || tape.Level != level)
        {
            SideFiles.Ignored(world, name, "its frames are out of order, not numbers, or of another level");
            return null;
        }
        return tape;
    }
}

using System.Globalization;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Practice;

/// <summary>The best single drift of a track: its points, widest angle and length.</summary>
public sealed class BestDrift
{
    public int Points { get; set; }
    public float Angle { get; set; }

    /// <summary>Metres.</summary>
    public float Length { get; set; }
}

/// <summary>What "practice.json" holds: the best drift per track, by the track's scene number.</summary>
public sealed class PracticeRecord : ISideRecord
{
    public int Version { get; set; } = 1;
    public Dictionary<string, BestDrift> Tracks { get; set; } = new();

    public string? Fault()
    {
        foreach (var (track, best) in Tracks)
        {
            if (best == null) return $"track {track} has null for its best drift";
            if (best.Points < 0 || !float.IsFinite(best.Angle) || !float.IsFinite(best.Length) || best.Length < 0)
                return $"track {track}'s best drift is not a drift ({best.Points} points, {best.Angle} degrees, {best.Length} m)";
        }
        return null;
    }
}

/// <summary>
/// Free practice on any unlocked track and configuration: no time limit, no rival and no finish, the drift points
/// counting live, each drift measured (points, widest angle, length) and the best of the track kept in
/// "practice.json". Nothing is paid and the career is not touched: the race flow's results are never reached, and the
/// way out is the pause screen's quit.
/// </summary>
public sealed class PracticeSession : Component
{
    public const string FileName = "practice.json";

    public static PracticeSession? Instance;

    /// <summary>True from the start of a practice until its track is left.</summary>
    public static bool Active;

    /// <summary>Drift intensity above which the scoring counts a drift (the scoring's own threshold).</summary>
    public const float DriftIntensity = 300f;

    /// <summary>Game seconds below the threshold that still belong to the same drift (a flick between two slides).</summary>
    public float graceSeconds = 0.5f;

    /// <summary>The HUD's practice strip and its lines.</summary>
    public SceneObject? panel;
    public TextLabel? currentText;
    public TextLabel? bestText;

    public int scene = -1;
    private bool _finishesOff;
    private bool _inDrift;
    private float _below;
    private int _startPoints;
    private float _angle;
    private float _length;
    private System.Numerics.Vector3 _last;
    private BestDrift? _best;

    /// <summary>The drift being driven now (points so far, widest angle, metres), or null between drifts.</summary>
    public BestDrift? Current => _inDrift ? new BestDrift { Points = PointsCounter.dpInt - _startPoints, Angle = _angle, Length = _length } : null;

    public BestDrift? Best => _best;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    protected override void OnStart() => panel?.SetActive(false);

    /// <summary>The configuration that drives a track's configuration the other way round, if it has one (the content
    /// knows the tracks).</summary>
    public static Func<int, int, int?>? OtherWayOf;

    /// <summary>Drives a level's track and configuration as a practice, or that configuration the other way round.
    /// Locked levels cannot be practised.</summary>
    public void StartPractice(Level level, bool otherWay = false)
    {
        int config = otherWay ? OtherWayOf?.Invoke(level.sceneId, level.configId) ?? level.configId : level.configId;
        var race = RaceManager.Instance;
        if (level.locked || race == null) return;
        _best = BestOf(World, level.sceneId);
        _finishesOff = false;
        _inDrift = false;
        Active = true;
        scene = level.sceneId;
        bool started = false;
        var kindBefore = RaceManager.runKind;
        try
        {
            RaceManager.SetRunKind(RunKind.Practice);
            // In the mode the practice kind runs as, without targets or rewards, and a limit that never comes.
            race.SetRaceParameters(level.raceId, RaceManager.raceMode, 0f, int.MaxValue, 0, 0, 0, 0, 0, 0, 0, null, 1f, level.passed);
            race.LoadLevel(level.sceneId, config);
            started = true;
        }
        finally
        {
            // A practice that did not start must not turn the next real race's finish off.
            if (!started)
            {
                RaceManager.runKind = kindBefore;
                End();
            }
        }
    }

    private void End()
    {
        Active = false;
        scene = -1;
        panel?.SetActive(false);
    }

    protected override void OnSceneLoaded(int sceneIndex)
    {
        if (!Active || sceneIndex == scene) return;
        // Leaving the track ends the practice; what it drove stays in its file, nothing else changed.
        End();
    }

    protected override void OnLateFrame()
    {
        if (!Active || World.SceneIndex != scene) return;
        if (!_finishesOff) TurnFinishesOff();
        panel?.SetActive(true);
        var car = World.FindComponent<Car>();
        if (car != null && RaceManager.raceIsOn) Measure(car);
        ShowTexts();
    }

    /// <summary>Every checkpoint of the track goes on counting, but none ends the drive.</summary>
    private void TurnFinishesOff()
    {
        var checkpoints = World.FindComponents<Checkpoint>(true);
        if (checkpoints.Count == 0) return;
        foreach (var c in checkpoints) c.isFinishCheckpoint = false;
        _finishesOff = true;
    }

    private void Measure(Car car)
    {
        var pos = car.Transform.Position;
        bool drifting = Car.driftIntensity > DriftIntensity;
        if (!_inDrift)
        {
            _last = pos;
            if (!drifting) return;
            _inDrift = true;
            _startPoints = PointsCounter.dpInt;
            _angle = 0;
            _length = 0;
            _below = 0;
        }
        _length += System.Numerics.Vector3.Distance(pos, _last);
        _last = pos;
        _angle = MathF.Max(_angle, Car.carAngle);
        _below = drifting ? 0 : _below + World.Time.DeltaTime;
        if (_below > graceSeconds) EndDrift();
    }

    private void EndDrift()
    {
        var drift = Current!;
        _inDrift = false;
        if (drift.Points <= 0 || _best != null && drift.Points <= _best.Points) return;
        _best = drift;
        var record = SideFiles.Read<PracticeRecord>(World, FileName) ?? new PracticeRecord();
        record.Tracks[scene.ToString(CultureInfo.InvariantCulture)] = drift;
        SideFiles.Write(World, FileName, record);
    }

    /// <summary>The best drift kept for a track, or null when there is none (or the file cannot be used).</summary>
    public static BestDrift? BestOf(GameWorld world, int track)
    {
        var record = SideFiles.Read<PracticeRecord>(world, FileName);
        return record?.Tracks.GetValueOrDefault(track.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>"123 points · 52° · 84 m".</summary>
    public static string DriftText(BestDrift d) =>
        string.Format(CultureInfo.InvariantCulture, "{0} points \u00B7 {1:0}\u00B0 \u00B7 {2:0} m", d.Points, d.Angle, d.Length);

    private void ShowTexts()
    {
        if (currentText != null) currentText.Text = Current is { } c ? DriftText(c) : "Drift to score";
        if (bestText != null) bestText.Text = _best is { } b ? DriftText(b) : "No drift yet on this track";
    }
}

/// <summary>A level item's practice button: starts a practice on the item's level (or its route the other way round),
/// shown only while it is unlocked.</summary>
public sealed class PracticeButton : Component
{
    public const string ObjectName = "ButtonPractice";

    public Career.LevelItemUI? item;

    /// <summary>Practises the level's route driven the other way round.</summary>
    public bool otherWay;

    public void OnClick()
    {
        if (item?.m_level is { locked: false } level) PracticeSession.Instance?.StartPractice(level, otherWay);
    }

    protected override void OnLateFrame()
    {
        if (item?.m_level is { } level) SceneObject.FindChild("Body")?.SetActive(!level.locked);
    }
}

using System.Collections;
using System.Numerics;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Leaderboard;
using Countersteer.Game.Profile;
using Countersteer.Game.Shell;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.Race;

/// <summary>
/// Runs one race at a time: takes a level's parameters, loads its track, activates one of the track's configurations,
/// spawns the cars, holds them at the start line until the start signal, keeps the race clock and the time limit, and
/// ends the race at the finish, on a time-out or on a quit. Owns the class-wide race state the rest of the game reads.
/// </summary>
public sealed class RaceManager : Component
{
    public static RaceManager? Instance;

    // ---------- class-wide race state ----------
    public static bool raceIsOn;
    public static bool startMode = true;
    public static int raceDriftPoints;
    public static int racePlace;
    public static int currentConfigCheckpointsNumber;
    public static float raceTime;
    public static int countdownTime;
    public static PreCombatMode raceMode;
    public static float racePerfectTime;
    public static int raceGoldPoints;
    public static int raceSilverPoints;
    public static int raceBronzePoints;
    public static float timeResult;
    public static int currentRaceId;
    public static int currentRaceMoney;
    public static string currentRaceMetal = "None";
    public static int currentRaceMoney_1;
    public static int currentRaceMoney_2;
    public static int currentRaceMoney_3;
    public static int currentRaceXP;
    public static int currentRaceXP_1;
    public static int currentRaceXP_2;
    public static int currentRaceXP_3;
    public static float currentRivalSpeedMultiplier;
    public static bool currentLevelPassed;
    public static bool rivalReachedFinish;
    public static string currentRaceMode = "";
    public static int currentLevel;
    public static int currentConfig;

    /// <summary>The kind of run under way beside its mode: set by whatever starts the run (a level from the list, a
    /// practice, a line recording, the tutorial) and kept through retries.</summary>
    public static RunKind runKind;

    // ---------- set in the scene or taken at configuration load ----------
    public ConfigParameters? configParameters;
    public SceneObject? panelDP;
    public SceneObject? panelTimer;
    public SceneObject? panelDashboard;
    public SceneObject? m_finishLine;
    public Template? rivalCar;
    public SaveLoadManager? slManager;
    public Transform? spawnPoint;
    public Transform? spawnPoint2;
    public SceneObject? pauseBtn;

    /// <summary>Experience paid for most graded repeat races.</summary>
    public int xpForFarmRace = 10;

    public int initCountdownTime;

    /// <summary>The configuration numbers a track may carry: "Config_0" to "Config_10".</summary>
    public const int MaxConfig = 10;

    protected override void OnCreate()
    {
        // A duplicate goes, but the race state is set in either case.
        KeepSingleInstance(ref Instance);
        raceDriftPoints = 0;
        racePlace = 0;
        raceIsOn = false;
        startMode = true;
        slManager = SaveLoadManager.Instance;
    }

    // ---------- parameters and loading ----------

    /// <summary>
    /// Starts a level of the catalogue as the levels list does: its values through <see cref="SetRaceParameters"/>,
    /// then <see cref="LoadLevel"/> with its scene and configuration. The one way the game starts a chosen level.
    /// </summary>
    public void StartLevel(Level level)
    {
        SetRunKind(RunKind.CareerRace);
        SetRaceParameters(level);
        LoadLevel(level.sceneId, level.configId);
    }

    /// <summary>Marks the run under way as of <paramref name="kind"/>; a kind that races in a mode of its own
    /// (<see cref="RunKindRules.RunsAs"/>) has it from here on, whatever its level's.</summary>
    public static void SetRunKind(RunKind kind)
    {
        runKind = kind;
        if (RunKinds.Of(kind).RunsAs is { } mode) raceMode = mode;
    }

    /// <summary>The race parameters of a level, as the levels list passes them to <see cref="SetRaceParameters(int, PreCombatMode, float, int, int, int, int, int, int, int, int, Template?, float, bool)"/>.</summary>
    public void SetRaceParameters(Level level) =>
        SetRaceParameters(level.raceId, level.preCombatMode, level.levelTime, level.countdownTime, level.maxPoints,
            level.rewardMoney_1, level.rewardMoney_2, level.rewardMoney_3, level.rewardXP_1, level.rewardXP_2, level.rewardXP_3,
            level.RivalCar, level.rivalSpeedMultiplier, level.passed);

    public void SetRaceParameters(int _raceId, PreCombatMode _mode, float _time, int _countdownTime, int _points,
        int _money_1, int _money_2, int _money_3, int _xp_1, int _xp_2, int _xp_3, Template? _rivalCar,
        float _rivalSpeedMultiplier, bool _passed)
    {
        currentRaceId = _raceId;
        raceMode = _mode;
        racePerfectTime = _time;
        initCountdownTime = countdownTime = _countdownTime;
        raceGoldPoints = _points;
        raceSilverPoints = SilverTarget(_points);
        raceBronzePoints = BronzeTarget(_points);
        currentRaceMoney_1 = _money_1;
        currentRaceMoney_2 = _money_2;
        currentRaceMoney_3 = _money_3;
        currentRaceXP_1 = _xp_1;
        currentRaceXP_2 = _xp_2;
        currentRaceXP_3 = _xp_3;
        rivalCar = _rivalCar;
        currentRivalSpeedMultiplier = _rivalSpeedMultiplier;
        currentLevelPassed = _passed;
    }

    /// <summary>90 % of the gold target, the product in single precision, rounded half to even.</summary>
    public static int SilverTarget(int points)
    {
        float product = points * 0.9f;
        return MathUtil.RoundToInt(product);
    }

    /// <summary>80 % of the gold target, the product in single precision, rounded half to even.</summary>
    public static int BronzeTarget(int points)
    {
        float product = points * 0.8f;
        return MathUtil.RoundToInt(product);
    }

    public void LoadLevel(int _levelID, int _configID)
    {
        MenuManager.OpenMenu(Menu.LOADING_SCREEN_MENU, SceneObject, true, false);
        MenuManager.CloseMenu(Menu.RACES_MENU);
        World.LoadScene(_levelID);
        currentLevel = _levelID;
        currentConfig = _configID;
        raceIsOn = false;
    }

    protected override void OnSceneLoaded(int sceneIndex)
    {
        if (sceneIndex != 0 && sceneIndex == currentLevel) LoadConfig(currentConfig);
    }

    private void LoadConfig(int _currentConfig)
    {
        for (int n = 0; n <= MaxConfig; n++)
        {
            if (n == _currentConfig) continue;
            World.Find("Config_" + n)?.SetActive(false);
        }

        var config = World.Find("Config_" + _currentConfig);
        if (config != null)
        {
            configParameters = config.GetComponent<ConfigParameters>();
            if (configParameters != null) currentConfigCheckpointsNumber = configParameters.configCheckpointsNumber;
            m_finishLine = config.FindChild("Finish");
        }
        else
        {
            World.Log.Write($"Track scene {currentLevel} has no configuration Config_{_currentConfig}: racing without a route.");
        }

        spawnPoint = World.Find("spawnPointPlayer")?.Transform;
        spawnPoint2 = World.Find("spawnPointRival")?.Transform;
        startMode = true;
        SpawnPlayerCar();

        MenuManager.CloseMenu(Menu.LOADING_SCREEN_MENU);
        MenuManager.OpenMenu(Menu.HUD_MENU, SceneObject, true, true);
        MenuManager.CloseMenu(Menu.TOP_MENU);
        // The HUD's race information follows its opening, which the line above has just started.
        HUD.Instance?.FillRaceInfo();
        MusicManager.Instance?.CrossFadeMusic(1, 0, 3f);

        panelDP?.SetActive(true);
        panelTimer?.SetActive(true);
        panelDashboard?.SetActive(true);
        pauseBtn?.SetActive(!GameInit.isInTutorial);
    }

    // ---------- spawning ----------

    public void SpawnPlayerCar()
    {
        var template = slManager?.currentCarPrefab ?? SaveLoadManager.Instance?.currentCarPrefab;
        if (template == null)
        {
            World.Log.Write("No current car to spawn: the profile has not chosen a car yet.");
        }
        else
        {
            // A track without a spawn point starts the car at the origin, facing the world's forward axis.
            if (spawnPoint == null) World.Log.Write($"Track scene {currentLevel} has no spawnPointPlayer: the car starts at the origin.");
            var car = World.Instantiate(template, Place(spawnPoint));
            CameraHolder.playerCarTransform = car.FindChild("CarBase") ?? car;
            CameraHolder.cameraIsSet = false;
        }
        raceTime = 0f;
        if (RaceModes.Current.HasRival && RunKinds.Current.HasRival) SpawnRivalCar();
    }

    public void SpawnRivalCar()
    {
        if (rivalCar == null)
        {
            World.Log.Write($"Level {currentRaceId} names no rival car: the {raceMode} race runs without a rival.");
            return;
        }
        SceneObject rival;
        try
        {
            rival = World.Instantiate(rivalCar, Place(spawnPoint2));
        }
        catch (InvalidOperationException e)
        {
            // A template known only by name that the content does not provide; the failed build left nothing behind.
            World.Log.Write($"Level {currentRaceId}: rival car template '{rivalCar.Name}' is missing ({e.Message.TrimEnd('.')}); the {raceMode} race runs without a rival.");
            return;
        }
        var driver = rival.FindChild("RivalCarBody")?.GetComponent<Rival.RivalCar>();
        if (driver != null) driver.skillSpeed = currentRivalSpeedMultiplier;
    }

    private static Placement Place(Transform? point) =>
        point == null ? new Placement(Vector3.Zero, Quaternion.Identity) : new Placement(point.Position, point.Rotation);

    // ---------- the race ----------

    public void StartRace()
    {
        timeResult = 0f;
        raceIsOn = true;
        startMode = false;
        rivalReachedFinish = false;
        if (World.Trace.Enabled) World.Trace.Write("race.start", ("mode", raceMode.ToString()), ("level", currentRaceId));
        StartRoutine(CountdownTimer());
    }

    /// <summary>Seconds a race the rival has finished goes on before it ends for the player too (the loss is settled;
    /// a player who never drove would otherwise wait for the time limit).</summary>
    public float afterRivalFinishSeconds = 5f;

    private float _sinceRivalFinished;

    protected override void OnPhysicsTick()
    {
        // A constant 0.02 per tick, summed in single precision: the par-time grading expects exactly this clock.
        if (raceIsOn) raceTime += 0.02f;
        if (!raceIsOn || !rivalReachedFinish || !RaceModes.Current.EndsAfterRival)
        {
            _sinceRivalFinished = 0f;
            return;
        }
        _sinceRivalFinished += 0.02f;
        if (_sinceRivalFinished >= afterRivalFinishSeconds) FinishRace();
    }

    private IEnumerator CountdownTimer()
    {
        while (true)
        {
            if (!raceIsOn) yield break;
            countdownTime -= 1;
            if (countdownTime > 0)
            {
                yield return Wait.Seconds(1f);
                continue;
            }
            // Nothing is paid, but the screen shows what the run had reached, never a figure of the race before.
            var result = RaceGrading.TimedOut(RaceOutcome.FromRaceState(xpForFarmRace));
            Record(result);
            PostCombatMenu.Instance?.ShowPostCombatFailed(result);
            ShowPostCombat();
            raceIsOn = false;
            if (World.Trace.Enabled)
                World.Trace.Write("race.timeout", ("mode", raceMode.ToString()), ("level", currentRaceId), ("time", raceTime),
                    ("points", PointsCounter.dpInt), ("tandem", PointsCounter.tandemPoints));
            yield break;
        }
    }

    public void FinishRace()
    {
        raceIsOn = false;
        m_finishLine?.GetComponent<Animator>()?.SetTrigger("FinishAnimation");
        if (World.Trace.Enabled)
            World.Trace.Write("race.finish", ("mode", raceMode.ToString()), ("level", currentRaceId));
        CalculateResultsAndRewards();
    }

    /// <summary>
    /// Grades the finished race, pays it, shows the results, records a pass in the career, saves the profile and
    /// opens the post-race screen. The grade itself is worked out by <see cref="RaceGrading"/>.
    /// </summary>
    private void CalculateResultsAndRewards()
    {
        var result = RaceGrading.Grade(RaceOutcome.FromRaceState(xpForFarmRace));
        Record(result);
        // The leaderboard credits the player's entry with this race's XP, so it follows the assignment.
        if (result.CreditLeaderboard) TopManager.Instance?.GiveRandomPointsAfterRace();
        var profile = slManager ?? SaveLoadManager.Instance;
        if (result.Passed)
        {
            PostCombatMenu.Instance?.ShowPostCombatPassed(result);
            profile?.CheckChaptersAndUnlock();
            profile?.SetLevelPassed(currentRaceId);
            Career.BestCups.Record(World, currentRaceId, result.Metal);
            profile?.WinPrizeCars(currentRaceId);
        }
        else
        {
            PostCombatMenu.Instance?.ShowPostCombatFailed(result);
        }
        if (profile != null)
        {
            profile.currentPlayerMoney += currentRaceMoney;
            profile.currentPlayerXP += currentRaceXP;
            profile.SavePlayerSpecs();
        }
        if (World.Trace.Enabled)
            World.Trace.Write("race.result", ("mode", currentRaceMode), ("metal", currentRaceMetal), ("money", currentRaceMoney),
                ("xp", currentRaceXP), ("time", raceTime), ("points", PointsCounter.dpInt), ("tandem", PointsCounter.tandemPoints));
        ShowPostCombat();
    }

    /// <summary>
    /// Writes a race's result into the class-wide race state: the graded mode, the figure of its result panel (the
    /// others keep what the race before left in them), the grade and what it pays.
    /// </summary>
    private static void Record(in RaceResult result)
    {
        currentRaceMode = result.ModeName;
        switch (result.Panel)
        {
            case ResultPanel.Time: timeResult = result.TimeResult; break;
            case ResultPanel.Points: raceDriftPoints = result.DriftPoints; break;
            case ResultPanel.Place: racePlace = result.Place; break;
        }
        currentRaceMoney = result.Money;
        currentRaceXP = result.Xp;
        currentRaceMetal = result.Metal;
    }

    private void ShowPostCombat() => MenuManager.OpenMenu(Menu.POSTCOMBAT_MENU, SceneObject, true, true);

    public void RetryRace()
    {
        countdownTime = initCountdownTime;
        // A retry of a level passed before, in this attempt or earlier, is a repeat and pays as one: the first pass's
        // rewards are paid once, however the level is started again.
        currentLevelPassed |= LevelPassedInProfile(currentRaceId);
        LoadLevel(currentLevel, currentConfig);
        MenuManager.CloseMenu(Menu.POSTCOMBAT_MENU);
    }

    private bool LevelPassedInProfile(int raceId)
    {
        var levels = (slManager ?? SaveLoadManager.Instance)?.levelsList;
        return levels != null && (uint)raceId < (uint)levels.Count && levels[raceId].passed;
    }

    public void QuitRace()
    {
        raceIsOn = false;
        MusicManager.Instance?.CrossFadeMusic(0, 1, 3f);
    }
}

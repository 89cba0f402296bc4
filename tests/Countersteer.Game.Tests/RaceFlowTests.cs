/*
 * Drives the race manager from a level's parameters through scene load, start intro, running
 * clock, time limit, finish and retry. The fixture registers a small track scene and creates the
 * manager; a test then sets parameters, loads or starts, and runs frames. Most race state lives in
 * static members of RaceManager, which the tests write directly to set a case up and read back to
 * judge it. A scene load takes effect on a later frame, so checks on the loaded track come after
 * one more Frame call.
 */
using System.Numerics;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

/// <summary>A world with the race manager, and a small track scene: four race configurations under "CONFIGS"
/// (0 to 3) plus a "Config_11" that lies outside the numbers a track may use.</summary>
public sealed class RaceFixture : IDisposable
{
    public const int TrackScene = 7;

    public RaceFixture()
    {
        // A folder name of its own for each fixture keeps the files of one test's world away from
        // another's.
        Folder = Path.Combine(Path.GetTempPath(), "cs-race-" + Guid.NewGuid().ToString("N"));
        World = new GameWorld(Folder);
        // Recording has to be switched on before anything is raced, because Traced searches this
        // list and would fail on null.
        World.Trace.Recorded = new List<string>();
        World.RegisterScene(TrackScene, BuildTrack);
        Manager = World.CreateObject("RaceManager").AddComponent<RaceManager>();
        // A short first frame starts the manager (no physics tick fits in it).
        World.Frame(0.001f);
    }

    public string Folder { get; }
    public GameWorld World { get; }
    public RaceManager Manager { get; }

    /// <summary>Where each configuration puts the player's spawn point.</summary>
    public static Vector3 SpawnOf(int config) => new(10f * config, 0f, 5f);

    private static void BuildTrack(GameWorld w)
    {
        var configs = w.CreateObject("CONFIGS");
        foreach (int n in new[] { 0, 1, 2, 3, 11 })
        {
            var c = w.CreateObject("Config_" + n, configs);
            // Each configuration gets its own checkpoint count, 4 for number 0 up to 7 for number
            // 3, so the count alone tells which one the manager picked.
            c.AddComponent<ConfigParameters>().configCheckpointsNumber = 4 + n;
            var finish = w.CreateObject("Finish", c);
            var anim = finish.AddComponent<Animator>();
            anim.AddState(new AnimationState("FinishAnimation", 1f));
            anim.AddTrigger("FinishAnimation", "FinishAnimation");
            var spawn = w.CreateObject("spawnPointPlayer", c);
            // The heading also depends on the number, 30 degrees each, so a car spawned at the
            // wrong configuration shows in its rotation as well as its position.
            spawn.Transform.SetPositionAndRotation(SpawnOf(n), MathUtil.FromEuler(0f, 30f * n, 0f));
            w.CreateObject("spawnPointRival", c).Transform.Position = SpawnOf(n) + new Vector3(3f, 0f, -4f);
        }
    }

    /// <summary>A profile manager whose current car is a plain template with the camera anchor "CarBase".</summary>
    public SaveLoadManager WithProfile()
    {
        SaveLoadManager profile = null!;
        World.Build(() => profile = World.CreateObject("SaveLoadManager").AddComponent<SaveLoadManager>());
        // The template builds its contents anew under whatever root it is given, so the spawned
        // car has its own "CarBase" child for the camera check to find.
        profile.currentCarPrefab = new Template("TestCar", root => root.World.CreateObject("CarBase", root));
        // The manager is handed the profile directly, so call this before the frame that completes
        // a level load, or there is no car to spawn from.
        Manager.slManager = profile;
        return profile;
    }

    /// <summary>
    /// Fills in the values most tests don't care about. The race id 3 and the perfect time 45.5 are
    /// fixed here; a test that needs others calls SetRaceParameters itself.
    /// </summary>
    public void Parameters(PreCombatMode mode = PreCombatMode.Drift, int countdown = 60, int points = 1000, Template? rival = null) =>
        Manager.SetRaceParameters(TestLevels.Make(mode, raceId: 3, time: 45.5f, countdown: countdown, points: points, rival: rival, rivalSpeed: 0.9f));

    /// <summary>
    /// Looks for the quoted key and value together in the recorded lines, so "race.start" does not
    /// match a longer kind or the same words in another field.
    /// </summary>
    public bool Traced(string kind) => World.Trace.Recorded!.Any(l => l.Contains($"\"kind\":\"{kind}\"", StringComparison.Ordinal));

    public void Dispose()
    {
        // The world is closed before its folder is deleted. A file still in use then only leaves
        // the temporary folder behind, since the IOException is swallowed and the test result
        // stands.
        World.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

public sealed class RaceFlowTests
{
    [Theory]
    [InlineData(1000, 900, 800)]
    [InlineData(25, 22, 20)] // 22.5 rounds to the even 22
    [InlineData(15, 14, 12)] // 13.5 rounds to the even 14
    [InlineData(5, 4, 4)]    // 4.5 rounds to the even 4
    [InlineData(0, 0, 0)]
    public void Targets_are_rounded_to_the_nearest_with_halves_to_even(int points, int silver, int bronze)
    {
        // Silver is nine tenths of gold and bronze eight tenths. Of the rows with halves, 25 and 5
        // tell rounding to even from rounding up, which would give 23 and 5, while 15 rules out
        // cutting off, which would give 13. Four fifths of a whole number never ends in a half, so
        // bronze has no such case.
        using var f = new RaceFixture();
        f.Parameters(points: points);
        Assert.Equal(points, RaceManager.raceGoldPoints);
        Assert.Equal(silver, RaceManager.raceSilverPoints);
        Assert.Equal(bronze, RaceManager.raceBronzePoints);
    }

    [Fact]
    public void Race_parameters_are_stored_as_given()
    {
        using var f = new RaceFixture();
        var rival = new Template("RivalCar", _ => { });
        // The numbers are all different, so two arguments stored the wrong way round would fail.
        // The limit of 95 goes to two places: the running countdown, and the manager's copy that a
        // retry restores from.
        f.Manager.SetRaceParameters(7, PreCombatMode.Tandem, 51.5f, 95, 400, 11, 22, 33, 4, 5, 6, rival, 0.85f, true);
        Assert.Equal((7, PreCombatMode.Tandem, 51.5f, 95, 95), (RaceManager.currentRaceId, RaceManager.raceMode, RaceManager.racePerfectTime, RaceManager.countdownTime, f.Manager.initCountdownTime));
        Assert.Equal((11, 22, 33, 4, 5, 6), (RaceManager.currentRaceMoney_1, RaceManager.currentRaceMoney_2, RaceManager.currentRaceMoney_3, RaceManager.currentRaceXP_1, RaceManager.currentRaceXP_2, RaceManager.currentRaceXP_3));
        Assert.Same(rival, f.Manager.rivalCar);
        Assert.Equal(0.85f, RaceManager.currentRivalSpeedMultiplier);
        Assert.True(RaceManager.currentLevelPassed);
    }

    [Fact]
    public void Starting_a_level_takes_its_values_and_loads_its_scene_and_configuration()
    {
        using var f = new RaceFixture();
        var rival = new Template("RivalCar", _ => { });
        var level = new Level
        {
            raceId = 9, preCombatMode = PreCombatMode.Time, levelTime = 38.5f, countdownTime = 70, maxPoints = 250,
            rewardMoney_1 = 31, rewardMoney_2 = 21, rewardMoney_3 = 11, rewardXP_1 = 7, rewardXP_2 = 5, rewardXP_3 = 3,
            RivalCar = rival, rivalSpeedMultiplier = 0.75f, passed = true, sceneId = RaceFixture.TrackScene, configId = 3,
        };
        // StartLevel both copies the level's values and asks for the scene, so the parameters can
        // be checked at once but the configuration only after a frame.
        f.Manager.StartLevel(level);
        Assert.Equal((9, PreCombatMode.Time, 38.5f, 70, 250), (RaceManager.currentRaceId, RaceManager.raceMode, RaceManager.racePerfectTime, f.Manager.initCountdownTime, RaceManager.raceGoldPoints));
        Assert.Equal((31, 21, 11, 7, 5, 3), (RaceManager.currentRaceMoney_1, RaceManager.currentRaceMoney_2, RaceManager.currentRaceMoney_3, RaceManager.currentRaceXP_1, RaceManager.currentRaceXP_2, RaceManager.currentRaceXP_3));
        Assert.Same(rival, f.Manager.rivalCar);
        Assert.Equal((0.75f, true), (RaceManager.currentRivalSpeedMultiplier, RaceManager.currentLevelPassed));
        Assert.Equal((RaceFixture.TrackScene, 3), (RaceManager.currentLevel, RaceManager.currentConfig));
        f.World.Frame(1f / 60f);
        Assert.True(f.World.Roots.Single(r => r.Name == "CONFIGS").FindChild("Config_3")!.ActiveSelf);
        // Configurations begin active, so it is this count, 4 + 3 = 7, that shows number 3 was
        // really taken.
        Assert.Equal(7, RaceManager.currentConfigCheckpointsNumber);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(5)]
    public void The_time_limit_fails_the_race_n_minus_one_seconds_after_the_start(int limit)
    {
        using var f = new RaceFixture();
        f.Parameters(countdown: limit);
        // Given a value beforehand so that the zero expected after the timeout proves the reward
        // was cleared and not merely never set.
        RaceManager.currentRaceMoney = 500;
        f.Manager.StartRace();
        // The first second is taken at the start signal itself.
        Assert.Equal(limit - 1, RaceManager.countdownTime);
        Assert.True(RaceManager.raceIsOn);
        Assert.False(RaceManager.startMode);

        // With a limit of 60 the start leaves 59. After 58.9 seconds 58 more have been taken,
        // leaving 1, and the 0.2 seconds that follow cross the last one at 59.
        f.World.RunFor(limit - 1 - 0.1);
        Assert.True(RaceManager.raceIsOn);
        Assert.Equal(1, RaceManager.countdownTime);

        f.World.RunFor(0.2);
        Assert.False(RaceManager.raceIsOn);
        Assert.Equal(0, RaceManager.countdownTime);
        Assert.Equal((0, 0, "None"), (RaceManager.currentRaceMoney, RaceManager.currentRaceXP, RaceManager.currentRaceMetal));
        Assert.True(f.Traced("race.timeout"));
    }

    [Fact]
    public void A_finish_stops_the_time_limit_so_it_never_fails_the_race_afterwards()
    {
        using var f = new RaceFixture();
        f.Parameters(countdown: 3);
        f.Manager.StartRace();
        f.World.RunFor(1.0);
        f.Manager.FinishRace();
        // Written after the finish, so only a later timeout, which sets "None", could change it.
        // The limit of 3 would have run out 2 seconds after the start, well inside the 4 seconds
        // run below.
        RaceManager.currentRaceMetal = "Gold";
        f.World.RunFor(4.0);
        Assert.Equal("Gold", RaceManager.currentRaceMetal);
        Assert.False(f.Traced("race.timeout"));
        Assert.True(f.Traced("race.finish"));
    }

    [Fact]
    public void Pausing_stops_the_race_clock_and_the_time_limit_and_resuming_continues_both()
    {
        using var f = new RaceFixture();
        f.Parameters(countdown: 60);
        f.Manager.StartRace();
        f.World.RunFor(2.0);
        float clock = RaceManager.raceTime;
        int left = RaceManager.countdownTime;
        // The margin is one physics tick of 0.02 either way, as the clock moves in whole ticks.
        // The countdown has gone from 60 to 59 at the start and then to 57 over the 2 seconds.
        Assert.InRange(clock, 1.98f, 2.02f);
        Assert.Equal(57, left);

        f.World.Time.TimeScale = 0f;
        f.World.RunFor(5.0);
        // Exact equality is meant here: not a single tick may reach the clock while the time scale
        // is zero.
        Assert.Equal(clock, RaceManager.raceTime);
        Assert.Equal(left, RaceManager.countdownTime);

        f.World.Time.TimeScale = 1f;
        f.World.RunFor(1.0);
        Assert.InRange(RaceManager.raceTime, clock + 0.98f, clock + 1.02f);
        Assert.Equal(left - 1, RaceManager.countdownTime);
    }

    [Fact]
    public void The_race_clock_adds_two_hundredths_per_physics_tick_in_single_precision()
    {
        using var f = new RaceFixture();
        // The run lasts about 60 seconds, so the fixture's usual limit of 60 would fail the race
        // at 59 and stop the clock early.
        f.Parameters(countdown: 1000);
        f.Manager.StartRace();
        // Counting physics steps and not frames keeps the number of additions exact even if a
        // frame holds no tick or more than one.
        long start = f.World.Physics.StepCount;
        while (f.World.Physics.StepCount - start < 3000) f.World.Frame(0.02f);
        // 3000 single-precision steps of 0.02 drift a little above 60 (to about 60.0012).
        Assert.InRange(RaceManager.raceTime, 60.0008f, 60.0016f);
    }

    [Fact]
    public void The_configuration_load_keeps_the_chosen_configuration_and_spawns_the_car_at_its_start()
    {
        using var f = new RaceFixture();
        f.WithProfile();
        f.Parameters(mode: PreCombatMode.Drift);
        // A stale clock value, so that the zero checked after the load shows a real reset.
        RaceManager.raceTime = 12f;
        f.Manager.LoadLevel(RaceFixture.TrackScene, 2);
        Assert.False(RaceManager.raceIsOn);
        Assert.Equal((RaceFixture.TrackScene, 2), (RaceManager.currentLevel, RaceManager.currentConfig));
        f.World.Frame(1f / 60f);

        var configs = f.World.Roots.Single(r => r.Name == "CONFIGS");
        Assert.True(configs.FindChild("Config_2")!.ActiveSelf);
        foreach (var n in new[] { 0, 1, 3 }) Assert.False(configs.FindChild("Config_" + n)!.ActiveSelf);
        // Only the numbers 0 to 10 are looked at.
        Assert.True(configs.FindChild("Config_11")!.ActiveSelf);

        Assert.Equal(6, RaceManager.currentConfigCheckpointsNumber);
        // The finish line and parameters must be the very objects inside the chosen configuration,
        // since the others hold children of the same names.
        Assert.Same(configs.FindChild("Config_2/Finish"), f.Manager.m_finishLine);
        Assert.Same(configs.FindChild("Config_2")!.GetComponent<ConfigParameters>(), f.Manager.configParameters);
        Assert.True(RaceManager.startMode);
        Assert.Equal(0f, RaceManager.raceTime);

        var car = f.World.Roots.Single(r => r.Name == "TestCar(Clone)");
        Assert.Equal(RaceFixture.SpawnOf(2), car.Transform.Position);
        // Configuration 2 faces 2 × 30 = 60 degrees, and the car takes over the heading along with
        // the position.
        Assert.Equal(60f, car.Transform.EulerAngles.Y, 3);
        Assert.Same(car.FindChild("CarBase"), CameraHolder.playerCarTransform);
        Assert.False(CameraHolder.cameraIsSet);
    }

    [Fact]
    public void Scenes_other_than_the_level_being_raced_load_no_configuration()
    {
        using var f = new RaceFixture();
        f.WithProfile();
        f.Parameters();
        // The scene loaded next is number 7 and is loaded through the world, not the manager.
        // Since it differs from the current level, the manager must leave the configurations alone
        // and spawn no car, though a profile with a car is present.
        RaceManager.currentLevel = 4;
        f.World.LoadScene(RaceFixture.TrackScene);
        f.World.Frame(1f / 60f);
        var configs = f.World.Roots.Single(r => r.Name == "CONFIGS");
        Assert.All(new[] { 0, 1, 2, 3 }, n => Assert.True(configs.FindChild("Config_" + n)!.ActiveSelf));
        Assert.DoesNotContain(f.World.Roots, r => r.Name == "TestCar(Clone)");
    }

    [Theory]
    [InlineData(PreCombatMode.Time, true, false)]
    [InlineData(PreCombatMode.Drift, true, false)]
    [InlineData(PreCombatMode.Tandem, true, true)]
    [InlineData(PreCombatMode.Race, true, true)]
    [InlineData(PreCombatMode.BossRace, true, false)]
    [InlineData(PreCombatMode.Race, false, false)]
    public void Only_tandem_and_race_spawn_a_rival_and_a_missing_rival_is_logged(PreCombatMode mode, bool templateExists, bool expectRival)
    {
        using var f = new RaceFixture();
        f.WithProfile();
        // The rival is passed by name only and registered here just for some rows, so the last row
        // asks for a template that the world cannot supply.
        if (templateExists) f.World.Templates["RivalCar"] = new Template("RivalCar", root => root.World.CreateObject("RivalCarBody", root));
        f.Parameters(mode: mode, rival: Template.Named("RivalCar"));
        f.Manager.LoadLevel(RaceFixture.TrackScene, 1);
        f.World.Frame(1f / 60f);
        var rival = f.World.Find("RivalCar(Clone)");
        Assert.Equal(expectRival, rival != null);
        // For configuration 1 this is (10, 0, 5) + (3, 0, -4) = (13, 0, 1), the rival's own spawn
        // point and not the player's.
        if (rival != null) Assert.Equal(RaceFixture.SpawnOf(1) + new Vector3(3f, 0f, -4f), rival.Transform.Position);
        bool logged = f.World.Log.Contains("without a rival");
        // An equality, so it also demands silence in the other rows: a boss race spawns no rival,
        // yet that is not logged as a missing one.
        Assert.Equal(mode == PreCombatMode.Race && !templateExists, logged);
    }

    [Fact]
    public void Retrying_restores_the_time_limit_and_loads_the_same_configuration()
    {
        using var f = new RaceFixture();
        f.WithProfile();
        f.Parameters(countdown: 30);
        f.Manager.LoadLevel(RaceFixture.TrackScene, 3);
        f.World.Frame(1f / 60f);
        f.Manager.StartRace();
        f.World.RunFor(4.0);
        Assert.Equal(25, RaceManager.countdownTime);
        // The countdown is back at 30 as soon as the call returns, before the scene has loaded
        // again. The running value had dropped to 29 at the start and 25 after 4 seconds.
        f.Manager.RetryRace();
        Assert.Equal(30, RaceManager.countdownTime);
        Assert.False(RaceManager.raceIsOn);
        f.World.Frame(1f / 60f);
        Assert.True(f.World.Roots.Single(r => r.Name == "CONFIGS").FindChild("Config_3")!.ActiveSelf);
        Assert.True(RaceManager.startMode);
    }

    [Theory]
    [InlineData(false, false, 300)] // a first attempt retried before any pass: still the first pass's gold
    [InlineData(true, false, RaceGrading.RepeatMoney)] // passed on the attempt before the retry
    [InlineData(false, true, RaceGrading.RepeatMoney)] // chosen as a repeat from the list
    public void A_retry_of_a_level_passed_before_pays_as_a_repeat(bool passedSinceChosen, bool chosenAsRepeat, int goldMoney)
    {
        using var f = new RaceFixture();
        var profile = f.WithProfile();
        // The level at index 3 matches the race id being run. In the second row only this list
        // knows of the pass, and in the third only the parameters do; either is enough to make the
        // retry a repeat.
        profile.m_levelsList = Enumerable.Range(0, 4).Select(i => new Level { raceId = i, passed = i == 3 && passedSinceChosen }).ToList();
        f.Manager.SetRaceParameters(TestLevels.Make(raceId: 3, time: 45.5f, countdown: 60, rivalSpeed: 0.9f, passed: chosenAsRepeat));
        f.Manager.LoadLevel(RaceFixture.TrackScene, 0);
        f.World.Frame(1f / 60f);
        f.Manager.RetryRace();
        // The score is put straight into the points counter after the retry, so the grade can be
        // taken from the race state without driving a race.
        PointsCounter.dpInt = 1000;
        Assert.Equal(goldMoney, RaceGrading.Grade(RaceOutcome.FromRaceState(10)).Money);
    }

    // ---------- the start intro ----------

    private static (StartIntro Intro, Animator Hud) Intro(GameWorld world)
    {
        StartIntro intro = null!;
        Animator hud = null!;
        world.Build(() =>
        {
            var panel = world.CreateObject("HUD");
            // The HUD has to outlive a scene load. Otherwise the intro would vanish with the old
            // scene, and the test of a called-off start would pass without the intro cancelling
            // anything.
            panel.KeepAcrossSceneLoads();
            panel.AddComponent<UiRect>();
            hud = panel.AddComponent<Animator>();
            hud.AddState(new AnimationState("HUD_ShowRaceInfo", 0.45f));
            var root = world.CreateObject("StartIntro", panel);
            root.AddComponent<UiRect>();
            var label = world.CreateObject("Count", root);
            label.AddComponent<UiRect>();
            intro = root.AddComponent<StartIntro>();
            intro.countText = label.AddComponent<TextLabel>();
            intro.startTrigger = root.AddComponent<StartTrigger>();
            intro.hudAnimator = hud;
        });
        return (intro, hud);
    }

    [Fact]
    public void The_start_intro_counts_down_after_the_hud_opening_and_its_go_starts_the_race()
    {
        using var f = new RaceFixture();
        f.Parameters(countdown: 60);
        var (intro, hud) = Intro(f.World);
        f.World.Frame(1f / 60f);
        hud.Play("HUD_ShowRaceInfo");

        // The count waits for the 0.45-second HUD animation, so this stops half a second into the
        // "3". Each number lasts a second: 2.4 more gives 2.9, still "1", and the last 0.2 passes
        // 3 and starts the race.
        f.World.RunFor(0.45 + 0.5);
        Assert.True(intro.IsCounting);
        Assert.Equal("3", intro.countText!.Text);
        f.World.RunFor(2.4);
        Assert.Equal("1", intro.countText.Text);
        Assert.False(RaceManager.raceIsOn);
        Assert.True(RaceManager.startMode);

        f.World.RunFor(0.2);
        Assert.True(RaceManager.raceIsOn);
        Assert.Equal("GO", intro.countText.Text);
        Assert.True(f.Traced("race.start"));
    }

    [Fact]
    public void A_scene_load_during_the_count_calls_the_start_off()
    {
        using var f = new RaceFixture();
        f.Parameters(countdown: 60);
        var (intro, hud) = Intro(f.World);
        f.World.Frame(1f / 60f);
        hud.Play("HUD_ShowRaceInfo");
        f.World.RunFor(1.5);
        Assert.True(intro.IsCounting);

        // Quitting from the pause screen loads the menu scene.
        f.World.RegisterScene(2, w => w.CreateObject("Menu"));
        f.World.LoadScene(2);
        // About 2 seconds of the count were left at the load, so 5 are enough for an uncancelled
        // start to show itself.
        f.World.RunFor(5.0);
        Assert.False(RaceManager.raceIsOn);
        Assert.False(f.Traced("race.start"));
    }
}

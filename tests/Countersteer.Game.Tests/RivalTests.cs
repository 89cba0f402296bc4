/*
 * Drives a RivalCar along waypoints laid out with RivalFixture and checks its speed, path,
 * turning, finish and drift values. A test places waypoints, spawns the rival, runs physics ticks
 * of 0.02 s and reads the body's pose, the rival's properties and the static values it publishes.
 * The race flags are static too; the fixture's constructor switches the race on, so a test that
 * needs another state sets it afterwards.
 */
using System.Numerics;
using Countersteer.Game.Race;
using Countersteer.Game.Rival;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Tests;

public class RivalDriverTests
{
    [Fact]
    public void The_speed_eases_by_a_tenth_of_the_gap_each_tick_and_reaches_ninety_percent_after_22_ticks()
    {
        using var f = new RivalFixture();
        // The waypoint is too far away to be reached in this test, so the target speed stays at 30
        // throughout.
        f.Waypoint(0, new Vector3(0, 0, 2000), 30f);
        var rival = f.SpawnRival(Vector3.Zero);
        var speeds = new List<float> { rival.Speed };
        for (int i = 0; i < 22; i++)
        {
            f.Ticks(1);
            speeds.Add(rival.Speed);
        }
        // Each tick adds a tenth of what is missing: 3, then 2.7 more, then 2.43 more.
        Assert.Equal(new[] { 0f, 3f, 5.7f, 8.13f }, speeds.Take(4).Select(s => MathF.Round(s, 4)));
        // After n ticks the speed is 30 * (1 - 0.9^n), which gives about 26.7 after 21 ticks and
        // 27.05 after 22; 27 is ninety percent.
        Assert.True(speeds[21] < 27f, $"after 21 ticks {speeds[21]}");
        Assert.True(speeds[22] >= 27f, $"after 22 ticks {speeds[22]}");
        // The body went where the speeds say, one fixed step each.
        Assert.Equal(speeds.Skip(1).Sum() * 0.02f * 1f, f.Body.Transform.Position.Z, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Dir_sharpness_0_never_moves_and_1_heads_straight_along_the_line(float sharpness)
    {
        using var f = new RivalFixture();
        var target = new Vector3(300f, 0f, 400f);
        f.Waypoint(0, target, 20f);
        var rival = f.SpawnRival(Vector3.Zero, dirSharpness: sharpness);
        f.Ticks(30);
        var p = f.Body.Transform.Position;
        // Speed climbs in both rows, even where the body stays put; the published rivalCarVelocity
        // follows the real movement and is 0 there.
        Assert.True(rival.Speed > 10f);
        if (sharpness == 0f)
        {
            Assert.Equal(Vector3.Zero, p);
            Assert.Equal(0f, RivalCar.rivalCarVelocity);
        }
        else
        {
            // The body must have moved first, because the angle of a near-zero vector would prove
            // nothing.
            Assert.True(p.Length() > 5f);
            Assert.Equal(0f, MathUtil.Angle(p, target), 1);
        }
    }

    [Fact]
    public void A_waypoint_entered_out_of_order_is_ignored_and_the_path_hole_after_the_last_brings_the_rival_to_a_stop()
    {
        using var f = new RivalFixture();
        f.Waypoint(0, Vector3.Zero, 20f);
        // Number 5 lies on the way to number 1, so the rival has to drive through it while still
        // expecting 1.
        var five = f.Waypoint(5, new Vector3(0, 0, 15), 20f);
        var one = f.Waypoint(1, new Vector3(0, 0, 40), 20f);
        var rival = f.SpawnRival(Vector3.Zero, dirSharpness: 1f);
        f.Ticks(2);
        Assert.Equal(1, rival.HeadingFor); // spawned inside waypoint 0, which counts at once
        Assert.Equal(1, rival.ExpectedWaypoint);

        while (f.Body.Transform.Position.Z < 20f) f.Ticks(1);
        // A waypoint that counts has its tag changed to "wpEmpty", as number 1 does below; this
        // one keeps its tag.
        Assert.Equal("wp", five.Tag);
        Assert.Equal(1, rival.HeadingFor);
        Assert.Equal(1, rival.ExpectedWaypoint);

        // 60 ticks are 1.2 s, or about 24 m at 20 m/s, enough to get from z = 20 into the waypoint
        // at 40.
        f.Ticks(60);
        Assert.Equal("wpEmpty", one.Tag);
        Assert.Equal(2, rival.HeadingFor);
        // Slot 2 holds nothing: it keeps its direction, rolls to a stop and says so once.
        f.Ticks(200);
        Assert.True(rival.Speed < 0.01f, $"speed {rival.Speed}");
        Assert.True(f.Body.Transform.Position.Z > 40f);
        // The slot stays empty for all the ticks that follow, yet one line is logged.
        Assert.Single(f.World.Log.Lines, l => l.Contains("slot 2 of Config_1"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Passing_the_finish_waypoint_flags_the_rival_as_finished(bool finish)
    {
        using var f = new RivalFixture();
        f.Waypoint(0, Vector3.Zero, 25f);
        f.Waypoint(1, new Vector3(0, 0, 30), 25f, finish: finish);
        f.Waypoint(2, new Vector3(0, 0, 60), 25f, tag: "wpLast");
        f.SpawnRival(Vector3.Zero, dirSharpness: 0.5f);
        // The flag is static, so it is cleared here rather than taken as it was left.
        RaceManager.rivalReachedFinish = false;
        // 0.6 s at no more than 25 m/s is under 15 m, well short of the waypoint at 30.
        f.Ticks(30);
        Assert.False(RaceManager.rivalReachedFinish);
        f.Ticks(120);
        // Both rows have the same "wpLast" waypoint, so the flag depends on the finish mark of
        // waypoint 1.
        Assert.Equal(finish, RaceManager.rivalReachedFinish);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rivals_finish_decides_a_race_only_when_it_comes_before_the_players(bool rivalFirst)
    {
        using var p = new ProfileFixture();
        var save = p.CreateManager();
        p.World.RunFor(3.5);
        RaceManager manager = null!;
        p.World.Build(() => manager = p.World.CreateObject("RaceManager").AddComponent<RaceManager>());
        manager.SetRaceParameters(TestLevels.Make(PreCombatMode.Race, points: 0));
        // The fixture shares the profile's world and does not dispose it. Its constructor also
        // sets the static race flags, so it comes before StartRace.
        using var f = new RivalFixture(p.World);
        f.Waypoint(0, Vector3.Zero, 25f);
        f.Waypoint(1, new Vector3(0, 0, 30), 25f, finish: true);
        f.Waypoint(2, new Vector3(0, 0, 60), 25f, tag: "wpLast");
        f.SpawnRival(Vector3.Zero, dirSharpness: 0.5f);
        manager.StartRace();

        if (rivalFirst)
        {
            for (int i = 0; i < 300 && !RaceManager.rivalReachedFinish; i++) f.Ticks(1);
            Assert.True(RaceManager.rivalReachedFinish);
        }
        manager.FinishRace();
        // Kept to compare with the values after the rival has crossed the line.
        var (metal, place, money) = (RaceManager.currentRaceMetal, RaceManager.racePlace, save.currentPlayerMoney);
        Assert.Equal(rivalFirst ? ("None", 2) : ("Gold", 1), (metal, place));

        // The rival crossing afterwards changes nothing of the race already graded.
        f.Ticks(150);
        Assert.True(RaceManager.rivalReachedFinish);
        Assert.Equal((metal, place, money), (RaceManager.currentRaceMetal, RaceManager.racePlace, save.currentPlayerMoney));
    }

    [Fact]
    public void The_body_turns_about_the_vertical_towards_the_recorded_rotation_and_the_drift_angle_is_published()
    {
        using var f = new RivalFixture();
        // The waypoint lies straight ahead but is turned by 40 degrees, which keeps the direction
        // of travel apart from the heading of the body.
        f.Waypoint(0, new Vector3(0, 0, 2000), 30f, yaw: 40f);
        var rival = f.SpawnRival(Vector3.Zero, dirSharpness: 1f);
        f.Ticks(1);
        // About 3 % of the gap in one tick at 0.02 s.
        float first = f.Body.Transform.EulerAngles.Y;
        Assert.InRange(first, 40f * 0.028f, 40f * 0.036f);
        // At about 3 % a tick, some 0.1 degrees of the 40 are left after 200 ticks.
        f.Ticks(200);
        var e = f.Body.Transform.EulerAngles;
        Assert.Equal(40f, e.Y, 0);
        // Shifting by 180 and back maps an angle just under 360 to a small negative one: 359.99
        // becomes -0.01 and counts as level.
        Assert.Equal(0f, MathF.Abs(MathUtil.Wrap360(e.X + 180f) - 180f), 2);
        // Travelling along +z with the nose 40 degrees to the right.
        Assert.Equal(40f, RivalCar.rivalCarAngle, 0);
        Assert.Equal(40f, RivalCar.rivalCarSignedAngle, 0);
        Assert.Equal(rival.Speed, RivalCar.rivalCarVelocity, 0);
    }

    [Fact]
    public void Before_the_start_it_stands_still_and_its_drift_intensity_is_0_before_and_after_the_race()
    {
        using var f = new RivalFixture();
        f.Waypoint(0, new Vector3(0, 0, 2000), 30f, yaw: 40f);
        // Set after the fixture, which switches the race on, and before the rival is spawned.
        RaceManager.startMode = true;
        RaceManager.raceIsOn = false;
        var rival = f.SpawnRival(Vector3.Zero, dirSharpness: 1f);
        rival.skillDriftIntensity = 50f;
        f.Ticks(50);
        Assert.Equal(Vector3.Zero, f.Body.Transform.Position);
        Assert.Equal(0f, RivalCar.rivalDriftIntensity);

        RaceManager.startMode = false;
        RaceManager.raceIsOn = true;
        f.Ticks(100);
        Assert.True(RivalCar.rivalDriftIntensity > 50f);
        RaceManager.raceIsOn = false;
        // One tick without a race is enough to bring the published intensity to 0.
        f.Ticks(1);
        Assert.Equal(0f, RivalCar.rivalDriftIntensity);
        Assert.True(rival.Speed > 20f); // it drives on after the finish
    }
}

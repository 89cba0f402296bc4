/*
 * Checks the rival's lines from the track file to the finish. Small made-up lines go through
 * WaypointPath.Problem, TrackFileWaypoints.Write and TrackLayout.Parse, to show which faults are
 * refused and that writing touches one configuration only. The lines of the real tracks are
 * measured against spawn point, finish line and spacing, then driven by a lone rival. Finally
 * whole races run with our own driver, and their outcome is read from the trace. Race state is
 * held in static members of RaceManager, RivalCar and PointsCounter, which the tests set or read
 * directly.
 */
using System.Numerics;
using Countersteer.Content.Cars;
using Countersteer.Content.Catalogue;
using Countersteer.Content.Tracks;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Race;
using Countersteer.Game.Rival;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Physics;

namespace Countersteer.Content.Tests;

/// <summary>The rival's recorded lines in the track files, the checks that keep them drivable, the writer the line
/// recorder uses, and the rival template.</summary>
public sealed class RivalContentTests
{
    /// <summary>
    /// Position and speed both follow from the number, so waypoints can be told apart: Wp(3) lies
    /// at x = 24 with speed 23. The rotation is a quarter turn about Y, which points local Z along
    /// the line.
    /// </summary>
    private static WaypointLayout Wp(int n, string tag = "wp", bool finish = false, bool baked = true) => new()
    {
        N = n, Tag = tag, Pos = [n * 8f, 0f, 0f], Rot = [0f, 0.7071f, 0f, 0.7071f], Speed = 20f + n, Baked = baked, Finish = finish,
    };

    /// <summary>
    /// Gives a valid line as long as finish lies before the last index: numbers run from 0 and only
    /// the last waypoint is tagged "wpLast".
    /// </summary>
    private static List<WaypointLayout> Line(int count, int finish)
    {
        var line = Enumerable.Range(0, count).Select(n => Wp(n, n == count - 1 ? "wpLast" : "wp", n == finish)).ToList();
        return line;
    }

    /// <summary>
    /// Each row pairs a fault with a part of the message it must cause. The fault is also the key
    /// of the switch in the test below, so a new row needs its case there; without one the line
    /// stays valid and the test fails.
    /// </summary>
    public static TheoryData<string, string> BrokenLines() => new()
    {
        { "gap", "numbered from 0 without gaps" },
        { "twice", "waypoint 3 is given twice" },
        { "no end", "must end with \"wpLast\"" },
        { "early end", "only the last one (9) is \"wpLast\"" },
        { "no finish", "0 finish waypoints; it needs exactly one" },
        { "two finishes", "2 finish waypoints; it needs exactly one" },
        { "finish at the end", "the finish waypoint is the last one" },
        { "unbaked", "waypoint 4 is not baked" },
        { "too long", "501 waypoints; the rival looks up at most 500" },
    };

    [Theory]
    [MemberData(nameof(BrokenLines))]
    public void A_recorded_line_that_the_rival_could_not_drive_to_the_end_is_refused_naming_the_track_and_configuration(string fault, string message)
    {
        var line = Line(10, 7);
        switch (fault)
        {
            // Number 5 disappears while the list keeps its ten entries.
            case "gap": line[5] = Wp(12); break;
            // The second 3 also leaves no 4, yet the message has to name the duplicate.
            case "twice": line[4] = Wp(3); break;
            case "no end": line[9] = Wp(9); break;
            case "early end": line[3] = Wp(3, "wpLast"); break;
            case "no finish": line[7] = Wp(7); break;
            case "two finishes": line[2] = Wp(2, finish: true); break;
            // Waypoint 7 gives up its finish first, so the count stays at one and only the
            // position of the finish is wrong.
            case "finish at the end": line[7] = Wp(7); line[9] = Wp(9, "wpLast", finish: true); break;
            case "unbaked": line[4] = Wp(4, baked: false); break;
            // One waypoint over the limit of 500, and valid in every other way.
            case "too long": line = Line(501, 400); break;
        }
        // The unbroken line must pass, so a refusal below can only come from the fault put in.
        Assert.Null(WaypointPath.Problem(Line(10, 7)));
        Assert.Contains(message, WaypointPath.Problem(line));

        // Writing does not refuse a broken line; parsing does. The message counts entries from 0,
        // so the configuration with id 2 is "entry 1".
        var text = TrackFileWaypoints.Write(SmallTrack, 2, line);
        var e = Assert.Throws<ContentException>(() => TrackLayout.Parse(text, "small.json"));
        Assert.StartsWith("small.json: configs entry 1 (Two {with braces}): Config_2 waypoints: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Holds what an edit of the text could damage: a comment on its own line, one behind an entry,
    /// and braces inside a title, which do not open or close an object.
    /// </summary>
    private const string SmallTrack = """
        {
          // a comment that stays
          "name": "Small", "scene": 9,
          "centre": [[0,0],[100,0],[100,100]],
          "configs": [
            {"id": 1, "title": "One", "start": 0.1},
            {"id": 2, "title": "Two {with braces}", "start": 0.5} // the second
          ]
        }
        """;

    [Fact]
    public void The_recorder_writes_a_line_into_its_configuration_only_and_writing_again_replaces_it()
    {
        var first = Line(6, 3);
        var once = TrackFileWaypoints.Write(SmallTrack, 2, first);
        var layout = TrackLayout.Parse(once, "small.json");
        Assert.Empty(layout.Configs[0].Waypoints);
        // Single elements of Pos and Rot are compared, because arrays inside a tuple are equal
        // only when they are the same instance.
        Assert.Equal(first.Select(w => (w.N, w.Tag, w.Speed, w.Finish, w.Pos[0], w.Rot[1])),
            layout.Configs[1].Waypoints.Select(w => (w.N, w.Tag, w.Speed, w.Finish, w.Pos[0], w.Rot[1])));
        Assert.Contains("// a comment that stays", once);
        Assert.Contains("// the second", once);
        Assert.Contains("\"title\": \"Two {with braces}\", \"start\": 0.5", once);

        var second = Line(9, 8 - 1);
        var twice = TrackFileWaypoints.Write(once, 2, second);
        Assert.Equal(9, TrackLayout.Parse(twice, "small.json").Configs[1].Waypoints.Length);
        // Writing over the six old waypoints must give exactly the text that writing into the
        // untouched file gives, so nothing of the first line remains. A configuration id that the
        // file lacks, such as 5, throws.
        Assert.Equal(TrackFileWaypoints.Write(SmallTrack, 2, second), twice);
        Assert.Throws<InvalidDataException>(() => TrackFileWaypoints.Write(SmallTrack, 5, first));
    }

    /// <summary>Every configuration a level races with the rival, and every configuration driven the other way
    /// (their lines are recorded whether a level races the rival on them yet or not).</summary>
    public static TheoryData<int, int> RivalConfigs()
    {
        var data = new TheoryData<int, int>();
        var rivals = CatalogueLoader.LoadEmbedded().Levels
            .Where(l => l.PreCombatMode is PreCombatMode.Tandem or PreCombatMode.Race)
            .Select(l => (l.SceneId, l.ConfigId));
        var otherWay = TrackScenes.Layouts.SelectMany(t => t.Configs
            .Where(c => c.Title.EndsWith("(other way)", StringComparison.Ordinal)).Select(c => (t.Scene, c.Id)));
        // A configuration can come from several levels or from both queries, so duplicates are
        // dropped to test each pair once.
        foreach (var (scene, config) in rivals.Concat(otherWay).Distinct().Order())
            data.Add(scene, config);
        return data;
    }

    [Theory]
    [MemberData(nameof(RivalConfigs))]
    public void Every_configuration_raced_with_a_rival_has_a_line_from_the_rivals_spawn_point_with_its_finish_at_the_finish_line(int scene, int config)
    {
        var model = TrackScenes.Model(scene);
        var c = model.Configs.Single(x => x.Layout.Id == config);
        var line = c.Layout.Waypoints.OrderBy(w => w.N).ToArray();
        Assert.True(line.Length > 50, $"{line.Length} waypoints");
        Vector3 At(WaypointLayout w) => new(w.Pos[0], w.Pos[1], w.Pos[2]);
        // The rival is spawned inside waypoint 0, which therefore counts at once.
        var local = Vector3.Transform(c.SpawnRival.Position - At(line[0]), Quaternion.Inverse(new Quaternion(line[0].Rot[0], line[0].Rot[1], line[0].Rot[2], line[0].Rot[3])));
        // The spawn point is turned into waypoint 0's own frame, so half the volume's size can be
        // compared per axis whichever way the waypoint faces. Height is not compared.
        Assert.True(MathF.Abs(local.X) < TrackBuilder.WaypointVolume.X / 2 && MathF.Abs(local.Z) < TrackBuilder.WaypointVolume.Z / 2, $"spawn {local} from waypoint 0");
        // Single also fails the test when there is no finish waypoint or more than one.
        var finish = line.Single(w => w.Finish);
        Assert.True(Vector3.Distance(At(finish), c.FinishLine.Position) < 10f, $"finish waypoint {Vector3.Distance(At(finish), c.FinishLine.Position)} m from the line");
        // Spaced like the recorder lays them, and always moving until the end.
        for (int i = 1; i < line.Length - 1; i++)
        {
            // The loop stops before the last waypoint, so neither its distance nor its speed is
            // checked.
            Assert.InRange(Vector3.Distance(At(line[i]), At(line[i - 1])), 7.9f, 10f);
            Assert.True(line[i].Speed > 1f, $"waypoint {i} at {line[i].Speed} m/s");
        }
    }

    [Theory]
    [MemberData(nameof(RivalConfigs))]
    public void The_rival_drives_its_recorded_line_on_the_track_to_the_finish_within_the_road(int scene, int config)
    {
        using var world = new GameWorld();
        TrackScenes.Install(world, new LaunchOptions());
        RivalCarTemplate.Install(world);
        world.LoadScene(scene);
        world.Frame(1f / 60f);
        // Only the configuration under test stays active.
        foreach (var t in world.Find("CONFIGS")!.Transform.Children)
            if (t.SceneObject.Name != "Config_" + config) t.SceneObject.SetActive(false);
        var cfg = world.Find("CONFIGS/Config_" + config)!;
        var spawn = cfg.FindChild("spawnPointRival")!.Transform;
        // No race flow starts the rival here, so the static state is set by hand to a race under
        // way, with the count over, before the rival is created.
        RaceManager.currentConfig = config;
        RaceManager.startMode = false;
        RaceManager.raceIsOn = true;
        var rival = world.Instantiate(RivalCarTemplate.Name, new Placement(spawn.Position, spawn.Rotation));
        var body = rival.FindChild(RivalCarTemplate.BodyName)!;
        var route = cfg.FindChild("Route")!.GetComponent<RouteLine>()!;
        var model = TrackScenes.Model(scene);
        // The allowed distance from the middle of the route is half the road plus the run-off on
        // one side.
        float across = model.Layout.Width / 2 + model.Layout.Runoff;

        int frames = 0;
        float worst = 0f, drifting = 0f;
        // Gives up after 150 simulated seconds, which is 9000 frames.
        while (!RaceManager.rivalReachedFinish && frames < 150 * 60)
        {
            world.Frame(1f / 60f);
            frames++;
            var p = body.Transform.Position;
            // Measured on the ground plane to the nearest route point, not to the segment between
            // points, so it can come out slightly larger than the true distance from the route,
            // never smaller.
            worst = MathF.Max(worst, route.points.Min(q => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z))));
            if (RivalCar.rivalCarAngle > 15f) drifting += 1f / 60f;
        }
        // A rough driving time from 8 m between waypoints at 20 m/s: 200 waypoints give 80 s, and
        // the rival may then take up to 120 s.
        float recorded = model.Configs.Single(x => x.Layout.Id == config).Layout.Waypoints.Length * 8f / 20f;
        Assert.True(RaceManager.rivalReachedFinish, $"no finish after {frames / 60} s");
        Assert.True(worst < across, $"{worst:F1} m off the route, {across} m allowed");
        Assert.True(drifting > 5f, $"drifted {drifting:F1} s");
        Assert.True(frames / 60f < recorded * 1.5f, $"{frames / 60f:F0} s");
    }

    [Fact]
    public void The_rival_template_carries_the_driver_its_body_colliders_sound_smoke_and_shadow_under_the_names_the_race_finds()
    {
        using var world = new GameWorld();
        RivalCarTemplate.Install(world);
        var rival = world.Instantiate(RivalCarTemplate.Name, new Placement(new Vector3(5, 0, 5), Quaternion.Identity));
        world.Frame(1f / 60f);
        Assert.Equal("RivalCar(Clone)", rival.Name);
        var body = rival.FindChild("RivalCarBody")!;
        Assert.NotNull(body.GetComponent<RivalCar>());
        Assert.True(body.GetComponent<PhysicsBody>()!.IsKinematic);
        var solid = body.GetComponent<BoxCollider>()!;
        Assert.False(solid.IsTrigger);
        Assert.Equal("RivalCarCollider", body.Tag);
        Assert.NotNull(body.GetComponent<RivalSound>());
        Assert.True(body.GetComponentInChildren<SmokeManager>()!.isRival);
        Assert.NotNull(body.GetComponentInChildren<CarShadow>());
        var overtake = world.FindWithTag("RivalOvertakeCollider")!;
        Assert.True(overtake.GetComponent<BoxCollider>()!.IsTrigger);
        // In the body's own frame the centre of the overtake volume must lie further forward than
        // half the collider's length.
        Assert.True(body.Transform.InverseTransformPoint(overtake.Transform.Position).Z > CarTemplates.ColliderSize.Z / 2);
        // The overtake volume rides on a body of its own, so its overlaps never reach the driver.
        Assert.NotSame(body.GetComponent<PhysicsBody>(), overtake.GetComponent<BoxCollider>()!.AttachedBody);
    }
}

/// <summary>Whole races against the rival, headless, with our driver in the starter car, as a player would start them.</summary>
public sealed class RivalRaceTests
{
    /// <summary>
    /// Plays a level until the trace holds a result or a timeout, or 300 s have passed. Result is
    /// that trace line, or empty if neither came, so callers look for "race.result" in it before
    /// trusting the rest.
    /// </summary>
    private static (string Result, int Tandem, bool RivalFirst) Race(int level, float pace = 1f)
    {
        using var folder = GameFolder.Empty();
        using var world = new GameWorld(folder);
        // The list has to exist before the loop searches it, and setting it before the install
        // keeps the lines traced from the start.
        world.Trace.Recorded = new List<string>();
        GameContent.Install(world, new LaunchOptions { Race = level, Autopilot = true, AutopilotPace = pace });
        world.LoadScene(0);
        string? end = null;
        while (end == null && world.Time.UnscaledTime < 300)
        {
            world.Frame(1f / 60f);
            end = world.Trace.Recorded.LastOrDefault(x => x.Contains("\"race.result\"", StringComparison.Ordinal)
                || x.Contains("\"race.timeout\"", StringComparison.Ordinal));
        }
        return (end ?? "", PointsCounter.tandemPoints, RaceManager.rivalReachedFinish);
    }

    [Theory]
    [InlineData(2, 1f, false)]     // the first race: the rival is beaten
    [InlineData(66, 1f, false)]    // the last boss is beaten too, at our driver's full pace
    [InlineData(66, 0.7f, true)]   // and wins against a slower one (its top speed 30 % lower)
    public void Our_driver_beats_every_rival_at_full_pace_and_the_last_boss_beats_a_slower_one(int level, float pace, bool rivalFirst)
    {
        var (result, _, first) = Race(level, pace);
        Assert.Contains("\"race.result\"", result);
        Assert.Equal(rivalFirst, first);
        // The medal must agree with the order at the finish: None when the rival came first, Gold
        // when our driver did.
        Assert.Contains(rivalFirst ? "\"metal\":\"None\"" : "\"metal\":\"Gold\"", result);
    }

    [Fact]
    public void Following_the_rival_in_a_tandem_earns_tandem_points()
    {
        // Level 6 is a tandem race, and it has to end with a result, not a timeout, before its
        // points are judged.
        var (result, tandem, _) = Race(6);
        Assert.Contains("\"race.result\"", result);
        Assert.True(tandem > 80, $"{tandem} tandem points");
    }
}

/*
 * Checks the tracks from two sides. Tests of objects load a track scene through Load and look at
 * its configurations, colliders and tags; tests of shape take TrackScenes.Model and study the line
 * and the meshes without a world. The cases come from TrackScenes.Layouts, so a new layout or
 * configuration is tested without being listed here. The ground tests share Faces and
 * AssertWithoutCracks, and the last test adds cars to a loaded scene and drives each route against
 * the clock.
 */
using System.Numerics;
using Countersteer.Content.Cars;
using Countersteer.Content.Catalogue;
using Countersteer.Content.Tracks;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;

namespace Countersteer.Content.Tests;

/// <summary>The track scenes built from the layouts: what the race flow and the scoring look for in them, that the
/// road is drivable along every route, that scenery keeps off it, and that every configuration can be driven through.</summary>
public sealed class TrackTests
{
    public static TheoryData<int> Scenes()
    {
        var data = new TheoryData<int>();
        foreach (var l in TrackScenes.Layouts) data.Add(l.Scene);
        return data;
    }

    public static TheoryData<int, int> SceneConfigs()
    {
        var data = new TheoryData<int, int>();
        // One case for each pair of scene and configuration, so a failure names the exact route.
        foreach (var l in TrackScenes.Layouts)
            foreach (var c in l.Configs) data.Add(l.Scene, c.Id);
        return data;
    }

    /// <summary>
    /// Builds a world with only the track scenes installed. The single frame completes the
    /// requested load, so callers find the objects in place; they must dispose the world.
    /// </summary>
    private static GameWorld Load(int scene)
    {
        var world = new GameWorld();
        TrackScenes.Install(world, new LaunchOptions());
        world.LoadScene(scene);
        world.Frame(1f / 60f);
        return world;
    }

    [Fact]
    public void The_tracks_are_scenes_three_four_and_five_and_every_catalogue_level_names_one_of_their_configurations()
    {
        Assert.Equal(new[] { 3, 4, 5 }, TrackScenes.Layouts.Select(l => l.Scene));
        foreach (var level in CatalogueLoader.LoadEmbedded().Levels)
        {
            // Exactly one layout may claim the level's scene; Single fails on none or several and
            // returns the match, whose configurations are then searched.
            var layout = Assert.Single(TrackScenes.Layouts, l => l.Scene == level.SceneId);
            Assert.Contains(layout.Configs, c => c.Id == level.ConfigId);
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_track_scene_carries_what_the_race_flow_and_the_scoring_look_for(int scene)
    {
        using var world = Load(scene);
        var configs = world.Find("CONFIGS");
        Assert.NotNull(configs);
        Assert.True(configs.Transform.ChildCount >= 2);
        foreach (var t in configs.Transform.Children)
        {
            var config = t.SceneObject;
            Assert.StartsWith("Config_", config.Name);
            var parameters = config.GetComponent<ConfigParameters>();
            Assert.NotNull(parameters);

            var checkpoints = config.GetComponentsInChildren<Checkpoint>();
            Assert.Equal(parameters.configCheckpointsNumber, checkpoints.Count);
            // The checkpoints must come in driving order in the hierarchy and be numbered from 0
            // without gaps or repeats: with four of them, 0, 1, 2, 3.
            Assert.Equal(Enumerable.Range(0, checkpoints.Count), checkpoints.Select(c => c.checkpointNumber));
            // Compares the whole list of finish checkpoints with one number, so a second finish
            // fails as much as a missing one or one that is not last.
            Assert.Equal(new[] { checkpoints.Count - 1 }, checkpoints.Where(c => c.isFinishCheckpoint).Select(c => c.checkpointNumber));
            foreach (var c in checkpoints)
            {
                Assert.Equal("Checkpoint", c.Tag);
                // A trigger reports the car without stopping it; a solid box would be a wall
                // across the road.
                Assert.True(c.GetComponent<BoxCollider>()!.IsTrigger);
                Assert.NotNull(c.GetComponent<MeshRenderer>());
            }

            var finish = config.FindChild("Finish")!.GetComponent<Animator>()!;
            finish.SetTrigger("FinishAnimation");
            // The trigger takes effect at once, with no frame run in between.
            Assert.Equal("FinishAnimation", finish.CurrentState());
            Assert.NotNull(config.FindChild("spawnPointPlayer"));
            Assert.NotNull(config.FindChild("spawnPointRival"));
            Assert.True(config.FindChild("Route")!.GetComponent<RouteLine>()!.points.Length > 100);
        }
        var holder = world.Find("RaceCamera")!;
        Assert.NotNull(holder.GetComponent<CameraHolder>());
        Assert.NotNull(holder.FindChild("Camera")!.GetComponent<Camera>());
        // Differs from the sky of a fresh SceneEnvironment, which shows that the scene sets its
        // own.
        Assert.NotEqual(new SceneEnvironment().SkyTop, world.Environment.SkyTop);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_configuration_has_painted_clipping_zones_red_zones_and_balloons_along_its_route(int scene)
    {
        using var world = Load(scene);
        foreach (var t in world.Find("CONFIGS")!.Transform.Children)
        {
            var config = t.SceneObject;
            var scoring = config.FindChild("Scoring")!;
            var route = config.FindChild("Route")!.GetComponent<RouteLine>()!;
            // Counts direct children of Scoring only, so zones nested deeper would not be found.
            int Count(string tag) => scoring.Transform.Children.Count(c => c.SceneObject.Tag == tag);
            Assert.True(Count("ClippingZone1") >= 3, config.Name);
            Assert.True(Count("ClippingZone2") >= 3, config.Name);
            Assert.True(Count("RedZone") >= 3, config.Name);
            Assert.True(Count("TargetSphere") >= 3, config.Name);
            Assert.NotNull(scoring.FindChild("Marks")!.GetComponent<MeshRenderer>()!.Mesh);
            foreach (var zone in scoring.Transform.Children.Select(c => c.SceneObject).Where(o => o.Tag is "ClippingZone1" or "ClippingZone2" or "RedZone" or "TargetSphere"))
            {
                Assert.True(zone.GetComponent<BoxCollider>()!.IsTrigger);
                // Every zone lies by the driven line: within the road and its run-off of some route point.
                float near = route.points.Min(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(zone.Transform.Position.X, zone.Transform.Position.Z)));
                // The distance is measured on the ground plane, so a zone's height does not count.
                // On a road 10 m wide the limit would be 5 + 8 = 13 m.
                Assert.True(near < route.roadWidth / 2 + 8f, $"{config.Name}/{zone.Name} is {near} m from the route");
                if (zone.Tag != "TargetSphere") continue;
                // At load a balloon is whole: its object is shown and the particles are present
                // but switched off.
                Assert.True(zone.FindChild("Object")!.ActiveSelf);
                Assert.False(zone.FindChild("Particles")!.ActiveSelf);
                Assert.NotNull(zone.FindChild("Particles")!.GetComponent<ParticleEmitter>());
            }
        }
    }

    [Fact]
    public void The_desert_tags_its_sand_for_the_smoke_and_the_other_tracks_have_none()
    {
        foreach (var l in TrackScenes.Layouts)
        {
            using var world = Load(l.Scene);
            var sand = world.FindAllWithTag("GroundDesert");
            // The layout's surface decides which way the check goes, so a new sand track needs the
            // tagged triggers and any other track must have none.
            if (l.Surface == "sand")
            {
                Assert.True(sand.Count > 20);
                Assert.All(sand, s => Assert.True(s.GetComponent<BoxCollider>()!.IsTrigger));
            }
            else
            {
                Assert.Empty(sand);
            }
        }
    }

    [Theory]
    [MemberData(nameof(SceneConfigs))]
    public void The_road_under_every_route_is_solid_and_level_with_it_and_the_checkpoints_stand_on_it(int scene, int config)
    {
        using var world = Load(scene);
        // Switches off the other configurations so that their colliders cannot answer the rays
        // meant for this one. The frame that follows lets the change take effect before the first
        // ray.
        foreach (var t in world.Find("CONFIGS")!.Transform.Children)
            if (t.SceneObject.Name != "Config_" + config) t.SceneObject.SetActive(false);
        world.Frame(1f / 60f);
        var route = world.Find("CONFIGS/Config_" + config + "/Route")!.GetComponent<RouteLine>()!;
        foreach (var p in route.points)
        {
            // A little off the centre line, which runs along the ribbon's triangle edges (a ray exactly on an edge
            // can miss both triangles).
            var probe = p + new Vector3(0.31f, 3f, 0.17f);
            // The ray starts 3 m above the route point and reaches 7 m below it, so a road at the
            // wrong height is still found and then reported by the range check below.
            Assert.True(world.Physics.Raycast(probe, -Vector3.UnitY, 10f, out var hit), $"no ground under {p}");
            // The probe stands about 35 cm to the side of the point, where a slope or bank shifts
            // the height a little; 8 cm allows for that.
            Assert.InRange(hit.Point.Y - p.Y, -0.08f, 0.08f);
        }
        foreach (var c in world.Find("CONFIGS/Config_" + config)!.GetComponentsInChildren<Checkpoint>())
        {
            var at = c.Transform.Position;
            // Route points lie about one spacing apart, so a checkpoint on the route has one
            // nearer than that. The distance includes height, so one floating or sunk too far
            // fails as well.
            Assert.True(route.points.Min(p => Vector3.Distance(p, at)) < route.spacing);
        }
        var finish = world.Find("CONFIGS/Config_" + config + "/Finish")!.Transform.Position;
        // Ties finishIndex to the real finish: the driving test below counts a route as finished
        // by that index alone.
        Assert.True(Vector3.Distance(route.points[route.finishIndex], finish) < route.spacing);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Stretches_of_road_keep_apart_bend_gently_enough_and_the_scenery_stays_off_the_road(int scene)
    {
        var model = TrackScenes.Model(scene);
        var line = model.Line;
        // Distances from the centre line: face is the inner side of the barrier, wall its outer
        // side.
        float face = model.BarrierOffset;
        float wall = face + TrackPlanner.BarrierThickness;
        // Two stretches that are not neighbours along the line keep both their barriers apart.
        for (int i = 0; i < line.Count; i += 2)
            for (int j = i + 1; j < line.Count; j += 2)
            {
                // The line is a closed loop, so the way between two points is the shorter of the
                // two directions. With 1000 points, numbers 10 and 990 are 20 steps apart, not
                // 980.
                int along = Math.Min(j - i, line.Count - (j - i));
                // Points this close along the road are near each other anyway and say nothing
                // about two stretches meeting. With a wall of 10 m, pairs less than 80 m apart
                // along the line are skipped.
                if (along * line.Spacing < 4 * wall + 40) continue;
                var a = line.Points[i];
                var b = line.Points[j];
                // Each stretch needs its own wall distance, and 2 m must remain between them.
                // Height is ignored, so a road passing over another would fail too.
                Assert.True(Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)) > 2 * wall + 2, $"stretches at {i} and {j} touch");
            }
        // No bend so tight that the inside barrier would fold back over itself.
        Assert.All(line.Curvature, k => Assert.True(MathF.Abs(k) < 1f / face));
        // Nothing of the scenery stands on the drivable run-off (cones at the foot of the barrier excepted).
        var scenery = model.Visuals.Single(v => v.Name == "Scenery").Mesh;
        foreach (var v in scenery.Vertices)
        {
            var (d, k) = line.Nearest(v.X, v.Z);
            // Nearest gives the distance to the line and the index of the closest point. Inside
            // the run-off a vertex may rise at most 5 cm above the road there; lower ones are
            // fine.
            if (d < face - 1f) Assert.True(v.Y < line.Points[k].Y + 0.05f, $"scenery at {v} stands on the road");
        }
    }

    [Theory]
    [InlineData("Hollow Pines Pass")]
    [InlineData("Lantern Harbour")]
    public void Pines_and_containers_have_a_coarser_far_model_over_the_same_ground(string track)
    {
        var scenery = Scenery(track);
        var far = scenery.Far!;
        Assert.True(scenery.FarFrom > 0);
        // The far model must save enough to be worth drawing but keep the shapes: for 9000 near
        // triangles, between 2250 and 6000.
        Assert.InRange(far.TriangleCount, scenery.TriangleCount / 4, scenery.TriangleCount * 2 / 3);
        // The same things stand in it, in the same places: its box is the near model's.
        var (min, max) = scenery.Bounds;
        var (fmin, fmax) = far.Bounds;
        Assert.True(Vector3.Distance(min, fmin) < 1f && Vector3.Distance(max, fmax) < 1f, $"{min}-{max} against {fmin}-{fmax}");
    }

    [Fact]
    public void The_pass_draws_its_far_hills_in_wider_cells_that_meet_the_fine_ground_without_cracks()
    {
        var model = TrackScenes.Model(TrackScenes.Layouts.Single(l => l.Name == "Hollow Pines Pass"));
        var terrain = model.Visuals.Single(v => v.Name == "Terrain").Mesh;
        var (min, max) = terrain.Bounds;
        AssertWithoutCracks(Faces(terrain), min, max);
        // Wide faces only where the road is far off; near it every face is half a 10 m cell.
        int wide = 0;
        foreach (var (a, b, c) in Faces(terrain))
        {
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ac = new Vector2(c.X - a.X, c.Z - a.Z);
            // The cross product halved is the face's area seen from above. Half a 10 m cell has 10
            // × 10 / 2 = 50 square metres, so anything above 50.1 is a wide face; the 0.1 absorbs
            // rounding.
            if (MathF.Abs(ab.X * ac.Y - ab.Y * ac.X) / 2 <= 50.1f) continue;
            wide++;
            // All three corners must be far from the road, with 10 m of leeway on the distance
            // where coarse ground begins.
            foreach (var p in new[] { a, b, c }) Assert.True(model.Line.Nearest(p.X, p.Z).Item1 > TrackGround.CoarseFrom[0] - 10f, $"a wide face at {p}");
        }
        // Without a wide face the loop above would have checked nothing and passed.
        Assert.True(wide > 0);
        // Two faces in each cell of a 160 by 160 grid would be 51,200; the wide cells must bring
        // that below 35,840.
        Assert.True(terrain.TriangleCount < 0.7f * 2 * 160 * 160, $"{terrain.TriangleCount} faces");
    }

    [Fact]
    public void The_pass_has_a_coarser_ground_for_the_distance_that_meets_the_near_ground_without_cracks_in_any_mix_of_the_two()
    {
        var model = TrackScenes.Model(TrackScenes.Layouts.Single(l => l.Name == "Hollow Pines Pass"));
        var terrain = model.Visuals.Single(v => v.Name == "Terrain").Mesh;
        var far = terrain.Far!;
        Assert.True(terrain.FarFrom > 0 && terrain.FarCell > 0);
        Assert.InRange(far.TriangleCount, terrain.TriangleCount / 5, terrain.TriangleCount * 3 / 5);
        var (min, max) = terrain.Bounds;
        // The near model's bounds are used for the far one, so its outer edge has to lie on the
        // same rim.
        AssertWithoutCracks(Faces(far), min, max);
        // Squares near and far in a chequer: every side between two squares is then one between the two models.
        bool Chequer((Vector3 A, Vector3 B, Vector3 C) f, bool even)
        {
            // A face belongs as a whole to the square that holds its middle. Floor, unlike a plain
            // cast, keeps squares below the origin the right way round: -0.5 goes to square -1,
            // not 0.
            var mid = (f.A + f.B + f.C) / 3;
            int x = (int)MathF.Floor((mid.X - terrain.FarCellOrigin.X) / terrain.FarCell), z = (int)MathF.Floor((mid.Z - terrain.FarCellOrigin.Y) / terrain.FarCell);
            // True for squares whose numbers have an even sum when even is set, and for the others
            // when it is not, so the two calls below divide the ground without overlap.
            return ((x + z) & 1) == 0 == even;
        }
        AssertWithoutCracks(Faces(terrain).Where(f => Chequer(f, true)).Concat(Faces(far).Where(f => Chequer(f, false))), min, max);
    }

    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Faces(Mesh mesh)
    {
        // Every three indices name one face, and their order is kept, because the crack check
        // depends on the direction in which sides are walked.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            yield return (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
    }

    /// <summary>Each edge inside the ground is one side of two faces, walked once each way; only the rim has single sides.</summary>
    private static void AssertWithoutCracks(IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> faces, Vector3 min, Vector3 max)
    {
        // Counts directed sides by the positions of their ends, not by vertex index, so faces from
        // two meshes can meet. Positions must match exactly: a corner off by a hair is a crack.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        foreach (var (a, b, c) in faces)
            foreach (var key in new[] { (a, b), (b, c), (c, a) })
                edges[key] = edges.GetValueOrDefault(key) + 1;
        bool OnRim(Vector3 p) => MathF.Abs(p.X - min.X) < 0.01f || MathF.Abs(p.X - max.X) < 0.01f || MathF.Abs(p.Z - min.Z) < 0.01f || MathF.Abs(p.Z - max.Z) < 0.01f;
        foreach (var ((a, b), count) in edges)
        {
            // The same side walked twice in one direction means faces that overlap or one that is
            // turned over.
            Assert.Equal(1, count);
            // A side without its opposite is allowed only along the rim. This also catches a long
            // side lying against two short ones, since neither short side is its reverse.
            if (!edges.ContainsKey((b, a))) Assert.True(OnRim(a) && OnRim(b), $"a crack along {a}-{b}");
        }
    }

    [Fact]
    public void A_track_without_pines_or_containers_keeps_no_copy_of_its_scenery_for_the_distance() => Assert.Null(Scenery("Red Mesa Canyon").Far);

    private static Mesh Scenery(string track) =>
        TrackScenes.Model(TrackScenes.Layouts.Single(l => l.Name == track)).Visuals.Single(v => v.Name == "Scenery").Mesh;

    [Theory]
    [MemberData(nameof(SceneConfigs))]
    public void Our_driver_takes_the_weakest_catalogue_car_through_every_configuration_within_its_levels_time_limits(int scene, int config)
    {
        var catalogue = CatalogueLoader.LoadEmbedded();
        // The least power wins; between equals the sort is stable and the first in the catalogue
        // is taken.
        var weakest = catalogue.Cars.OrderBy(c => c.Power).First();
        // The strictest countdown among the levels using this configuration, or 90 s if no level
        // uses it.
        int limit = catalogue.Levels.Where(l => l.SceneId == scene && l.ConfigId == config).Select(l => l.CountdownTime).DefaultIfEmpty(90).Min();

        using var world = Load(scene);
        CarTemplates.Install(world);
        foreach (var t in world.Find("CONFIGS")!.Transform.Children)
            if (t.SceneObject.Name != "Config_" + config) t.SceneObject.SetActive(false);
        var cfg = world.Find("CONFIGS/Config_" + config)!;
        var spawn = cfg.FindChild("spawnPointPlayer")!.Transform;
        var root = world.Instantiate(weakest.CarPrefab, new Placement(spawn.Position, spawn.Rotation));
        var car = root.GetComponent<Car>()!;
        // Half the catalogue mass, held between 450 and 550: 1000 gives 500, while 1400 gives 700
        // and is cut to 550.
        car.tuning = car.tuning with { Mass = Math.Clamp(weakest.Mass * 0.5f, 450f, 550f) };
        // Power is a factor here, with 150 in the catalogue giving 1.
        car.power = weakest.Power / 150f;
        car.brakingPower = weakest.BrakingPower;
        car.handling = weakest.Handling;
        car.rearWheelGrip = Math.Clamp(weakest.Grip, 100f, 1200f);
        var pilot = root.AddComponent<Autopilot>();
        // The pilot follows this route and counts its progress in route points, which the loop
        // compares with finishIndex.
        pilot.route = cfg.FindChild("Route")!.GetComponent<RouteLine>();

        // Seconds spent with driftIntensity above 300, added up a frame at a time. More than 15%
        // of the finishing time is required, so a run of 60 s needs over 9 s of drift.
        float drifting = 0f;
        // Stays at -1 until the finish is reached, which also ends the loop. With a limit of 90 s
        // the loop allows 89 × 60 = 5340 frames.
        double finished = -1;
        // The race fails after limit - 1 seconds.
        for (int frame = 0; frame < (limit - 1) * 60 && finished < 0; frame++)
        {
            world.Frame(1f / 60f);
            if (Car.driftIntensity > 300f) drifting += 1f / 60f;
            if (pilot.progress >= pilot.route!.finishIndex) finished = frame / 60.0;
        }
        Assert.True(finished > 0, $"the car was at route point {pilot.progress} of {pilot.route!.finishIndex} when time ran out");
        // It drifts through the corners, not just round them.
        Assert.True(drifting > finished * 0.15, $"drifted {drifting:F1} s of {finished:F1} s");
    }
}

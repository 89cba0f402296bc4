/*
 * Turns a planned TrackModel into live scene objects; poses, boxes and most meshes arrive
 * ready-made, so the work here is placing, tagging and wiring them. Build is the entry point: it
 * sets the world's environment, fills the "Track" root, then adds "CONFIGS" and "RaceCamera"
 * beside it. BuildConfig runs once per configuration and hands its finish, waypoints and scoring
 * to their own methods, with Place and Draw as shared helpers. Surfaces copies the centre line
 * into arrays that share one sample index. Parents are created before their children, and several
 * child names double as lookup keys for the finish animation.
 */
using System.Numerics;
using Countersteer.Content.Procedural;
using Countersteer.Game.Race;
using Countersteer.Game.Rival;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;
using AnimTracks = Countersteer.Platform.Media.Tracks;

namespace Countersteer.Content.Tracks;

/// <summary>
/// Builds a track scene from its model: the light and sky, the road and ground with their colliders, the barriers,
/// the sand volumes, the scenery, "CONFIGS" with every "Config_" + n (route, checkpoints, finish, spawn points) and
/// the race camera.
/// </summary>
public static class TrackBuilder
{
    /// <summary>Friction of the road, ground and barriers: the car's own model does the gripping.</summary>
    public const float SurfaceFriction = 0.01f;

    /// <summary>
    /// Five times the road's friction, though still low.
    /// </summary>
    public const float BarrierFriction = 0.05f;

    /// <summary>
    /// Returns only the "Track" root. "CONFIGS" and "RaceCamera" are created without a parent, so a
    /// caller that moves or removes the returned object does not reach them through it.
    /// </summary>
    public static SceneObject Build(GameWorld world, TrackModel model)
    {
        var layout = model.Layout;
        world.Environment = Environment(layout.Environment);

        var root = world.CreateObject("Track");
        var surface = world.CreateObject("Surface", root);
        // The collider is optional but the "Surface" object is not, because Surfaces attaches the
        // wheel lookup to it either way.
        if (model.SurfaceCollider != null)
        {
            var collider = surface.AddComponent<MeshCollider>();
            collider.Mesh = model.SurfaceCollider;
            collider.Friction = SurfaceFriction;
        }

        Surfaces(surface, model);

        var look = world.CreateObject("Look", root);
        foreach (var part in model.Visuals)
        {
            var o = world.CreateObject(part.Name, look);
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.None;
            r.Mesh = part.Mesh;
            // A part with no texture name, or one whose name is not among the world's pictures,
            // gets a null picture and keeps only its tint instead of failing the build.
            var mat = new Material(part.Tint, part.Texture != null && world.Pictures.TryGetValue(part.Texture, out var pic) ? pic : null)
            {
                Unlit = part.Unlit,
                RenderQueue = part.Transparent ? Material.TransparentQueue : Material.OpaqueQueue,
            };
            if (part.TextureScale is Vector2 ts) mat.TextureScale = ts;
            r.Material = mat;
        }

        var ground = world.CreateObject("Ground", root);
        // Collision only: this object gets a box and no renderer, so anything visible at ground
        // level has to come from the model's visuals.
        ground.Transform.SetPositionAndRotation(model.Ground.Centre, model.Ground.Rotation);
        var gc = ground.AddComponent<BoxCollider>();
        gc.Size = model.Ground.Size;
        gc.Friction = SurfaceFriction;

        var barriers = world.CreateObject("Barriers", root);
        for (int i = 0; i < model.BarrierBoxes.Count; i++)
        {
            var place = model.BarrierBoxes[i];
            var b = world.CreateObject("Barrier", barriers);
            b.Transform.SetPositionAndRotation(place.Centre, place.Rotation);
            b.Tag = "Barrier";
            var bc = b.AddComponent<BoxCollider>();
            bc.Size = place.Size;
            bc.Friction = BarrierFriction;
            bc.Restitution = 0.1f;
        }

        // Without sand boxes no "SandAreas" object exists at all, so code looking it up must
        // accept its absence.
        if (model.SandBoxes.Count > 0)
        {
            var sand = world.CreateObject("SandAreas", root);
            foreach (var place in model.SandBoxes)
            {
                var s = world.CreateObject("Sand", sand);
                s.Tag = "GroundDesert";
                s.Transform.SetPositionAndRotation(place.Centre, place.Rotation);
                var sc = s.AddComponent<BoxCollider>();
                // A trigger reports the overlap without blocking the car; the tag set above is
                // what marks the volume as sand.
                sc.IsTrigger = true;
                sc.Size = place.Size;
            }
        }

        var configs = world.CreateObject("CONFIGS");
        foreach (var c in model.Configs) BuildConfig(world, model, c, configs);

        var holder = world.CreateObject("RaceCamera");
        // The camera rig starts at the first configuration's player spawn, or at the world origin
        // when the model has no configurations.
        var first = model.Configs.Count > 0 ? model.Configs[0].SpawnPlayer : new Pose(Vector3.Zero, Quaternion.Identity);
        holder.Transform.SetPositionAndRotation(first.Position, first.Rotation);
        holder.AddComponent<CameraHolder>();
        var cam = world.CreateObject("Camera", holder);
        // The offset is local to the holder, so the view sits 2.7 above and 6.6 behind it and
        // moves wherever the holder is moved.
        cam.Transform.LocalPosition = new Vector3(0, 2.7f, -6.6f);
        cam.Transform.LocalEulerAngles = new Vector3(10f, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.Near = 0.3f;
        camera.Far = 1600f;
        return root;
    }

    /// <summary>Where the asphalt, kerbs, blown sand and run-off lie, for the car's wheels to look up. The tutorial's
    /// practice ground has none: its opening drift circles wider than the asphalt, and the ground is there to forgive.</summary>
    private static void Surfaces(SceneObject o, TrackModel model)
    {
        var layout = model.Layout;
        // On a tutorial layout the "Surface" object is left without a TrackSurface component, not
        // given an empty one.
        if (layout.Tutorial != null) return;
        var line = model.Line;
        int n = line.Count;
        var map = o.AddComponent<TrackSurface>();
        // Height is dropped: the map works in the level X/Z plane, with world Z stored as Y. Entry
        // k of points, right, kerbs and dust all describe sample k of the line, so these arrays
        // must keep the same length and order.
        map.points = line.Points.Select(p => new Vector2(p.X, p.Z)).ToArray();
        map.right = line.Right.Select(r => Vector2.Normalize(new Vector2(r.X, r.Z))).ToArray();
        map.halfWidth = layout.Width / 2;
        map.runoff = Game.Vehicle.Surfaces.RunoffOf(layout.Surface);
        map.wallOffset = model.BarrierOffset;
        map.kerbs = new bool[n];
        // Both ends of a run are included, and Wrap carries an index past the last sample on to
        // the start: with 400 samples, k = 402 marks sample 2.
        foreach (var (from, to) in TrackPlanner.CornerRuns(line, layout.KerbCurvature))
            for (int k = from; k <= to; k++) map.kerbs[line.Wrap(k)] = true;
        map.kerbInside = TrackPlanner.KerbInside;
        map.kerbOutside = TrackPlanner.KerbWidth;
        // Samples no patch reaches keep a zero vector. Where patches overlap, the later one in the
        // layout overwrites the earlier.
        map.dust = new Vector2[n];
        foreach (var patch in layout.Sand)
        {
            // The lap fraction is rounded to the nearest sample and wrapped: with 400 samples,
            // 0.999 gives 399.6, rounds to 400 and becomes sample 0.
            int centre = line.IndexAt(patch.At);
            // Converts half the patch's length to whole samples, rounding down. A length of 30 at
            // spacing 2 gives 7.5, so 7 each way and 15 samples in all; the minimum of 2 keeps a
            // very short patch at five samples. Left and Right are then scaled from fractions of
            // the half width to distances.
            int half = Math.Max(2, (int)(patch.Length / 2 / line.Spacing));
            for (int i = -half; i <= half; i++)
                map.dust[line.Wrap(centre + i)] = new Vector2(patch.Left * map.halfWidth, patch.Right * map.halfWidth);
        }
    }

    private static SceneEnvironment Environment(EnvironmentLayout e)
    {
        // Only an array of exactly three numbers is used; any other length falls back to the
        // default direction. The result is normalised below, so only the direction of the three
        // numbers counts, not their size.
        var sun = e.Sun.Length == 3 ? new Vector3(e.Sun[0], e.Sun[1], e.Sun[2]) : new Vector3(-0.4f, -1f, 0.3f);
        return new SceneEnvironment
        {
            SunDirection = Vector3.Normalize(sun),
            SunColor = Hex.Parse(e.SunColor, Color.White),
            AmbientColor = Hex.Parse(e.Ambient, new Color(0.35f, 0.4f, 0.5f)),
            SkyTop = Hex.Parse(e.SkyTop, new Color(0.25f, 0.45f, 0.8f)),
            SkyHorizon = Hex.Parse(e.SkyHorizon, new Color(0.75f, 0.82f, 0.9f)),
            FogColor = Hex.Parse(e.Fog, new Color(0.75f, 0.82f, 0.9f)),
            FogStart = e.FogStart,
            FogEnd = e.FogEnd,
        };
    }

    private static void BuildConfig(GameWorld world, TrackModel model, ConfigModel c, SceneObject configs)
    {
        var config = world.CreateObject("Config_" + c.Layout.Id, configs);
        var p = config.AddComponent<ConfigParameters>();
        p.configTime = c.Layout.Time;
        p.configMinSpeed = c.Layout.MinSpeed;
        // The count includes the finish, since the last checkpoint in the list is the one flagged
        // as such below.
        p.configCheckpointsNumber = c.Checkpoints.Count;
        p.topPoints = c.Layout.TopPoints;

        var route = world.CreateObject("Route", config).AddComponent<RouteLine>();
        route.points = c.Route;
        route.spacing = c.RouteSpacing;
        route.finishIndex = c.FinishIndex;
        route.roadWidth = model.Layout.Width;

        var start = Place(world, "StartLine", config, c.StartLine);
        Draw(start, model.Parts[TrackPlanner.StartLinePart], new Material(Color.White));

        var gate = model.Parts[TrackPlanner.GatePart];
        // The gate volume spans the road and the run-off on both sides, so running wide still
        // triggers it: a width of 10 with run-off 3 gives 2 * (5 + 3) = 16.
        float across = 2 * (model.Layout.Width / 2 + model.Layout.Runoff);
        for (int i = 0; i < c.Checkpoints.Count; i++)
        {
            var cp = Place(world, "Checkpoint_" + i, config, c.Checkpoints[i]);
            cp.Tag = "Checkpoint";
            var box = cp.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(across, 6f, 2.5f);
            // With a height of 6 this centre makes the box reach from 1 below the checkpoint's
            // origin to 5 above it.
            box.Center = new Vector3(0, 2f, 0);
            var check = cp.AddComponent<Checkpoint>();
            check.checkpointNumber = i;
            // Takes checkpoints as evenly spread over the run and counts the full laps done by
            // then, from zero. For a distance of 2500, five checkpoints and a lap of 1000, they
            // lie at 0.5, 1, 1.5, 2 and 2.5 laps and get 0, 1, 1, 2, 2; one exactly on a lap's end
            // already takes the next number.
            check.checkpointLap = (int)(c.Distance * (i + 1) / c.Checkpoints.Count / model.Line.Length);
            check.isFinishCheckpoint = i == c.Checkpoints.Count - 1;
            Draw(cp, gate, new Material(Color.White) { Unlit = true, RenderQueue = Material.TransparentQueue });
        }

        BuildFinish(world, model, c, config);
        if (c.Layout.Waypoints.Length > 0) BuildWaypoints(world, c.Layout.Waypoints, config);
        BuildScoring(world, c, config);

        // The spawn points are bare objects that carry nothing but a pose.
        Place(world, "spawnPointPlayer", config, c.SpawnPlayer);
        Place(world, "spawnPointRival", config, c.SpawnRival);
    }

    /// <summary>Volume of a waypoint: wide enough that the rival, steering for its centre, always passes through it,
    /// shallow enough that it never touches the next one (8 m on) at the same time.</summary>
    public static readonly Vector3 WaypointVolume = new(6f, 3f, 1.5f);

    /// <summary>The rival's recorded line under "Waypoints": one trigger volume per waypoint, named by its number, with
    /// its marker, speed label and arrow (hidden once baked).</summary>
    private static void BuildWaypoints(GameWorld world, WaypointLayout[] waypoints, SceneObject config)
    {
        var holder = world.CreateObject("Waypoints", config);
        // Sorting makes the children's order follow the waypoint numbers, whatever order the
        // layout lists them in.
        foreach (var w in waypoints.OrderBy(x => x.N))
        {
            var o = world.CreateObject(w.N.ToString(System.Globalization.CultureInfo.InvariantCulture), holder);
            o.Tag = w.Tag;
            // Pos must hold at least three numbers and Rot four, in x, y, z, w order; a shorter
            // array throws here and stops the build.
            o.Transform.SetPositionAndRotation(new Vector3(w.Pos[0], w.Pos[1], w.Pos[2]), new Quaternion(w.Rot[0], w.Rot[1], w.Rot[2], w.Rot[3]));
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = WaypointVolume;
            box.Center = new Vector3(0f, 1f, 0f);
            var marker = new Material(Palette.Teal) { Unlit = true };
            o.AddComponent(new MeshRenderer { Material = marker, LocalSize = new Vector3(0.6f, 0.05f, 0.6f) });
            world.CreateObject(Waypoint.ValueName, o, new Vector3(0f, 1.2f, 0f)).AddComponent(new WorldText { Size = 0.5f });
            // The arrow runs from 0.15 to 1.05 along local Z while the marker ends at 0.3, so it
            // sticks out ahead and shows which way the waypoint faces.
            world.CreateObject(Waypoint.ArrowName, o).AddComponent(new MeshRenderer
            {
                Material = marker, LocalOffset = new Vector3(0f, 0.05f, 0.6f), LocalSize = new Vector3(0.15f, 0.05f, 0.9f),
            });
            var wp = o.AddComponent<Waypoint>();
            wp.wpOrder = w.N;
            wp.speedAtPoint = w.Speed;
            wp.wpBaked = w.Baked;
            wp.finishWP = w.Finish;
        }
    }

    /// <summary>The configuration's clipping zones, red zones and target balloons, with the zones' paint.</summary>
    private static void BuildScoring(GameWorld world, ConfigModel c, SceneObject config)
    {
        var scoring = world.CreateObject("Scoring", config);
        for (int i = 0; i < c.Zones.Count; i++)
        {
            var (tag, box) = c.Zones[i];
            // The number counts through all zones, not per tag, so names stay unique but may skip
            // within one tag.
            var zone = world.CreateObject(tag + "_" + i, scoring);
            zone.Tag = tag;
            zone.Transform.SetPositionAndRotation(box.Centre, box.Rotation);
            var volume = zone.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = box.Size;
        }
        if (c.ZoneMarks != null)
            Draw(world.CreateObject("Marks", scoring), c.ZoneMarks, new Material(Color.White));
        // The index also picks the balloon's colour and bobbing phase: balloon 4 repeats the
        // colour of balloon 0 but floats out of step with it.
        for (int i = 0; i < c.Balloons.Count; i++) Balloons.Build(world, scoring, "Balloon_" + i, c.Balloons[i], i);
    }

    /// <summary>The finish: gantry, chequered banner and confetti; "FinishAnimation" shakes the banner and throws the confetti.</summary>
    private static void BuildFinish(GameWorld world, TrackModel model, ConfigModel c, SceneObject config)
    {
        var finish = Place(world, "Finish", config, c.FinishLine);
        Draw(finish, model.Parts[TrackPlanner.GantryPart], new Material(Color.White));
        var banner = world.CreateObject("Banner", finish);
        // The banner is its own child object, so the animation can scale it without stretching the
        // gantry.
        banner.Transform.LocalPosition = new Vector3(0, 7.65f, -0.62f);
        Draw(banner, model.Parts[TrackPlanner.BannerPart], new Material(Color.White));

        var confetti = world.CreateObject("Confetti", finish);
        confetti.Transform.LocalPosition = new Vector3(0, 8.8f, 0);
        confetti.Transform.LocalEulerAngles = new Vector3(-90f, 0, 0);
        foreach (var (name, colour) in new[] { ("Orange", Palette.Accent), ("Teal", Palette.Teal), ("White", Palette.Text) })
        {
            var o = world.CreateObject(name, confetti);
            var e = o.AddComponent<ParticleEmitter>();
            e.StartColor = colour;
            e.StartSpeed = 7f;
            e.StartSize = 0.22f;
            e.EndSizeFactor = 1f;
            e.Lifetime = 2.6f;
            // This is the rate of one emitter; the three colours together throw 270 scraps a
            // second while the confetti is active.
            e.Rate = 90f;
            e.Spread = 55f;
            e.Buoyancy = -4f;
            e.Drag = 0.9f;
            e.BirthRadius = model.Layout.Width / 2;
        }
        // These emitters run on a steady rate, so the parent stays inactive until the animation
        // switches it on.
        confetti.SetActive(false);

        var animator = finish.AddComponent<Animator>();
        // The tracks find "Banner" and "Confetti" by name below this object, so renaming either
        // child breaks its track. The banner is back at its normal scale by 0.7 s, while the
        // confetti runs until it is switched off at 3 s, the state's full length, leaving both
        // ready for another play.
        animator.AddState(new AnimationState("FinishAnimation", 3f)
            .With(AnimTracks.LocalScale("Banner")
                .Key(0f, Vector3.One).Key(0.12f, new Vector3(1.06f, 1.3f, 1f), Ease.OutCubic).Key(0.3f, new Vector3(0.98f, 0.9f, 1f))
                .Key(0.45f, new Vector3(1.03f, 1.12f, 1f)).Key(0.7f, Vector3.One, Ease.OutCubic))
            .With(AnimTracks.Active("Confetti").Key(0f, true).Key(2.2f, true).Key(3f, false)));
        animator.AddTrigger("FinishAnimation", "FinishAnimation");
    }

    /// <summary>
    /// The pose is applied after parenting and through the same call as the unparented camera
    /// holder, not through the local properties used for offsets such as the banner's.
    /// </summary>
    private static SceneObject Place(GameWorld world, string name, SceneObject parent, Pose pose)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        return o;
    }

    /// <summary>
    /// Shape is set to None because the geometry comes from the given mesh and not from a built-in
    /// primitive.
    /// </summary>
    private static MeshRenderer Draw(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.None;
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}

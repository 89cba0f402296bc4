using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;
using AnimTracks = Countersteer.Platform.Media.Tracks;

namespace Countersteer.Content.Tracks;

/// <summary>
/// Scene 1, the tutorial's practice ground: a wide loop of its own (Data/tutorial.json) built by the track builders,
/// with its configurations, and on top of it what the tutorial needs: the spawn points outside the configurations
/// (which the tutorial switches off), the trigger volume on the car's drifting circle, the camera's starting pose high
/// above the ground with the collider that reaches the aerial guide, and drift marks painted on the asphalt.
/// The aerial guide itself is one of the persistent objects (<see cref="BuildAerialGuide"/>): the start-up removes it
/// at a normal start.
/// </summary>
public static class TutorialTrack
{
    public const string File = "tutorial.json";
    public const int Scene = GameInit.TutorialScene;

    public const string TriggerName = "TutorTrigger";
    public const string GuideName = "TutorPlane";
    public const string CameraTriggerName = "CameraTutorTrigger";
    public const string MarksName = "DriftMarks";

    /// <summary>The tutorial's configurations: "Config_1" to "Config_10".</summary>
    public const int ConfigCount = GameInit.TutorConfigCount;

    /// <summary>How long the guide takes to fade once the camera reaches it, seconds.</summary>
    public const float GuideFadeSeconds = 1.2f;

    /// <summary>The practice ground built into the game, checked; null when the content has none.</summary>
    public static TrackLayout? Layout => ContentCheck.BuiltIn.Tutorial;

    private static TrackModel? _model;
    private static readonly object Gate = new();

    public static TrackModel Model(TrackLayout layout)
    {
        lock (Gate) return _model ??= TrackPlanner.Plan(layout);
    }

    public static void Install(GameWorld world, LaunchOptions options)
    {
        if (Layout is not { } layout) return;
        world.RegisterScene(Scene, w => Build(w, Model(layout)));
    }

    // ---------- the rules of the practice ground ----------

    /// <summary>The tutorial section is on the practice ground and only there, and every figure in it is sane.</summary>
    public static void Check(ContentRules r, TrackLayout l, bool tutorial)
    {
        if (!tutorial)
        {
            r.Require(l.Tutorial == null, "tutorial", $"only the practice ground ({File}) has a tutorial section; a race track has none.");
            return;
        }
        r.Require(l.Scene == Scene, null, $"scene {l.Scene} is not the practice ground's: it is scene {Scene}, the tutorial track.");
        r.Require(l.Tutorial != null, "tutorial", "the practice ground needs its tutorial section: spawn, trigger, camera and guide.");
        r.Require(l.Configs.Select(c => c.Id).Order().SequenceEqual(Enumerable.Range(1, ConfigCount)), "configs",
            $"the practice ground has the configurations 1 to {ConfigCount}, each once; the tutorial switches them all off.");
        var t = l.Tutorial!;
        float e = l.Ground.Extent;
        Numbers(r, "spawn", t.Spawn, 3, e);
        Numbers(r, "spawnRival", t.SpawnRival, 3, e);
        Numbers(r, "trigger", t.Trigger, 3, e);
        r.Range("tutorial", "trigger side", t.Trigger[2], 1, 100);
        Numbers(r, "camera", t.Camera, 5, e);
        r.Range("tutorial", "camera pitch", t.Camera[4], 0, 89);
        Numbers(r, "guide", t.Guide, 3, e);
        r.Range("tutorial", "guideReach", t.GuideReach, 1, 100);
        r.Each(t.Marks, "tutorial marks", _ => null, (m, entry) =>
        {
            r.Range(entry, "x", m.X, -e, e);
            r.Range(entry, "z", m.Z, -e, e);
            r.Above(entry, "r", m.R, 0, 500);
            r.Range(entry, "from", m.From, -720, 720);
            r.Range(entry, "to", m.To, -720, 720);
            r.Range(entry, "track", m.Track, 0, 4);
        });
    }

    private static void Numbers(ContentRules r, string member, float[] v, int count, float extent) =>
        r.Require(v.Length == count && v.All(x => float.IsFinite(x) && MathF.Abs(x) <= Math.Max(extent, 720f)), "tutorial",
            $"{member} must be {count} numbers, each within {ContentRules.Text(Math.Max(extent, 720f))} of 0.");

    // ---------- the scene ----------

    public static SceneObject Build(GameWorld world, TrackModel model)
    {
        var root = TrackBuilder.Build(world, model);
        var t = model.Layout.Tutorial!;

        // The spawn points stand apart from the configurations, which the tutorial switches off before it looks.
        Place(world, "spawnPointPlayer", null, Pose(model, t.Spawn));
        Place(world, "spawnPointRival", null, Pose(model, t.SpawnRival));

        var trigger = world.CreateObject(TriggerName, root);
        trigger.Transform.Position = new Vector3(t.Trigger[0], model.Height(t.Trigger[0], t.Trigger[1]), t.Trigger[1]);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(t.Trigger[2], 4f, t.Trigger[2]);
        box.Center = new Vector3(0f, 1.5f, 0f);
        trigger.AddComponent<TutorTrigger>();

        if (t.Marks.Length > 0)
        {
            var marks = world.CreateObject(MarksName, root);
            var r = marks.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.None;
            r.Mesh = DriftMarks(model, t.Marks).ToMesh(model.Layout.Name + " drift marks");
            r.Material = new Material(Color.White) { RenderQueue = Material.TransparentQueue };
        }

        // The camera starts high over the ground, looking down on the car; its pan brings it down through the guide.
        var holder = world.Find("RaceCamera")!;
        var c = t.Camera;
        holder.Transform.SetPositionAndRotation(new Vector3(c[0], c[1], c[2]), Yaw(c[3]) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, c[4] * MathF.PI / 180f));
        var camera = holder.FindChild("Camera")!;
        var reach = world.CreateObject(CameraTriggerName, camera);
        reach.Tag = TutorPlaneAerial.CameraTutorTriggerTag;
        var body = reach.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        reach.AddComponent<SphereCollider>().IsTrigger = true;
        return root;
    }

    /// <summary>Tyre rubber in arcs: two dark tracks per mark, fading in and out at the ends.</summary>
    private static TrackMesh DriftMarks(TrackModel model, MarkLayout[] marks)
    {
        var mesh = new TrackMesh();
        const float tyre = 0.32f;
        foreach (var m in marks)
        {
            float span = m.To - m.From;
            int steps = Math.Max(2, (int)(MathF.Abs(span) * MathF.PI / 180f * m.R / 0.8f));
            foreach (float side in new[] { -m.Track / 2, m.Track / 2 })
            {
                for (int i = 0; i < steps; i++)
                {
                    float u0 = (float)i / steps, u1 = (float)(i + 1) / steps;
                    // Faint at the ends, where the slide began and ended; darkest in the middle.
                    float a = MathF.Min(1f, MathF.Min(u0, 1 - u1) * 5f + 0.15f) * 0.75f;
                    var colour = new Color(0.06f, 0.06f, 0.07f, a);
                    Vector3 P(float u, float off)
                    {
                        float h = (m.From + span * u) * MathF.PI / 180f;
                        float radius = m.R + side + off;
                        float x = m.X + MathF.Sin(h) * radius, z = m.Z + MathF.Cos(h) * radius;
                        return new Vector3(x, model.Height(x, z) + 0.04f, z);
                    }
                    mesh.Quad(Vector3.UnitY, P(u0, -tyre / 2), P(u1, -tyre / 2), P(u1, tyre / 2), P(u0, tyre / 2), colour);
                }
            }
        }
        return mesh;
    }

    private static Pose Pose(TrackModel model, float[] xzHeading) =>
        new(new Vector3(xzHeading[0], model.Height(xzHeading[0], xzHeading[1]) + 0.05f, xzHeading[1]), Yaw(xzHeading[2]));

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    private static void Place(GameWorld world, string name, SceneObject? parent, Pose pose) =>
        world.CreateObject(name, parent).Transform.SetPositionAndRotation(pose.Position, pose.Rotation);

    // ---------- the aerial guide ----------

    /// <summary>
    /// The aerial guide over the practice ground, among the persistent objects: a sign hanging in the air on the
    /// camera's way down, with an arrow pointing at the car below. When the camera's collider reaches its volume it
    /// fades away and then removes itself. Null when the content has no practice ground.
    /// </summary>
    public static SceneObject? BuildAerialGuide(SceneObject parent)
    {
        if (Layout?.Tutorial is not { } t) return null;
        var world = parent.World;
        var guide = world.CreateObject(GuideName, parent);
        var g = t.Guide;
        guide.Transform.Position = new Vector3(g[0], g[1], g[2]);
        // The sign faces the camera's starting place, tilted up towards it, so it reads square on from above.
        var toCamera = new Vector3(t.Camera[0] - g[0], t.Camera[1] - g[1], t.Camera[2] - g[2]);
        float level = MathF.Sqrt(toCamera.X * toCamera.X + toCamera.Z * toCamera.Z);
        float heading = level > 1e-3f ? MathF.Atan2(toCamera.X, toCamera.Z) : 0f;
        float tilt = -MathF.Atan2(toCamera.Y, MathF.Max(level, 1e-3f));
        guide.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        // The volume stays level on the guide itself; only the sign under it tilts.
        var sign = world.CreateObject("Sign", guide);
        sign.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt);

        var accent = Procedural.Palette.Accent;
        var renderers = new List<(MeshRenderer Renderer, Color Colour)>();
        void Part(string name, Vector3 offset, Vector3 size, Color colour, float roll = 0f)
        {
            var o = world.CreateObject(name, sign, offset);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f);
            var r = o.AddComponent(new MeshRenderer
            {
                Material = new Material(colour) { Unlit = true, RenderQueue = Material.TransparentQueue },
                LocalSize = size,
            });
            renderers.Add((r, colour));
        }
        Part("Board", new Vector3(0, 0, 0), new Vector3(7.2f, 2.4f, 0.08f), Procedural.Palette.Panel.WithAlpha(0.72f));
        Part("EdgeTop", new Vector3(0, 1.2f, 0), new Vector3(7.4f, 0.14f, 0.12f), accent);
        Part("EdgeBottom", new Vector3(0, -1.2f, 0), new Vector3(7.4f, 0.14f, 0.12f), accent);
        // An arrow under the board, pointing on past it at the practice ground where the car drifts.
        Part("ArrowStem", new Vector3(0, -2.25f, 0), new Vector3(0.3f, 1.3f, 0.1f), accent);
        Part("ArrowLeft", new Vector3(-0.3f, -1.85f, 0), new Vector3(1.0f, 0.28f, 0.1f), accent, 40f);
        Part("ArrowRight", new Vector3(0.3f, -1.85f, 0), new Vector3(1.0f, 0.28f, 0.1f), accent, -40f);
        var texts = new List<(WorldText Text, Color Colour)>();
        void Text(string name, string text, float y, float size, Color colour)
        {
            var o = world.CreateObject(name, sign, new Vector3(0, y, 0.1f));
            texts.Add((o.AddComponent(new WorldText { Text = text, Size = size, Color = colour }), colour));
        }
        Text("Title", "PRACTICE GROUND", 0.35f, 0.9f, Procedural.Palette.Text);
        Text("Line", "watch the car hold its slide", -0.55f, 0.5f, accent);

        var volume = guide.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(t.GuideReach, t.GuideReach, t.GuideReach);

        var aerial = guide.AddComponent<TutorPlaneAerial>();
        var animator = guide.AddComponent<Animator>();
        var fade = new AnimationState(TutorPlaneAerial.FadeOutState, GuideFadeSeconds)
            .With(AnimTracks.Float("", (_, v) =>
            {
                foreach (var (r, c) in renderers) r.Material.Color = c.WithAlpha(c.A * v);
                foreach (var (w, c) in texts) w.Color = c.WithAlpha(c.A * v);
            }).Key(0, 1).Key(GuideFadeSeconds, 0, Ease.InCubic))
            .With(AnimTracks.LocalScale().Key(0, Vector3.One).Key(GuideFadeSeconds, new Vector3(1.25f, 1.25f, 1.25f), Ease.OutCubic));
        fade.OnEnd = aerial.DestroyAerialPlane;
        animator.AddState(fade);
        return guide;
    }
}

using System.Numerics;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;
using AnimTracks = Countersteer.Platform.Media.Tracks;

namespace Countersteer.Content.Cars;

/// <summary>
/// The drivable car templates, one per catalogue car (named as the catalogue's carPrefab). Each is a single rigid body
/// with the handling model, a low-poly model, its ground shadow, tyre smoke and engine sound.
/// </summary>
public static class CarTemplates
{
    // ---------- the physical set-up shared by every car ----------
    // The body steps at the platform's fixed 0.02 s (the race clock counts 0.02 per tick); the drag and the yaw damping
    // are the car's own (see Car), tuned per template through its design below.

    /// <summary>One box for the whole car: a single contact manifold keeps it steady on the ground.</summary>
    public static readonly Vector3 ColliderSize = new(1.8f, 1.2f, 4.2f);

    /// <summary>Centre of mass 0.3 m above the box's floor (its middle would be 0.6): a slide into a 10 to 30 cm kerb
    /// at 20 to 30 m/s rolls the car 15 degrees at most, where at the middle a 10 cm kerb rolls it over.</summary>
    public static readonly Vector3 CenterOfMass = new(0f, 0.3f, 0f);

    /// <summary>Yaw inertia doubled over the box's own: with the yaw damping it sets how fast the car can rotate.</summary>
    public static readonly Vector3 InertiaScale = new(1f, 2f, 1f);

    /// <summary>Car against ground: almost none, the handling model makes all the grip. At 0 a stopped car creeps
    /// under the engine braking in neutral; the road surfaces must be at most this (a pair uses the larger value).</summary>
    public const float GroundFriction = 0.01f;

    /// <summary>The catalogue's cars. Figures are the catalogue's as the profile would hand them (mass halved, power / 150),
    /// used only when no profile runs.</summary>
    public static IReadOnlyList<CarDesign> Designs { get; } = new[]
    {
        new CarDesign
        {
            TemplateName = "Car_Hatch", Paint = Color.From255(255, 122, 26), Length = 3.9f, Wheelbase = 2.45f,
            TailTop = 0.92f, BeltRear = 0.94f, BeltFront = 0.86f, RearGlassBase = -1.78f, RoofRear = -1.45f, RoofFront = 0.05f,
            WindscreenBase = 0.78f, RoofHeight = 1.4f, NoseTop = 0.66f, EnginePitch = 1.12f,
            Mass = 550f, Power = 400f / 150f, BrakingPower = 5000f, Handling = 120f, Grip = 150f,
        },
        new CarDesign
        {
            TemplateName = "Car_Coupe", Paint = Color.From255(31, 200, 180), Sound = EngineSoundKind.PitchedByRevs,
            RearGlassBase = -1.35f, RoofRear = -0.85f, RoofFront = 0.2f, WindscreenBase = 0.95f, RoofHeight = 1.3f,
            Mass = 530f, Power = 470f / 150f, BrakingPower = 5600f, Handling = 130f, Grip = 165f,
        },
        new CarDesign
        {
            TemplateName = "Car_Gt", Paint = Color.From255(30, 47, 92), Length = 4.35f, Width = 1.84f, Wheelbase = 2.7f,
            TailTop = 0.86f, BeltRear = 0.86f, BeltFront = 0.78f, RearGlassBase = -1.2f, RoofRear = -0.7f, RoofFront = 0.3f,
            WindscreenBase = 1.05f, RoofHeight = 1.24f, NoseTop = 0.58f, Wing = 0.16f, SixCylinder = true,
            Mass = 520f, Power = 540f / 150f, BrakingPower = 6200f, Handling = 142f, Grip = 180f,
        },
        new CarDesign
        {
            TemplateName = "Car_Roadster", Paint = Color.From255(215, 38, 61), Length = 3.95f, Width = 1.74f, Wheelbase = 2.4f,
            TailTop = 0.84f, BeltRear = 0.84f, BeltFront = 0.8f, RearGlassBase = -0.9f, RoofRear = -0.7f, RoofFront = -0.05f,
            WindscreenBase = 0.6f, RoofHeight = 1.16f, NoseTop = 0.58f, Sound = EngineSoundKind.PitchedByRevs,
            Mass = 480f, Power = 600f / 150f, BrakingPower = 6800f, Handling = 155f, Grip = 190f,
        },
        new CarDesign
        {
            TemplateName = "Car_Sedan", Paint = Color.From255(201, 209, 217), Length = 4.5f, Width = 1.82f, Wheelbase = 2.75f,
            TailTop = 0.94f, BeltRear = 0.96f, BeltFront = 0.88f, RearGlassBase = -1.45f, RoofRear = -0.95f, RoofFront = 0.45f,
            WindscreenBase = 1.1f, RoofHeight = 1.4f, NoseTop = 0.66f, Wing = 0.1f, SixCylinder = true, EnginePitch = 0.95f,
            Mass = 540f, Power = 690f / 150f, BrakingPower = 7300f, Handling = 160f, Grip = 205f,
        },
        new CarDesign
        {
            TemplateName = "Car_Nightjar", Paint = Color.From255(21, 23, 26), Length = 4.3f, Width = 1.86f, Wheelbase = 2.65f,
            TailTop = 0.84f, BeltRear = 0.84f, BeltFront = 0.76f, RearGlassBase = -1.25f, RoofRear = -0.7f, RoofFront = 0.25f,
            WindscreenBase = 1.0f, RoofHeight = 1.2f, NoseTop = 0.56f, Wing = 0.2f, Scoop = true,
            Sound = EngineSoundKind.PitchedByRevs,
            Mass = 500f, Power = 770f / 150f, BrakingPower = 7900f, Handling = 172f, Grip = 220f,
        },
        new CarDesign
        {
            TemplateName = "Car_Touring", Paint = Color.From255(242, 245, 248), Length = 4.6f, Width = 1.84f, Wheelbase = 2.8f,
            TailTop = 1.0f, BeltRear = 0.98f, BeltFront = 0.88f, RearGlassBase = -2.15f, RoofRear = -1.9f, RoofFront = 0.4f,
            WindscreenBase = 1.1f, RoofHeight = 1.42f, NoseTop = 0.66f, SixCylinder = true, EnginePitch = 0.9f,
            Mass = 510f, Power = 850f / 150f, BrakingPower = 8500f, Handling = 182f, Grip = 235f,
        },
        new CarDesign
        {
            TemplateName = "Car_Ultra", Paint = Color.From255(245, 197, 66), Length = 4.45f, Width = 1.92f, Wheelbase = 2.7f,
            TailTop = 0.82f, BeltRear = 0.82f, BeltFront = 0.7f, RearGlassBase = -1.1f, RoofRear = -0.55f, RoofFront = 0.2f,
            WindscreenBase = 0.95f, RoofHeight = 1.12f, NoseTop = 0.5f, Wing = 0.24f, Scoop = true,
            Sound = EngineSoundKind.PitchedByRevs, EnginePitch = 1.05f,
            Mass = 470f, Power = 950f / 150f, BrakingPower = 9200f, Handling = 195f, Grip = 250f,
        },
        new CarDesign
        {
            TemplateName = "Car_Oni", Paint = Color.From255(107, 63, 160), Length = 4.25f, Width = 1.88f, Wheelbase = 2.6f,
            TailTop = 0.88f, BeltRear = 0.88f, BeltFront = 0.8f, RearGlassBase = -1.3f, RoofRear = -0.8f, RoofFront = 0.25f,
            WindscreenBase = 1.0f, RoofHeight = 1.26f, NoseTop = 0.6f, Wing = 0.28f, EnginePitch = 1.08f,
            Mass = 460f, Power = 900f / 150f, BrakingPower = 9000f, Handling = 210f, Grip = 240f,
        },
    };

    /// <summary>Registers every car template into the world by name.</summary>
    public static void Install(GameWorld world)
    {
        foreach (var design in Designs)
        {
            var d = design;
            var meshes = new Lazy<CarMeshes>(() => new CarMeshes(d));
            world.Templates[d.TemplateName] = new Template(d.TemplateName, root => Build(root, d, meshes.Value));
        }
    }

    /// <summary>
    /// The look of a catalogue car without its physics, controls, sound or smoke, for the garage's turntable; null when
    /// no car has that template name. <paramref name="paint"/> is the renderer of the painted shell.
    /// </summary>
    public static SceneObject? BuildShowroomModel(SceneObject parent, string templateName, out MeshRenderer? paint)
    {
        paint = null;
        var d = Designs.FirstOrDefault(x => x.TemplateName == templateName);
        if (d == null) return null;
        var m = new CarMeshes(d);
        var world = parent.World;
        var root = world.CreateObject("Model", parent);
        paint = BuildShell(root, d, m).GetComponent<MeshRenderer>();
        world.CreateObject("TailLights", root).AddComponent(new MeshRenderer { Mesh = m.TailLamps, Material = new Material(CarModel.TailDim) { Unlit = true } });
        float axle = d.Wheelbase / 2f, track = d.Width / 2f - 0.1f;
        foreach (var (x, z) in new[] { (-track, axle), (track, axle), (-track, -axle), (track, -axle) })
            world.CreateObject("Wheel", root, new Vector3(x, d.WheelRadius, z))
                .AddComponent(new MeshRenderer { Mesh = x < 0 ? m.WheelLeft : m.WheelRight, Material = new Material(Color.White) });
        return root;
    }

    /// <summary>The meshes of one design, made once and shared by its instances.</summary>
    private sealed class CarMeshes(CarDesign d)
    {
        public readonly Mesh Body = CarModel.Body(d);
        public readonly Mesh Cabin = CarModel.Cabin(d);
        public readonly Mesh Trim = CarModel.TrimParts(d);
        public readonly Mesh HeadLamps = CarModel.HeadLamps(d);
        public readonly Mesh TailLamps = CarModel.TailLamps(d);
        public readonly Mesh WheelLeft = CarModel.Wheel(d, -1f);
        public readonly Mesh WheelRight = CarModel.Wheel(d, 1f);
        public readonly Mesh Shadow = CarModel.ShadowQuad(d.Length * ShadowFrameScale);
    }

    /// <summary>A frame of the shadow sheet is 64 pixels square around a 48-pixel-long car; drawn a little larger than
    /// the car so that its soft edge shows around the body and sets the car on the ground.</summary>
    private const float ShadowFrameScale = 64f / 48f * 1.12f;

    private static void Build(SceneObject root, CarDesign d, CarMeshes m)
    {
        var world = root.World;
        root.Tag = "Player";

        var body = root.AddComponent<PhysicsBody>();
        body.Mass = d.Mass;
        body.CenterOfMass = CenterOfMass;
        body.InertiaScale = InertiaScale;
        var box = root.AddComponent<BoxCollider>();
        box.Size = ColliderSize;
        box.Center = new Vector3(0f, ColliderSize.Y / 2f, 0f);
        box.Friction = GroundFriction;
        box.Restitution = 0f;

        var paintObject = BuildShell(root, d, m);
        var tail = BuildTailLights(root, m.TailLamps);

        // Wheels: the front pair on steering pivots, each tyre spinning on a child of its own.
        float axle = d.Wheelbase / 2f, track = d.Width / 2f - 0.1f;
        var frontLeft = Wheel(root, "WheelFrontLeft", new Vector3(-track, d.WheelRadius, axle), m.WheelLeft, d.WheelRadius);
        var frontRight = Wheel(root, "WheelFrontRight", new Vector3(track, d.WheelRadius, axle), m.WheelRight, d.WheelRadius);
        Wheel(root, "WheelRearLeft", new Vector3(-track, d.WheelRadius, -axle), m.WheelLeft, d.WheelRadius);
        Wheel(root, "WheelRearRight", new Vector3(track, d.WheelRadius, -axle), m.WheelRight, d.WheelRadius);

        // The chase camera's anchor.
        world.CreateObject("CarBase", root);

        var car = root.AddComponent<Car>();
        car.carBody = paintObject;
        car.WheelFrontLeft = frontLeft;
        car.WheelFrontRight = frontRight;
        car.TailLights = tail;
        car.defaultMass = d.Mass;
        car.power = d.Power;
        car.brakingPower = d.BrakingPower;
        car.handling = d.Handling;
        car.rearWheelGrip = d.Grip;
        car.yawDamping = d.YawDamping;
        car.linearDrag = d.LinearDrag;
        car.quadraticDrag = d.QuadraticDrag;

        // The root also carries the drift scoring: it is the body's object, so the trigger and contact notices of the
        // car reach it, and its position and rotation are the car's.
        BuildShadow(root, m.Shadow);
        BuildSmoke(root, d, axle, track);
        if (d.Sound == EngineSoundKind.Recordings) BuildRecordingsSound(root, d);
        else BuildPitchedSound(root);
    }

    /// <summary>The painted shell, glass, trim and head lamps; returns the painted body's object.</summary>
    private static SceneObject BuildShell(SceneObject root, CarDesign d, CarMeshes m)
    {
        var world = root.World;
        var body = world.CreateObject("Body", root);
        body.AddComponent(new MeshRenderer { Mesh = m.Body, Material = new Material(d.Paint), CastsShadow = true });
        world.CreateObject("Cabin", root).AddComponent(new MeshRenderer { Mesh = m.Cabin, Material = new Material(Color.White) });
        world.CreateObject("Trim", root).AddComponent(new MeshRenderer { Mesh = m.Trim, Material = new Material(Color.White) });
        world.CreateObject("HeadLights", root).AddComponent(new MeshRenderer { Mesh = m.HeadLamps, Material = new Material(CarModel.HeadLamp) { Unlit = true } });
        return body;
    }

    private static SceneObject BuildTailLights(SceneObject root, Mesh lamps)
    {
        var tail = root.World.CreateObject("TailLights", root);
        var lamp = tail.AddComponent(new MeshRenderer { Mesh = lamps, Material = new Material(CarModel.TailDim) { Unlit = true } });
        var animator = tail.AddComponent<Animator>();
        void Set(SceneObject _, Color c) => lamp.Material.Color = c;
        // A quick glow up and fade down, so taps on the brake read as flashes.
        animator.AddState(new AnimationState("Lit", 0.08f).With(AnimTracks.Color("", Set).Key(0f, CarModel.TailDim).Key(0.08f, CarModel.TailLit)));
        animator.AddState(new AnimationState("Dim", 0.2f).With(AnimTracks.Color("", Set).Key(0f, CarModel.TailLit).Key(0.2f, CarModel.TailDim)));
        animator.AddTrigger("BrakeOn", "Lit");
        animator.AddTrigger("BrakeOff", "Dim");
        return tail;
    }

    private static SceneObject Wheel(SceneObject root, string name, Vector3 position, Mesh mesh, float radius)
    {
        var pivot = root.World.CreateObject(name, root, position);
        var tyre = root.World.CreateObject("Tyre", pivot);
        tyre.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(Color.White) });
        tyre.AddComponent(new WheelSpin { radius = radius });
        return pivot;
    }

    private static void BuildShadow(SceneObject root, Mesh shadowQuad)
    {
        var world = root.World;
        var shadow = world.CreateObject("Shadow", root);
        var sheet = CarMedia.Picture(world, CarMedia.ShadowSheet);
        shadow.AddComponent(new MeshRenderer
        {
            Mesh = shadowQuad,
            Material = new Material(Color.White, sheet) { Unlit = true, RenderQueue = Material.TransparentQueue },
        });
        shadow.AddComponent(new CarShadow { playerCarTransform1 = root });
        shadow.AddComponent(new PropShadow { master = root });
        shadow.AddComponent<LevelWithWorld>();
    }

    private static void BuildSmoke(SceneObject root, CarDesign d, float axle, float track)
    {
        var world = root.World;
        var holder = world.CreateObject("Smoke", root);
        var white = new Color(0.93f, 0.93f, 0.95f);
        float rear = -axle, tailZ = -d.Length / 2f;

        ParticleEmitter Emitter(string name, Vector3 at, Vector3 euler, Color color, float size, float grow, float life, float rate,
            float spread, float buoyancy, float drag, float speed, float radius)
        {
            var o = world.CreateObject(name, holder, at);
            o.Transform.LocalEulerAngles = euler;
            var e = o.AddComponent(new ParticleEmitter
            {
                StartColor = color.WithAlpha(0f), StartSize = size, EndSizeFactor = grow, Lifetime = life, Rate = rate,
                MaxParticles = (int)MathF.Ceiling(rate * life * 1.3f) + 4, Spread = spread, Buoyancy = buoyancy, Drag = drag,
                StartSpeed = speed, BirthRadius = radius,
            });
            return e;
        }

        var smoke = root.AddComponent<SmokeManager>();
        smoke.initBaseColor = white;
        smoke.initTopColor = white;
        smoke.initSideColor = white;
        smoke.initLongColor = white;
        smoke.sandColor = new Color(0.86f, 0.74f, 0.54f);
        // Puffs straight off the rear tyres, blown back and up.
        smoke.SmokeWheelLeft = Emitter("SmokeWheelLeft", new Vector3(-track, 0.3f, rear), new Vector3(-20f, 180f, 0f), white, 0.5f, 3f, 0.9f, 22f, 25f, 0.8f, 2.5f, 2.5f, 0.1f);
        smoke.SmokeWheelRight = Emitter("SmokeWheelRight", new Vector3(track, 0.3f, rear), new Vector3(-20f, 180f, 0f), white, 0.5f, 3f, 0.9f, 22f, 25f, 0.8f, 2.5f, 2.5f, 0.1f);
        // The clouds are sent along the direction of travel at the car's speed and dragged back, so they roll out
        // around the car and are left behind; born high enough and rising so that they are not cut off by the ground.
        smoke.SmokeBaseLeft = Emitter("SmokeBaseLeft", new Vector3(-track - 0.1f, 0.7f, rear - 0.2f), Vector3.Zero, white, 0.9f, 3f, 2.2f, 10f, 12f, 0.8f, 2.2f, 0f, 0.3f);
        smoke.SmokeBaseRight = Emitter("SmokeBaseRight", new Vector3(track + 0.1f, 0.7f, rear - 0.2f), Vector3.Zero, white, 0.9f, 3f, 2.2f, 10f, 12f, 0.8f, 2.2f, 0f, 0.3f);
        smoke.SmokeTop = Emitter("SmokeTop", new Vector3(0f, 1.3f, tailZ), new Vector3(10f, 0f, 0f), white, 1.6f, 3f, 3f, 5f, 15f, 0.35f, 1.8f, 0f, 0.5f);
        smoke.SmokeSide = Emitter("SmokeSide", new Vector3(0f, 0.9f, rear), Vector3.Zero, white, 1.2f, 2.5f, 2.5f, 5f, 30f, 0.7f, 2f, 0f, 0.6f);
        smoke.SmokeLong = Emitter("SmokeLong", new Vector3(0f, 0.8f, tailZ - 0.3f), new Vector3(0f, 180f, 0f), white, 1.0f, 3.5f, 3.5f, 8f, 6f, 0.4f, 1.2f, 0.5f, 0.3f);
        // A low dark haze under the clouds, flat on the ground.
        smoke.SmokeShadow = Emitter("SmokeShadow", new Vector3(0f, 0.15f, rear - 0.5f), new Vector3(10f, 0f, 0f), new Color(0.07f, 0.08f, 0.13f), 1.4f, 2f, 2f, 4f, 5f, 0f, 3f, 0f, 0.4f);
    }

    private static void BuildRecordingsSound(SceneObject root, CarDesign d)
    {
        var world = root.World;
        var holder = world.CreateObject("EngineSound", root);
        bool six = d.SixCylinder;
        var idle = CarMedia.Sound(world, six ? CarMedia.Engine6Idle : CarMedia.EngineIdle);
        var revUp = CarMedia.Sound(world, six ? CarMedia.Engine6RevUp : CarMedia.EngineRevUp);
        var revDown = CarMedia.Sound(world, six ? CarMedia.Engine6RevDown : CarMedia.EngineRevDown);
        AudioSource Source(AudioClip? clip, float volume) => holder.AddComponent(new AudioSource { Clip = clip, Loop = true, Volume = volume });
        var sound = root.AddComponent<CarSound>();
        sound.audioSourceIdle = Source(idle, 0.5f);
        sound.audioSourceRevUp = Source(revUp, 0.6f);
        sound.audioSourceRevDown = Source(revDown, 0.55f);
        sound.audioSourceLimiter = Source(null, 0.6f);
        sound.audioSourceTires = Source(null, 0f);
        sound.limiter = CarMedia.Sound(world, six ? CarMedia.Engine6Limiter : CarMedia.EngineLimiter);
        sound.tires = CarMedia.Sound(world, CarMedia.TyreSqueal);
        // The state machine reads playback positions against these: they are the recordings' own lengths.
        sound.rev_upLength = revUp?.Length ?? 0f;
        sound.rev_DownLength = revDown?.Length ?? 0f;
        sound.pitch = d.EnginePitch;
    }

    private static void BuildPitchedSound(SceneObject root)
    {
        var world = root.World;
        var holder = world.CreateObject("EngineSound", root);
        AudioSource Source(float volume) => holder.AddComponent(new AudioSource { Loop = true, Volume = volume });
        var sound = root.AddComponent<SoundManager>();
        sound.audioSourceRevUp = Source(0.5f);
        sound.audioSourceRevDown = Source(0.45f);
        sound.audioSourceLimiter = Source(0.55f);
        sound.audioSourceTires = Source(0f);
        // Steady loops per gear; the mixer raises their pitch with the revs.
        sound.gear_1_up = CarMedia.Sound(world, CarMedia.Gear1Up);
        sound.gear_2_up = CarMedia.Sound(world, CarMedia.Gear2Up);
        sound.gear_3_up = CarMedia.Sound(world, CarMedia.Gear3Up);
        sound.gear_1_down = CarMedia.Sound(world, CarMedia.Gear1Down);
        sound.gear_2_down = CarMedia.Sound(world, CarMedia.Gear2Down);
        sound.gear_3_down = CarMedia.Sound(world, CarMedia.Gear3Down);
        sound.limiter = CarMedia.Sound(world, CarMedia.EngineLimiter);
        sound.tires = CarMedia.Sound(world, CarMedia.TyreSqueal);
    }
}

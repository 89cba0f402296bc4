using System.Numerics;
using Countersteer.Game.AudioFx;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using AnimTracks = Countersteer.Platform.Media.Tracks;

namespace Countersteer.Content.Cars;

/// <summary>The meshes of one design, made once per world and shared by every car built from it.</summary>
public sealed class CarMeshes(CarDesign d)
{
    /// <summary>A frame of the shadow sheet is 64 pixels square around a 48-pixel-long car; drawn a little larger than
    /// the car so that its soft edge shows around the body and sets the car on the ground.</summary>
    public const float ShadowFrameScale = 64f / 48f * 1.12f;

    public readonly Mesh Body = CarModel.Body(d);
    public readonly Mesh Cabin = CarModel.Cabin(d);
    public readonly Mesh Trim = CarModel.TrimParts(d);
    public readonly Mesh HeadLamps = CarModel.HeadLamps(d);
    public readonly Mesh TailLamps = CarModel.TailLamps(d);
    public readonly Mesh WheelLeft = CarModel.Wheel(d, -1f);
    public readonly Mesh WheelRight = CarModel.Wheel(d, 1f);
    public readonly Mesh Shadow = CarModel.ShadowQuad(d.Length * ShadowFrameScale);
}

/// <summary>The parts of a car's look that its driver's components bind to.</summary>
public sealed record CarLookParts(SceneObject Body, SceneObject TailLights, SceneObject WheelFrontLeft, SceneObject WheelFrontRight,
    SmokeManager Smoke);

/// <summary>
/// What a car looks like, whoever drives it: the painted model, lights, wheels, ground shadow and tyre smoke. The
/// role (the player's car, a rival) adds the body, the driving and the sound on top.
/// </summary>
public static class CarLook
{
    public const string BodyName = "Body";
    public const string TailLightsName = "TailLights";
    public const string ShadowName = "Shadow";
    public const string SmokeName = "Smoke";

    /// <summary>Builds the look under <paramref name="root"/>; the smoke is driven by the root's own car.</summary>
    public static CarLookParts Build(SceneObject root, CarDesign d, CarMeshes m)
    {
        var paintObject = BuildShell(root, d, m);
        var tail = BuildTailLights(root, m.TailLamps);

        // Wheels: the front pair on steering pivots, each tyre spinning on a child of its own.
        var (axle, track) = WheelPlaces(d);
        var frontLeft = Wheel(root, "WheelFrontLeft", new Vector3(-track, d.WheelRadius, axle), m.WheelLeft, d.WheelRadius);
        var frontRight = Wheel(root, "WheelFrontRight", new Vector3(track, d.WheelRadius, axle), m.WheelRight, d.WheelRadius);
        Wheel(root, "WheelRearLeft", new Vector3(-track, d.WheelRadius, -axle), m.WheelLeft, d.WheelRadius);
        Wheel(root, "WheelRearRight", new Vector3(track, d.WheelRadius, -axle), m.WheelRight, d.WheelRadius);

        BuildShadow(root, m.Shadow);
        var smoke = BuildSmoke(root, d, axle, track);
        return new CarLookParts(paintObject, tail, frontLeft, frontRight, smoke);
    }

    /// <summary>
    /// The model alone, standing still, for the garage's turntable: no shadow, smoke or lamp animation.
    /// <paramref name="paint"/> is the renderer of the painted shell.
    /// </summary>
    public static SceneObject BuildStill(SceneObject parent, CarDesign d, CarMeshes m, out MeshRenderer? paint)
    {
        var world = parent.World;
        var root = world.CreateObject("Model", parent);
        paint = BuildShell(root, d, m).GetComponent<MeshRenderer>();
        world.CreateObject(TailLightsName, root).AddComponent(new MeshRenderer { Mesh = m.TailLamps, Material = new Material(CarModel.TailDim) { Unlit = true } });
        var (axle, track) = WheelPlaces(d);
        foreach (var (x, z) in new[] { (-track, axle), (track, axle), (-track, -axle), (track, -axle) })
            world.CreateObject("Wheel", root, new Vector3(x, d.WheelRadius, z))
                .AddComponent(new MeshRenderer { Mesh = x < 0 ? m.WheelLeft : m.WheelRight, Material = new Material(Color.White) });
        return root;
    }

    /// <summary>Half the wheelbase and half the track, from the centre of the car to the wheels' centres.</summary>
    private static (float Axle, float Track) WheelPlaces(CarDesign d) => (d.Wheelbase / 2f, d.Width / 2f - 0.1f);

    /// <summary>The painted shell, glass, trim and head lamps; returns the painted body's object.</summary>
    private static SceneObject BuildShell(SceneObject root, CarDesign d, CarMeshes m)
    {
        var world = root.World;
        var body = world.CreateObject(BodyName, root);
        body.AddComponent(new MeshRenderer { Mesh = m.Body, Material = new Material(d.Paint), CastsShadow = true });
        world.CreateObject("Cabin", root).AddComponent(new MeshRenderer { Mesh = m.Cabin, Material = new Material(Color.White) });
        world.CreateObject("Trim", root).AddComponent(new MeshRenderer { Mesh = m.Trim, Material = new Material(Color.White) });
        world.CreateObject("HeadLights", root).AddComponent(new MeshRenderer { Mesh = m.HeadLamps, Material = new Material(CarModel.HeadLamp) { Unlit = true } });
        return body;
    }

    private static SceneObject BuildTailLights(SceneObject root, Mesh lamps)
    {
        var tail = root.World.CreateObject(TailLightsName, root);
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
        var shadow = world.CreateObject(ShadowName, root);
        var sheet = CarMedia.Picture(world, CarMedia.ShadowSheet);
        shadow.AddComponent(new MeshRenderer
        {
            Mesh = shadowQuad,
            Material = new Material(Color.White, sheet) { Unlit = true, RenderQueue = Material.TransparentQueue },
        });
        shadow.AddComponent(new CarShadow { playerCarTransform1 = root });
        shadow.AddComponent(new GroundShadow { master = root });
        shadow.AddComponent<LevelWithWorld>();
    }

    private static SmokeManager BuildSmoke(SceneObject root, CarDesign d, float axle, float track)
    {
        var world = root.World;
        var holder = world.CreateObject(SmokeName, root);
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
        return smoke;
    }
}

/*
 * Builds cars from their templates and checks their parts, paint, figures, sounds and shadow, then
 * drives them by simulated keys to see that they can be thrown into a slide, held there and
 * caught. Most tests create a Track, which puts one car with the catalogue's figures on flat
 * ground; they then alternate setting keys with running frames of a sixtieth of a second. Speed,
 * gear and slide angle are read from static members of Car, not from an instance, so the driving
 * tests keep to one car at a time. The angle limits are in degrees and the speeds in metres per
 * second.
 */
using System.Numerics;
using Countersteer.Content.Cars;
using Countersteer.Content.Catalogue;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;

namespace Countersteer.Content.Tests;

/// <summary>The drivable car templates: what they are made of, and that every catalogue car drives and drifts.</summary>
public sealed class VehicleTemplateTests
{
    /// <summary>
    /// Gives the theories one case for each car in the embedded catalogue, by template name, so a
    /// car added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> CatalogueCars()
    {
        var data = new TheoryData<string>();
        foreach (var car in CatalogueLoader.LoadEmbedded().Cars) data.Add(car.CarPrefab);
        return data;
    }

    /// <summary>
    /// A world with one car on flat ground, ready to drive. The test that creates it must dispose
    /// it, which disposes the world.
    /// </summary>
    private sealed class Track : IDisposable
    {
        public Track(string template)
        {
            World = new GameWorld();
            CarTemplates.Install(World);
            var ground = World.CreateObject("Ground");
            var box = ground.AddComponent<BoxCollider>();
            // The box is 1 thick and centred at -0.5, which puts its top at height 0. The car then
            // starts 0.02 above it.
            box.Size = new Vector3(4000f, 1f, 4000f);
            box.Center = new Vector3(0f, -0.5f, 0f);
            box.Friction = CarTemplates.GroundFriction;
            Root = World.Instantiate(template, Placement.At(new Vector3(0f, 0.02f, 0f)));
            Car = Root.GetComponent<Car>()!;
            // The figures as the profile hands them over for this catalogue car.
            var def = CatalogueLoader.LoadEmbedded().Cars.Single(c => c.CarPrefab == template);
            // Half the catalogue's mass, kept within 450 to 550: 1000 gives 500, and 1200 gives
            // 600, which is cut to 550. A power of 150 becomes 1.
            Car.tuning = Car.tuning with { Mass = Math.Clamp(def.Mass * 0.5f, 450f, 550f) };
            Car.power = def.Power / 150f;
            Car.brakingPower = def.BrakingPower;
            Car.handling = def.Handling;
            Car.rearWheelGrip = Math.Clamp(def.Grip, 100f, 1200f);
            // Half a second without keys lets the car settle on the ground before a test reads or
            // drives it.
            World.RunFor(0.5);
        }

        public GameWorld World { get; }
        public SceneObject Root { get; }
        public Car Car { get; }

        /// <summary>
        /// Sets all four keys on each call, so a key left out is released, and a call with no
        /// arguments lets go of them all. The brake key S is not among them.
        /// </summary>
        public void Keys(bool w = false, bool a = false, bool d = false, bool space = false)
        {
            World.Input.SetKey("w", w);
            World.Input.SetKey("a", a);
            World.Input.SetKey("d", d);
            World.Input.SetKey("space", space);
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [MemberData(nameof(CatalogueCars))]
    public void EveryCatalogueCarHasATemplateWithItsParts(string template)
    {
        using var track = new Track(template);
        var root = track.Root;
        Assert.Equal(template + "(Clone)", root.Name);
        Assert.NotNull(root.FindChild("CarBase"));
        Assert.NotNull(root.GetComponent<PhysicsBody>());
        Assert.NotNull(root.GetComponent<SmokeManager>());
        // Exclusive or: a car must have one of the two sound components, and having both fails
        // just as having neither does.
        Assert.True(root.GetComponent<CarSound>() != null ^ root.GetComponent<SoundManager>() != null);
        Assert.NotNull(root.FindChild("Shadow")!.GetComponent<CarShadow>());
        var car = track.Car;
        Assert.Same(root.FindChild("WheelFrontLeft"), car.WheelFrontLeft);
        Assert.Same(root.FindChild("WheelFrontRight"), car.WheelFrontRight);
        Assert.NotNull(car.carBody!.GetComponent<MeshRenderer>());
        Assert.NotNull(car.TailLights!.GetComponent<Animator>());

        // The body takes the paint it is given, the front wheels show the steering.
        var paint = new Material(Color.Red);
        car.carBody.GetComponent<MeshRenderer>()!.Material = paint;
        // The car is turned 30 degrees and steered without throttle, so it stands still while its
        // front wheels turn. The last check holds it to that heading, and the shadow must ignore
        // it.
        root.Transform.Rotation = MathUtil.FromEuler(0f, 30f, 0f);
        track.Keys(d: true);
        track.World.RunFor(0.5);
        Assert.True(car.WheelFrontLeft!.Transform.LocalEulerAngles.Y is > 10f and < 90f);
        Assert.Same(paint, car.carBody.GetComponent<MeshRenderer>()!.Material);
        // The shadow lies square to the world whatever the car's heading: the sheet's images carry the heading.
        Assert.True(Vector3.Distance(Vector3.UnitZ, root.FindChild("Shadow")!.Transform.Forward) < 1e-4f);
        Assert.Equal(30f, root.Transform.EulerAngles.Y, 0.5f);
    }

    [Theory]
    [MemberData(nameof(CatalogueCars))]
    public void EveryTemplateTakesItsPaintAndFiguresFromTheCatalogue(string template)
    {
        var def = CatalogueLoader.LoadEmbedded().Cars.Single(c => c.CarPrefab == template);
        // A bare world is used instead of Track, whose constructor sets the same figures itself
        // and would hide a template that lacked them.
        using var world = new GameWorld();
        CarTemplates.Install(world);
        var car = world.Instantiate(template, Placement.At(Vector3.Zero)).GetComponent<Car>()!;
        Assert.Equal(Color.FromHex(def.DefaultSkin), car.carBody!.GetComponent<MeshRenderer>()!.Material.Color);
        // As the profile hands them over: mass halved and kept to 450 to 550, power / 150, grip kept to 100 to 1200.
        Assert.Equal((Math.Clamp(def.Mass * 0.5f, 450f, 550f), def.Power / 150f, (float)def.BrakingPower, (float)def.Handling, Math.Clamp(def.Grip, 100f, 1200f)),
            (car.tuning.Mass, car.power, car.brakingPower, car.handling, car.rearWheelGrip));
    }

    [Fact]
    public void ALookTakesAnotherRoleWithoutThePlayersParts()
    {
        using var world = new GameWorld();
        var design = CarTemplates.Designs[1];
        CarLookParts? parts = null;
        // The callback hands over the parts of the look. They are compared by identity with the
        // children of the instance below, so they must belong to that car and not to a copy.
        world.Templates["Look"] = CarTemplates.Compose("Look", design, (_, look) => parts = look);
        var root = world.Instantiate("Look", Placement.At(Vector3.Zero));
        Assert.NotNull(parts);
        Assert.Same(root.FindChild(CarLook.BodyName), parts!.Body);
        Assert.Equal(design.Paint, parts.Body.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Same(root.GetComponent<SmokeManager>(), parts.Smoke);
        Assert.NotNull(root.FindChild(CarLook.ShadowName)!.GetComponent<CarShadow>());
        Assert.Null(root.GetComponent<Car>());
        Assert.Null(root.GetComponent<PhysicsBody>());
        Assert.Null(root.GetComponent<CarSound>());
        Assert.NotEqual(PlayerCarRole.Tag, root.Tag);
    }

    [Fact]
    public void TailLightsLightUpOnTheBrake()
    {
        using var track = new Track("Car_Hatch");
        var lamp = track.Car.TailLights!.GetComponent<MeshRenderer>()!;
        var dim = lamp.Material.Color;
        // Set directly on the input, since Track.Keys does not handle the brake.
        track.World.Input.SetKey("s", true);
        track.World.RunFor(0.3);
        Assert.Equal("Lit", track.Car.TailLights.GetComponent<Animator>()!.CurrentState());
        // The lamp must gain more than 0.3 of red while braking, and half a second after the
        // release it must have exactly its first colour again.
        Assert.True(lamp.Material.Color.R > dim.R + 0.3f);
        track.World.Input.SetKey("s", false);
        track.World.RunFor(0.5);
        Assert.Equal(dim, lamp.Material.Color);
    }

    /// <summary>
    /// Takes each car through a whole drift: up to 20 m/s, thrown with the handbrake, held for 6 s
    /// by tapping the steering, then straightened. The phases run on from one another, so a poor
    /// throw shows up in the later checks too.
    /// </summary>
    [Theory]
    [MemberData(nameof(CatalogueCars))]
    public void EveryCatalogueCarCanBeThrownSidewaysHeldAndCaught(string template)
    {
        using var track = new Track(template);
        track.Keys(w: true);
        // Runs at most 900 frames, or 15 s, and stops as soon as the car reaches 20 m/s, which is
        // 72 km/h.
        for (int i = 0; i < 60 * 15 && Car.carVelocity < 20f; i++) track.World.Frame(1f / 60f);
        Assert.True(Car.carVelocity >= 20f, $"only {Car.carVelocity} m/s after 15 s");
        Assert.True(Car.carGear >= 3);

        // Thrown with the handbrake and steering, then held with throttle by tapping the steering into the slide,
        // as a driver reacting within 5 frames would.
        track.Keys(w: true, d: true, space: true);
        track.World.RunFor(0.3);
        var seen = new Queue<float>();
        bool steer = true;
        int inBand = 0, run = 0, longest = 0, frames = 6 * 60;
        for (int i = 0; i < frames; i++)
        {
            seen.Enqueue(Car.carSignedAngle);
            // The queue delays what the driver sees. Frames 0 to 4 look at the first sample, frame
            // 5 takes that sample out, and from then on frame i acts on the angle of frame i - 5,
            // about 83 ms old.
            float a = seen.Count > 5 ? seen.Dequeue() : seen.Peek();
            // Between 35 and 45 degrees the key stays as it was, which keeps it from flickering at
            // a single limit: once released above 45, it is pressed again only when the angle has
            // dropped below 35.
            if (a < 35f) steer = true;
            if (a > 45f) steer = false;
            track.Keys(w: true, d: steer);
            track.World.Frame(1f / 60f);
            Assert.True(Car.carAngle < 90f, $"spun at frame {i}");
            // Two measures are kept. This one adds up all frames at 30 to 50 degrees, and more
            // than 180 of the 360 are needed.
            if (Car.carAngle is >= 30f and <= 50f) inBand++;
            // The other counts frames in a row at 25 to 55 degrees and starts again from 0 after
            // one frame outside. The longest run must reach 240 frames, or 4 s.
            run = Car.carAngle is >= 25f and <= 55f ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        Assert.True(inBand > frames / 2, $"{inBand * 100 / frames} % of the time at 30 to 50 degrees");
        Assert.True(longest >= 4 * 60, $"held 25 to 55 degrees for {longest / 60f:F1} s at most");
        Assert.True(Car.carVelocity > 12f, $"slowed to {Car.carVelocity} m/s");

        // Caught by counter-steering until straight.
        int t = 0;
        for (; t < 120 && Car.carAngle > 10f; t++)
        {
            // The left key is pressed only above 15 degrees. The last stretch down to 10 is left
            // to the car, so that the correction doesn't swing it the other way.
            track.Keys(w: true, a: Car.carSignedAngle > 15f);
            track.World.Frame(1f / 60f);
        }
        Assert.True(Car.carAngle <= 10f, $"still {Car.carAngle} degrees after 2 s of counter-steering");
        track.Keys(w: true);
        track.World.RunFor(1.0);
        Assert.True(Car.carAngle < 5f);
    }

    [Theory]
    [MemberData(nameof(CatalogueCars))]
    public void EveryCatalogueCarsEngineIsHeardOnAndOffTheThrottle(string template)
    {
        using var track = new Track(template);
        var engine = track.Root.FindChild("EngineSound")!.GetComponents<AudioSource>();
        // A car has either CarSound or SoundManager, so the tyre source is taken from whichever is
        // there. It is needed so that tyre noise can be left out when listening for the engine.
        var tyres = track.Root.GetComponent<CarSound>()?.audioSourceTires ?? track.Root.GetComponent<SoundManager>()!.audioSourceTires;
        // A source counts as heard only if it plays unmuted, with some volume, and its clip has at
        // least one sample beyond 0.05. A playing clip of silence therefore fails.
        bool Heard() => engine.Any(s => s != tyres && s.IsPlaying && !s.Mute && s.Volume > 0f
            && s.Clip is { } c && Enumerable.Range(0, c.SampleCount).Any(i => MathF.Abs(c[i]) > 0.05f));
        track.Keys(w: true);
        // Checked after each frame for 4 s, so even a gap of one frame, such as at a change of
        // gear, fails the test.
        for (int i = 0; i < 4 * 60; i++)
        {
            track.World.Frame(1f / 60f);
            Assert.True(Heard(), $"silent on the throttle at frame {i} in gear {Car.carGear}");
        }
        track.Keys();
        for (int i = 0; i < 4 * 60; i++)
        {
            track.World.Frame(1f / 60f);
            Assert.True(Heard(), $"silent off the throttle at frame {i} in gear {Car.carGear}");
        }
    }

    /// <summary>
    /// Ground above and below zero shows that the shadow's height follows the ground and not a
    /// fixed level.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(24f)]
    [InlineData(-6f)]
    public void TheCarsShadowLiesOnTheGroundUnderTheCarAtAnyHeight(float ground)
    {
        using var world = new GameWorld();
        CarTemplates.Install(world);
        var box = world.CreateObject("Ground").AddComponent<BoxCollider>();
        box.Size = new Vector3(400f, 1f, 400f);
        // Half the box's thickness below the wanted height: for ground at 24 the centre is at 23.5
        // and the top at 24.
        box.Center = new Vector3(0f, ground - 0.5f, 0f);
        var root = world.Instantiate("Car_Coupe", Placement.At(new Vector3(0f, ground + 0.02f, 0f)));
        world.Input.SetKey("w", true);
        // Two seconds of throttle take the car away from its start, so a shadow left behind would
        // fail the x and z checks.
        world.RunFor(2.0);
        var shadow = root.FindChild(CarLook.ShadowName)!;
        Assert.InRange(shadow.Transform.Position.Y, ground, ground + 0.1f);
        var car = root.Transform.Position;
        Assert.Equal(car.X, shadow.Transform.Position.X, 3);
        Assert.Equal(car.Z, shadow.Transform.Position.Z, 3);
        Assert.True(shadow.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Theory]
    [MemberData(nameof(CatalogueCars))]
    public void ASteeringKeyHeldIntoTheSlideSettlesWithoutSpinning(string template)
    {
        using var track = new Track(template);
        track.Keys(w: true);
        for (int i = 0; i < 60 * 15 && Car.carVelocity < 20f; i++) track.World.Frame(1f / 60f);
        // A new player's way: the key held all through, the throttle feathered.
        float peak = 0f, held = 0f;
        for (int i = 0; i < 5 * 60; i++)
        {
            // The throttle is on for the first 24 frames, or 0.4 s, then for the first 18 of every
            // 30: off for frames 24 to 29, on for 30 to 47, off for 48 to 59.
            track.Keys(w: i < 24 || i % 30 < 18, d: true);
            track.World.Frame(1f / 60f);
            peak = MathF.Max(peak, Car.carAngle);
            // Adds up the time above 25 degrees whether or not it is unbroken, so the slide may
            // dip and come back.
            if (Car.carAngle > 25f) held += 1f / 60f;
        }
        Assert.True(peak < 100f, $"spun to {peak} degrees");
        Assert.True(held > 3f, $"sideways for {held:F1} s only");
    }

    [Theory]
    [MemberData(nameof(CatalogueCars))]
    public void TapsOfTheSteeringIntoTheSlideCarryADrift(string template)
    {
        using var track = new Track(template);
        track.Keys(w: true);
        for (int i = 0; i < 60 * 15 && Car.carVelocity < 20f; i++) track.World.Frame(1f / 60f);
        // The key held 0.4 s to throw the car, then tapped for 0.15 s of every 0.5 s, the throttle on throughout.
        float peak = 0f;
        int run = 0, longest = 0;
        for (int i = 0; i < 5 * 60; i++)
        {
            float t = i / 60f;
            // After the throw the taps begin on each half second: from 0.5 to 0.65 s, from 1.0 to
            // 1.15 s and so on.
            track.Keys(w: true, d: t < 0.4f || t % 0.5f < 0.15f);
            track.World.Frame(1f / 60f);
            peak = MathF.Max(peak, Car.carAngle);
            // Unlike the test with the key held, this one needs an unbroken slide: 180 frames in a
            // row, or 3 s, at 15 to 60 degrees.
            run = Car.carAngle is >= 15f and <= 60f ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        Assert.True(peak < 100f, $"spun to {peak} degrees");
        Assert.True(longest >= 3 * 60, $"held 15 to 60 degrees for {longest / 60f:F1} s at most");
    }

    [Fact]
    public void AFlickWithoutTheHandbrakeStartsADrift()
    {
        using var track = new Track("Car_Coupe");
        track.Keys(w: true);
        for (int i = 0; i < 60 * 15 && Car.carVelocity < 20f; i++) track.World.Frame(1f / 60f);
        track.Keys(w: true, d: true);
        float peak = 0f;
        for (int i = 0; i < 60; i++)
        {
            // The steering is let go after 27 frames, or 0.45 s, with the throttle still on. The
            // rest of the second shows whether the slide eases from its peak without help.
            if (i == 27) track.Keys(w: true);
            track.World.Frame(1f / 60f);
            peak = MathF.Max(peak, Car.carAngle);
        }
        Assert.True(peak > 25f, $"peak angle {peak}");
        Assert.True(Car.carAngle < peak, "the slide eases off once the steering is released");
    }

    /// <summary>Runs <paramref name="seconds"/> of frames with the keys <paramref name="keys"/> gives at each time.</summary>
    private static List<float> Drive(Track track, float seconds, Func<float, (bool W, bool A, bool D, bool Space)> keys)
    {
        // Holds one signed angle for each frame, read after that frame has run, so entry i is the
        // result of the keys given for time i / 60.
        var signed = new List<float>();
        for (int i = 0; i < seconds * 60; i++)
        {
            var k = keys(i / 60f);
            track.Keys(w: k.W, a: k.A, d: k.D, space: k.Space);
            track.World.Frame(1f / 60f);
            signed.Add(Car.carSignedAngle);
        }
        return signed;
    }

    /// <summary>
    /// Speeds up in a straight line and leaves the throttle down for the caller. It stops at the
    /// wanted speed or after 15 s, whichever comes first.
    /// </summary>
    private static void UpTo(Track track, float speed)
    {
        track.Keys(w: true);
        for (int i = 0; i < 60 * 15 && Car.carVelocity < speed; i++) track.World.Frame(1f / 60f);
    }

    [Theory]
    [MemberData(nameof(CatalogueCars))]
    public void AKeyHeldIntoTheSlideHoldsItAndTheOtherKeyCatchesIt(string template)
    {
        using var track = new Track(template);
        UpTo(track, 20f);
        var held = Drive(track, 5f, _ => (true, false, true, false));
        int run = 0, longest = 0;
        foreach (var a in held)
        {
            // The sign is dropped so that a slide to either side counts, and one frame outside 25
            // to 60 degrees starts the run again.
            run = MathF.Abs(a) is >= 25f and <= 60f ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        Assert.True(held.Max(MathF.Abs) < 90f, $"spun to {held.Max(MathF.Abs)} degrees");
        Assert.True(longest >= 4 * 60, $"held 25 to 60 degrees for {longest / 60f:F1} s at most");

        // The left key against the right-hand slide: caught within a second and a half, not thrown into a spin the
        // other way (the nose left of the travel is a negative angle).
        var caught = Drive(track, 1.5f, _ => (true, true, false, false));
        // Takes the smallest angle reached at any moment of the 1.5 s, not the one at the end, so
        // the car may pass through straight and swing on.
        Assert.True(caught.Min(MathF.Abs) < 10f, $"the slide closed only to {caught.Min(MathF.Abs)} degrees");
        // How far it may swing on is limited here: the signed minimum is the widest angle to the
        // other side and must stay above -60 degrees.
        Assert.True(caught.Min() > -60f, $"swung {-caught.Min()} degrees the other way");
    }

    [Theory]
    [MemberData(nameof(CatalogueCars))]
    public void AHandbrakePullWithAFlickThrowsAWiderSlideThanTheFlickAlone(string template)
    {
        // At 108 km/h, 0.3 s of the right key with and without the handbrake, then the throttle and hands off.
        float Peak(bool handbrake)
        {
            // Each pull gets a new world and car, and the first is disposed on return, before the
            // second is built. Neither run can affect the other, and the static figures belong to
            // the car being driven.
            using var track = new Track(template);
            UpTo(track, 30f);
            // The throttle is off for the first 18 frames, while D and perhaps the handbrake are
            // down, and is on alone for the two seconds after. The only difference between the two
            // runs is the handbrake.
            var after = Drive(track, 2.3f, t => (t >= 0.3f, false, t < 0.3f, handbrake && t < 0.3f));
            return after.Max(MathF.Abs);
        }
        float pulled = Peak(true), alone = Peak(false);
        // A clear margin is required, not just a larger angle: if the flick alone peaks at 30
        // degrees, the handbrake must bring more than 45, yet stay under 90.
        Assert.True(pulled > alone + 15f, $"with the handbrake {pulled} degrees, the flick alone {alone}");
        Assert.True(pulled < 90f, $"the pull spun the car to {pulled} degrees");
    }
}

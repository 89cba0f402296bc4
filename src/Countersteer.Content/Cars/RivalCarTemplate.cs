using System.Numerics;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Rival;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;

namespace Countersteer.Content.Cars;

/// <summary>
/// The rival car "RivalCar": the root stands at the rival's spawn point; its child "RivalCarBody" is the car (a
/// kinematic body with a solid box tagged "RivalCarCollider", the rival driver, its engine sound and a catalogue car's
/// look with smoke and shadow in a rival paint); beside it rides the overtake volume tagged "RivalOvertakeCollider",
/// just ahead of the nose. A boss level's rival comes in a car and paint of its own.
/// </summary>
public static class RivalCarTemplate
{
    public const string Name = "RivalCar";
    public const string BodyName = "RivalCarBody";
    public const string OvertakeName = "RivalOvertake";
    public const string ColliderTag = "RivalCarCollider";
    public const string OvertakeTag = "RivalOvertakeCollider";

    /// <summary>The everyday rival: the GT shape in crimson, unlike any catalogue paint.</summary>
    public const string RivalShape = "Car_Gt";
    public static readonly Color RivalPaint = Color.From255(200, 28, 52);

    /// <summary>The bosses' rival: the Nightjar shape in a deep violet.</summary>
    public const string BossShape = "Car_Nightjar";
    public static readonly Color BossPaint = Color.From255(92, 40, 150);

    /// <summary>Where the overtake volume sits, from the body's origin, and how big it is: the player's car entering it
    /// has drawn level with the rival's nose.</summary>
    public static readonly Vector3 OvertakeOffset = new(0f, 0.6f, 3.6f);
    public static readonly Vector3 OvertakeSize = new(2.6f, 1.4f, 2.4f);

    public static void Install(GameWorld world)
    {
        var rival = Look(RivalShape, RivalPaint);
        var boss = Look(BossShape, BossPaint);
        world.Templates[Name] = new Template(Name, root =>
        {
            var (design, meshes) = IsBossLevel() ? boss : rival;
            Build(root, design, meshes.Value);
        });
    }

    private static (CarDesign Design, Lazy<CarMeshes> Meshes) Look(string shape, Color paint)
    {
        var design = (CarTemplates.Design(shape) ?? CarTemplates.Designs[0]) with { Paint = paint };
        return (design, new Lazy<CarMeshes>(() => new CarMeshes(design)));
    }

    private static bool IsBossLevel()
    {
        var levels = SaveLoadManager.Instance?.levelsList;
        int id = RaceManager.currentRaceId;
        return levels != null && id >= 0 && id < levels.Count && levels[id].isBossRace;
    }

    private static void Build(SceneObject root, CarDesign d, CarMeshes m)
    {
        var world = root.World;
        var car = world.CreateObject(BodyName, root);
        car.Tag = ColliderTag;
        var look = CarLook.Build(car, d, m);
        look.Smoke.isRival = true;

        var body = car.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = d.Mass;
        var box = car.AddComponent<BoxCollider>();
        box.Size = CarTemplates.ColliderSize;
        box.Center = new Vector3(0f, CarTemplates.ColliderSize.Y / 2f, 0f);
        box.Friction = CarTemplates.GroundFriction;

        var driver = car.AddComponent<RivalCar>();
        driver.waipointsPositions = new Transform?[RivalCar.MaxWaypoints];
        // A quarter of the way to the line each tick: on the line within a few metres, no zigzag between waypoints.
        driver.dirSharpness = 0.25f;
        // A little smoke even in a mild slide.
        driver.skillDriftIntensity = 60f;

        BuildSound(car);

        var overtake = world.CreateObject(OvertakeName, root, OvertakeOffset);
        overtake.Tag = OvertakeTag;
        var follower = overtake.AddComponent<PhysicsBody>();
        follower.IsKinematic = true;
        follower.UseGravity = false;
        overtake.AddComponent(new BoxCollider { IsTrigger = true, Size = OvertakeSize });
        overtake.AddComponent(new FollowBody { target = car.Transform, offset = OvertakeOffset });
    }

    private static void BuildSound(SceneObject car)
    {
        var world = car.World;
        var holder = world.CreateObject("EngineSound", car);
        // Quieter than the player's own engine, which is heard from the driver's seat.
        AudioSource Source(AudioClip? clip, float volume) => holder.AddComponent(new AudioSource { Clip = clip, Loop = true, Volume = volume });
        var sound = car.AddComponent<RivalSound>();
        sound.audioSourceIdle = Source(CarMedia.Sound(world, CarMedia.Engine6Idle), 0.25f);
        sound.audioSourceRevUp = Source(CarMedia.Sound(world, CarMedia.Engine6RevUp), 0.3f);
        sound.audioSourceLimiter = Source(null, 0.3f);
        sound.limiter = CarMedia.Sound(world, CarMedia.Engine6Limiter);
        // Heard from the player's car: full beside it, fading as the rival draws away.
        holder.AddComponent(new SoundFalloff { sources = [sound.audioSourceIdle, sound.audioSourceRevUp, sound.audioSourceLimiter] });
    }
}

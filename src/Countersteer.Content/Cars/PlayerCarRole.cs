using System.Numerics;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;

namespace Countersteer.Content.Cars;

/// <summary>
/// The role of the player's car on top of a car's look: the "Player" tag, the dynamic body with its box, the chase
/// camera's anchor, the handling model and the engine sound.
/// </summary>
public static class PlayerCarRole
{
    public const string Tag = "Player";

    /// <summary>The chase camera's anchor.</summary>
    public const string CameraAnchorName = "CarBase";

    public static Car Apply(SceneObject root, CarDesign d, CarLookParts look)
    {
        var world = root.World;
        root.Tag = Tag;

        var body = root.AddComponent<PhysicsBody>();
        body.Mass = d.Mass;
        body.CenterOfMass = CarTemplates.CenterOfMass;
        body.InertiaScale = CarTemplates.InertiaScale;
        var box = root.AddComponent<BoxCollider>();
        box.Size = CarTemplates.ColliderSize;
        box.Center = new Vector3(0f, CarTemplates.ColliderSize.Y / 2f, 0f);
        box.Friction = CarTemplates.GroundFriction;
        box.Restitution = 0f;

        world.CreateObject(CameraAnchorName, root);

        // The root carries the handling model: it is the body's object, so the trigger and contact notices of the car
        // reach it, and its position and rotation are the car's.
        var car = root.AddComponent<Car>();
        car.carBody = look.Body;
        car.WheelFrontLeft = look.WheelFrontLeft;
        car.WheelFrontRight = look.WheelFrontRight;
        car.TailLights = look.TailLights;
        car.tuning = new CarTuning
        {
            Mass = d.Mass, Power = d.Power, BrakingPower = d.BrakingPower, Handling = d.Handling, Grip = d.Grip,
            YawDamping = d.YawDamping, LinearDrag = d.LinearDrag, QuadraticDrag = d.QuadraticDrag,
        };
        // The drift scoring sits on the body's object too, for the same notices; so does the ground's and the walls' drag.
        root.AddComponent<PointsCounter>();
        // The reset control and the way back from a wall or a field.
        root.AddComponent<BackOnTrack>();
        car.ground = root.AddComponent<CarGround>();

        if (d.Sound == EngineSoundKind.Recordings) BuildRecordingsSound(root, d);
        else BuildPitchedSound(root, d);
        return car;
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

    private static void BuildPitchedSound(SceneObject root, CarDesign d)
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
        bool six = d.SixCylinder;
        AudioClip? Gear(int gear, bool onThrottle) => CarMedia.Sound(world, CarMedia.GearLoop(gear, onThrottle, six));
        sound.gear_1_up = Gear(1, true);
        sound.gear_2_up = Gear(2, true);
        sound.gear_3_up = Gear(3, true);
        sound.gear_1_down = Gear(1, false);
        sound.gear_2_down = Gear(2, false);
        sound.gear_3_down = Gear(3, false);
        sound.pitch = d.EnginePitch;
        sound.limiter = CarMedia.Sound(world, six ? CarMedia.Engine6Limiter : CarMedia.EngineLimiter);
        sound.tires = CarMedia.Sound(world, CarMedia.TyreSqueal);
    }
}

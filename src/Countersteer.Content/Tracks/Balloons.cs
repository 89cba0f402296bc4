using System.Numerics;
using Countersteer.Content.Procedural;
using Countersteer.Game.Race;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;

namespace Countersteer.Content.Tracks;

/// <summary>
/// A target balloon: a trigger volume tagged "TargetSphere" with the balloon itself ("Object": a round balloon on a
/// string that bobs and sways) and its burst ("Particles": a puff of rubber scraps, switched on when it is hit).
/// </summary>
public static class Balloons
{
    public const string ObjectName = "Object";
    public const string ParticlesName = "Particles";

    private static readonly Color[] Colours =
    {
        Palette.Accent, Palette.Teal, Palette.Gold, Color.From255(236, 72, 120),
    };

    public static SceneObject Build(GameWorld world, SceneObject parent, string name, Vector3 at, int index)
    {
        var volume = world.CreateObject(name, parent);
        volume.Transform.Position = at;
        volume.Tag = PointsCounter.TargetSphereTag;
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Tall enough to reach down to a car's roof and wide enough that a car passing under it cannot miss.
        box.Size = new Vector3(3.4f, 3.6f, 3.4f);
        box.Center = new Vector3(0f, -0.6f, 0f);

        var colour = Colours[index % Colours.Length];
        var balloon = world.CreateObject(ObjectName, volume);
        var skin = world.CreateObject("Skin", balloon);
        skin.Transform.LocalScale = new Vector3(1.1f, 1.3f, 1.1f);
        skin.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere, Material = new Material(colour) });
        var knot = world.CreateObject("Knot", balloon);
        knot.Transform.LocalPosition = new Vector3(0f, -0.7f, 0f);
        knot.Transform.LocalScale = new Vector3(0.16f, 0.14f, 0.16f);
        knot.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere, Material = new Material(colour) });
        var cord = world.CreateObject("String", balloon);
        cord.Transform.LocalPosition = new Vector3(0f, -1.25f, 0f);
        cord.Transform.LocalScale = new Vector3(0.03f, 1f, 0.03f);
        cord.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, Material = new Material(Color.From255(240, 240, 240)) });
        balloon.AddComponent(new BalloonFloat { phase = index * 1.7f });

        var burst = world.CreateObject(ParticlesName, volume);
        var e = burst.AddComponent<ParticleEmitter>();
        e.StartColor = colour;
        e.StartSpeed = 6f;
        e.StartSize = 0.18f;
        e.EndSizeFactor = 0.6f;
        e.Lifetime = 0.9f;
        e.Rate = 0f;
        e.Spread = 180f;
        e.Buoyancy = -6f;
        e.Drag = 1.6f;
        e.BirthRadius = 0.5f;
        burst.AddComponent<BalloonBurst>();
        burst.SetActive(false);
        return volume;
    }
}

/// <summary>Lets a balloon bob on its string and turn a little in the breeze.</summary>
public sealed class BalloonFloat : Component
{
    public float amplitude = 0.22f;
    public float period = 2.6f;
    public float phase;

    protected override void OnFrame()
    {
        float t = (float)World.Time.Time * MathF.Tau / period + phase;
        Transform.LocalPosition = new Vector3(0f, MathF.Sin(t) * amplitude, 0f);
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(t * 0.3f, 0f, MathF.Sin(t * 0.7f) * 0.08f);
    }
}

/// <summary>Throws the scraps of a burst balloon once, when its burst is switched on.</summary>
public sealed class BalloonBurst : Component
{
    public int scraps = 36;

    protected override void OnEnable() => GetComponent<ParticleEmitter>()?.Emit(scraps);
}

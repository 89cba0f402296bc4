using System.Numerics;
using Countersteer.Content.Catalogue;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Cars;

/// <summary>
/// The drivable car templates, one per catalogue car (named as the catalogue's carPrefab): the car's look
/// (<see cref="CarLook"/>) with the role of the player's car (<see cref="PlayerCarRole"/>) on it.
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

    /// <summary>The shape and sound of each catalogue car; its paint and figures come from the catalogue (<see cref="Designs"/>).</summary>
    private static readonly CarDesign[] Shapes =
    {
        new CarDesign
        {
            TemplateName = "Car_Hatch", Length = 3.9f, Wheelbase = 2.45f,
            TailTop = 0.92f, BeltRear = 0.94f, BeltFront = 0.86f, RearGlassBase = -1.78f, RoofRear = -1.45f, RoofFront = 0.05f,
            WindscreenBase = 0.78f, RoofHeight = 1.4f, NoseTop = 0.66f, EnginePitch = 1.12f,
        },
        new CarDesign
        {
            TemplateName = "Car_Coupe", Sound = EngineSoundKind.PitchedByRevs, EnginePitch = 1.1f,
            RearGlassBase = -1.35f, RoofRear = -0.85f, RoofFront = 0.2f, WindscreenBase = 0.95f, RoofHeight = 1.3f,
        },
        new CarDesign
        {
            TemplateName = "Car_Gt", Length = 4.35f, Width = 1.84f, Wheelbase = 2.7f,
            TailTop = 0.86f, BeltRear = 0.86f, BeltFront = 0.78f, RearGlassBase = -1.2f, RoofRear = -0.7f, RoofFront = 0.3f,
            WindscreenBase = 1.05f, RoofHeight = 1.24f, NoseTop = 0.58f, Wing = 0.16f, SixCylinder = true,
        },
        new CarDesign
        {
            TemplateName = "Car_Roadster", Length = 3.95f, Width = 1.74f, Wheelbase = 2.4f,
            TailTop = 0.84f, BeltRear = 0.84f, BeltFront = 0.8f, RearGlassBase = -0.9f, RoofRear = -0.7f, RoofFront = -0.05f,
            WindscreenBase = 0.6f, RoofHeight = 1.16f, NoseTop = 0.58f, Sound = EngineSoundKind.PitchedByRevs, EnginePitch = 1.18f,
        },
        new CarDesign
        {
            TemplateName = "Car_Sedan", Length = 4.5f, Width = 1.82f, Wheelbase = 2.75f,
            TailTop = 0.94f, BeltRear = 0.96f, BeltFront = 0.88f, RearGlassBase = -1.45f, RoofRear = -0.95f, RoofFront = 0.45f,
            WindscreenBase = 1.1f, RoofHeight = 1.4f, NoseTop = 0.66f, Wing = 0.1f, SixCylinder = true, EnginePitch = 0.95f,
        },
        new CarDesign
        {
            TemplateName = "Car_Nightjar", Length = 4.3f, Width = 1.86f, Wheelbase = 2.65f,
            TailTop = 0.84f, BeltRear = 0.84f, BeltFront = 0.76f, RearGlassBase = -1.25f, RoofRear = -0.7f, RoofFront = 0.25f,
            WindscreenBase = 1.0f, RoofHeight = 1.2f, NoseTop = 0.56f, Wing = 0.2f, Scoop = true,
            Sound = EngineSoundKind.PitchedByRevs, SixCylinder = true, EnginePitch = 0.92f,
        },
        new CarDesign
        {
            TemplateName = "Car_Touring", Length = 4.6f, Width = 1.84f, Wheelbase = 2.8f,
            TailTop = 1.0f, BeltRear = 0.98f, BeltFront = 0.88f, RearGlassBase = -2.15f, RoofRear = -1.9f, RoofFront = 0.4f,
            WindscreenBase = 1.1f, RoofHeight = 1.42f, NoseTop = 0.66f, SixCylinder = true, EnginePitch = 0.9f,
        },
        new CarDesign
        {
            TemplateName = "Car_Ultra", Length = 4.45f, Width = 1.92f, Wheelbase = 2.7f,
            TailTop = 0.82f, BeltRear = 0.82f, BeltFront = 0.7f, RearGlassBase = -1.1f, RoofRear = -0.55f, RoofFront = 0.2f,
            WindscreenBase = 0.95f, RoofHeight = 1.12f, NoseTop = 0.5f, Wing = 0.24f, Scoop = true,
            Sound = EngineSoundKind.PitchedByRevs, SixCylinder = true, EnginePitch = 1.05f,
        },
        new CarDesign
        {
            TemplateName = "Car_Oni", Length = 4.25f, Width = 1.88f, Wheelbase = 2.6f,
            TailTop = 0.88f, BeltRear = 0.88f, BeltFront = 0.8f, RearGlassBase = -1.3f, RoofRear = -0.8f, RoofFront = 0.25f,
            WindscreenBase = 1.0f, RoofHeight = 1.26f, NoseTop = 0.6f, Wing = 0.28f, EnginePitch = 1.08f,
        },
        // The locked prototype shown in the garage: the Halcyon's body, lower and longer, with a taller wing.
        new CarDesign
        {
            TemplateName = "Car_Prototype", Length = 4.55f, Width = 1.94f, Wheelbase = 2.75f,
            TailTop = 0.8f, BeltRear = 0.8f, BeltFront = 0.68f, RearGlassBase = -1.05f, RoofRear = -0.5f, RoofFront = 0.2f,
            WindscreenBase = 0.95f, RoofHeight = 1.08f, NoseTop = 0.48f, Wing = 0.32f, Scoop = true,
            Sound = EngineSoundKind.PitchedByRevs, SixCylinder = true, EnginePitch = 1.1f,
        },
    };

    private static IReadOnlyList<CarDesign>? _designs;

    /// <summary>The names of the drivable templates, known without the catalogue (the content check resolves cars to them).</summary>
    public static IEnumerable<string> TemplateNames => Shapes.Select(s => s.TemplateName);

    /// <summary>
    /// The catalogue's cars: each shape with the paint (the car's defaultSkin) and the figures of its catalogue entry,
    /// the figures as the profile would hand them (mass halved, power / 150), used only when no profile runs.
    /// </summary>
    public static IReadOnlyList<CarDesign> Designs => _designs ??= Shapes.Select(WithCatalogue).ToArray();

    private static CarDesign WithCatalogue(CarDesign shape)
    {
        var car = CatalogueLoader.LoadEmbedded().Cars.FirstOrDefault(c => c.CarPrefab == shape.TemplateName);
        if (car == null) return shape;
        return shape with
        {
            Paint = Color.FromHex(car.DefaultSkin) ?? shape.Paint,
            Mass = Math.Clamp(car.Mass * 0.5f, 450f, 550f),
            Power = car.Power / 150f,
            BrakingPower = car.BrakingPower,
            Handling = car.Handling,
            Grip = Math.Clamp(car.Grip, 100f, 1200f),
        };
    }

    /// <summary>Registers every car template into the world by name.</summary>
    public static void Install(GameWorld world)
    {
        foreach (var design in Designs)
            world.Templates[design.TemplateName] = Compose(design.TemplateName, design, (root, look) => PlayerCarRole.Apply(root, design, look));
    }

    /// <summary>
    /// A template that builds a design's look and then puts a role on it (the player's car, a rival). The design's
    /// meshes are made the first time the template is built and shared by every car it builds.
    /// </summary>
    public static Template Compose(string name, CarDesign design, Action<SceneObject, CarLookParts> role)
    {
        var meshes = new Lazy<CarMeshes>(() => new CarMeshes(design));
        return new Template(name, root => role(root, CarLook.Build(root, design, meshes.Value)));
    }

    /// <summary>The design with this template name, or null.</summary>
    public static CarDesign? Design(string templateName) => Designs.FirstOrDefault(x => x.TemplateName == templateName);

    /// <summary>
    /// The look of a catalogue car without its physics, controls, sound or smoke, for the garage's turntable; null when
    /// no car has that template name. <paramref name="paint"/> is the renderer of the painted shell.
    /// </summary>
    public static SceneObject? BuildShowroomModel(SceneObject parent, string templateName, out MeshRenderer? paint)
    {
        paint = null;
        var d = Design(templateName);
        return d == null ? null : CarLook.BuildStill(parent, d, new CarMeshes(d), out paint);
    }
}

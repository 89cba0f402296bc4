using System.Numerics;
using Countersteer.Content.Procedural;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;

namespace Countersteer.Content.Cars;

/// <summary>
/// The car of the tutorial: the coupe's shape in a paint of its own (teal, the practice colour, not any catalogue
/// paint), with the fixed tutorial figures, the player's role on it, and a collider tagged "PlayerCarTrigger" by which
/// the practice ground's trigger knows the car has come round.
/// </summary>
public static class TutorCarTemplate
{
    public const string TemplateName = "TutorCar";
    public const string TriggerName = "PlayerCarTrigger";

    /// <summary>The tutorial's own paint.</summary>
    public static readonly Color Paint = Palette.Teal;

    /// <summary>The figures the car takes in the tutorial: mass 550, power 400 / 150, braking 5000, handling 120,
    /// grip 150 (the car sets them itself while the tutorial runs; the template carries the same).</summary>
    public static CarDesign Design => (CarTemplates.Design("Car_Coupe") ?? new CarDesign { TemplateName = TemplateName }) with
    {
        TemplateName = TemplateName,
        Paint = Paint,
        Mass = 550f,
        Power = 400f / 150f,
        BrakingPower = 5000f,
        Handling = 120f,
        Grip = 150f,
    };

    public static void Install(GameWorld world)
    {
        var design = Design;
        world.Templates[TemplateName] = CarTemplates.Compose(TemplateName, design, (root, look) =>
        {
            PlayerCarRole.Apply(root, design, look);
            var trigger = world.CreateObject(TriggerName, root);
            trigger.Tag = TutorTrigger.PlayerCarTriggerTag;
            var box = trigger.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.6f, 1f, 3.6f);
            box.Center = new Vector3(0f, 0.6f, 0f);
        });
    }
}

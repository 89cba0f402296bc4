using System.Numerics;
using Countersteer.Content.Cars;
using Countersteer.Content.Procedural;
using Countersteer.Game.Garage;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Garage;

/// <summary>
/// The flat side-view pictures of the cars: "Car2D_X" for the garage and the main menu and "CarTop_X" for the leaderboard,
/// one pair per drivable template "Car_X". Each fills its parent (a frame of the picture's 512 : 224 shape) with the body
/// at "Body/Base/Skin" and the wheels at "Body/TyreFront/RimFront" and "Body/TyreRear/RimRear".
/// </summary>
public static class CarPictures
{
    public const string GaragePrefix = "Car2D_";
    public const string TopPrefix = "CarTop_";

    /// <summary>Width over height of every car picture.</summary>
    public const float Aspect = Art.CarWidth / (float)Art.CarHeight;

    /// <summary>The side-view body of each drivable template.</summary>
    public static readonly IReadOnlyDictionary<string, CarShape> Shapes = new Dictionary<string, CarShape>
    {
        ["Car_Hatch"] = CarShape.Hatchback,
        ["Car_Coupe"] = CarShape.Coupe,
        ["Car_Gt"] = CarShape.Coupe,
        ["Car_Roadster"] = CarShape.Sports,
        ["Car_Sedan"] = CarShape.Wagon,
        ["Car_Nightjar"] = CarShape.Muscle,
        ["Car_Touring"] = CarShape.Wagon,
        ["Car_Ultra"] = CarShape.Sports,
        ["Car_Oni"] = CarShape.Sports,
        ["Car_Prototype"] = CarShape.Sports,
    };

    private static string Suffix(string template) => template.StartsWith("Car_", StringComparison.Ordinal) ? template[4..] : template;

    /// <summary>Every picture template's name, known without a world (the content check resolves the cars to them).</summary>
    public static IEnumerable<string> TemplateNames =>
        Shapes.Keys.SelectMany(t => new[] { GaragePrefix + Suffix(t), TopPrefix + Suffix(t) });

    public static void Install(GameWorld world)
    {
        foreach (var (template, shape) in Shapes)
        {
            var paint = CarTemplates.Designs.FirstOrDefault(d => d.TemplateName == template)?.Paint ?? Color.White;
            foreach (var name in new[] { GaragePrefix + Suffix(template), TopPrefix + Suffix(template) })
                world.Templates[name] = new Template(name, root => Build(root, shape, paint));
        }
    }

    private static void Build(SceneObject root, CarShape shape, Color paint)
    {
        var world = root.World;
        root.AddComponent<UiRect>().Stretch();
        var body = Stretched(world.CreateObject("Body", root));
        var shadeBase = Stretched(world.CreateObject("Base", body));
        var skin = Stretched(world.CreateObject("Skin", shadeBase));
        var skinImage = skin.AddComponent<UiImage>();
        skinImage.RaycastTarget = false;
        skin.AddComponent(new PaintedBody { shape = shape, defaultPaint = paint });

        var layout = Art.Layout(shape);
        Wheel(body, "TyreFront", "RimFront", layout.FrontWheelFraction, layout.TyreSizeFraction);
        Wheel(body, "TyreRear", "RimRear", layout.RearWheelFraction, layout.TyreSizeFraction);
    }

    private static SceneObject Stretched(SceneObject o)
    {
        o.AddComponent<UiRect>().Stretch();
        return o;
    }

    /// <summary>A tyre at its place on the picture (fractions of the picture, y from the top) with its rim inside.</summary>
    private static void Wheel(SceneObject body, string tyreName, string rimName, Vector2 centre, float size)
    {
        var world = body.World;
        var tyre = world.CreateObject(tyreName, body);
        var rect = tyre.AddComponent<UiRect>();
        float half = size / 2, halfHigh = size * Aspect / 2, y = 1 - centre.Y;
        rect.AnchorMin = new Vector2(centre.X - half, y - halfHigh);
        rect.AnchorMax = new Vector2(centre.X + half, y + halfHigh);
        rect.SizeDelta = Vector2.Zero;
        var tyreImage = tyre.AddComponent<UiImage>();
        tyreImage.RaycastTarget = false;
        tyreImage.Picture = ProceduralAssets.Shared.Tyre;

        var rim = world.CreateObject(rimName, tyre);
        var rimRect = rim.AddComponent<UiRect>();
        float r = Art.RimToTyre / 2;
        rimRect.AnchorMin = new Vector2(0.5f - r, 0.5f - r);
        rimRect.AnchorMax = new Vector2(0.5f + r, 0.5f + r);
        rimRect.SizeDelta = Vector2.Zero;
        var rimImage = rim.AddComponent<UiImage>();
        rimImage.RaycastTarget = false;
        rimImage.Picture = ProceduralAssets.Shared.Rim(RimDesign.FiveSpoke);
    }
}

/// <summary>
/// The body of a car picture in the paint it is given: a skin's picture is its paint's swatch, the same for every car,
/// and this draws this car's own body in that paint. Without a skin the car shows its own paint.
/// </summary>
public sealed class PaintedBody : Component
{
    public CarShape shape;
    public Color defaultPaint = Color.White;

    private UiImage? _image;
    private Picture? _drawn;

    protected override void OnLateFrame()
    {
        _image ??= GetComponent<UiImage>();
        if (_image == null || (_image.Picture == _drawn && _drawn != null)) return;
        var paint = _image.Picture is { } given ? GarageItems.SwatchPaint(given) : defaultPaint;
        // A picture that is no swatch is shown as it is.
        if (paint is not Color c) { _drawn = _image.Picture; return; }
        _drawn = ProceduralAssets.Shared.CarBody(shape, c);
        _image.Picture = _drawn;
    }
}

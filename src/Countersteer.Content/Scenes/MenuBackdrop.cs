/*
 * Furnishes the menu's 3D room from plain coloured boxes and cylinders in a single call to
 * MenuBackdrop.Build, then leaves the motion to three components. Turntable spins the platform,
 * and the car turns with it as its child; OrbitCamera works out its own place from an angle and
 * the clock. CarStandIn reads the profile each frame and swaps the model, rims or paint when they
 * differ from what it shows. Its Build has to be called once to make the low-poly car. The Box and
 * Cylinder helpers return the renderer, which is how CarStandIn keeps hold of the panels it
 * recolours.
 */
using Countersteer.Content.Catalogue;
using System.Numerics;
using Countersteer.Content.Cars;
using Countersteer.Game.Profile;
using Countersteer.Content.Procedural;
using Countersteer.Game.Garage;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Scenes;

/// <summary>
/// The garage behind the menu screens: the current car on a turntable under strip lights, the camera slowly orbiting.
/// Built into the start scene and the menu scene alike, so the main menu has the same backdrop after start-up and after a race.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>
    /// The point the camera circles. It lies on the turntable's axis, so the car spins in place and
    /// does not drift across the view.
    /// </summary>
    public static readonly Vector3 CarCentre = new(0, 0.75f, 0);

    public static void Build(GameWorld world)
    {
        // Replaces the environment of the whole world, not just of the garage. The camera stays
        // about 12 units from the car, short of FogStart at 14, so the fog falls on the room
        // behind and not on the car.
        world.Environment = new SceneEnvironment
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)),
            SunColor = new Color(1f, 0.88f, 0.72f),
            AmbientColor = new Color(0.24f, 0.3f, 0.42f),
            SkyTop = Color.From255(8, 12, 22),
            SkyHorizon = Color.From255(20, 30, 48),
            FogColor = Color.From255(14, 20, 32),
            FogStart = 14f,
            FogEnd = 44f,
        };

        // Parent of the room and the turntable. The camera made at the end has no parent, and the
        // environment belongs to the world, so neither goes with this object.
        var root = world.CreateObject("Garage3D");
        // Floor, walls and ceiling of the workshop.
        Box(root, "Floor", new Vector3(0, -0.05f, 0), new Vector3(40, 0.1f, 40), Color.From255(42, 46, 56));
        Box(root, "WallBack", new Vector3(0, 3.5f, 9), new Vector3(40, 7, 0.4f), Color.From255(30, 38, 54));
        Box(root, "WallLeft", new Vector3(-10, 3.5f, 0), new Vector3(0.4f, 7, 40), Color.From255(26, 33, 48));
        Box(root, "WallRight", new Vector3(10, 3.5f, 0), new Vector3(0.4f, 7, 40), Color.From255(26, 33, 48));
        Box(root, "WallFront", new Vector3(0, 3.5f, -12), new Vector3(40, 7, 0.4f), Color.From255(26, 33, 48));
        Box(root, "Ceiling", new Vector3(0, 7, 0), new Vector3(40, 0.2f, 40), Color.From255(18, 22, 32));
        // Painted floor markings and a wall stripe in the accent colour.
        Box(root, "FloorStripeA", new Vector3(-4.6f, 0.005f, 0), new Vector3(0.16f, 0.01f, 16), Color.From255(170, 84, 24));
        Box(root, "FloorStripeB", new Vector3(4.6f, 0.005f, 0), new Vector3(0.16f, 0.01f, 16), Color.From255(170, 84, 24));
        // Parts are centred on their position: the back wall's inner face is at 9 - 0.2 = 8.8, and
        // this stripe reaches from 8.755 to 8.805, so it stands just proud of the wall instead of
        // sharing its surface.
        Box(root, "WallStripe", new Vector3(0, 1.2f, 8.78f), new Vector3(40, 0.3f, 0.05f), Palette.Accent, unlit: true);
        Box(root, "WallStripeTeal", new Vector3(0, 1.55f, 8.78f), new Vector3(40, 0.08f, 0.05f), Palette.Teal, unlit: true);
        // Strip lights.
        for (int i = -2; i <= 2; i++)
            Box(root, "Light" + (i + 2), new Vector3(i * 3.2f, 6.85f, 1), new Vector3(0.25f, 0.08f, 8), new Color(1f, 0.97f, 0.9f), unlit: true);
        // Light pools on the floor under the lamps.
        Box(root, "LightPool", new Vector3(0, 0.003f, 0), new Vector3(9, 0.004f, 9), Color.From255(60, 64, 76));

        // The turntable.
        Cylinder(root, "TurntableBase", new Vector3(0, 0.06f, 0), new Vector3(7.2f, 0.12f, 7.2f), Color.From255(24, 28, 36));
        // Its radius of 3.4 lies between the base's 3.6 and the top's 3.25, which leaves a lit rim
        // 0.15 wide showing around the top.
        Cylinder(root, "TurntableRing", new Vector3(0, 0.125f, 0), new Vector3(6.8f, 0.02f, 6.8f), Palette.Accent, unlit: true);
        var table = world.CreateObject("Turntable", root, new Vector3(0, 0.14f, 0));
        Cylinder(table, "Top", new Vector3(0, 0.02f, 0), new Vector3(6.5f, 0.06f, 6.5f), Color.From255(58, 64, 78));
        table.AddComponent<Turntable>().DegreesPerSecond = 9f;
        // Puts the car's origin level with the platform: 0.14 + 0.05 = 0.19, and the top's upper
        // face is at 0.14 + 0.02 + 0.03 = 0.19. Change one height and the wheels sink in or float.
        var car = world.CreateObject("CarStandIn", table, new Vector3(0, 0.05f, 0));
        car.AddComponent<CarStandIn>().Build();

        // Workshop props at the edges.
        for (int i = 0; i < 4; i++)
            Cylinder(root, "Tyre" + i, new Vector3(-7.6f, 0.18f + i * 0.36f, 6.4f), new Vector3(1.2f, 0.34f, 1.2f), Color.From255(20, 20, 24));
        // Tyres are 0.34 high and set 0.36 apart, so a gap of 0.02 separates them in the stack.
        for (int i = 0; i < 3; i++)
            Cylinder(root, "TyreB" + i, new Vector3(-6.3f, 0.18f + i * 0.36f, 7.2f), new Vector3(1.2f, 0.34f, 1.2f), Color.From255(20, 20, 24));
        Box(root, "ToolChest", new Vector3(7.2f, 0.6f, 7.6f), new Vector3(1.8f, 1.2f, 0.8f), Color.From255(200, 40, 52));
        Box(root, "ToolChestTop", new Vector3(7.2f, 1.3f, 7.6f), new Vector3(1.8f, 0.2f, 0.8f), Color.From255(60, 66, 78));
        Box(root, "Workbench", new Vector3(4.2f, 0.5f, 8.2f), new Vector3(3f, 1f, 1f), Color.From255(70, 58, 46));
        Box(root, "Shelf", new Vector3(8.9f, 2.2f, 2), new Vector3(1.2f, 0.1f, 4), Color.From255(60, 66, 78));
        for (int i = 0; i < 3; i++)
            Box(root, "Box" + i, new Vector3(8.8f, 2.5f, 0.8f + i * 1.2f), new Vector3(0.8f, 0.5f, 0.8f), Color.From255(150, 120, 80));
        // The remainder of i shifts every second cone by 0.5, so the row zigzags between x = -4.6
        // and -4.1, clear of the turntable's radius of 3.6.
        for (int i = 0; i < 5; i++)
            Cone(root, "Cone" + i, new Vector3(-4.6f + (i % 2) * 0.5f, 0, -3f + i * 1.4f));
        // A lit board on the back wall, in the game's colours.
        Box(root, "Board", new Vector3(0, 3.6f, 8.7f), new Vector3(6.4f, 1.4f, 0.1f), Palette.Panel);
        Box(root, "BoardEdge", new Vector3(0, 2.86f, 8.68f), new Vector3(6.4f, 0.08f, 0.1f), Palette.Accent, unlit: true);
        // Each streak is 0.5 shorter, 0.55 further right and 0.2 higher than the last, giving a
        // slanted stack: the first spans x = -3.2 to 0, the fourth -0.8 to 0.9.
        for (int i = 0; i < 4; i++)
            Box(root, "BoardStreak" + i, new Vector3(-1.6f + i * 0.55f, 3.3f + i * 0.2f, 8.62f), new Vector3(3.2f - i * 0.5f, 0.07f, 0.05f),
                i == 2 ? Palette.Accent : Palette.Teal, unlit: true);

        // This position is only a start: OrbitCamera overwrites it whenever it places itself.
        var cam = world.CreateObject("MenuCamera", null, new Vector3(0, 2.2f, -8));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        var orbit = cam.AddComponent<OrbitCamera>();
        orbit.Target = CarCentre;
    }

    public static MeshRenderer Box(SceneObject parent, string name, Vector3 position, Vector3 size, Color color, bool unlit = false) =>
        Part(parent, name, PrimitiveShape.Box, position, size, color, unlit);

    public static MeshRenderer Cylinder(SceneObject parent, string name, Vector3 position, Vector3 size, Color color, bool unlit = false) =>
        Part(parent, name, PrimitiveShape.Cylinder, position, size, color, unlit);

    /// <summary>
    /// Gives each part a material of its own, so recolouring one renderer, as the car's paint does,
    /// leaves the others alone.
    /// </summary>
    private static MeshRenderer Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color, bool unlit)
    {
        var o = parent.World.CreateObject(name, parent, position);
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.LocalSize = size;
        r.Material = new Material(color) { Unlit = unlit };
        return r;
    }

    /// <summary>
    /// Four cylinders, each narrower than the one below and resting on it: they meet at heights
    /// 0.04, 0.28 and 0.40 and end at 0.56.
    /// </summary>
    private static void Cone(SceneObject parent, string name, Vector3 at)
    {
        Cylinder(parent, name + "Base", at + new Vector3(0, 0.02f, 0), new Vector3(0.42f, 0.04f, 0.42f), Color.From255(240, 110, 20));
        Cylinder(parent, name + "Low", at + new Vector3(0, 0.16f, 0), new Vector3(0.3f, 0.24f, 0.3f), Palette.Accent);
        Cylinder(parent, name + "Band", at + new Vector3(0, 0.34f, 0), new Vector3(0.22f, 0.12f, 0.22f), Color.From255(240, 240, 240));
        Cylinder(parent, name + "Tip", at + new Vector3(0, 0.48f, 0), new Vector3(0.14f, 0.16f, 0.14f), Palette.Accent);
    }
}

/// <summary>Turns its object slowly about the up axis.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 9f;

    /// <summary>
    /// The step is multiplied on the left, so it turns about the parent's up axis. It follows
    /// DeltaTime, while the camera runs on unscaled time and does not depend on the game's time
    /// scale.
    /// </summary>
    protected override void OnFrame() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathUtil.Deg2Rad * World.Time.DeltaTime) * Transform.LocalRotation;
}

/// <summary>Circles a point at a distance and height, always looking at it, with a slow rise and fall.</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Target;
    public float Distance = 11.5f;
    public float Height = 3.1f;
    /// <summary>
    /// A full circle takes 360 / 4 = 90 seconds; the minus sign makes Angle fall.
    /// </summary>
    public float DegreesPerSecond = -4f;
    /// <summary>
    /// Degrees about the up axis, with 0 on the target's +Z side. The starting 215 puts the camera
    /// near x = -6.6, z = -9.4.
    /// </summary>
    public float Angle = 215f;

    /// <summary>How far to the left of the car the camera aims, so the car stands right of centre, clear of the menu's left column.</summary>
    public float AimLeft = 0.9f;

    protected override void OnStart() => Place();

    protected override void OnFrame()
    {
        // Wrapped so that the angle does not run on below zero for as long as the menu stays open.
        Angle = MathUtil.Wrap360(Angle + DegreesPerSecond * World.Time.UnscaledDeltaTime);
        Place();
    }

    private void Place()
    {
        float a = Angle * MathUtil.Deg2Rad;
        // Swings the height by 0.25 either way, once in about 18 seconds (2π / 0.35).
        float bob = 0.25f * MathF.Sin((float)World.Time.UnscaledTime * 0.35f);
        var pos = Target + new Vector3(MathF.Sin(a) * Distance, Height + bob, MathF.Cos(a) * Distance);
        // The offset is at right angles to the line from target to camera, so it stays on the
        // camera's left all the way round. At angle 180 the camera looks along +Z and aims towards
        // -X.
        var look = Target + new Vector3(MathF.Cos(a), 0, -MathF.Sin(a)) * AimLeft;
        // Needs look and pos to differ, since a zero vector has no direction.
        var d = Vector3.Normalize(look - pos);
        Transform.Position = pos;
        // Pitch is positive when looking down, hence -d.Y; at the default height and distance it
        // is about 15 degrees. Roll stays 0.
        Transform.Rotation = MathUtil.FromEuler(MathF.Asin(-d.Y) * MathUtil.Rad2Deg, MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, 0);
    }
}

/// <summary>
/// The current car on the turntable: its own model in the current paint once the profile has chosen it, and a
/// low-poly stand-in until then (or for a car without a model).
/// </summary>
public sealed class CarStandIn : Component
{
    private readonly List<MeshRenderer> _paint = new();
    private SceneObject? _standIn;
    private SceneObject? _model;
    private MeshRenderer? _modelPaint;
    private string? _shown;
    /// <summary>
    /// Holds the car name as well as the rims id, because changing to another car brings new wheels
    /// to colour even if the id is the same.
    /// </summary>
    private (string?, int)? _rimsShown;

    public void Build()
    {
        // Everything hung on this object is hidden at once when a real model appears. The shadow
        // hangs on the component's own object instead, so it remains under either car.
        _standIn = SceneObject.World.CreateObject("StandIn", SceneObject);
        var at = _standIn;
        var body = Color.From255(230, 90, 30);
        _paint.Add(MenuBackdrop.Box(at, "Body", new Vector3(0, 0.55f, 0), new Vector3(1.86f, 0.5f, 4.3f), body));
        _paint.Add(MenuBackdrop.Box(at, "Nose", new Vector3(0, 0.47f, 2.0f), new Vector3(1.8f, 0.34f, 0.5f), body));
        _paint.Add(MenuBackdrop.Box(at, "Cabin", new Vector3(0, 1.02f, -0.25f), new Vector3(1.5f, 0.46f, 2.0f), body));
        MenuBackdrop.Box(at, "Glass", new Vector3(0, 1.03f, -0.25f), new Vector3(1.54f, 0.36f, 1.8f), Color.From255(20, 28, 40));
        MenuBackdrop.Box(at, "Windscreen", new Vector3(0, 0.98f, 0.82f), new Vector3(1.4f, 0.3f, 0.24f), Color.From255(24, 34, 48));
        MenuBackdrop.Box(at, "Wing", new Vector3(0, 1.0f, -2.05f), new Vector3(1.8f, 0.06f, 0.36f), Color.From255(24, 26, 32));
        MenuBackdrop.Box(at, "WingPostL", new Vector3(-0.6f, 0.86f, -2.0f), new Vector3(0.06f, 0.24f, 0.16f), Color.From255(24, 26, 32));
        MenuBackdrop.Box(at, "WingPostR", new Vector3(0.6f, 0.86f, -2.0f), new Vector3(0.06f, 0.24f, 0.16f), Color.From255(24, 26, 32));
        MenuBackdrop.Box(at, "Splitter", new Vector3(0, 0.3f, 2.12f), new Vector3(1.9f, 0.06f, 0.3f), Color.From255(24, 26, 32));
        MenuBackdrop.Box(at, "Stripe", new Vector3(0, 0.81f, 0.6f), new Vector3(0.4f, 0.02f, 2.7f), Palette.Text);
        MenuBackdrop.Box(at, "LampL", new Vector3(-0.62f, 0.6f, 2.26f), new Vector3(0.4f, 0.12f, 0.04f), new Color(1f, 0.97f, 0.85f), unlit: true);
        MenuBackdrop.Box(at, "LampR", new Vector3(0.62f, 0.6f, 2.26f), new Vector3(0.4f, 0.12f, 0.04f), new Color(1f, 0.97f, 0.85f), unlit: true);
        MenuBackdrop.Box(at, "TailL", new Vector3(-0.62f, 0.62f, -2.16f), new Vector3(0.4f, 0.1f, 0.04f), Color.From255(255, 40, 50), unlit: true);
        MenuBackdrop.Box(at, "TailR", new Vector3(0.62f, 0.62f, -2.16f), new Vector3(0.4f, 0.1f, 0.04f), Color.From255(255, 40, 50), unlit: true);
        foreach (var (x, z) in new[] { (-0.9f, 1.35f), (0.9f, 1.35f), (-0.9f, -1.35f), (0.9f, -1.35f) })
        {
            var wheel = SceneObject.World.CreateObject("Wheel", at, new Vector3(x, 0.34f, z));
            // A cylinder's axis is upright; a quarter turn about Z lays it across the car as an
            // axle.
            wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            MenuBackdrop.Cylinder(wheel, "Tyre", Vector3.Zero, new Vector3(0.68f, 0.28f, 0.68f), Color.From255(18, 18, 22));
            MenuBackdrop.Cylinder(wheel, "Rim", new Vector3(0, x < 0 ? -0.01f : 0.01f, 0), new Vector3(0.46f, 0.29f, 0.46f), Color.From255(190, 196, 206));
        }
        // A soft dark patch under the car.
        MenuBackdrop.Box(SceneObject, "Shadow", new Vector3(0, 0.02f, 0), new Vector3(2.2f, 0.01f, 4.6f), Color.From255(20, 22, 28));
    }

    protected override void OnFrame()
    {
        var profile = SaveLoadManager.Instance;
        if (profile == null) return;
        var name = profile.currentCarPrefab?.Name;
        if (name != _shown)
        {
            // Noted before building, so a car without a model is tried once and not again on every
            // frame.
            _shown = name;
            _model?.Destroy();
            _model = name != null ? CarTemplates.BuildShowroomModel(SceneObject, name, out _modelPaint) : null;
            _standIn?.SetActive(_model == null);
        }
        // The wheels take the installed rims' metal.
        if (_model != null && _rimsShown != (name, profile.currentCarRimsId))
        {
            _rimsShown = (name, profile.currentCarRimsId);
            var metal = Garage.GarageItems.RimMetal(CatalogueLoader.LoadEmbedded(), profile.currentCarRimsId);
            // Looks at the model's direct children only. The blend is 85% metal and 15% white: a
            // channel of 0.4 becomes 0.49.
            foreach (var wheel in _model.Transform.Children.Where(t => t.SceneObject.Name == "Wheel"))
                if (wheel.SceneObject.GetComponent<MeshRenderer>() is { } r) r.Material.Color = Color.Lerp(Color.White, metal, 0.85f);
        }
        // With no material yet, the last colours stay, at first the orange given in Build.
        if (profile.currentCarMaterial is not { } material) return;
        var paint = material.Color;
        // A paint picked in the garage and not yet installed is tried on the car too.
        if (GarageManager.Instance is { previewSkin: { } tried } && GarageManager.anItemSelected && MenuManager.IsOpen(Menu.GARAGE_MENU)
            && Garage.GarageItems.SwatchPaint(tried) is { } c)
            paint = c;
        // Written every frame, so when a preview ends the installed colour returns without an undo
        // step. _modelPaint keeps its old value when the car name turns null, which is why _model
        // is tested too.
        if (_model != null && _modelPaint != null) _modelPaint.Material.Color = paint;
        else foreach (var r in _paint) r.Material.Color = paint;
    }
}

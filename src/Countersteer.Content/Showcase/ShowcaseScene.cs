/*
 * Builds a test scene entirely from code: meshes, pictures and sounds are generated here, with no
 * asset loaded. Registering the scene only stores the build method; when it runs, it sets the
 * environment, fills a world root with lit, transparent, unlit and emitting objects, then makes a
 * separate canvas root. Small factory helpers create an object, attach one component and return it
 * or its component, so callers adjust single properties afterwards. Two frame components then keep
 * the scene moving: one turns the car and drives its sound, the other overwrites the fill amounts
 * of three gauges, both computing their values from the clock rather than from the previous frame.
 */
using System.Numerics;
using Countersteer.Content.Interface;
using Countersteer.Content.Procedural;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Showcase;

/// <summary>
/// A development scene that shows every kind of thing the renderer draws (start it with --scene 99): a lit ground with a
/// repeating texture, primitives, a generated strip of road with kerbs, transparent things, smoke, text in the world,
/// and a canvas with a panel, rounded buttons, fills, text sizes, a toggle, a slider and a clipped scroll view.
/// It is deliberately lopsided (red and "RIGHT" on +x, a car yawed +30 degrees) so a mirrored picture shows at once.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>
    /// Must differ from the other registered scene numbers, such as the shell's 0 and 2. The hint
    /// at the foot of the canvas spells out 99 as plain text, so change both together.
    /// </summary>
    public const int Index = 99;

    public static void Install(GameWorld world, LaunchOptions options) => world.RegisterScene(Index, Build);

    private static void Build(GameWorld w)
    {
        // Fog and horizon share one colour, so distant ground fades towards the lower edge of the
        // sky instead of standing out against it.
        w.Environment = new SceneEnvironment
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.55f, -0.6f, 0.55f)),
            SunColor = new Color(1f, 0.86f, 0.68f),
            AmbientColor = new Color(0.30f, 0.36f, 0.50f),
            SkyTop = Color.From255(38, 58, 118),
            SkyHorizon = Color.From255(240, 168, 118),
            FogColor = Color.From255(240, 168, 118),
            FogStart = 40,
            FogEnd = 240,
        };
        var root = w.CreateObject("Showcase");
        BuildWorld(w, root);
        BuildCanvas(w);
    }

    // ---------- the world ----------

    private static void BuildWorld(GameWorld w, SceneObject root)
    {
        // From 5.5 up with a 14 degree downward pitch, the centre of the view meets the ground
        // about 22 units ahead (5.5 / tan 14°), near z = 9. The objects are grouped around that
        // point, so moving the camera means checking that they stay in frame.
        var camera = w.CreateObject("Camera", root, new Vector3(0, 5.5f, -13));
        camera.Transform.LocalEulerAngles = new Vector3(14, 0, 0);
        camera.AddComponent<Camera>().FieldOfView = 60;

        var ground = Part(w, root, "Ground", PrimitiveShape.Plane, Vector3.Zero, new Vector3(400, 1, 400), new Color(0.55f, 0.62f, 0.45f), Checker());
        ground.GetComponent<MeshRenderer>()!.Material.TextureScale = new Vector2(100, 100);

        // Lifted 0.02 above the ground plane: at equal height the two surfaces would compete for
        // the same depth and flicker.
        var road = w.CreateObject("Road", root, new Vector3(0, 0.02f, 0));
        // Shape is None because the geometry comes from Mesh, and the white material leaves the
        // strip's vertex colours untinted.
        road.AddComponent(new MeshRenderer { Mesh = RoadStrip(), Shape = PrimitiveShape.None, Material = new Material(Color.White) });

        // Positions are centres, so y is half the height for things that stand on the ground: the
        // box is 2 high at y = 1, the cylinder 2.5 high at 1.25, the sphere 1.6 high at 0.8.
        Part(w, root, "RightBox", PrimitiveShape.Box, new Vector3(5, 1, 6), new Vector3(2, 2, 2), Color.From255(220, 50, 50));
        Part(w, root, "LeftCylinder", PrimitiveShape.Cylinder, new Vector3(-5, 1.25f, 6), new Vector3(1.6f, 2.5f, 1.6f), Color.From255(40, 110, 230));
        Part(w, root, "Sphere", PrimitiveShape.Sphere, new Vector3(-2.5f, 0.8f, 12), new Vector3(1.6f, 1.6f, 1.6f), Palette.Gold);
        for (int i = 0; i < 6; i++)
            Part(w, root, "Cone" + i, PrimitiveShape.Cylinder, new Vector3(3.2f, 0.35f, 14 + i * 4), new Vector3(0.5f, 0.7f, 0.5f), Palette.Accent);

        // A car of boxes yawed to the right; its nose (white) must point right of straight ahead on screen.
        var car = w.CreateObject("Car", root, new Vector3(0, 0, 3));
        // Only the starting pose: ShowcaseMotion writes the whole rotation each frame, so a
        // different yaw has to be changed there too.
        car.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        Part(w, car, "Body", PrimitiveShape.Box, new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.6f, 4.2f), Palette.Teal);
        Part(w, car, "Cabin", PrimitiveShape.Box, new Vector3(0, 1.1f, -0.3f), new Vector3(1.5f, 0.55f, 2f), Color.From255(20, 40, 60));
        Part(w, car, "Nose", PrimitiveShape.Box, new Vector3(0, 0.6f, 2.15f), new Vector3(1.2f, 0.3f, 0.2f), Color.White);
        foreach (var (x, z) in new[] { (-0.9f, 1.3f), (0.9f, 1.3f), (-0.9f, -1.3f), (0.9f, -1.3f) })
        {
            var wheel = Part(w, car, "Wheel", PrimitiveShape.Cylinder, new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.3f, 0.7f), Color.From255(25, 25, 28));
            // A cylinder's height runs along y. Turning it 90 degrees about z lays that axis
            // across the car, so 0.3 becomes the tyre's width and 0.7 its diameter; the centre at
            // 0.35 then puts the tread on the ground.
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        }
        car.AddComponent<ShowcaseMotion>();

        // A low looping hum from the car whose pitch follows its turning, and a tick every second: the mixer's work.
        var hum = car.AddComponent<AudioSource>();
        // 110 Hz for exactly 1 second gives 110 whole cycles, and the overtones at 220 and 330 Hz
        // also end on whole cycles. The last sample therefore leads into the first without a
        // click; a pitch or length that breaks this would be heard at each loop.
        hum.Clip = Tone("showcase hum", 110, 1f, 0.25f);
        hum.Loop = true;
        hum.Volume = 0.5f;
        hum.Play();
        car.GetComponent<ShowcaseMotion>()!.Tick = Tone("showcase tick", 880, 0.08f, 0.4f);

        var glass = Part(w, root, "GlassBox", PrimitiveShape.Box, new Vector3(1.5f, 1.2f, 9), new Vector3(2.4f, 2.4f, 0.3f), new Color(0.6f, 0.9f, 1f, 0.35f));
        // Puts the glass among the transparent things, so what stands behind it is already drawn
        // and can show through its 0.35 alpha.
        glass.GetComponent<MeshRenderer>()!.Material.RenderQueue = Material.TransparentQueue;
        Part(w, root, "GhostSphere", PrimitiveShape.Sphere, new Vector3(-1.5f, 1.6f, 7), new Vector3(1.4f, 1.4f, 1.4f), new Color(1f, 0.3f, 0.8f, 0.45f));
        var sign = Part(w, root, "Sign", PrimitiveShape.Quad, new Vector3(-4.5f, 3.2f, 14), new Vector3(3, 1.5f, 1), Color.White, Arrow());
        // Unlit, so the arrow keeps its picture's own colours whatever the sun and ambient light
        // are.
        sign.GetComponent<MeshRenderer>()!.Material.Unlit = true;

        var smoke = w.CreateObject("Smoke", root, new Vector3(-3, 0.3f, 9));
        // Tips the object's forward axis to 10 degrees short of straight up, so the smoke rises
        // instead of blowing along the ground.
        smoke.Transform.LocalEulerAngles = new Vector3(-80, 0, 0);
        var e = smoke.AddComponent<ParticleEmitter>();
        e.StartColor = new Color(0.85f, 0.85f, 0.88f, 0.6f);
        e.StartSpeed = 1.5f;
        e.StartSize = 0.5f;
        e.EndSizeFactor = 3f;
        e.Lifetime = 2.5f;
        // At 40 a second, each living 2.5 seconds, about 100 particles exist at once; raising
        // either number raises that load in proportion. Each grows from 0.5 to 1.5 over its life.
        e.Rate = 40;
        e.Spread = 25;
        e.Buoyancy = 0.4f;

        Label(w, root, "RIGHT +x", new Vector3(5, 2.9f, 6), Color.From255(255, 90, 90), 0.7f);
        Label(w, root, "LEFT -x", new Vector3(-5, 3.4f, 6), Color.From255(120, 170, 255), 0.7f);
        Label(w, root, "FORWARD +z", new Vector3(0, 3, 30), Color.White, 1.4f);
    }

    /// <summary>
    /// Each call makes its own Material, which is why callers can change the texture scale, queue
    /// or lighting of one part without touching another. The MeshRenderer is added unconditionally,
    /// so their GetComponent calls with "!" find one.
    /// </summary>
    private static SceneObject Part(GameWorld w, SceneObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color, Picture? texture = null)
    {
        var o = w.CreateObject(name, parent, position);
        o.AddComponent(new MeshRenderer { Shape = shape, LocalSize = size, Material = new Material(color, texture) });
        return o;
    }

    private static void Label(GameWorld w, SceneObject parent, string text, Vector3 position, Color color, float size)
    {
        var o = w.CreateObject("Text " + text, parent, position);
        o.AddComponent(new WorldText { Text = text, Color = color, Size = size });
    }

    /// <summary>A road that runs ahead and bends right, 8 m wide, with red and white kerbs, as one generated mesh.</summary>
    private static Mesh RoadStrip()
    {
        // The three vertex lists grow in step, four entries per cross-section, so vertex k of
        // section i sits at i * 4 + k. The index loop below depends on that layout: 61 sections
        // give 244 vertices.
        var verts = new List<Vector3>();
        var colors = new List<Color>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        const int steps = 60;
        float[] offsets = { -4.8f, -4f, 4f, 4.8f };
        for (int i = 0; i <= steps; i++)
        {
            // Sections lie 1.5 apart, from s = -10 at i = 0 to s = 80 at i = 60.
            float s = i * 1.5f - 10;
            // Straight until z = 10, then a gentle right-hand curve.
            float bend = s > 10 ? (s - 10) * (s - 10) * 0.012f : 0;
            var centre = new Vector3(bend, 0, s);
            // The derivative of bend. Both are zero at s = 10, so the curve leaves the straight
            // without a kink. At s = 20 the centre has moved 1.2 to the right and the slope is
            // 0.24.
            float slope = s > 10 ? 2 * (s - 10) * 0.012f : 0;
            // The road's direction is (slope, 0, 1), and (1, 0, -slope) is perpendicular to it.
            // Offsetting along this unit vector keeps the strip's width constant through the bend;
            // offsetting along plain x would pinch it.
            var right = Vector3.Normalize(new Vector3(1, 0, -slope));
            for (int k = 0; k < offsets.Length; k++)
            {
                verts.Add(centre + right * offsets[k]);
                bool kerb = k == 0 || k == 3;
                // Two sections share a colour: 0 and 1 are red, 2 and 3 white, and so on. Only the
                // outermost vertices take it; the inner ones are grey, so the colour blends into
                // the tarmac across the 0.8 wide kerb.
                bool red = (i / 2) % 2 == 0;
                colors.Add(kerb ? (red ? Color.From255(210, 40, 40) : Color.White) : Color.From255(70, 72, 78));
                uvs.Add(new Vector2(k / 3f, i));
            }
        }
        for (int i = 0; i < steps; i++)
        {
            for (int k = 0; k < 3; k++)
            {
                // a and b are neighbours in this section, c and d the same pair in the next one.
                // Both triangles run clockwise seen from above, so the face points up; for i = 0,
                // k = 0 they are 0, 4, 1 and 1, 4, 5. Reversing one would turn it to face the
                // ground.
                int a = i * 4 + k, b = a + 1, c = a + 4, d = a + 5;
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        }
        return new Mesh("showcase road", verts.ToArray(), idx.ToArray(), uvs: uvs.ToArray(), colors: colors.ToArray());
    }

    /// <summary>A sine tone with a few overtones, faded at its ends unless it loops whole.</summary>
    private static AudioClip Tone(string name, float hz, float seconds, float level)
    {
        const int rate = 44100;
        var samples = new float[(int)(rate * seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)rate;
            // The three sines can add up to at most 1 + 0.4 + 0.2 = 1.6, so dividing by 1.6 below
            // keeps samples within plus or minus level.
            double v = Math.Sin(2 * Math.PI * hz * t) + 0.4 * Math.Sin(4 * Math.PI * hz * t) + 0.2 * Math.Sin(6 * Math.PI * hz * t);
            // Clips under half a second decay from the first sample, with a time constant of a
            // quarter of their length, so they end at e^-4, about 2 % of full level. Longer clips
            // stay at full level and must end on a whole cycle to loop cleanly.
            float env = seconds < 0.5f ? MathF.Exp(-i / (rate * seconds * 0.25f)) : 1f;
            samples[i] = (float)(v / 1.6 * level * env);
        }
        return new AudioClip(name, samples, rate);
    }

    /// <summary>
    /// Two by two squares of 32 pixels. Grid lines are drawn only at 0 and 32, because the next
    /// repeat supplies the closing edge; a line at 63 as well would double it.
    /// </summary>
    private static Picture Checker()
    {
        var p = new Picture("showcase checker", 64, 64);
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            bool dark = (x / 32 + y / 32) % 2 == 0;
            bool line = x % 32 == 0 || y % 32 == 0;
            p.SetPixel(x, y, line ? new Color(0.9f, 0.9f, 0.85f) : dark ? new Color(0.78f, 0.8f, 0.74f) : Color.White);
        }
        return p;
    }

    /// <summary>A sign: an orange arrow pointing right on dark blue, upright when read from the camera.</summary>
    private static Picture Arrow()
    {
        var p = new Picture("showcase arrow", 128, 64) { Repeat = false };
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 128; x++)
        {
            bool shaft = x >= 16 && x < 80 && y >= 24 && y < 40;
            // Half the head's height is 112 - x: at x = 80 it covers rows 1 to 63, and at x = 111
            // only row 32, which makes the point.
            bool head = x >= 80 && x < 112 && Math.Abs(y - 32) < (112 - x);
            // The arrow looks nearly the same upside down, so this white band is what reveals a
            // vertically flipped picture.
            bool top = y < 6;
            p.SetPixel(x, y, shaft || head ? Palette.Accent : top ? Color.White : Palette.Panel);
        }
        return p;
    }

    /// <summary>
    /// White with only alpha varying, so the image's own colour tints it.
    /// </summary>
    private static Picture Ring()
    {
        var p = new Picture("showcase ring", 128, 128) { Repeat = false };
        for (int y = 0; y < 128; y++)
        for (int x = 0; x < 128; x++)
        {
            float d = new Vector2(x + 0.5f - 64, y + 0.5f - 64).Length();
            // Distance to the nearer edge, clamped, gives a one-pixel soft rim: a radius of 44.5
            // yields 0.5, 50 yields 1, and 62 or more yields 0. The outer radius stays below 64,
            // so the ring isn't cut by the picture's border.
            float a = Math.Clamp(Math.Min(d - 44, 62 - d), 0, 1);
            p.SetPixel(x, y, new Color(1, 1, 1, a));
        }
        return p;
    }

    // ---------- the canvas ----------

    private static void BuildCanvas(GameWorld w)
    {
        var canvasObj = w.CreateObject("ShowcaseCanvas");
        canvasObj.AddComponent<UiRect>();
        canvasObj.AddComponent<Canvas>();

        // Left: the panel with type sizes and buttons.
        var panel = Rect(w, canvasObj, "Panel", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(400, -48));
        Image(panel, Style.Panel, 10).OutlineWidth = 1;
        panel.GetComponent<UiImage>()!.OutlineColor = Style.Line;
        // Running offset from the panel's top, negative downwards. Each row moves it by its own
        // box plus 8: the 56 size row takes 70 + 8, so the next starts at -102. Inserting a row
        // pushes down everything placed after it.
        float y = -24;
        foreach (var (size, bold, text) in new[] { (56f, true, "Drift 56"), (36f, true, "Heading 36"), (24f, false, "Body text 24"), (18f, false, "Details at 18 px, muted"), (14f, false, "Caption 14 · €1,250 ★★☆ → ✓") })
        {
            var l = Text(w, panel, "Text" + size, text, size, bold, new Vector2(24, y), new Vector2(352, size * 1.25f));
            // Exact comparison works because size comes straight from the list's literal and is
            // never computed.
            if (size == 18) l.Color = Style.TextMuted;
            y -= size * 1.25f + 8;
        }
        var wrapped = Text(w, panel, "Wrapped", "A longer line of text that wraps inside its rectangle, left aligned, in two lines or more.", 18, false, new Vector2(24, y), new Vector2(352, 70));
        wrapped.Wrap = true;
        wrapped.Alignment = TextAlign.UpperLeft;
        y -= 84;
        Button(w, panel, "ButtonPlay", "PLAY", Style.Accent, new Vector2(24, y), new Vector2(352, 56), true);
        y -= 64;
        // Two buttons of 172 with a gap of 8 end at 376, flush with the 352 wide button above.
        Button(w, panel, "ButtonGarage", "Garage", Style.Teal, new Vector2(24, y), new Vector2(172, 44), true);
        Button(w, panel, "ButtonLocked", "Locked", Style.Secondary, new Vector2(204, y), new Vector2(172, 44), false);

        // Right: fills, toggle, slider, scroll view.
        var side = Rect(w, canvasObj, "Side", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(360, -48));
        Image(side, Style.Panel, 10);
        var title = Text(w, side, "SideTitle", "Controls", 24, true, new Vector2(20, -16), new Vector2(320, 32));
        title.Shadow = true;

        var barBack = Rect(w, side, "BarBack", TopLeft, TopLeft, TopLeft, new Vector2(20, -60), new Vector2(320, 20));
        Image(barBack, Style.PanelDeep, 10);
        // Same rectangle as BarBack and created after it, so the dark back shows where the bar is
        // not filled.
        var bar = Rect(w, side, "Bar", TopLeft, TopLeft, TopLeft, new Vector2(20, -60), new Vector2(320, 20));
        var barImg = Image(bar, Style.Accent, 10);
        barImg.BottomColor = Style.AccentDark;
        barImg.FillMethod = FillMethod.Horizontal;
        // A starting value only; ShowcaseFills replaces it, as it does for the ring and the
        // square. The striped fill is not handed to that component and keeps its 0.4.
        barImg.FillAmount = 0.65f;

        var stripe = Rect(w, side, "StripeFill", TopLeft, TopLeft, TopLeft, new Vector2(20, -90), new Vector2(320, 16));
        var stripeImg = Image(stripe, Color.White, 0);
        stripeImg.Picture = Checker();
        stripeImg.FillMethod = FillMethod.Horizontal;
        stripeImg.FillOrigin = 1;
        stripeImg.FillAmount = 0.4f;

        var ring = Rect(w, side, "RadialRing", TopLeft, TopLeft, TopLeft, new Vector2(20, -118), new Vector2(96, 96));
        var ringImg = Image(ring, Style.Teal, 0);
        ringImg.Picture = Ring();
        ringImg.FillMethod = FillMethod.Radial360;
        ringImg.FillAmount = 0.7f;
        var square = Rect(w, side, "RadialSquare", TopLeft, TopLeft, TopLeft, new Vector2(132, -118), new Vector2(96, 96));
        var squareImg = Image(square, Style.Gold, 16);
        squareImg.FillMethod = FillMethod.Radial360;
        squareImg.FillAmount = 0.3f;
        // Shares the ring's rectangle, so centring puts the text in the hole, whose radius is 33
        // at this size (44 of 64, scaled to 48).
        Text(w, side, "RadialLabel", "70 %", 24, true, new Vector2(20, -118), new Vector2(96, 96)).Alignment = TextAlign.MiddleCenter;
        var fills = side.AddComponent<ShowcaseFills>();
        fills.Bar = barImg;
        fills.Ring = ringImg;
        fills.Square = squareImg;

        // Toggle: a box with a check that shows while on, and its label.
        var toggleObj = Rect(w, side, "Toggle", TopLeft, TopLeft, TopLeft, new Vector2(244, -118), new Vector2(96, 40));
        var box = Rect(w, toggleObj, "Box", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 40));
        var boxImg = Image(box, Style.PanelDeep, 8);
        boxImg.OutlineWidth = 2;
        boxImg.OutlineColor = Style.Teal;
        // Stretched over the box and 16 smaller each way: a 24 pixel check in a box of 40,
        // centred.
        var check = Rect(w, box, "Check", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16, -16));
        Image(check, Style.Teal, 4);
        Text(w, toggleObj, "Label", "On", 18, false, new Vector2(48, 0), new Vector2(48, 40));
        var toggle = toggleObj.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImg;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(true);

        // Slider: track, fill and handle placed by the slider's value.
        var sliderObj = Rect(w, side, "Slider", TopLeft, TopLeft, TopLeft, new Vector2(20, -236), new Vector2(320, 24));
        var track = Rect(w, sliderObj, "Track", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, -12));
        Image(track, Style.PanelDeep, 6);
        var fillObj = Rect(w, sliderObj, "Fill", Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, -12));
        Image(fillObj, Style.Teal, 6);
        // The 24 is added to the span between the anchors, so the handle would be 344 wide as
        // created here. It gets its proper width once the slider brings the horizontal anchors
        // together at its value.
        var handle = Rect(w, sliderObj, "Handle", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24, 0));
        Image(handle, Style.Text, 12);
        var slider = sliderObj.AddComponent<Slider>();
        slider.FillRect = fillObj.GetComponent<UiRect>();
        slider.HandleRect = handle.GetComponent<UiRect>();
        slider.SetValueWithoutNotify(0.6f);

        // Scroll view: twelve rows in a view that shows about four, clipped to it.
        var view = Rect(w, side, "ScrollView", TopLeft, TopLeft, TopLeft, new Vector2(20, -276), new Vector2(320, 200));
        Image(view, Style.PanelDeep, 8);
        // Twelve rows of 48 plus 8 make 584, against a view of 200. The offset of 20 starts the
        // list slightly scrolled, so the first row's top 12 pixels lie outside the view and show
        // at once whether clipping works.
        var content = Rect(w, view, "Content", TopLeft, TopLeft, TopLeft, new Vector2(0, 20), new Vector2(320, 12 * 48 + 8));
        for (int i = 0; i < 12; i++)
        {
            // Each row is 40 high in a step of 48. The last starts at -536 and ends at -576,
            // leaving the same gap of 8 at the bottom as at the top; a change to the step must
            // also go into the content's height.
            var row = Rect(w, content, "Row" + i, TopLeft, TopLeft, TopLeft, new Vector2(8, -8 - i * 48), new Vector2(304, 40));
            Image(row, i % 2 == 0 ? Style.Secondary : Style.PanelRaised, 6);
            Text(w, row, "Name", $"{i + 1}. Driver {(char)('A' + i)}", 18, i == 0, new Vector2(12, 0), new Vector2(200, 40));
            // Runs from 16,500 down to 1,375. N0 takes its group separator from the current
            // culture, so the text can differ between machines.
            var pts = Text(w, row, "Points", $"{(12 - i) * 1375:N0}", 18, false, new Vector2(200, 0), new Vector2(92, 40));
            pts.Alignment = TextAlign.MiddleRight;
            pts.Tabular = true;
        }
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content.GetComponent<UiRect>();
        scroll.Horizontal = false;

        var hint = Rect(w, canvasObj, "Hint", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(360, 36));
        // The radius is half the height of 36, which rounds the ends fully.
        Image(hint, Style.Dim, 18);
        Text(w, hint, "HintText", "Showcase scene 99", 14, false, Vector2.Zero, new Vector2(360, 36)).Alignment = TextAlign.MiddleCenter;
    }

    /// <summary>
    /// The y axis points up, so 1 is the top edge and offsets into a parent placed from here have a
    /// negative y.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1);

    /// <summary>
    /// Size is relative to the anchors: where both are the same point it is the actual size, where
    /// they are apart it is added to the distance between them, so a negative value makes a margin.
    /// </summary>
    private static SceneObject Rect(GameWorld w, SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = w.CreateObject(name, parent);
        o.AddComponent(new UiRect { AnchorMin = anchorMin, AnchorMax = anchorMax, Pivot = pivot, AnchoredPosition = position, SizeDelta = size });
        return o;
    }

    private static UiImage Image(SceneObject o, Color color, float radius) => o.AddComponent(new UiImage { Color = color, CornerRadius = radius });

    /// <summary>A label placed from its parent's top-left corner.</summary>
    private static TextLabel Text(GameWorld w, SceneObject parent, string name, string text, float size, bool bold, Vector2 position, Vector2 box)
    {
        var o = Rect(w, parent, name, TopLeft, TopLeft, TopLeft, position, box);
        return o.AddComponent(new TextLabel { Text = text, FontSize = size, Bold = bold, Color = Style.Text });
    }

    /// <summary>
    /// Three nested objects: the outer one holds the placement and the Button, the body fills it
    /// and carries the image, and the label fills the body. The colour goes to both the image and
    /// ButtonLook, which must agree on it.
    /// </summary>
    private static void Button(GameWorld w, SceneObject parent, string name, string text, Color color, Vector2 position, Vector2 size, bool enabled)
    {
        var o = Rect(w, parent, name, TopLeft, TopLeft, TopLeft, position, size);
        var bodyObj = Rect(w, o, "Body", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var body = Image(bodyObj, color, Style.Radius);
        var label = Rect(w, bodyObj, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Height picks the type size: the 56 high PLAY button gets 24, the 44 high ones 18.
        label.AddComponent(new TextLabel { Text = text, FontSize = size.Y >= 56 ? 24 : 18, Bold = true, Color = Style.Text, Alignment = TextAlign.MiddleCenter });
        var button = o.AddComponent<Button>();
        button.TargetGraphic = body;
        button.Interactable = enabled;
        var look = o.AddComponent<ButtonLook>();
        look.Body = body;
        look.BaseColor = color;
    }
}

/// <summary>Turns the showcase car slowly back and forth about its 30 degree yaw, so the frame is never still.</summary>
public sealed class ShowcaseMotion : Component
{
    public AudioClip? Tick;
    /// <summary>
    /// The last whole second that was ticked. It starts at 0, so no tick sounds during the clock's
    /// second 0.
    /// </summary>
    private int _second;

    protected override void OnFrame()
    {
        float t = (float)World.Time.Time;
        // Swings between 22 and 38 degrees, one cycle in about 7.9 seconds. Setting the angle from
        // the time, rather than adding to it, keeps uneven frames from building up an error.
        Transform.LocalEulerAngles = new Vector3(0, 30 + 8 * MathF.Sin(t * 0.8f), 0);
        if (GetComponent<AudioSource>() is { } hum)
        {
            // The cosine is the turning speed of the sine above: pitch peaks at 1.25 when the car
            // turns fastest towards higher yaw, falls to 0.75 when it turns fastest back, and is 1
            // at either end of the swing.
            hum.Pitch = 1 + 0.25f * MathF.Cos(t * 0.8f);
            // Compares for a change rather than counting, so a long frame that jumps from second 3
            // to 6 plays one tick, not three.
            if ((int)t != _second)
            {
                _second = (int)t;
                hum.PlayOneShot(Tick);
            }
        }
    }
}

/// <summary>Runs the showcase's fill gauges round.</summary>
public sealed class ShowcaseFills : Component
{
    public UiImage? Bar;
    public UiImage? Ring;
    public UiImage? Square;

    protected override void OnFrame()
    {
        // Unscaled time, unlike the car's motion, so the gauges keep moving when game time is
        // slowed or stopped.
        float t = (float)World.Time.UnscaledTime;
        // The centres and swings keep the amounts inside 0 to 1 without clamping: the bar runs 0.2
        // to 0.8, the ring 0.5 to 0.9 and the square 0.1 to 0.6. The different speeds keep them
        // out of step.
        if (Bar != null) Bar.FillAmount = 0.5f + 0.3f * MathF.Sin(t * 0.7f);
        if (Ring != null) Ring.FillAmount = 0.7f + 0.2f * MathF.Sin(t * 0.5f);
        if (Square != null) Square.FillAmount = 0.35f + 0.25f * MathF.Sin(t * 0.9f);
    }
}

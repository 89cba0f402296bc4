using System.Numerics;
using Countersteer.Content.Procedural;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Tracks;

/// <summary>
/// The scenery of a track from its prop list: containers and cranes on a quay, warehouses, lamps that glow at dusk,
/// mesas and canyon cliffs, cacti, pines, snow-capped mountains, signs and posts. Lit shapes go into the scenery mesh,
/// glowing ones into the unlit lights mesh, soft light pools into the translucent glow mesh.
/// </summary>
public static class TrackProps
{
    private sealed class Context
    {
        public required TrackLayout Layout;
        public required CentreLine Line;
        public required TrackGround Ground;
        public required TrackMesh Lit;
        public required TrackMesh Lights;
        public required TrackMesh Glow;

        /// <summary>Lateral offset of the barrier's back, where roadside things may stand.</summary>
        public float Behind => Layout.Width / 2 + Layout.Runoff + 1.4f;

        public float Y(float x, float z) => Ground.Height(x, z);
    }

    private static readonly Color[] ContainerColours =
    {
        Hex.Rgb(178, 52, 38), Hex.Rgb(40, 96, 160), Hex.Rgb(31, 150, 136), Hex.Rgb(222, 116, 28), Hex.Rgb(70, 128, 60),
        Hex.Rgb(132, 136, 140), Hex.Rgb(214, 206, 190), Hex.Rgb(226, 176, 36), Hex.Rgb(120, 46, 86), Hex.Rgb(24, 60, 100),
    };

    public static void Build(TrackLayout layout, CentreLine line, TrackGround ground, TrackMesh lit, TrackMesh lights, TrackMesh glow)
    {
        var cx = new Context { Layout = layout, Line = line, Ground = ground, Lit = lit, Lights = lights, Glow = glow };
        foreach (var p in layout.Props)
        {
            switch (p.Kind)
            {
                case "container": Container(cx, new(p.X, cx.Y(p.X, p.Z) + p.Y, p.Z), p.Rot, Hex.Parse(p.Color, ContainerColours[p.Seed % ContainerColours.Length])); break;
                case "containers": ContainerBlock(cx, p); break;
                case "crane": Crane(cx, p); break;
                case "warehouse": Warehouse(cx, p); break;
                case "ship": Ship(cx, p); break;
                case "lighthouse": Lighthouse(cx, p); break;
                case "skyline": Skyline(cx, p); break;
                case "lamps": Along(cx, p, 30f, (pos, inward, yaw) => Lamp(cx, pos, inward, yaw, p.H > 0 ? p.H : 8f)); break;
                case "posts": Along(cx, p, 25f, (pos, inward, yaw) => MarkerPost(cx, pos, yaw)); break;
                case "cones": Cones(cx, p); break;
                case "tyrestack": TyreStack(cx, new(p.X, cx.Y(p.X, p.Z), p.Z), p.Count > 0 ? p.Count : 4); break;
                case "scatter": Scatter(cx, p); break;
                case "mesa": Mesa(cx, new(p.X, cx.Y(p.X, p.Z) - 2f, p.Z), p.R, p.H, p.Seed, p.Color); break;
                case "cliffs": Cliffs(cx, p); break;
                case "mountain": Mountain(cx, p); break;
                case "hut": Hut(cx, p); break;
                case "tower": WaterTower(cx, p); break;
                case "billboard": Billboard(cx, p); break;
                case "chevrons": Chevrons(cx, p); break;
                case "grandstand": Grandstand(cx, p); break;
                case "rock": cx.Lit.Rock(new(p.X, cx.Y(p.X, p.Z), p.Z), p.R > 0 ? p.R : 3f, Hex.Parse(p.Color, Hex.Rgb(150, 92, 64)), new Random(p.Seed)); break;
                case "pine": Pine(cx, new(p.X, cx.Y(p.X, p.Z), p.Z), p.H > 0 ? p.H / 10f : 1f, new Random(p.Seed)); break;
                default: throw new InvalidDataException($"{layout.Name}: unknown prop kind '{p.Kind}'.");
            }
        }
    }

    // ---------- placing ----------

    /// <summary>Calls <paramref name="place"/> at even steps along the line beyond the barriers, on the chosen sides.</summary>
    private static void Along(Context cx, PropLayout p, float defaultEvery, Action<Vector3, Vector3, float> place)
    {
        var line = cx.Line;
        float every = p.Every > 0 ? p.Every : defaultEvery;
        float from = p.From * line.Length, to = (p.To > p.From ? p.To : p.From + 1f) * line.Length;
        for (float s = from; s < to; s += every)
        {
            int k = line.Wrap((int)MathF.Round(s / line.Spacing));
            foreach (float side in Sides(p.Side, line.Curvature[k]))
            {
                var pos = line.Points[k] + line.Right[k] * side * (cx.Behind + p.Offset);
                pos.Y = cx.Y(pos.X, pos.Z);
                var inward = -line.Right[k] * side;
                float yaw = MathF.Atan2(inward.X, inward.Z) * 180f / MathF.PI;
                place(pos, inward, yaw);
            }
        }
    }

    private static IEnumerable<float> Sides(string side, float curvature)
    {
        switch (side)
        {
            case "left": yield return -1; break;
            case "right": yield return 1; break;
            case "outside": yield return curvature > 0 ? -1 : 1; break;
            case "inside": yield return curvature > 0 ? 1 : -1; break;
            default: yield return -1; yield return 1; break;
        }
    }

    /// <summary>Random places at a band of distances from the line, kept off the road and inside the ground.</summary>
    private static void Scatter(Context cx, PropLayout p)
    {
        var rng = new Random(p.Seed);
        float e = cx.Layout.Ground.Extent * 0.95f;
        float x0 = -e, z0 = -e, x1 = e, z1 = e;
        if (p.Area.Length == 4) { x0 = p.Area[0]; z0 = p.Area[1]; x1 = p.Area[2]; z1 = p.Area[3]; }
        float near = MathF.Max(p.Near, cx.Behind + 2f), far = p.Far > near ? p.Far : near + 150f;
        int placed = 0, tries = 0;
        while (placed < p.Count && tries < p.Count * 40)
        {
            tries++;
            float x = x0 + (x1 - x0) * (float)rng.NextDouble(), z = z0 + (z1 - z0) * (float)rng.NextDouble();
            var (d, _) = cx.Line.Nearest(x, z);
            if (d < near || d > far) continue;
            if (cx.Layout.Ground.Kind == "quay" && cx.Ground.Height(x, z) < -0.5f) continue;
            var pos = new Vector3(x, cx.Y(x, z), z);
            float size = 0.75f + 0.6f * (float)rng.NextDouble();
            switch (p.Item)
            {
                case "pine": Pine(cx, pos, size, rng); break;
                case "cactus": Cactus(cx, pos, size, rng); break;
                case "rock": cx.Lit.Rock(pos, 1.2f + 3.5f * (float)rng.NextDouble() * size, Hex.Parse(p.Color, Hex.Rgb(166, 98, 66)), rng); break;
                case "shrub": Shrub(cx, pos, size, rng, Hex.Parse(p.Color, Hex.Rgb(122, 118, 70))); break;
                case "palm": Palm(cx, pos, size, rng); break;
                case "birch": Birch(cx, pos, size, rng); break;
                default: throw new InvalidDataException($"{cx.Layout.Name}: unknown scatter item '{p.Item}'.");
            }
            placed++;
        }
    }

    // ---------- harbour ----------

    /// <summary>A 40-foot container: ribbed sides in its colour, darker doors at one end.</summary>
    private static void Container(Context cx, Vector3 baseCentre, float yaw, Color colour)
    {
        var m = cx.Lit;
        var rot = TrackMesh.Yaw(yaw);
        const float l = 12.2f, w = 2.44f, h = 2.6f;
        var centre = baseCentre + new Vector3(0, h / 2, 0);
        var top = TrackMesh.Shade(colour, 0.82f);
        var back = Vector3.Transform(Vector3.UnitZ, rot);
        var door = centre + back * (l / 2 + 0.03f);
        var doorColour = TrackMesh.Shade(colour, 0.68f);
        using (m.NearOnly())
        {
            m.Box(centre, new Vector3(w, h, l), rot, colour, top);
            // Ribs: darker strips just proud of the long sides.
            var rib = TrackMesh.Shade(colour, ContainerRibShade);
            foreach (float sx in new[] { -1f, 1f })
            {
                var normal = Vector3.Transform(new Vector3(sx, 0, 0), rot);
                for (int i = 1; i < 12; i++)
                    m.Panel(centre + Vector3.Transform(new Vector3(sx * (w / 2 + 0.03f), 0, -l / 2 + i * l / 12), rot), 0.3f, h * 0.9f, normal, rib);
            }
            m.Panel(door, w * 0.94f, h * 0.92f, back, doorColour);
            foreach (float bx in new[] { -0.7f, -0.3f, 0.3f, 0.7f })
                m.Panel(door + Vector3.Transform(new Vector3(bx, 0, 0.02f), rot), 0.07f, h * 0.88f, back, Hex.Rgb(60, 60, 62));
        }
        if (m.Far is not { } far) return;
        // Far away a rib is under a pixel wide: the box and its door alone (14 faces, not 66), the long sides a shade
        // darker, as the ribs make them on average (a quarter of a side at 0.76 over the rest at 0.93).
        far.Box(centre, new Vector3(w, h, l), rot, TrackMesh.Shade(colour, ContainerSideShade / TrackMesh.BoxSideShade), top);
        far.Panel(door, w * 0.94f, h * 0.92f, back, doorColour);
    }

    private const float ContainerRibShade = 0.76f;

    /// <summary>How much of a container's long side its ribs cover: eleven strips 0.3 m wide and nine tenths of its
    /// height, on a side 12.2 m long.</summary>
    private const float ContainerRibShare = 11 * 0.3f * 0.9f / 12.2f;

    /// <summary>The mean shade of a container's long side with its ribs.</summary>
    private const float ContainerSideShade = TrackMesh.BoxSideShade * (1 - ContainerRibShare) + ContainerRibShade * ContainerRibShare;

    private static void ContainerBlock(Context cx, PropLayout p)
    {
        var rng = new Random(p.Seed);
        int cols = Math.Max(1, (int)p.W), rows = Math.Max(1, (int)p.D), maxStack = Math.Max(1, (int)p.H);
        var rot = TrackMesh.Yaw(p.Rot);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int stack = 1 + rng.Next(maxStack);
                var local = new Vector3((r - (rows - 1) / 2f) * 2.7f, 0, (c - (cols - 1) / 2f) * 12.7f);
                var at = new Vector3(p.X, 0, p.Z) + Vector3.Transform(local, rot);
                at.Y = cx.Y(at.X, at.Z);
                for (int s = 0; s < stack; s++)
                    Container(cx, at + new Vector3(0, s * 2.62f, 0), p.Rot + (rng.NextDouble() < 0.2 ? 180 : 0), ContainerColours[rng.Next(ContainerColours.Length)]);
            }
    }

    /// <summary>A ship-to-shore crane: four legs, cross girders, the machinery house and a boom reaching out over the water.</summary>
    private static void Crane(Context cx, PropLayout p)
    {
        var m = cx.Lit;
        var rot = TrackMesh.Yaw(p.Rot);
        var colour = Hex.Parse(p.Color, Hex.Rgb(196, 48, 40));
        var white = Hex.Rgb(226, 228, 230);
        var o = new Vector3(p.X, cx.Y(p.X, p.Z), p.Z);
        Vector3 L(float x, float y, float z) => o + Vector3.Transform(new Vector3(x, y, z), rot);
        const float gauge = 9f, span = 16f, height = 36f;
        foreach (float x in new[] { -gauge, gauge })
            foreach (float z in new[] { -span / 2, span / 2 })
            {
                m.Box(L(x, height / 2, z), new Vector3(1.1f, height, 1.1f), rot, colour);
                m.Box(L(x, 0.6f, z), new Vector3(1.8f, 1.2f, 2.6f), rot, Hex.Rgb(60, 60, 64));
            }
        foreach (float y in new[] { 12f, height - 2f })
        {
            m.Box(L(0, y, -span / 2), new Vector3(2 * gauge + 1.2f, 1.2f, 1f), rot, white);
            m.Box(L(0, y, span / 2), new Vector3(2 * gauge + 1.2f, 1.2f, 1f), rot, white);
        }
        foreach (float x in new[] { -gauge, gauge })
            m.Box(L(x, height - 2f, 0), new Vector3(1f, 1.2f, span), rot, white);
        // Boom along local +x out over the water, its back end over the land, with the house on top.
        m.Box(L(gauge + 18f, height + 1.5f, 0), new Vector3(2 * gauge + 60f, 2.2f, 3.2f), rot, colour, TrackMesh.Shade(colour, 1.1f));
        m.Box(L(-gauge + 2f, height + 5f, 0), new Vector3(8f, 5f, 6f), rot, white, Hex.Rgb(180, 182, 186));
        m.Box(L(gauge - 2f, height + 10f, 0), new Vector3(1.2f, 16f, 1.2f), rot, colour);
        // Warning lights on the top and the tip of the boom.
        cx.Lights.Box(L(gauge - 2f, height + 18.5f, 0), new Vector3(0.7f, 0.7f, 0.7f), rot, Hex.Rgb(255, 60, 50));
        cx.Lights.Box(L(gauge + 47f, height + 3f, 0), new Vector3(0.6f, 0.6f, 0.6f), rot, Hex.Rgb(255, 60, 50));
        // The operator's cab under the boom, its window lit.
        m.Box(L(gauge + 4f, height - 2.5f, 0), new Vector3(3f, 2.6f, 2.6f), rot, white);
        cx.Lights.Box(L(gauge + 5.55f, height - 2.5f, 0), new Vector3(0.05f, 1.2f, 2f), rot, Hex.Rgb(255, 214, 140));
    }

    /// <summary>A long shed with corrugated walls, a pitched roof, loading doors and a band of lit windows.</summary>
    private static void Warehouse(Context cx, PropLayout p)
    {
        var m = cx.Lit;
        var rot = TrackMesh.Yaw(p.Rot);
        float w = p.W > 0 ? p.W : 30f, d = p.D > 0 ? p.D : 60f, h = p.H > 0 ? p.H : 10f;
        var colour = Hex.Parse(p.Color, Hex.Rgb(120, 132, 140));
        var o = new Vector3(p.X, cx.Y(p.X, p.Z), p.Z);
        Vector3 L(float x, float y, float z) => o + Vector3.Transform(new Vector3(x, y, z), rot);
        // Walls in vertical bands of two shades: the corrugation.
        int bands = (int)(d / 1.5f);
        for (int i = 0; i < bands; i++)
        {
            float z0 = -d / 2 + i * d / bands, z1 = z0 + d / bands;
            var c = TrackMesh.Shade(colour, i % 2 == 0 ? 1f : 0.9f);
            m.Quad(L(-w / 2, 0, z0), L(-w / 2, 0, z1), L(-w / 2, h, z1), L(-w / 2, h, z0), c);
            m.Quad(L(w / 2, 0, z0), L(w / 2, h, z0), L(w / 2, h, z1), L(w / 2, 0, z1), c);
        }
        m.Quad(L(-w / 2, 0, d / 2), L(w / 2, 0, d / 2), L(w / 2, h, d / 2), L(-w / 2, h, d / 2), TrackMesh.Shade(colour, 0.95f));
        m.Quad(L(-w / 2, 0, -d / 2), L(-w / 2, h, -d / 2), L(w / 2, h, -d / 2), L(w / 2, 0, -d / 2), TrackMesh.Shade(colour, 0.95f));
        m.Tri(L(-w / 2, h, d / 2), L(w / 2, h, d / 2), L(0, h + w * 0.18f, d / 2), TrackMesh.Shade(colour, 0.92f));
        m.Tri(L(-w / 2, h, -d / 2), L(0, h + w * 0.18f, -d / 2), L(w / 2, h, -d / 2), TrackMesh.Shade(colour, 0.92f));
        var roof = Hex.Rgb(70, 76, 84);
        m.Quad(L(-w / 2 - 0.4f, h - 0.1f, -d / 2 - 0.4f), L(-w / 2 - 0.4f, h - 0.1f, d / 2 + 0.4f), L(0, h + w * 0.18f, d / 2 + 0.4f), L(0, h + w * 0.18f, -d / 2 - 0.4f), roof);
        m.Quad(L(w / 2 + 0.4f, h - 0.1f, -d / 2 - 0.4f), L(0, h + w * 0.18f, -d / 2 - 0.4f), L(0, h + w * 0.18f, d / 2 + 0.4f), L(w / 2 + 0.4f, h - 0.1f, d / 2 + 0.4f), TrackMesh.Shade(roof, 1.15f));
        // Roller doors on the long side facing local -x, and a band of windows above them.
        int doors = Math.Max(1, (int)(d / 14f));
        for (int i = 0; i < doors; i++)
        {
            float z = -d / 2 + (i + 0.5f) * d / doors;
            m.Box(L(-w / 2 - 0.05f, h * 0.3f, z), new Vector3(0.1f, h * 0.6f, 5f), rot, Hex.Rgb(70, 74, 80));
            cx.Lights.Box(L(-w / 2 - 0.06f, h * 0.8f, z), new Vector3(0.05f, 0.9f, 6f), rot, Hex.Rgb(255, 200, 120));
            cx.Lights.Box(L(-w / 2 - 0.3f, h * 0.64f, z), new Vector3(0.3f, 0.25f, 0.8f), rot, Hex.Rgb(255, 236, 190));
        }
    }

    /// <summary>A moored cargo ship: a dark hull with a pointed bow, containers on deck and a lit bridge at the stern.</summary>
    private static void Ship(Context cx, PropLayout p)
    {
        var m = cx.Lit;
        var rot = TrackMesh.Yaw(p.Rot);
        float len = p.W > 0 ? p.W : 150f;
        const float beam = 24f;
        float water = cx.Layout.Ground.WaterLevel;
        var o = new Vector3(p.X, water, p.Z);
        Vector3 L(float x, float y, float z) => o + Vector3.Transform(new Vector3(x, y, z), rot);
        var hull = Hex.Rgb(40, 44, 52);
        var red = Hex.Rgb(150, 40, 36);
        var outline = new List<Vector2>();
        float bow = len / 2, stern = -len / 2;
        foreach (var (x, z) in new[] { (-beam / 2, stern), (beam / 2, stern), (beam / 2, bow - 22f), (0f, bow), (-beam / 2, bow - 22f) })
        {
            var q = L(x, 0, z);
            outline.Add(new Vector2(q.X, q.Z));
        }
        m.Prism(outline, water - 1f, water + 1.2f, red, red);
        m.Prism(outline, water + 1.2f, water + 9f, hull, Hex.Rgb(88, 86, 82));
        var rng = new Random(p.Seed);
        for (float z = stern + 36f; z < bow - 26f; z += 12.8f)
            for (int r = -3; r <= 3; r++)
            {
                int stack = 1 + rng.Next(3);
                for (int s = 0; s < stack; s++)
                {
                    var at = L(r * 2.7f, 9f + s * 2.62f, z);
                    Container(cx, at, p.Rot, ContainerColours[rng.Next(ContainerColours.Length)]);
                }
            }
        var white = Hex.Rgb(230, 232, 234);
        m.Box(L(0, 15f, stern + 14f), new Vector3(beam - 2f, 12f, 14f), rot, white);
        m.Box(L(0, 22.5f, stern + 14f), new Vector3(beam + 4f, 3f, 8f), rot, white);
        m.Box(L(0, 28f, stern + 8f), new Vector3(2.4f, 10f, 2.4f), rot, Hex.Rgb(180, 50, 40));
        for (int i = 0; i < 4; i++)
            cx.Lights.Box(L(0, 11.5f + i * 2.6f, stern + 21.05f), new Vector3(beam - 6f, 0.7f, 0.1f), rot, Hex.Rgb(255, 220, 150));
        cx.Lights.Box(L(0, 23f, stern + 18.05f), new Vector3(beam + 2f, 1.2f, 0.1f), rot, Hex.Rgb(255, 236, 200));
    }

    private static void Lighthouse(Context cx, PropLayout p)
    {
        var m = cx.Lit;
        var o = new Vector3(p.X, cx.Y(p.X, p.Z), p.Z);
        m.Frustum(o + new Vector3(0, -3f, 0), 7f, 6f, 4f, 10, Hex.Rgb(98, 96, 94), Hex.Rgb(120, 118, 116));
        for (int i = 0; i < 5; i++)
        {
            float y0 = 1f + i * 5f;
            float r0 = 3.2f - i * 0.3f, r1 = r0 - 0.3f;
            m.Frustum(o + new Vector3(0, y0, 0), r0, r1, 5f, 10, i % 2 == 0 ? Hex.Rgb(236, 236, 232) : Hex.Rgb(196, 42, 40));
        }
        m.Cylinder(o + new Vector3(0, 26f, 0), 2.6f, 0.5f, 10, Hex.Rgb(50, 52, 56));
        cx.Lights.Cylinder(o + new Vector3(0, 26.5f, 0), 1.6f, 2.4f, 10, Hex.Rgb(255, 238, 170));
        m.Frustum(o + new Vector3(0, 28.9f, 0), 2.2f, 0f, 2f, 10, Hex.Rgb(50, 52, 56));
        cx.Glow.Frustum(o + new Vector3(0, 27.7f, 0), 4f, 4f, 0.01f, 12, Hex.Rgb(255, 220, 140, 60));
    }

    /// <summary>A row of distant city blocks, dark against the dusk, with some windows lit.</summary>
    private static void Skyline(Context cx, PropLayout p)
    {
        var rng = new Random(p.Seed);
        var rot = TrackMesh.Yaw(p.Rot);
        float width = p.W > 0 ? p.W : 600f;
        int count = p.Count > 0 ? p.Count : 30;
        var towards = Vector3.Transform(-Vector3.UnitZ, rot);
        for (int i = 0; i < count; i++)
        {
            float x = -width / 2 + width * (i + (float)rng.NextDouble() * 0.6f) / count;
            float bw = 14f + 26f * (float)rng.NextDouble(), bd = 14f + 20f * (float)rng.NextDouble();
            float bh = (p.H > 0 ? p.H : 40f) * (0.4f + 1.2f * (float)rng.NextDouble());
            float z = 40f * (float)rng.NextDouble();
            var at = new Vector3(p.X, p.Y, p.Z) + Vector3.Transform(new Vector3(x, 0, z), rot);
            var colour = TrackMesh.Shade(Hex.Rgb(54, 58, 82), 0.8f + 0.4f * (float)rng.NextDouble());
            cx.Lit.Box(at + new Vector3(0, bh / 2, 0), new Vector3(bw, bh, bd), rot, colour);
            // Lit windows on the face towards the track.
            int floors = (int)(bh / 3.5f), cols = (int)(bw / 3f);
            for (int f = 1; f < floors; f++)
                for (int c = 0; c < cols; c++)
                {
                    if (rng.NextDouble() > 0.28) continue;
                    var wpos = at + new Vector3(0, f * 3.5f, 0) + Vector3.Transform(new Vector3(-bw / 2 + (c + 0.5f) * bw / cols, 0, 0), rot) + towards * (bd / 2 + 0.05f);
                    cx.Lights.Panel(wpos, 1.4f, 1.4f, towards, rng.NextDouble() < 0.7 ? Hex.Rgb(255, 214, 140) : Hex.Rgb(190, 220, 255));
                }
        }
    }

    /// <summary>A street lamp facing the road: pole, arm, a glowing head, and a soft pool of light on the ground.</summary>
    private static void Lamp(Context cx, Vector3 foot, Vector3 inward, float yaw, float height)
    {
        var m = cx.Lit;
        var grey = Hex.Rgb(70, 74, 82);
        m.Frustum(foot, 0.16f, 0.1f, height, 6, grey);
        var head = foot + new Vector3(0, height, 0) + inward * 1.6f;
        m.Box(foot + new Vector3(0, height - 0.1f, 0) + inward * 0.8f, new Vector3(0.1f, 0.1f, 1.7f), yaw, grey);
        m.Box(head + new Vector3(0, 0.1f, 0), new Vector3(0.5f, 0.22f, 0.9f), yaw, Hex.Rgb(52, 54, 60));
        cx.Lights.Box(head - new Vector3(0, 0.03f, 0), new Vector3(0.42f, 0.06f, 0.8f), yaw, Hex.Rgb(255, 224, 160));
        var pool = head + inward * 1.5f;
        pool.Y = cx.Y(pool.X, pool.Z) + 0.05f;
        cx.Glow.Frustum(pool, 5.5f, 5.5f, 0.01f, 12, Hex.Rgb(255, 196, 120, 46));
        cx.Glow.Frustum(head - new Vector3(0, 0.25f, 0), 0.9f, 0.9f, 0.01f, 8, Hex.Rgb(255, 230, 180, 110));
    }

    private static void MarkerPost(Context cx, Vector3 foot, float yaw)
    {
        cx.Lit.Box(foot + new Vector3(0, 0.5f, 0), new Vector3(0.14f, 1f, 0.14f), yaw, Hex.Rgb(236, 236, 232));
        cx.Lit.Box(foot + new Vector3(0, 0.82f, 0), new Vector3(0.15f, 0.2f, 0.15f), yaw, Hex.Rgb(30, 30, 32));
        cx.Lights.Box(foot + new Vector3(0, 0.7f, 0), new Vector3(0.16f, 0.08f, 0.16f), yaw, Hex.Rgb(255, 150, 60));
    }

    /// <summary>Cones along the foot of the barrier, orange with a white band.</summary>
    private static void Cones(Context cx, PropLayout p)
    {
        var line = cx.Line;
        float every = p.Every > 0 ? p.Every : 5f;
        float from = p.From * line.Length, to = (p.To > p.From ? p.To : p.From + 0.05f) * line.Length;
        float face = cx.Layout.Width / 2 + cx.Layout.Runoff;
        for (float s = from; s < to; s += every)
        {
            int k = line.Wrap((int)MathF.Round(s / line.Spacing));
            foreach (float side in Sides(p.Side, line.Curvature[k]))
            {
                var pos = line.Points[k] + line.Right[k] * side * (face - 0.5f + p.Offset);
                Cone(cx, pos);
            }
        }
    }

    private static void Cone(Context cx, Vector3 foot)
    {
        cx.Lit.Box(foot + new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.04f, 0.4f), 0, Hex.Rgb(230, 96, 20));
        cx.Lit.Frustum(foot + new Vector3(0, 0.04f, 0), 0.16f, 0.1f, 0.26f, 7, Hex.Rgb(255, 112, 24));
        cx.Lit.Frustum(foot + new Vector3(0, 0.3f, 0), 0.1f, 0.075f, 0.1f, 7, Hex.Rgb(242, 242, 240));
        cx.Lit.Frustum(foot + new Vector3(0, 0.4f, 0), 0.075f, 0f, 0.2f, 7, Hex.Rgb(255, 112, 24));
    }

    private static void TyreStack(Context cx, Vector3 foot, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var c = i % 2 == 1 ? Hex.Rgb(220, 40, 44) : Hex.Rgb(28, 28, 30);
            cx.Lit.Cylinder(foot + new Vector3(0, i * 0.24f, 0), 0.32f, 0.24f, 9, c, Hex.Rgb(16, 16, 18));
        }
    }

    private static void Grandstand(Context cx, PropLayout p)
    {
        var rng = new Random(p.Seed);
        var rot = TrackMesh.Yaw(p.Rot);
        float w = p.W > 0 ? p.W : 40f;
        var o = new Vector3(p.X, cx.Y(p.X, p.Z), p.Z);
        Vector3 L(float x, float y, float z) => o + Vector3.Transform(new Vector3(x, y, z), rot);
        for (int row = 0; row < 7; row++)
        {
            cx.Lit.Box(L(0, 0.45f + row * 0.9f, row * 1.1f), new Vector3(w, 0.9f + row * 1.8f, 1.1f), rot, Hex.Rgb(168, 172, 178));
            for (float x = -w / 2 + 0.6f; x < w / 2; x += 0.8f)
            {
                if (rng.NextDouble() < 0.35) continue;
                var shirt = ContainerColours[rng.Next(ContainerColours.Length)];
                cx.Lit.Box(L(x, row * 1.8f + 1.3f, row * 1.1f + 0.1f), new Vector3(0.45f, 0.7f, 0.35f), rot, shirt);
            }
        }
        cx.Lit.Box(L(0, 14f, 5f), new Vector3(w + 2f, 0.4f, 9f), rot, Hex.Rgb(40, 44, 56));
        foreach (float x in new[] { -w / 2, 0, w / 2 })
            cx.Lit.Box(L(x, 7f, 9f), new Vector3(0.4f, 14f, 0.4f), rot, Hex.Rgb(70, 74, 82));
    }

    // ---------- desert ----------

    /// <summary>A mesa or butte: an irregular outline in strata of red, orange and tan, narrowing a little upwards.</summary>
    private static void Mesa(Context cx, Vector3 foot, float radius, float height, int seed, string colour)
    {
        var rng = new Random(seed);
        int corners = 9 + rng.Next(5);
        var baseOutline = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            float a = MathF.Tau * (i + 0.3f * (float)rng.NextDouble()) / corners;
            float r = radius * (0.7f + 0.5f * (float)rng.NextDouble());
            baseOutline[i] = new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
        }
        Color[] strata =
        {
            Hex.Rgb(170, 82, 50), Hex.Rgb(196, 112, 66), Hex.Rgb(150, 70, 46), Hex.Rgb(210, 146, 92), Hex.Rgb(182, 96, 58),
        };
        if (!string.IsNullOrEmpty(colour)) strata[0] = Hex.Parse(colour, strata[0]);
        float y = foot.Y;
        int layers = Math.Max(2, (int)(height / 7f));
        float shrink = 1f;
        for (int l = 0; l < layers; l++)
        {
            float lh = height / layers * (0.8f + 0.4f * (float)rng.NextDouble());
            var outline = baseOutline.Select(v => new Vector2(foot.X, foot.Z) + v * shrink).ToList();
            var c = strata[(l + seed) % strata.Length];
            cx.Lit.Prism(outline, y, y + lh, c, TrackMesh.Shade(strata[3], 1.05f));
            y += lh;
            shrink *= 0.94f + 0.05f * (float)rng.NextDouble();
        }
        // Scree at the foot.
        for (int i = 0; i < 5; i++)
        {
            var v = baseOutline[rng.Next(corners)] * 1.05f;
            cx.Lit.Rock(new Vector3(foot.X + v.X, foot.Y + 2f, foot.Z + v.Y), radius * 0.12f, strata[2], rng);
        }
    }

    /// <summary>Canyon walls: a chain of rock masses along the line at a distance, heights varying, on one side.</summary>
    private static void Cliffs(Context cx, PropLayout p)
    {
        var line = cx.Line;
        var rng = new Random(p.Seed);
        float from = p.From * line.Length, to = (p.To > p.From ? p.To : p.From + 1f) * line.Length;
        float step = p.Every > 0 ? p.Every : 34f;
        for (float s = from; s < to; s += step * (0.7f + 0.6f * (float)rng.NextDouble()))
        {
            int k = line.Wrap((int)MathF.Round(s / line.Spacing));
            foreach (float side in Sides(p.Side, line.Curvature[k]))
            {
                float off = cx.Behind + p.Offset + 12f * (float)rng.NextDouble();
                var pos = line.Points[k] + line.Right[k] * side * off;
                // The rock's outline (up to 1.2 radii out) keeps clear of every stretch of road, bends' insides included.
                float clear = cx.Line.Nearest(pos.X, pos.Z).Distance - cx.Behind - 3f;
                float radius = MathF.Min(step * 0.75f, clear / 1.25f);
                if (radius < 5f) continue;
                float h = (p.H > 0 ? p.H : 30f) * (0.6f + 0.8f * (float)rng.NextDouble());
                Mesa(cx, new Vector3(pos.X, cx.Y(pos.X, pos.Z) - 1.5f, pos.Z), radius, h, rng.Next(10000), p.Color);
            }
        }
    }

    private static void Cactus(Context cx, Vector3 foot, float size, Random rng)
    {
        var green = TrackMesh.Shade(Hex.Rgb(72, 120, 62), 0.85f + 0.3f * (float)rng.NextDouble());
        float h = (2.6f + 3f * (float)rng.NextDouble()) * size;
        float r = 0.28f * size;
        cx.Lit.Frustum(foot, r, r * 0.85f, h, 7, green, TrackMesh.Shade(green, 1.15f));
        int arms = rng.Next(3);
        for (int a = 0; a < arms; a++)
        {
            float side = a == 0 ? 1 : -1;
            float yaw = (float)rng.NextDouble() * MathF.Tau;
            var dir = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * side;
            float ay = h * (0.35f + 0.3f * (float)rng.NextDouble());
            float reach = 0.7f * size;
            var elbow = foot + new Vector3(0, ay, 0) + dir * reach;
            cx.Lit.Box(foot + new Vector3(0, ay, 0) + dir * (reach / 2), new Vector3(MathF.Max(reach, r), r * 1.3f, r * 1.3f),
                TrackMesh.Yaw(yaw * 180f / MathF.PI + 90f), green);
            cx.Lit.Frustum(elbow - new Vector3(0, r * 0.6f, 0), r * 0.75f, r * 0.65f, h * 0.35f, 6, green, TrackMesh.Shade(green, 1.15f));
        }
    }

    private static void Shrub(Context cx, Vector3 foot, float size, Random rng, Color colour)
    {
        float r = 0.5f + 0.7f * size;
        cx.Lit.Rock(foot + new Vector3(0, r * 0.2f, 0), r, TrackMesh.Shade(colour, 0.8f + 0.3f * (float)rng.NextDouble()), rng);
    }

    private static void WaterTower(Context cx, PropLayout p)
    {
        var o = new Vector3(p.X, cx.Y(p.X, p.Z), p.Z);
        var steel = Hex.Rgb(150, 146, 138);
        foreach (var (x, z) in new[] { (-2.5f, -2.5f), (2.5f, -2.5f), (2.5f, 2.5f), (-2.5f, 2.5f) })
            cx.Lit.Box(o + new Vector3(x, 6f, z), new Vector3(0.3f, 12f, 0.3f), 0, steel);
        cx.Lit.Cylinder(o + new Vector3(0, 12f, 0), 4f, 5f, 10, Hex.Rgb(196, 190, 176), Hex.Rgb(170, 164, 150));
        cx.Lit.Frustum(o + new Vector3(0, 17f, 0), 4.3f, 0f, 1.8f, 10, Hex.Rgb(150, 80, 60));
    }

    private static void Billboard(Context cx, PropLayout p)
    {
        var o = new Vector3(p.X, cx.Y(p.X, p.Z), p.Z);
        float w = p.W > 0 ? p.W : 12f, h = p.H > 0 ? p.H : 5f;
        var colour = Hex.Parse(p.Color, Palette.Accent);
        var rot = TrackMesh.Yaw(p.Rot);
        foreach (float x in new[] { -w / 3, w / 3 })
            cx.Lit.Box(o + Vector3.Transform(new Vector3(x, 2.5f, 0.2f), rot), new Vector3(0.3f, 5f, 0.3f), rot, Hex.Rgb(80, 80, 84));
        cx.Lit.Box(o + Vector3.Transform(new Vector3(0, 5f + h / 2, 0), rot), new Vector3(w, h, 0.3f), rot, Hex.Rgb(240, 240, 236));
        cx.Lit.Box(o + Vector3.Transform(new Vector3(0, 5f + h * 0.62f, -0.17f), rot), new Vector3(w * 0.9f, h * 0.5f, 0.05f), rot, colour);
        cx.Lit.Box(o + Vector3.Transform(new Vector3(-w * 0.2f, 5f + h * 0.2f, -0.17f), rot), new Vector3(w * 0.45f, h * 0.16f, 0.05f), rot, Palette.Panel);
    }

    // ---------- mountains ----------

    /// <summary>From how far the scenery's far model stands in: trees with fewer sides (a pine there is about 30 pixels
    /// tall and a little fogged, and its faces read the same) and containers without their ribs (each under a pixel).</summary>
    public const float FarFrom = 200f;

    private static void Pine(Context cx, Vector3 foot, float size, Random rng)
    {
        float h = 9f * size;
        var trunk = Hex.Rgb(92, 66, 44);
        var green = TrackMesh.Shade(Hex.Rgb(38, 86, 52), 0.8f + 0.35f * (float)rng.NextDouble());
        float twist = (float)rng.NextDouble();

        void Tree(TrackMesh m, int trunkSides, int tierSides, bool closed)
        {
            // Near, the trunk's top stands inside the closed lowest tier and is never seen.
            m.Frustum(foot, 0.32f * size, 0.2f * size, h * 0.3f, trunkSides, trunk, capTop: !closed);
            for (int tier = 0; tier < 3; tier++)
            {
                float y0 = h * (0.2f + tier * 0.24f);
                float r = size * (2.4f - tier * 0.62f);
                m.Frustum(foot + new Vector3(0, y0, 0), r, 0f, h * (0.42f - tier * 0.05f), tierSides, TrackMesh.Shade(green, 1f + tier * 0.06f), twist: twist + tier, closeBottom: closed);
            }
        }

        // Near, each tier is closed underneath: seen from the road below a slope, an open cone shows its inside.
        using (cx.Lit.NearOnly()) Tree(cx.Lit, 5, 7, closed: true);
        // Far away: a three-sided trunk and five-sided tiers, their undersides too small to see (22 faces, not 46).
        if (cx.Lit.Far is { } far) Tree(far, 3, 5, closed: false);
    }

    /// <summary>A broadleaf tree: a pale trunk and a faceted, roundish crown.</summary>
    private static void Birch(Context cx, Vector3 foot, float size, Random rng)
    {
        float h = 7f * size;
        cx.Lit.Frustum(foot, 0.18f * size, 0.12f * size, h * 0.55f, 5, Hex.Rgb(226, 224, 214));
        var leaf = TrackMesh.Shade(Hex.Rgb(118, 158, 62), 0.85f + 0.3f * (float)rng.NextDouble());
        float twist = (float)rng.NextDouble();
        var crown = foot + new Vector3(0, h * 0.42f, 0);
        cx.Lit.Frustum(crown, 0.5f * size, 1.9f * size, h * 0.28f, 6, TrackMesh.Shade(leaf, 0.85f), leaf, twist);
        cx.Lit.Frustum(crown + new Vector3(0, h * 0.28f, 0), 1.9f * size, 0.3f * size, h * 0.42f, 6, TrackMesh.Shade(leaf, 1.08f), twist: twist);
    }

    private static void Palm(Context cx, Vector3 foot, float size, Random rng)
    {
        float h = 8f * size;
        var bark = Hex.Rgb(130, 104, 76);
        var lean = new Vector3((float)rng.NextDouble() - 0.5f, 0, (float)rng.NextDouble() - 0.5f) * 0.5f;
        var p = foot;
        for (int i = 0; i < 4; i++)
        {
            var next = p + new Vector3(0, h / 4, 0) + lean * (i + 1) * 0.3f;
            cx.Lit.Frustum(p, 0.26f * size * (1 - i * 0.1f), 0.23f * size * (1 - i * 0.1f), Vector3.Distance(p, next), 5, TrackMesh.Shade(bark, 1 - i * 0.05f));
            p = next;
        }
        var green = Hex.Rgb(62, 120, 56);
        for (int f = 0; f < 7; f++)
        {
            float a = MathF.Tau * f / 7 + (float)rng.NextDouble() * 0.3f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var side = Vector3.Cross(Vector3.UnitY, dir) * 0.5f * size;
            var tip = p + dir * 3.4f * size - new Vector3(0, 1.4f * size, 0);
            var mid = p + dir * 1.7f * size + new Vector3(0, 0.3f * size, 0);
            cx.Lit.Tri(p, mid + side, tip, green);
            cx.Lit.Tri(p, tip, mid - side, TrackMesh.Shade(green, 0.85f));
        }
    }

    /// <summary>A mountain: a jagged rocky cone whose top is covered in snow.</summary>
    private static void Mountain(Context cx, PropLayout p)
    {
        var rng = new Random(p.Seed);
        float r = p.R > 0 ? p.R : 200f, h = p.H > 0 ? p.H : 250f;
        float baseY = p.Y;
        var o = new Vector3(p.X, baseY, p.Z);
        const int sides = 9;
        var ring0 = new Vector3[sides];
        var ring1 = new Vector3[sides];
        var ring2 = new Vector3[sides];
        var peak = o + new Vector3(r * 0.08f * ((float)rng.NextDouble() - 0.5f), h, r * 0.08f * ((float)rng.NextDouble() - 0.5f));
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * (i + 0.35f * (float)rng.NextDouble()) / sides;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            ring0[i] = o + d * r * (0.8f + 0.4f * (float)rng.NextDouble());
            ring1[i] = o + d * r * (0.45f + 0.15f * (float)rng.NextDouble()) + new Vector3(0, h * (0.45f + 0.1f * (float)rng.NextDouble()), 0);
            ring2[i] = Vector3.Lerp(ring1[i], peak, 0.45f + 0.1f * (float)rng.NextDouble());
        }
        var rock = Hex.Parse(p.Color, Hex.Rgb(106, 110, 118));
        var snow = Hex.Rgb(238, 242, 248);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            float k = 0.85f + 0.25f * (float)rng.NextDouble();
            cx.Lit.Tri(ring0[i], ring0[j], ring1[j], TrackMesh.Shade(rock, k));
            cx.Lit.Tri(ring0[i], ring1[j], ring1[i], TrackMesh.Shade(rock, k * 0.92f));
            cx.Lit.Tri(ring1[i], ring1[j], ring2[j], TrackMesh.Shade(rock, k * 1.05f));
            cx.Lit.Tri(ring1[i], ring2[j], ring2[i], TrackMesh.Shade(snow, 0.9f));
            cx.Lit.Tri(ring2[i], ring2[j], peak, TrackMesh.Shade(snow, 0.96f + 0.04f * (float)rng.NextDouble()));
        }
    }

    private static void Hut(Context cx, PropLayout p)
    {
        var rot = TrackMesh.Yaw(p.Rot);
        float w = p.W > 0 ? p.W : 6f, d = p.D > 0 ? p.D : 8f, h = p.H > 0 ? p.H : 3f;
        var o = new Vector3(p.X, cx.Y(p.X, p.Z), p.Z);
        Vector3 L(float x, float y, float z) => o + Vector3.Transform(new Vector3(x, y, z), rot);
        var wood = Hex.Parse(p.Color, Hex.Rgb(128, 88, 56));
        cx.Lit.Box(L(0, -0.5f, 0), new Vector3(w + 0.6f, 1.2f, d + 0.6f), rot, Hex.Rgb(130, 126, 120));
        cx.Lit.Box(L(0, h / 2, 0), new Vector3(w, h, d), rot, wood);
        var roof = Hex.Rgb(70, 50, 44);
        float ridge = h + w * 0.45f;
        cx.Lit.Quad(L(-w / 2 - 0.6f, h - 0.2f, -d / 2 - 0.5f), L(-w / 2 - 0.6f, h - 0.2f, d / 2 + 0.5f), L(0, ridge, d / 2 + 0.5f), L(0, ridge, -d / 2 - 0.5f), roof);
        cx.Lit.Quad(L(w / 2 + 0.6f, h - 0.2f, -d / 2 - 0.5f), L(0, ridge, -d / 2 - 0.5f), L(0, ridge, d / 2 + 0.5f), L(w / 2 + 0.6f, h - 0.2f, d / 2 + 0.5f), TrackMesh.Shade(roof, 1.2f));
        cx.Lit.Tri(L(-w / 2, h, d / 2), L(w / 2, h, d / 2), L(0, ridge, d / 2), TrackMesh.Shade(wood, 0.9f));
        cx.Lit.Tri(L(-w / 2, h, -d / 2), L(0, ridge, -d / 2), L(w / 2, h, -d / 2), TrackMesh.Shade(wood, 0.9f));
        cx.Lights.Box(L(-w / 2 - 0.03f, h * 0.55f, -d * 0.2f), new Vector3(0.05f, 0.9f, 1.1f), rot, Hex.Rgb(255, 210, 140));
        cx.Lights.Box(L(-w / 2 - 0.03f, h * 0.55f, d * 0.2f), new Vector3(0.05f, 0.9f, 1.1f), rot, Hex.Rgb(255, 210, 140));
        cx.Lit.Box(L(w * 0.25f, ridge - 0.3f, d * 0.2f), new Vector3(0.7f, 1.6f, 0.7f), rot, Hex.Rgb(120, 110, 104));
    }

    /// <summary>Black and yellow arrow boards on the outside of every tight bend, facing the car coming into it.</summary>
    private static void Chevrons(Context cx, PropLayout p)
    {
        var line = cx.Line;
        float threshold = p.R > 0 ? 1f / p.R : 0.03f;
        float every = p.Every > 0 ? p.Every : 7f;
        int step = Math.Max(1, (int)MathF.Round(every / line.Spacing));
        var black = Hex.Rgb(24, 24, 26);
        var yellow = Hex.Rgb(250, 204, 40);
        foreach (var (from, to) in TrackPlanner.CornerRuns(line, threshold))
        {
            for (int k = from + step; k <= to - step; k += step)
            {
                int w = line.Wrap(k);
                float c = line.Curvature[w];
                float side = c > 0 ? -1 : 1;
                var foot = line.Points[w] + line.Right[w] * side * (cx.Behind + 0.4f);
                foot.Y = cx.Y(foot.X, foot.Z);
                var facing = -line.Forward[w];
                var rot = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(facing.X, facing.Z), 0, 0);
                cx.Lit.Box(foot + new Vector3(0, 0.7f, 0), new Vector3(0.1f, 1.4f, 0.1f), rot, Hex.Rgb(90, 92, 96));
                var board = foot + new Vector3(0, 1.75f, 0);
                cx.Lit.Box(board, new Vector3(1.1f, 0.8f, 0.06f), rot, black);
                // The arrow points the way the road turns: towards the car's right in a right-hander.
                float dir = c > 0 ? -1 : 1;
                var tip = board + Vector3.Transform(new Vector3(dir * 0.36f, 0, 0.04f), rot);
                var up = board + Vector3.Transform(new Vector3(-dir * 0.22f, 0.3f, 0.04f), rot);
                var down = board + Vector3.Transform(new Vector3(-dir * 0.22f, -0.3f, 0.04f), rot);
                var mid = board + Vector3.Transform(new Vector3(dir * 0.05f, 0, 0.04f), rot);
                cx.Lit.Quad(up, tip, mid, up + Vector3.Transform(new Vector3(-dir * 0.2f, 0, 0), rot), yellow);
                cx.Lit.Quad(mid, tip, down, down + Vector3.Transform(new Vector3(-dir * 0.2f, 0, 0), rot), yellow);
            }
        }
    }
}

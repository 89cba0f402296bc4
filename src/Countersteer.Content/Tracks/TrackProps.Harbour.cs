using System.Numerics;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Tracks;

/// <summary>The harbour's scenery: containers, cranes, warehouses, ships, the lighthouse and the city skyline.</summary>
public static partial class TrackProps
{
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
}

/*
 * Turns a track's prop list into geometry. Build wraps the layout, centre line, ground and three
 * target meshes in one Context and sends each prop, in list order, to the method for its kind.
 * Some kinds place a single object, while Along, Cones, Chevrons and Scatter work out many
 * positions from the centre line or from random draws and call a shape method for each. Props that
 * vary start their own generator from their seed, so editing one prop leaves the others unchanged.
 */
using System.Numerics;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Tracks;

/// <summary>
/// The scenery of a track from its prop list: containers and cranes on a quay, warehouses, lamps that glow at dusk,
/// mesas and canyon cliffs, cacti, pines, snow-capped mountains, signs and posts. Lit shapes go into the scenery mesh,
/// glowing ones into the unlit lights mesh, soft light pools into the translucent glow mesh.
/// </summary>
public static partial class TrackProps
{
    /// <summary>
    /// Passed to the shape methods in place of six separate arguments; it holds references for one
    /// Build call and no state of its own.
    /// </summary>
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

        /// <summary>
        /// Props meant to stand on the ground take their height from here, at their centre point
        /// only, so a wide prop on a slope needs its own footing.
        /// </summary>
        public float Y(float x, float z) => Ground.Height(x, z);
    }

    /// <summary>
    /// Picked by index, from a seed or a random draw, and also used for the grandstand's shirts.
    /// Adding, removing or reordering entries recolours existing tracks.
    /// </summary>
    private static readonly Color[] ContainerColours =
    {
        Hex.Rgb(178, 52, 38), Hex.Rgb(40, 96, 160), Hex.Rgb(31, 150, 136), Hex.Rgb(222, 116, 28), Hex.Rgb(70, 128, 60),
        Hex.Rgb(132, 136, 140), Hex.Rgb(214, 206, 190), Hex.Rgb(226, 176, 36), Hex.Rgb(120, 46, 86), Hex.Rgb(24, 60, 100),
    };

    /// <summary>
    /// An unknown kind throws and names the track, but the props before it are already in the
    /// meshes by then, so a failed build leaves them partly filled.
    /// </summary>
    public static void Build(TrackLayout layout, CentreLine line, TrackGround ground, TrackMesh lit, TrackMesh lights, TrackMesh glow)
    {
        var cx = new Context { Layout = layout, Line = line, Ground = ground, Lit = lit, Lights = lights, Glow = glow };
        foreach (var p in layout.Props)
        {
            switch (p.Kind)
            {
                // Y is added to the ground height here, so a container can be raised onto another.
                // Without a colour of its own it takes one by seed: seed 13 gives entry 3 of the
                // ten.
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
                // Sunk 2 below the ground height at its centre, so its foot stays buried where the
                // ground dips.
                case "mesa": Mesa(cx, new(p.X, cx.Y(p.X, p.Z) - 2f, p.Z), p.R, p.H, p.Seed, p.Color); break;
                case "cliffs": Cliffs(cx, p); break;
                case "mountain": Mountain(cx, p); break;
                case "hut": Hut(cx, p); break;
                case "tower": WaterTower(cx, p); break;
                case "billboard": Billboard(cx, p); break;
                case "chevrons": Chevrons(cx, p); break;
                case "grandstand": Grandstand(cx, p); break;
                case "rock": cx.Lit.Rock(new(p.X, cx.Y(p.X, p.Z), p.Z), p.R > 0 ? p.R : 3f, Hex.Parse(p.Color, Hex.Rgb(150, 92, 64)), new Random(p.Seed)); break;
                // H is divided by 10 to get a size, while Pine makes a tree 9 times its size: H =
                // 20 gives size 2 and a tree 18 high.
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
        // From and To are fractions of the line's length. A To that is not above From means a full
        // lap: From 0.25 with To 0 runs from 0.25 to 1.25.
        float from = p.From * line.Length, to = (p.To > p.From ? p.To : p.From + 1f) * line.Length;
        for (float s = from; s < to; s += every)
        {
            // Snaps to the nearest sample of the line, and wraps because s may pass the end of the
            // lap. With samples 4 apart, s = 33 gives sample 8.
            int k = line.Wrap((int)MathF.Round(s / line.Spacing));
            foreach (float side in Sides(p.Side, line.Curvature[k]))
            {
                // A positive Offset moves the object further from the road, on either side.
                var pos = line.Points[k] + line.Right[k] * side * (cx.Behind + p.Offset);
                pos.Y = cx.Y(pos.X, pos.Z);
                var inward = -line.Right[k] * side;
                // Degrees, with 0 facing +z and 90 facing +x, so that an object's local +z points
                // at the road.
                float yaw = MathF.Atan2(inward.X, inward.Z) * 180f / MathF.PI;
                place(pos, inward, yaw);
            }
        }
    }

    /// <summary>
    /// Gives -1 for left and 1 for right, as multipliers for the line's Right vector. Positive
    /// curvature is a right-hand bend, whose outside is the left. It is asked for each sample, so
    /// "outside" changes sides from bend to bend; on a dead straight sample it means right. Any
    /// other value gives both sides.
    /// </summary>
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
        // Four values replace the default square, in the order x0, z0, x1, z1; any other count
        // leaves the square in place.
        if (p.Area.Length == 4) { x0 = p.Area[0]; z0 = p.Area[1]; x1 = p.Area[2]; z1 = p.Area[3]; }
        // Near is raised to at least 2 beyond the barrier's back, whatever the prop asks for. A
        // Far that is not above the result gives a band 150 wide.
        float near = MathF.Max(p.Near, cx.Behind + 2f), far = p.Far > near ? p.Far : near + 150f;
        int placed = 0, tries = 0;
        // The cap on tries ends the loop when the area and the band barely meet: a Count of 50
        // stops after 2000 tries, perhaps with fewer than 50 placed.
        while (placed < p.Count && tries < p.Count * 40)
        {
            tries++;
            float x = x0 + (x1 - x0) * (float)rng.NextDouble(), z = z0 + (z1 - z0) * (float)rng.NextDouble();
            var (d, _) = cx.Line.Nearest(x, z);
            if (d < near || d > far) continue;
            // On a quay, places where the ground lies lower than -0.5 are rejected.
            if (cx.Layout.Ground.Kind == "quay" && cx.Ground.Height(x, z) < -0.5f) continue;
            var pos = new Vector3(x, cx.Y(x, z), z);
            // Sizes run from 0.75 to 1.35. The same generator then goes on to the item's method,
            // so one draw more or less in there moves every later item of this prop.
            float size = 0.75f + 0.6f * (float)rng.NextDouble();
            switch (p.Item)
            {
                case "pine": Pine(cx, pos, size, rng); break;
                case "cactus": Cactus(cx, pos, size, rng); break;
                case "rock": cx.Lit.Rock(pos, 1.2f + 3.5f * (float)rng.NextDouble() * size, Hex.Parse(p.Color, Hex.Rgb(166, 98, 66)), rng); break;
                case "shrub": Shrub(cx, pos, size, rng, Hex.Parse(p.Color, Hex.Rgb(122, 118, 70))); break;
                case "palm": Palm(cx, pos, size, rng); break;
                case "birch": Birch(cx, pos, size, rng); break;
                // Reached only once a place has been accepted, so a wrong item name goes unnoticed
                // when Count is 0 or no place fits.
                default: throw new InvalidDataException($"{cx.Layout.Name}: unknown scatter item '{p.Item}'.");
            }
            placed++;
        }
    }

    /// <summary>A street lamp facing the road: pole, arm, a glowing head, and a soft pool of light on the ground.</summary>
    private static void Lamp(Context cx, Vector3 foot, Vector3 inward, float yaw, float height)
    {
        var m = cx.Lit;
        var grey = Hex.Rgb(70, 74, 82);
        m.Frustum(foot, 0.16f, 0.1f, height, 6, grey);
        // The head hangs 1.6 towards the road; the arm, 1.7 long and centred at 0.8, just spans
        // from pole to head.
        var head = foot + new Vector3(0, height, 0) + inward * 1.6f;
        m.Box(foot + new Vector3(0, height - 0.1f, 0) + inward * 0.8f, new Vector3(0.1f, 0.1f, 1.7f), yaw, grey);
        m.Box(head + new Vector3(0, 0.1f, 0), new Vector3(0.5f, 0.22f, 0.9f), yaw, Hex.Rgb(52, 54, 60));
        cx.Lights.Box(head - new Vector3(0, 0.03f, 0), new Vector3(0.42f, 0.06f, 0.8f), yaw, Hex.Rgb(255, 224, 160));
        var pool = head + inward * 1.5f;
        // The ground height is looked up again under the pool, 3.1 in from the foot, as it can
        // differ from that at the pole. The extra 0.05 keeps the disc from flickering against the
        // ground.
        pool.Y = cx.Y(pool.X, pool.Z) + 0.05f;
        cx.Glow.Frustum(pool, 5.5f, 5.5f, 0.01f, 12, Hex.Rgb(255, 196, 120, 46));
        cx.Glow.Frustum(head - new Vector3(0, 0.25f, 0), 0.9f, 0.9f, 0.01f, 8, Hex.Rgb(255, 230, 180, 110));
    }

    /// <summary>
    /// The parts share one axis and grow in width, 0.14, 0.15 and 0.16, so the black band shows
    /// outside the post and the light outside the band where they overlap.
    /// </summary>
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
                // Stands 0.5 on the road side of the barrier's face, so a positive Offset moves
                // the cone towards the barrier. The height stays that of the line's sample; the
                // ground is not looked up.
                var pos = line.Points[k] + line.Right[k] * side * (face - 0.5f + p.Offset);
                Cone(cx, pos);
            }
        }
    }

    private static void Cone(Context cx, Vector3 foot)
    {
        cx.Lit.Box(foot + new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.04f, 0.4f), 0, Hex.Rgb(230, 96, 20));
        // Each piece starts at the height and radius where the one below ends: 0.04, 0.30 and
        // 0.40, up to a tip at 0.60. Change them together.
        cx.Lit.Frustum(foot + new Vector3(0, 0.04f, 0), 0.16f, 0.1f, 0.26f, 7, Hex.Rgb(255, 112, 24));
        cx.Lit.Frustum(foot + new Vector3(0, 0.3f, 0), 0.1f, 0.075f, 0.1f, 7, Hex.Rgb(242, 242, 240));
        cx.Lit.Frustum(foot + new Vector3(0, 0.4f, 0), 0.075f, 0f, 0.2f, 7, Hex.Rgb(255, 112, 24));
    }

    /// <summary>
    /// Layers of 0.24, dark first and then alternating with red; four make a stack 0.96 high.
    /// </summary>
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
            // Centre and height grow together, so each row is a solid block from the ground up
            // with its top at 0.9 + 1.8 * row: 0.9 for the first and 11.7 for the last. Rows climb
            // along local +z, so the stand faces -z.
            cx.Lit.Box(L(0, 0.45f + row * 0.9f, row * 1.1f), new Vector3(w, 0.9f + row * 1.8f, 1.1f), rot, Hex.Rgb(168, 172, 178));
            for (float x = -w / 2 + 0.6f; x < w / 2; x += 0.8f)
            {
                // Leaves about a third of the seats empty. An empty seat draws no shirt colour, so
                // changing this share also changes the colours that follow.
                if (rng.NextDouble() < 0.35) continue;
                var shirt = ContainerColours[rng.Next(ContainerColours.Length)];
                cx.Lit.Box(L(x, row * 1.8f + 1.3f, row * 1.1f + 0.1f), new Vector3(0.45f, 0.7f, 0.35f), rot, shirt);
            }
        }
        cx.Lit.Box(L(0, 14f, 5f), new Vector3(w + 2f, 0.4f, 9f), rot, Hex.Rgb(40, 44, 56));
        // The posts stand at z = 9, behind the last row, whose back is at 7.15.
        foreach (float x in new[] { -w / 2, 0, w / 2 })
            cx.Lit.Box(L(x, 7f, 9f), new Vector3(0.4f, 14f, 0.4f), rot, Hex.Rgb(70, 74, 82));
    }

    /// <summary>From how far the scenery's far model stands in: trees with fewer sides (a pine there is about 30 pixels
    /// tall and a little fogged, and its faces read the same) and containers without their ribs (each under a pixel).</summary>
    public const float FarFrom = 200f;

    /// <summary>Black and yellow arrow boards on the outside of every tight bend, facing the car coming into it.</summary>
    private static void Chevrons(Context cx, PropLayout p)
    {
        var line = cx.Line;
        // R is a bend radius, turned into the curvature the runs are compared with: 40 gives
        // 0.025. The default of 0.03 is a radius of about 33.
        float threshold = p.R > 0 ? 1f / p.R : 0.03f;
        float every = p.Every > 0 ? p.Every : 7f;
        // At least one sample, since a step of 0 would keep the loop below from advancing.
        int step = Math.Max(1, (int)MathF.Round(every / line.Spacing));
        var black = Hex.Rgb(24, 24, 26);
        var yellow = Hex.Rgb(250, 204, 40);
        foreach (var (from, to) in TrackPlanner.CornerRuns(line, threshold))
        {
            // Keeps one step clear of both ends of the bend, so a run shorter than two steps gets
            // no board: with step 4, samples 10 to 18 get one at 14, and 10 to 17 get none.
            for (int k = from + step; k <= to - step; k += step)
            {
                int w = line.Wrap(k);
                float c = line.Curvature[w];
                float side = c > 0 ? -1 : 1;
                var foot = line.Points[w] + line.Right[w] * side * (cx.Behind + 0.4f);
                foot.Y = cx.Y(foot.X, foot.Z);
                var facing = -line.Forward[w];
                // Built from yaw alone, in radians, so the boards stay upright where the road
                // climbs or falls.
                var rot = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(facing.X, facing.Z), 0, 0);
                cx.Lit.Box(foot + new Vector3(0, 0.7f, 0), new Vector3(0.1f, 1.4f, 0.1f), rot, Hex.Rgb(90, 92, 96));
                var board = foot + new Vector3(0, 1.75f, 0);
                cx.Lit.Box(board, new Vector3(1.1f, 0.8f, 0.06f), rot, black);
                // The arrow points the way the road turns: towards the car's right in a right-hander.
                float dir = c > 0 ? -1 : 1;
                // The arrow's points lie 0.04 in front of the board's centre, just proud of its
                // face at 0.03, or the yellow would flicker against the black.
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

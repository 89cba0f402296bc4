/*
 * Builds the upland and tree shapes of the scenery as faceted geometry in the shared context's
 * meshes. Build calls Pine, Mountain and Hut for single props, while Scatter calls Pine, Birch and
 * Palm with a foot, a size and its own running random generator. The trees trust the foot they are
 * given, Hut looks up the ground height itself, and Mountain stands at the height in its prop. All
 * variation comes from seeded draws, so the number and order of draws decide how a track looks.
 */
using System.Numerics;

namespace Countersteer.Content.Tracks;

/// <summary>The mountains' scenery: pines, birches, palms, snow-capped mountains and huts.</summary>
public static partial class TrackProps
{
    // ---------- mountains ----------

    private static void Pine(Context cx, Vector3 foot, float size, Random rng)
    {
        float h = 9f * size;
        var trunk = Hex.Rgb(92, 66, 44);
        // Shade and twist are drawn once, before either model is built, so the near and the far
        // tree match in colour and turn.
        var green = TrackMesh.Shade(Hex.Rgb(38, 86, 52), 0.8f + 0.35f * (float)rng.NextDouble());
        float twist = (float)rng.NextDouble();

        void Tree(TrackMesh m, int trunkSides, int tierSides, bool closed)
        {
            // Near, the trunk's top stands inside the closed lowest tier and is never seen.
            m.Frustum(foot, 0.32f * size, 0.2f * size, h * 0.3f, trunkSides, trunk, capTop: !closed);
            for (int tier = 0; tier < 3; tier++)
            {
                // The tiers overlap and end exactly at the tree's height: they start at 0.20, 0.44
                // and 0.68 of h and reach 0.62, 0.81 and 1.00 of it. Changing a start without its
                // height opens a gap or moves the tip.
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
        // The crown starts at 0.42 h, below the trunk's top at 0.55 h, so the trunk ends inside
        // it.
        var crown = foot + new Vector3(0, h * 0.42f, 0);
        cx.Lit.Frustum(crown, 0.5f * size, 1.9f * size, h * 0.28f, 6, TrackMesh.Shade(leaf, 0.85f), leaf, twist);
        // Continues from the lower half's rim: same radius, same six sides and same twist, or the
        // facets would not meet. For size 1 the crown runs from 2.94 to 7.84, a little above h =
        // 7.
        cx.Lit.Frustum(crown + new Vector3(0, h * 0.28f, 0), 1.9f * size, 0.3f * size, h * 0.42f, 6, TrackMesh.Shade(leaf, 1.08f), twist: twist);
    }

    private static void Palm(Context cx, Vector3 foot, float size, Random rng)
    {
        float h = 8f * size;
        var bark = Hex.Rgb(130, 104, 76);
        // Each axis leans by at most 0.25. The steps below add 0.3, 0.6, 0.9 and 1.2 times this,
        // so the trunk curves and its top ends up to 0.75 off the foot on each axis, whatever the
        // size.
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
            // Fronds are about 0.9 radians apart and the jitter stays under 0.3, so they keep
            // their order round the trunk.
            float a = MathF.Tau * f / 7 + (float)rng.NextDouble() * 0.3f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var side = Vector3.Cross(Vector3.UnitY, dir) * 0.5f * size;
            // The tip hangs 1.4 below the trunk's top and the middle rises 0.3 above it (times
            // size), which gives the frond its arch. Its two triangles share the edge from trunk
            // to tip.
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
        // The base is the prop's own Y, not the ground height under it.
        float baseY = p.Y;
        var o = new Vector3(p.X, baseY, p.Z);
        const int sides = 9;
        var ring0 = new Vector3[sides];
        var ring1 = new Vector3[sides];
        var ring2 = new Vector3[sides];
        var peak = o + new Vector3(r * 0.08f * ((float)rng.NextDouble() - 0.5f), h, r * 0.08f * ((float)rng.NextDouble() - 0.5f));
        for (int i = 0; i < sides; i++)
        {
            // The jitter is at most 0.35 of a side, so the corners stay in order and neighbouring
            // faces cannot cross.
            float a = MathF.Tau * (i + 0.35f * (float)rng.NextDouble()) / sides;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            ring0[i] = o + d * r * (0.8f + 0.4f * (float)rng.NextDouble());
            ring1[i] = o + d * r * (0.45f + 0.15f * (float)rng.NextDouble()) + new Vector3(0, h * (0.45f + 0.1f * (float)rng.NextDouble()), 0);
            // Between 45 and 55 percent of the way from the middle ring to the peak, which puts
            // this ring at roughly 0.70 to 0.80 of the height.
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
            // Snow takes only one of the two triangles between the middle and upper rings; the
            // other is rock, so the snow line zigzags.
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
        // The footing reaches from 1.1 below the ground height at the centre to 0.1 above it,
        // which covers the gap where the ground falls away under a wall.
        cx.Lit.Box(L(0, -0.5f, 0), new Vector3(w + 0.6f, 1.2f, d + 0.6f), rot, Hex.Rgb(130, 126, 120));
        cx.Lit.Box(L(0, h / 2, 0), new Vector3(w, h, d), rot, wood);
        var roof = Hex.Rgb(70, 50, 44);
        float ridge = h + w * 0.45f;
        // The eaves reach 0.6 out and 0.2 down. With the default sizes the roof passes about 0.28
        // above the wall's top edge, so the wall does not poke through.
        cx.Lit.Quad(L(-w / 2 - 0.6f, h - 0.2f, -d / 2 - 0.5f), L(-w / 2 - 0.6f, h - 0.2f, d / 2 + 0.5f), L(0, ridge, d / 2 + 0.5f), L(0, ridge, -d / 2 - 0.5f), roof);
        cx.Lit.Quad(L(w / 2 + 0.6f, h - 0.2f, -d / 2 - 0.5f), L(0, ridge, -d / 2 - 0.5f), L(0, ridge, d / 2 + 0.5f), L(w / 2 + 0.6f, h - 0.2f, d / 2 + 0.5f), TrackMesh.Shade(roof, 1.2f));
        cx.Lit.Tri(L(-w / 2, h, d / 2), L(w / 2, h, d / 2), L(0, ridge, d / 2), TrackMesh.Shade(wood, 0.9f));
        cx.Lit.Tri(L(-w / 2, h, -d / 2), L(0, ridge, -d / 2), L(w / 2, h, -d / 2), TrackMesh.Shade(wood, 0.9f));
        // Both windows are on the local -x side, set 0.03 out so that the 0.05 thick pane clears
        // the wall.
        cx.Lights.Box(L(-w / 2 - 0.03f, h * 0.55f, -d * 0.2f), new Vector3(0.05f, 0.9f, 1.1f), rot, Hex.Rgb(255, 210, 140));
        cx.Lights.Box(L(-w / 2 - 0.03f, h * 0.55f, d * 0.2f), new Vector3(0.05f, 0.9f, 1.1f), rot, Hex.Rgb(255, 210, 140));
        cx.Lit.Box(L(w * 0.25f, ridge - 0.3f, d * 0.2f), new Vector3(0.7f, 1.6f, 0.7f), rot, Hex.Rgb(120, 110, 104));
    }
}

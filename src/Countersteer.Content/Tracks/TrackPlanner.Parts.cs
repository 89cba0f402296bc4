using System.Numerics;
using Countersteer.Content.Procedural;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Tracks;

public static partial class TrackPlanner
{
    public const string GatePart = "gate";
    public const string GantryPart = "gantry";
    public const string BannerPart = "banner";
    public const string StartLinePart = "startline";

    /// <summary>The meshes of a configuration's furniture, in the space of an object standing on the centre line
    /// facing the direction of travel.</summary>
    private static Dictionary<string, Mesh> PartMeshes(TrackLayout layout)
    {
        float a = layout.Width / 2;
        float face = a + layout.Runoff;
        var parts = new Dictionary<string, Mesh>();

        // Checkpoint gate: two glowing pylons at the foot of the barriers and a soft band across the road.
        var gate = new TrackMesh();
        var teal = Hex.Rgb(31, 200, 180, 230);
        foreach (float side in new[] { -1f, 1f })
        {
            var foot = new Vector3(side * (face - 0.5f), 0, 0);
            gate.Box(foot + new Vector3(0, 1.6f, 0), new Vector3(0.45f, 3.2f, 0.45f), Quaternion.Identity, teal);
            gate.Box(foot + new Vector3(0, 3.35f, 0), new Vector3(0.7f, 0.3f, 0.7f), Quaternion.Identity, Hex.Rgb(255, 255, 255, 235));
        }
        gate.Quad(new(-a, 0.035f, -0.3f), new(-a, 0.035f, 0.3f), new(a, 0.035f, 0.3f), new(a, 0.035f, -0.3f), Hex.Rgb(31, 200, 180, 120));
        parts[GatePart] = gate.ToMesh(layout.Name + " gate");

        // Finish gantry: two lattice towers behind the barriers and a beam across the road.
        var gantry = new TrackMesh();
        var dark = Hex.Rgb(44, 48, 58);
        var orange = Palette.Accent;
        float tx = face + 1.4f;
        foreach (float side in new[] { -1f, 1f })
        {
            var foot = new Vector3(side * tx, 0, 0);
            gantry.Box(foot + new Vector3(0, 0.3f, 0), new Vector3(1.6f, 0.6f, 1.6f), Quaternion.Identity, Hex.Rgb(120, 122, 126));
            foreach (float dx in new[] { -0.45f, 0.45f })
                foreach (float dz in new[] { -0.45f, 0.45f })
                    gantry.Box(foot + new Vector3(dx, 4.2f, dz), new Vector3(0.16f, 8f, 0.16f), Quaternion.Identity, dark);
            for (float y = 1f; y < 8f; y += 1.4f)
                gantry.Box(foot + new Vector3(0, y, 0), new Vector3(1.06f, 0.1f, 1.06f), Quaternion.Identity, dark);
        }
        gantry.Box(new Vector3(0, 8.2f, 0), new Vector3(2 * tx + 1.2f, 1.1f, 1.2f), Quaternion.Identity, orange, Hex.Rgb(214, 92, 8));
        parts[GantryPart] = gantry.ToMesh(layout.Name + " gantry");

        // The chequered banner hung under the beam (its own object, so the finish can shake it).
        var banner = new TrackMesh();
        const float sq = 0.7f;
        int cols = (int)(2 * a / sq);
        for (int c = 0; c < cols; c++)
            for (int r = 0; r < 2; r++)
            {
                float x0 = -cols * sq / 2 + c * sq, y0 = -r * sq - sq;
                var col = (c + r) % 2 == 0 ? Hex.Rgb(16, 16, 18) : Hex.Rgb(240, 240, 238);
                banner.Quad(new(x0, y0, 0), new(x0 + sq, y0, 0), new(x0 + sq, y0 + sq, 0), new(x0, y0 + sq, 0), col);
            }
        // The banner hangs across the road and is seen from both sides.
        parts[BannerPart] = banner.ToMesh(layout.Name + " banner", twoSided: true);

        // The chequered start line across the asphalt, with a painted box for each grid place behind it.
        var line = new TrackMesh();
        const float cell = 0.65f;
        int n = (int)(2 * a / cell);
        for (int c = 0; c < n; c++)
            for (int r = 0; r < 2; r++)
            {
                float x0 = -n * cell / 2 + c * cell, z0 = -r * cell;
                var col = (c + r) % 2 == 0 ? Hex.Rgb(20, 20, 22) : Hex.Rgb(238, 238, 236);
                line.Quad(new(x0, 0.03f, z0), new(x0, 0.03f, z0 + cell), new(x0 + cell, 0.03f, z0 + cell), new(x0 + cell, 0.03f, z0), col);
            }
        float lane = layout.Width * 0.2f;
        var white = Hex.Rgb(236, 238, 240);
        foreach (var (x, z) in new[] { (lane, -GridBehind), (-lane, -GridBehind - 6f) })
        {
            // An open box: two sides and a front bar, 2.6 m wide and 5 m long.
            line.Quad(new(x - 1.3f, 0.03f, z + 2.6f), new(x - 1.3f, 0.03f, z + 2.85f), new(x + 1.3f, 0.03f, z + 2.85f), new(x + 1.3f, 0.03f, z + 2.6f), white);
            foreach (float sx in new[] { -1.3f, 1.1f })
                line.Quad(new(x + sx, 0.03f, z - 2.4f), new(x + sx, 0.03f, z + 2.85f), new(x + sx + 0.2f, 0.03f, z + 2.85f), new(x + sx + 0.2f, 0.03f, z - 2.4f), white);
        }
        parts[StartLinePart] = line.ToMesh(layout.Name + " start line");
        return parts;
    }
}

using System.Numerics;
using Countersteer.Content.Procedural;
using Countersteer.Game.Race;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Tracks;

/// <summary>A scoring volume of a configuration: its tag ("ClippingZone1", "ClippingZone2", "RedZone") and its box.</summary>
public readonly record struct ScoringZone(string Tag, BoxPlacement Box);

/// <summary>
/// Where a configuration's points are to be had, worked out along its route: at every real corner a clipping zone on
/// the inside of the apex (kind 1), one on the outside of the exit (kind 2, worth more) and a red zone on the run-off
/// outside the apex; target balloons on the straights between. All of it is painted on the ground, so a driver sees
/// where the points are.
/// </summary>
public static partial class TrackPlanner
{
    /// <summary>Turn rate (1 / radius) above which a stretch of the route counts as a corner for scoring.</summary>
    public const float ScoringCornerRate = 1f / 60f;

    /// <summary>Straights shorter than this carry no balloon, metres.</summary>
    public const float BalloonGap = 70f;

    /// <summary>Metres between balloons on a long straight.</summary>
    public const float BalloonEvery = 55f;

    /// <summary>How high a balloon floats, metres.</summary>
    public const float BalloonHeight = 1.4f;

    public static readonly Color Clipping1Paint = Palette.Accent;
    public static readonly Color Clipping2Paint = Palette.Teal;
    public static readonly Color RedZonePaint = Hex.Rgb(214, 40, 46);
    private static readonly Color MarkWhite = Hex.Rgb(240, 242, 244);

    private const float MarkLift = 0.034f;
    private const float ZoneHeight = 3f;

    private static (List<ScoringZone> Zones, List<Vector3> Balloons, Mesh? Marks) Scoring(TrackLayout layout, ConfigLayout c, float distance,
        Func<float, float, Pose> poseAt)
    {
        const float step = 2f;
        int n = (int)(distance / step);
        var zones = new List<ScoringZone>();
        var balloons = new List<Vector3>();
        if (n < 8) return (zones, balloons, null);

        var heading = new float[n + 1];
        for (int i = 0; i <= n; i++)
        {
            var f = poseAt(i * step, 0).Forward;
            heading[i] = MathF.Atan2(f.X, f.Z);
        }
        var rate = new float[n + 1];
        for (int i = 1; i < n; i++) rate[i] = WrapPi(heading[i + 1] - heading[i - 1]) / (2 * step);

        // Corner runs along the route, away from the start and the finish.
        var corners = new List<(int From, int To, int Apex)>();
        int? open = null;
        for (int i = 1; i <= n; i++)
        {
            bool bend = i < n && MathF.Abs(rate[i]) >= ScoringCornerRate;
            if (bend && open == null) open = i;
            else if (!bend && open is int o)
            {
                if (i - o >= 4 && o * step > 30f && i * step < distance - 25f)
                {
                    int apex = o;
                    for (int k = o; k < i; k++) if (MathF.Abs(rate[k]) > MathF.Abs(rate[apex])) apex = k;
                    corners.Add((o, i - 1, apex));
                }
                open = null;
            }
        }

        float half = layout.Width / 2;
        var marks = new TrackMesh();
        foreach (var (from, to, apex) in corners)
        {
            float inside = MathF.Sign(rate[apex]);
            float u = apex * step;
            float runLength = (to - from) * step;
            var zone1 = Zone(poseAt(u, inside * half * 0.5f), half, 11f);
            zones.Add(new ScoringZone(PointsCounter.ClippingZone1Tag, zone1));
            PaintZone(marks, zone1, Clipping1Paint);

            float exit = MathF.Min(u + 12f + 0.35f * runLength, to * step + 12f);
            if (exit < distance - 15f)
            {
                var zone2 = Zone(poseAt(exit, -inside * half * 0.5f), half, 13f);
                zones.Add(new ScoringZone(PointsCounter.ClippingZone2Tag, zone2));
                PaintZone(marks, zone2, Clipping2Paint);
            }

            var red = Zone(poseAt(u, -inside * (half + layout.Runoff / 2 + 0.2f)), layout.Runoff - 0.6f, 20f);
            zones.Add(new ScoringZone(PointsCounter.RedZoneTag, red));
            PaintZone(marks, red, RedZonePaint);
        }

        // Balloons down the middle of the longer straights, a little to either side by turns.
        var gaps = new List<(float From, float To)>();
        float after = 30f;
        foreach (var (from, to, _) in corners)
        {
            gaps.Add((after, from * step));
            after = to * step;
        }
        gaps.Add((after, distance - 30f));
        int side = 1;
        foreach (var (ga, gb) in gaps)
        {
            if (gb - ga < BalloonGap) continue;
            int count = Math.Max(1, (int)((gb - ga - 30f) / BalloonEvery) + 1);
            for (int k = 0; k < count; k++)
            {
                float at = ga + (gb - ga) * (k + 1) / (count + 1);
                var p = poseAt(at, side * layout.Width * 0.15f);
                balloons.Add(p.Position + Vector3.UnitY * BalloonHeight);
                side = -side;
            }
        }
        return (zones, balloons, marks.TriangleCount > 0 ? marks.ToMesh(layout.Name + " config " + c.Id + " marks") : null);
    }

    private static BoxPlacement Zone(Pose centre, float width, float length) =>
        new(centre.Position + Vector3.Transform(new Vector3(0, ZoneHeight / 2 - 0.5f, 0), centre.Rotation),
            new Vector3(width, ZoneHeight, length), centre.Rotation);

    /// <summary>A painted zone: a frame in the zone's colour with slanted bands of colour and white inside, and a
    /// short post at each of its far corners.</summary>
    private static void PaintZone(TrackMesh m, BoxPlacement zone, Color colour)
    {
        float w = zone.Size.X / 2, l = zone.Size.Z / 2;
        var rot = zone.Rotation;
        var floor = zone.Centre - Vector3.Transform(new Vector3(0, ZoneHeight / 2 - 0.5f, 0), rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 P(float x, float z) => floor + Vector3.Transform(new Vector3(x, MarkLift, z), rot);
        void Flat(float x0, float z0, float x1, float z1, Color col) => m.Quad(up, P(x0, z0), P(x1, z0), P(x1, z1), P(x0, z1), col);

        const float frame = 0.35f;
        Flat(-w, -l, w, -l + frame, colour);
        Flat(-w, l - frame, w, l, colour);
        Flat(-w, -l + frame, -w + frame, l - frame, colour);
        Flat(w - frame, -l + frame, w, l - frame, colour);

        // Slanted bands, each a parallelogram across the zone, kept inside the frame.
        float slant = w * 0.7f, band = 0.9f;
        int k = 0;
        for (float z = -l + frame + 0.4f; z + band + slant <= l - frame - 0.2f; z += band * 2f, k++)
        {
            var col = k % 2 == 0 ? colour : MarkWhite;
            var a = P(-w + frame, z);
            var b = P(w - frame, z + slant);
            var c2 = P(w - frame, z + slant + band);
            var d = P(-w + frame, z + band);
            m.Quad(up, a, b, c2, d, col);
        }

        // A pole with a pennant at each far corner, tall enough to pick the zone out from the approach.
        foreach (float x in new[] { -w + 0.15f, w - 0.15f })
        {
            m.Box(floor + Vector3.Transform(new Vector3(x, 0.8f, l - 0.15f), rot), new Vector3(0.14f, 1.6f, 0.14f), rot, MarkWhite, colour);
            float inward = -MathF.Sign(x) * 0.55f;
            m.Box(floor + Vector3.Transform(new Vector3(x + inward, 1.38f, l - 0.15f), rot), new Vector3(1f, 0.42f, 0.04f), rot, colour);
        }
    }

    private static float WrapPi(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}

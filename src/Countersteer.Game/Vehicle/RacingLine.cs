using System.Numerics;
using Countersteer.Game.Race;

namespace Countersteer.Game.Vehicle;

/// <summary>
/// A racing line worked out over a route: each point of the route moved across the asphalt (within
/// <see cref="HalfSpan"/> of the middle) so that the line bends as little as it can, the wide arc from the outside in
/// to the apex and out again; and a speed for every point, from the grip the car has in a bend and how hard it brakes,
/// so it is slowed before each bend rather than in it.
/// </summary>
public sealed class RacingLine
{
    /// <summary>The line: one point per route point, at the same spacing along the way.</summary>
    public required Vector3[] Points { get; init; }

    /// <summary>How far each point lies right of the route, metres (negative to the left).</summary>
    public required float[] Offsets { get; init; }

    /// <summary>The speed to be at, at each point, m/s.</summary>
    public required float[] Speeds { get; init; }

    /// <summary>The most a point may lie off the route, metres.</summary>
    public required float HalfSpan { get; init; }

    /// <summary>The route the line was worked out over.</summary>
    public required RouteLine Route { get; init; }

    /// <summary>Sideways acceleration counted on in a bend, m/s², and the braking, m/s²: the speeds follow from them.</summary>
    public required float CornerGrip { get; init; }
    public required float Braking { get; init; }

    /// <summary>Room kept between the car's middle and the asphalt's edge, metres: half a car and a little more, so the
    /// wheels stay off the kerbs.</summary>
    public const float EdgeRoom = 1.3f;

    /// <summary>Works the line out for a route; the same route and figures always give the same line.</summary>
    public static RacingLine Plan(RouteLine route, float cornerGrip, float braking, float topSpeed, float edgeRoom = EdgeRoom, float? halfSpan = null)
    {
        var p = route.points;
        int n = p.Length;
        float span = MathF.Max(0f, halfSpan ?? route.roadWidth / 2f - edgeRoom);
        var right = new Vector3[n];
        for (int i = 0; i < n; i++) right[i] = RightOf(p, i);
        var o = new float[n];
        if (n >= 5 && span > 0f) Bend(p, right, o, span);
        var q = new Vector3[n];
        for (int i = 0; i < n; i++) q[i] = p[i] + right[i] * o[i];
        return new RacingLine
        {
            Points = q, Offsets = o, Speeds = SpeedsAlong(q, cornerGrip, braking, topSpeed), HalfSpan = span, Route = route,
            CornerGrip = cornerGrip, Braking = braking,
        };
    }

    /// <summary>
    /// Moves the points across the road, one at a time and over and over, to where the line through its neighbours
    /// bends least (the fourth-order smoothing of a line's curvature), kept within the span. The grid and the run-out
    /// past the finish take part like the rest: only the two points at each end stay on the route.
    /// </summary>
    private static void Bend(Vector3[] p, Vector3[] right, float[] o, float span)
    {
        int n = p.Length;
        // Long sweeps need the curvature to travel many points: a coarse pass first, then finer ones.
        foreach (int step in new[] { 8, 4, 2, 1 })
        {
            int rounds = step == 1 ? 600 : 300;
            for (int r = 0; r < rounds; r++)
            {
                for (int i = 2 * step; i < n - 2 * step; i++)
                {
                    var a = At(p, right, o, i - 2 * step);
                    var b = At(p, right, o, i - step);
                    var c = At(p, right, o, i + step);
                    var d = At(p, right, o, i + 2 * step);
                    var target = (-a + 4f * b + 4f * c - d) / 6f;
                    float want = Vector3.Dot(target - p[i], right[i]);
                    o[i] = Math.Clamp(o[i] + (want - o[i]) * 0.8f, -span, span);
                }
            }
        }
    }

    private static Vector3 At(Vector3[] p, Vector3[] right, float[] o, int i) => p[i] + right[i] * o[i];

    /// <summary>The speed profile: what each bend allows, then, from the end backwards, no more than can be braked
    /// away before the next point's speed.</summary>
    private static float[] SpeedsAlong(Vector3[] q, float grip, float braking, float top)
    {
        int n = q.Length;
        var v = new float[n];
        for (int i = 0; i < n; i++)
        {
            float k = CurvatureAt(q, i);
            v[i] = k > 1e-5f ? MathF.Min(top, MathF.Sqrt(grip / k)) : top;
        }
        for (int i = n - 2; i >= 0; i--)
        {
            float ds = Flat(q[i + 1] - q[i]).Length();
            v[i] = MathF.Min(v[i], MathF.Sqrt(v[i + 1] * v[i + 1] + 2f * braking * ds));
        }
        return v;
    }

    /// <summary>1 / radius of the circle through the points two either side of <paramref name="i"/>.</summary>
    public static float CurvatureAt(Vector3[] q, int i)
    {
        int a = Math.Max(0, i - 2), b = Math.Min(q.Length - 1, i + 2);
        if (b - a < 2) return 0f;
        var pa = Flat(q[a]);
        var pm = Flat(q[i == a || i == b ? (a + b) / 2 : i]);
        var pb = Flat(q[b]);
        float ab = (pb - pa).Length(), am = (pm - pa).Length(), mb = (pb - pm).Length();
        float cross = MathF.Abs((pm.X - pa.X) * (pb.Z - pa.Z) - (pm.Z - pa.Z) * (pb.X - pa.X));
        float den = ab * am * mb;
        return den > 1e-6f ? 2f * cross / den : 0f;
    }

    /// <summary>The speed wanted at a point, between route points.</summary>
    public float SpeedAt(float index)
    {
        int i = Math.Clamp((int)index, 0, Speeds.Length - 1);
        int j = Math.Min(i + 1, Speeds.Length - 1);
        return Speeds[i] + (Speeds[j] - Speeds[i]) * Math.Clamp(index - i, 0f, 1f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The level unit vector to the right of the route at point <paramref name="i"/>.</summary>
    private static Vector3 RightOf(Vector3[] p, int i)
    {
        var along = Flat(p[Math.Min(i + 1, p.Length - 1)] - p[Math.Max(i - 1, 0)]);
        var r = new Vector3(along.Z, 0f, -along.X);
        return r.LengthSquared() > 1e-8f ? Vector3.Normalize(r) : Vector3.UnitX;
    }
}

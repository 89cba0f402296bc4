using System.Numerics;
using Countersteer.Game.Race;

namespace Countersteer.Bench;

/// <summary>Where a route bends most, for the drives that are measured into a corner.</summary>
internal static class RouteBends
{
    /// <summary>The sharpest bend of the route (the most turn over 40 m): its middle, the point 30 m before it where a
    /// drive into it starts, the points the 40 m span, the most turn (radians) and which way it turns (positive right).</summary>
    public static (int Apex, int Start, int Span, float Most, float Turn) Sharpest(RouteLine route)
    {
        var pts = route.points;
        int span = Math.Max(2, (int)(40f / route.spacing));
        int apex = 0;
        float most = 0f;
        for (int i = 2; i + span + 1 < pts.Length; i++)
        {
            float turn = MathF.Abs(Wrap(Heading(pts[i + span + 1] - pts[i + span]) - Heading(pts[i + 1] - pts[i])));
            if (turn > most) { most = turn; apex = i + span / 2; }
        }
        int start = Math.Max(1, apex - (int)(30f / route.spacing));
        return (apex, start, span, most, Wrap(Heading(pts[apex + span / 2] - pts[apex]) - Heading(pts[start + 1] - pts[start])));
    }

    /// <summary>The heading of a direction about the vertical, radians from +z, positive to the right.</summary>
    public static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z);

    /// <summary>An angle brought into -pi to pi.</summary>
    public static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}

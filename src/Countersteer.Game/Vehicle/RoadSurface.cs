using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Vehicle;

/// <summary>What a wheel rolls on.</summary>
public enum SurfaceKind
{
    Asphalt,
    Kerb,
    /// <summary>Sand blown over the asphalt.</summary>
    Dust,
    /// <summary>Concrete run-off, up to the barrier.</summary>
    Concrete,
    Sand,
    Grass,
}

/// <summary>How a surface holds a car back: a steady deceleration while it rolls (m/s²), a drag growing with the speed
/// (speed lost per second, as a share), and the share of the tyres' sideways grip it leaves.</summary>
public readonly record struct SurfaceFeel(float Decel, float Drag, float Grip);

/// <summary>
/// The surfaces and what each costs. The asphalt is the fast way round: kerbs and blown sand cost a little, the
/// run-off as much as a gravel trap (with all four wheels on it a car tops out at about 15 m/s on concrete, 14 on
/// grass and 12 on sand, with two at about 25, against 41 on the asphalt), and every one of them grips less, so a car
/// cutting a corner over it slides wide. Softer run-off let a line cut over it beat the asphalt on the quay.
/// </summary>
public static class Surfaces
{
    public static SurfaceFeel Feel(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Kerb => new(0.6f, 0.03f, 0.9f),
        SurfaceKind.Dust => new(0.8f, 0.04f, 0.85f),
        SurfaceKind.Concrete => new(5f, 0.38f, 0.48f),
        SurfaceKind.Grass => new(5.5f, 0.4f, 0.46f),
        SurfaceKind.Sand => new(6f, 0.45f, 0.44f),
        _ => new(0f, 0f, 1f),
    };

    /// <summary>A run-off named in a track's layout ("concrete", "sand", "grass").</summary>
    public static SurfaceKind RunoffOf(string name) => name switch
    {
        "sand" => SurfaceKind.Sand,
        "grass" => SurfaceKind.Grass,
        _ => SurfaceKind.Concrete,
    };
}

/// <summary>
/// Where the surfaces of a track lie, laid along its closed centre line (set by the track's builder): the asphalt to
/// either side of the line, kerbs on the edges of the corners, blown sand over stretches of the road, the run-off
/// beyond up to the barriers, and the same run-off past them.
/// </summary>
public sealed class TrackSurface : Component
{
    /// <summary>The centre line's samples, level (x, z), evenly spaced round a closed loop.</summary>
    public Vector2[] points = [];

    /// <summary>Unit vectors to the right of the line at each sample, level (x, z).</summary>
    public Vector2[] right = [];

    /// <summary>Half the asphalt's width, metres.</summary>
    public float halfWidth = 6.5f;

    public SurfaceKind runoff = SurfaceKind.Concrete;

    /// <summary>Samples whose edges carry kerbs, and how far the kerbs reach on each side of the asphalt's edge.</summary>
    public bool[] kerbs = [];
    public float kerbInside = 0.2f;
    public float kerbOutside = 1.25f;

    /// <summary>How far off the line the barriers' faces stand on both sides, metres (none: no walls).</summary>
    public float wallOffset = float.PositiveInfinity;

    /// <summary>Blown sand over the road: at each sample, the lateral span it covers (from, to; empty when from &gt;= to).</summary>
    public Vector2[] dust = [];

    /// <summary>Whether a point lies at or beyond a barrier's face.</summary>
    public bool AtWall(float lateral) => MathF.Abs(lateral) >= wallOffset;

    /// <summary>The surface under a point. <paramref name="hint"/> is the sample found last time for the same wheel: the
    /// search starts there and walks to the nearest sample, so a wheel costs a few steps a tick.</summary>
    public SurfaceKind At(Vector3 position, ref int hint) => At(position, ref hint, out _);

    /// <summary>The surface under a point, and how far the point lies right of the centre line (metres).</summary>
    public SurfaceKind At(Vector3 position, ref int hint, out float lateral)
    {
        lateral = 0f;
        int n = points.Length;
        if (n < 3 || right.Length != n) return SurfaceKind.Asphalt;
        var p = new Vector2(position.X, position.Z);
        int k = ((hint % n) + n) % n;
        // Far from last time (a first look, a reset): look along the whole line once.
        if (Vector2.DistanceSquared(points[k], p) > 40f * 40f) k = Nearest(p);
        else
        {
            for (int guard = 0; guard < n; guard++)
            {
                int a = (k + 1) % n, b = (k - 1 + n) % n;
                float here = Vector2.DistanceSquared(points[k], p);
                if (Vector2.DistanceSquared(points[a], p) < here) k = a;
                else if (Vector2.DistanceSquared(points[b], p) < here) k = b;
                else break;
            }
        }
        hint = k;
        lateral = Vector2.Dot(p - points[k], right[k]);
        float off = MathF.Abs(lateral);
        if (k < kerbs.Length && kerbs[k] && off > halfWidth - kerbInside && off <= halfWidth + kerbOutside) return SurfaceKind.Kerb;
        if (off > halfWidth) return runoff;
        if (k < dust.Length && lateral >= dust[k].X && lateral <= dust[k].Y) return SurfaceKind.Dust;
        return SurfaceKind.Asphalt;
    }

    private int Nearest(Vector2 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector2.DistanceSquared(points[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}

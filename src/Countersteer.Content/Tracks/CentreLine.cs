using System.Numerics;

namespace Countersteer.Content.Tracks;

/// <summary>
/// The closed centre line of a track: a centripetal Catmull-Rom curve through the control points, resampled at an even
/// spacing. Each sample knows its position, its level forward and right directions, and the signed curvature of the
/// line there (positive where the line turns right).
/// </summary>
public sealed class CentreLine
{
    public CentreLine(IReadOnlyList<Vector3> controls, float spacing)
    {
        if (controls.Count < 3) throw new ArgumentException("A closed line needs at least three control points.", nameof(controls));
        var dense = Dense(controls);
        var cumulative = new float[dense.Count + 1];
        for (int i = 0; i < dense.Count; i++)
            cumulative[i + 1] = cumulative[i] + Vector3.Distance(dense[i], dense[(i + 1) % dense.Count]);
        Length = cumulative[^1];
        int n = Math.Max(8, (int)MathF.Round(Length / spacing));
        Spacing = Length / n;
        Points = new Vector3[n];
        int j = 0;
        for (int k = 0; k < n; k++)
        {
            float s = k * Spacing;
            while (j + 1 < cumulative.Length - 1 && cumulative[j + 1] < s) j++;
            float seg = cumulative[j + 1] - cumulative[j];
            float t = seg > 0 ? (s - cumulative[j]) / seg : 0;
            Points[k] = Vector3.Lerp(dense[j], dense[(j + 1) % dense.Count], t);
        }
        Forward = new Vector3[n];
        Right = new Vector3[n];
        Tangent = new Vector3[n];
        var heading = new float[n];
        for (int k = 0; k < n; k++)
        {
            var d = Points[(k + 1) % n] - Points[(k - 1 + n) % n];
            Tangent[k] = Vector3.Normalize(d);
            var flat = Vector3.Normalize(new Vector3(d.X, 0, d.Z));
            Forward[k] = flat;
            Right[k] = new Vector3(flat.Z, 0, -flat.X);
            heading[k] = MathF.Atan2(flat.X, flat.Z);
        }
        var raw = new float[n];
        for (int k = 0; k < n; k++)
            raw[k] = WrapPi(heading[(k + 1) % n] - heading[(k - 1 + n) % n]) / (2 * Spacing);
        // A light smoothing: the resampled polyline turns in small steps, the curve itself evenly.
        Curvature = new float[n];
        for (int k = 0; k < n; k++)
        {
            float sum = 0;
            for (int o = -2; o <= 2; o++) sum += raw[(k + o + n) % n];
            Curvature[k] = sum / 5f;
        }
    }

    public float Length { get; }
    public float Spacing { get; }
    public Vector3[] Points { get; }

    /// <summary>Unit direction of travel in 3D (follows the slope).</summary>
    public Vector3[] Tangent { get; }

    /// <summary>Unit level direction of travel.</summary>
    public Vector3[] Forward { get; }

    /// <summary>Unit level direction to the right of travel.</summary>
    public Vector3[] Right { get; }

    /// <summary>Signed curvature, 1 / metres; positive turns right.</summary>
    public float[] Curvature { get; }

    public int Count => Points.Length;

    public int Wrap(int k) => ((k % Count) + Count) % Count;

    /// <summary>The sample nearest to a lap fraction.</summary>
    public int IndexAt(float lapFraction) => Wrap((int)MathF.Round(lapFraction * Count));

    /// <summary>The point at a distance along the line (wrapping), between samples.</summary>
    public Vector3 PointAt(float distance)
    {
        float k = distance / Spacing;
        int i = (int)MathF.Floor(k);
        return Vector3.Lerp(Points[Wrap(i)], Points[Wrap(i + 1)], k - i);
    }

    /// <summary>The level distance from a point to the nearest sample, and that sample.</summary>
    public (float Distance, int Index) Nearest(float x, float z)
    {
        float best = float.MaxValue;
        int bi = 0;
        for (int k = 0; k < Points.Length; k++)
        {
            float dx = Points[k].X - x, dz = Points[k].Z - z;
            float d = dx * dx + dz * dz;
            if (d < best) { best = d; bi = k; }
        }
        return (MathF.Sqrt(best), bi);
    }

    private static float WrapPi(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    private static List<Vector3> Dense(IReadOnlyList<Vector3> c)
    {
        const int steps = 24;
        var list = new List<Vector3>(c.Count * steps);
        int n = c.Count;
        for (int i = 0; i < n; i++)
        {
            var p0 = c[(i - 1 + n) % n];
            var p1 = c[i];
            var p2 = c[(i + 1) % n];
            var p3 = c[(i + 2) % n];
            for (int s = 0; s < steps; s++) list.Add(CatmullRom(p0, p1, p2, p3, s / (float)steps));
        }
        return list;
    }

    /// <summary>The centripetal form, which never loops or overshoots between unevenly spaced points.</summary>
    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        static float Knot(float t, Vector3 a, Vector3 b) => t + MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);
        float t0 = 0, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
        float t = t1 + (t2 - t1) * u;
        var a1 = (t1 - t) / (t1 - t0) * p0 + (t - t0) / (t1 - t0) * p1;
        var a2 = (t2 - t) / (t2 - t1) * p1 + (t - t1) / (t2 - t1) * p2;
        var a3 = (t3 - t) / (t3 - t2) * p2 + (t - t2) / (t3 - t2) * p3;
        var b1 = (t2 - t) / (t2 - t0) * a1 + (t - t0) / (t2 - t0) * a2;
        var b2 = (t3 - t) / (t3 - t1) * a2 + (t - t1) / (t3 - t1) * a3;
        return (t2 - t) / (t2 - t1) * b1 + (t - t1) / (t2 - t1) * b2;
    }
}

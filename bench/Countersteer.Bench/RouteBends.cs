using System.Numerics;
using Countersteer.Content;
using Countersteer.Content.Cars;
using Countersteer.Content.Tracks;
using Countersteer.Game.Race;
using Countersteer.Platform.Core;

namespace Countersteer.Bench;

/// <summary>Where a route bends most, for the drives that are measured into a corner.</summary>
internal static class RouteBends
{
    /// <summary>A bend of a route: its first and last points (route indices), which way it turns (1 right, -1 left),
    /// how far it turns, degrees, and its length, metres.</summary>
    public readonly record struct Bend(int TurnIn, int Exit, int Into, float Turn, float Length)
    {
        /// <summary>The bend's mean radius, metres.</summary>
        public float Radius => Length / (Turn * MathF.PI / 180f);
    }

    /// <summary>A world with the cars' templates and a track loaded, its first configuration alone in place, and that
    /// configuration's route.</summary>
    public static (GameWorld World, RouteLine Route) Track(int scene)
    {
        var w = new GameWorld();
        CarTemplates.Install(w);
        TrackScenes.Install(w, new LaunchOptions());
        w.LoadScene(scene);
        w.Frame(1f / 60f);
        foreach (var t in w.Find("CONFIGS")!.Transform.Children)
            if (t.SceneObject.Name != "Config_1") t.SceneObject.SetActive(false);
        return (w, w.Find("CONFIGS/Config_1/Route")!.GetComponent<RouteLine>()!);
    }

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

    /// <summary>The whole of the sharpest bend: from its turn-in, where the road first bends tighter than
    /// <see cref="BendRadius"/> towards it, to its exit, where it last does; with how far it turns (degrees) and how
    /// long it is (metres).</summary>
    public static Bend Extent(RouteLine route)
    {
        var pts = route.points;
        var (apex, _, _, _, turn) = Sharpest(route);
        int into = turn > 0 ? 1 : -1;
        bool Bends(int i) => i > 2 && i < pts.Length - 3 && Curvature(pts, i) * into > 1f / BendRadius;
        int turnIn = apex, exit = apex;
        while (Bends(turnIn - 1)) turnIn--;
        while (Bends(exit + 1)) exit++;
        // Summed step by step: a hairpin turns more than half round.
        float degrees = 0f;
        for (int i = turnIn; i <= exit; i++) degrees += Wrap(Heading(pts[i + 1] - pts[i]) - Heading(pts[i] - pts[i - 1])) * into * 180f / MathF.PI;
        return new Bend(turnIn, exit, into, degrees, (exit - turnIn + 1) * route.spacing);
    }

    /// <summary>A bend is where the road turns on a radius under this, metres.</summary>
    public const float BendRadius = 100f;

    /// <summary>The road's curvature at a point, 1/m, positive bending right: the turn over the points either side.</summary>
    public static float Curvature(Vector3[] pts, int i)
    {
        int a = Math.Max(0, i - 2), b = Math.Min(pts.Length - 1, i + 2);
        if (b - a < 2 || i - a < 1 || b - i < 1) return 0f;
        float turn = Wrap(Heading(pts[b] - pts[i]) - Heading(pts[i] - pts[a]));
        return turn / (Vector2.Distance(new Vector2(pts[a].X, pts[a].Z), new Vector2(pts[b].X, pts[b].Z)) / 2f);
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

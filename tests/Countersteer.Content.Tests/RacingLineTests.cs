using System.Numerics;
using Countersteer.Content.Tracks;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;

namespace Countersteer.Content.Tests;

/// <summary>Our fast driver's racing line: on the asphalt everywhere, out to its edges in the bends, with speeds the
/// car can brake down to.</summary>
public sealed class RacingLineTests
{
    public static TheoryData<int, int> Configurations()
    {
        var data = new TheoryData<int, int>();
        foreach (var l in TrackScenes.Layouts)
            foreach (var c in l.Configs) data.Add(l.Scene, c.Id);
        return data;
    }

    /// <summary>How far a point lies from the centre line: from the nearer of the two segments at its nearest sample.</summary>
    private static float OffCentre(CentreLine line, Vector3 p)
    {
        var (_, k) = line.Nearest(p.X, p.Z);
        var q = new Vector2(p.X, p.Z);
        float best = float.MaxValue;
        foreach (int a in new[] { k - 1, k })
        {
            var s0 = new Vector2(line.Points[line.Wrap(a)].X, line.Points[line.Wrap(a)].Z);
            var s1 = new Vector2(line.Points[line.Wrap(a + 1)].X, line.Points[line.Wrap(a + 1)].Z);
            var d = s1 - s0;
            float t = Math.Clamp(Vector2.Dot(q - s0, d) / d.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, s0 + d * t));
        }
        return best;
    }

    [Theory]
    [MemberData(nameof(Configurations))]
    public void The_racing_line_keeps_to_the_asphalt_and_uses_its_width(int scene, int config)
    {
        var model = TrackScenes.Model(scene);
        var c = model.Configs.First(x => x.Layout.Id == config);
        using var world = new GameWorld();
        var route = world.CreateObject("Route").AddComponent<RouteLine>();
        route.points = c.Route;
        route.spacing = c.RouteSpacing;
        route.roadWidth = model.Layout.Width;
        var line = RacingLine.Plan(route, 9f, 8f, 45f);

        float inside = model.Layout.Width / 2f - RacingLine.EdgeRoom;
        float widest = 0f;
        for (int i = 0; i < line.Points.Length; i++)
        {
            var p = line.Points[i];
            float distance = OffCentre(model.Line, p);
            Assert.True(distance <= inside + 0.05f, $"point {i} lies {distance:F2} m off the centre line, the asphalt allows {inside:F2}");
            widest = MathF.Max(widest, MathF.Abs(line.Offsets[i]));
        }
        Assert.True(widest > inside * 0.95f, $"the line never goes wider than {widest:F2} m of {inside:F2}");

        // The speeds never ask for more braking than is counted on between two points.
        for (int i = 0; i + 1 < line.Points.Length; i++)
        {
            float ds = Vector2.Distance(new(line.Points[i].X, line.Points[i].Z), new(line.Points[i + 1].X, line.Points[i + 1].Z));
            float drop = line.Speeds[i] * line.Speeds[i] - line.Speeds[i + 1] * line.Speeds[i + 1];
            Assert.True(drop <= 2f * line.Braking * ds + 0.01f, $"point {i}: from {line.Speeds[i]:F1} to {line.Speeds[i + 1]:F1} m/s in {ds:F1} m");
        }
    }
}

/*
 * Loads scenes in a GameWorld and checks the triangles of their meshes by the cross product of two
 * edges, which gives the side a triangle faces. One test compares that side with the mesh's
 * normals through BackwardTriangles; another compares it with straight up for ground meshes,
 * whatever their normals say. The last test builds a road strip directly with TrackMesh, without a
 * scene.
 */
using System.Numerics;
using Countersteer.Content.Tracks;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Tests;

/// <summary>Back faces are not drawn, so every one-sided mesh of a scene must wind each triangle to face the way its
/// normals say; a mesh wound the other way would vanish from the screen.</summary>
public sealed class WindingTests
{
    /// <summary>
    /// Scene 2 is added by hand and the others come from the track layouts, so a new layout is
    /// checked without a change here.
    /// </summary>
    public static TheoryData<int> Scenes()
    {
        var data = new TheoryData<int> { 2 };
        foreach (var l in TrackScenes.Layouts) data.Add(l.Scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_one_sided_mesh_faces_the_way_its_normals_point(int scene)
    {
        using var world = new GameWorld();
        GameContent.Install(world, new LaunchOptions());
        world.LoadScene(scene);
        world.Frame(1f / 60f);
        var wrong = new List<string>();
        // Inactive objects are included, so meshes that are switched off when the scene loads are
        // checked as well.
        foreach (var r in world.Roots.SelectMany(o => o.GetComponentsInChildren<MeshRenderer>(includeInactive: true)))
        {
            if (r.Mesh is not { TwoSided: false } mesh) continue;
            int bad = BackwardTriangles(mesh);
            // Faults are gathered instead of stopping at the first, so one failure names each bad
            // mesh and how many of its triangles are wrong.
            if (bad > 0) wrong.Add($"{mesh.Name}: {bad} of {mesh.TriangleCount}");
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    /// <summary>What a car drives or stands on is seen from above: its near-level faces must all face up.</summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Ground_surfaces_face_up(int scene)
    {
        using var world = new GameWorld();
        GameContent.Install(world, new LaunchOptions());
        world.LoadScene(scene);
        world.Frame(1f / 60f);
        string[] ground = { "asphalt", "runoff", "kerbs", "lines", "ground", "terrain", "water", "sand drifts", "start line", "quay" };
        var wrong = new List<string>();
        foreach (var r in world.Roots.SelectMany(o => o.GetComponentsInChildren<MeshRenderer>(includeInactive: true)))
        {
            // Ground is recognised by the end of the mesh name, with case counting. A ground mesh
            // whose name ends otherwise is passed over silently, so new kinds of surface must be
            // added to the list.
            if (r.Mesh is not { } mesh || !ground.Any(g => mesh.Name.EndsWith(g, StringComparison.Ordinal))) continue;
            var v = mesh.Vertices;
            var idx = mesh.Indices;
            int down = 0;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
                // A triangle with almost no area has no usable direction, and normalising a zero
                // vector would give NaN.
                if (face.LengthSquared() < 1e-12f) continue;
                // Counts faces within 60 degrees of straight down; steeper sides, such as those of
                // a kerb, are left alone.
                if (Vector3.Normalize(face).Y < -0.5f) down++;
            }
            if (down > 0) wrong.Add($"{mesh.Name}: {down} of {mesh.TriangleCount}");
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    [Fact]
    public void A_road_strip_faces_up_whichever_way_its_centre_line_runs()
    {
        foreach (float dir in new[] { 1f, -1f })
        {
            var m = new TrackMesh();
            var left = new[] { new Vector3(-1, 0, 0), new Vector3(-1, 0, dir * 5), new Vector3(-1, 0, dir * 10) };
            // The right edge stays at x = 1 in both runs, so when the line runs towards negative z
            // the two edges swap sides relative to the direction of travel.
            var right = left.Select(p => p + Vector3.UnitX * 2).ToArray();
            var uv = new Vector2[3];
            m.Strip(left, right, uv, uv, Color.White, closed: false);
            Assert.Equal(0, BackwardTriangles(m.ToMesh("strip")));
        }
    }

    /// <summary>
    /// Counts triangles whose winding disagrees with their normals. The corners (0,0,0), (0,0,1),
    /// (1,0,0) give a cross product of (0,1,0), so with normals pointing up that triangle is right.
    /// </summary>
    private static int BackwardTriangles(Mesh mesh)
    {
        int bad = 0;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            if (face.LengthSquared() < 1e-12f) continue;
            // The sum is not normalised because only the sign of the dot product is used. A result
            // of 0, as from normals that cancel out, counts as backward.
            var n = mesh.Normals[idx[t]] + mesh.Normals[idx[t + 1]] + mesh.Normals[idx[t + 2]];
            if (Vector3.Dot(face, n) <= 0) bad++;
        }
        return bad;
    }
}

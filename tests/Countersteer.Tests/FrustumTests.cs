using System.Numerics;
using Countersteer.Platform.Media;
using Countersteer.Window;

namespace Countersteer.Tests;

public class FrustumTests
{
    /// <summary>A GL camera at the origin looking down -z, 60 degrees high, 16:9, from 0.3 to 100 (OpenGL clip depth).</summary>
    private static Matrix4x4 ViewProjection()
    {
        float near = 0.3f, far = 100f, f = 1 / MathF.Tan(30 * MathF.PI / 180), ratio = 16f / 9;
        // The OpenGL perspective matrix, written for row vectors.
        return new Matrix4x4(
            f / ratio, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    [Theory]
    [InlineData(0, 0, -10, true)]      // straight ahead
    [InlineData(0, 0, 10, false)]      // behind the camera
    [InlineData(-200, 0, -10, false)]  // far off to the left
    [InlineData(0, 200, -10, false)]   // far above
    [InlineData(0, 0, -150, false)]    // beyond the far plane
    [InlineData(11, 0, -10, true)]     // straddling the right edge of the view
    public void A_box_is_kept_only_when_some_of_it_may_be_seen(float x, float y, float z, bool seen)
    {
        var frustum = new Frustum(ViewProjection());
        var centre = new Vector3(x, y, z);
        Assert.Equal(seen, frustum.Intersects(centre - new Vector3(2), centre + new Vector3(2)));
    }

    [Fact]
    public void The_planes_follow_the_model_matrix()
    {
        // A unit box at the origin, moved 10 ahead by its model matrix, is seen; moved behind, it is not.
        var ahead = new Frustum(Matrix4x4.CreateTranslation(0, 0, -10) * ViewProjection());
        var behind = new Frustum(Matrix4x4.CreateTranslation(0, 0, 10) * ViewProjection());
        Assert.True(ahead.Intersects(new Vector3(-0.5f), new Vector3(0.5f)));
        Assert.False(behind.Intersects(new Vector3(-0.5f), new Vector3(0.5f)));
    }

    [Fact]
    public void A_large_mesh_is_cut_into_tiles_that_keep_every_triangle_and_cover_small_patches()
    {
        // A 40 x 40 grid of unit quads: 3200 triangles across 40 m.
        int n = 40;
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
        {
            int b = verts.Count;
            verts.AddRange(new[] { new Vector3(i, 0, j), new Vector3(i + 1, 0, j), new Vector3(i + 1, 0, j + 1), new Vector3(i, 0, j + 1) });
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var mesh = new Mesh("ground", verts.ToArray(), idx.ToArray());
        var whole = Geometry.FromMesh(mesh);
        var tiles = Geometry.FromMesh(mesh, tileTriangles: 200);
        Assert.Single(whole);
        Assert.True(tiles.Count >= 16, $"only {tiles.Count} tiles");
        Assert.Equal(n * n * 2, tiles.Sum(p => p.Indices.Length / 3));
        Assert.All(tiles, t =>
        {
            var (min, max) = t.Bounds;
            Assert.True(max.X - min.X <= 11 && max.Z - min.Z <= 11, $"a tile spans {max - min}");
        });
        // Each tile keeps the facing of the triangles it took: the same as the untiled mesh, where all face one way.
        var w = whole[0];
        float facing = MathF.Sign(Vector3.Cross(w.Positions[w.Indices[1]] - w.Positions[w.Indices[0]], w.Positions[w.Indices[2]] - w.Positions[w.Indices[0]]).Y);
        Assert.NotEqual(0, facing);
        foreach (var t in tiles)
            for (int k = 0; k < t.Indices.Length; k += 3)
            {
                var a = t.Positions[t.Indices[k]];
                var face = Vector3.Cross(t.Positions[t.Indices[k + 1]] - a, t.Positions[t.Indices[k + 2]] - a);
                Assert.Equal(facing, MathF.Sign(face.Y));
            }
    }

    [Fact]
    public void A_small_mesh_stays_whole_when_tiled()
    {
        var mesh = new Mesh("t", new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(1, 0, 0) }, new[] { 0, 1, 2 });
        Assert.Single(Geometry.FromMesh(mesh, tileTriangles: Geometry.TileTriangles));
    }
}

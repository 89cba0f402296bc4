using System.Numerics;
using Countersteer.Platform.Media;
using Countersteer.Window;

namespace Countersteer.Tests;

public class GeometryTests
{
    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Sphere)]
    public void Closed_primitives_wind_counter_clockwise_seen_from_outside_in_gl(PrimitiveShape shape)
    {
        var g = Geometry.Primitive(shape);
        Assert.NotEmpty(g.Indices);
        for (int t = 0; t < g.Indices.Length; t += 3)
        {
            var a = g.Positions[g.Indices[t]];
            var b = g.Positions[g.Indices[t + 1]];
            var c = g.Positions[g.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue;
            var centroid = (a + b + c) / 3;
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{shape} triangle {t / 3} faces inwards");
            Assert.True(Vector3.Dot(face, g.Normals[g.Indices[t]]) > 0, $"{shape} triangle {t / 3} disagrees with its normal");
        }
        foreach (var p in g.Positions) Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f);
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    public void A_round_primitive_is_cut_as_coarse_as_its_outline_on_screen_allows(PrimitiveShape shape)
    {
        // The sides round the widest ring, counted from the geometry itself: the sphere's equator, the cylinder's rim.
        int Sides(int level) => Geometry.Primitive(shape, level).Positions
            .Where(p => MathF.Abs(p.Y - (shape == PrimitiveShape.Sphere ? 0 : 0.5f)) < 1e-4f && new Vector2(p.X, p.Z).Length() > 0.49f)
            .Select(p => MathF.Round(MathF.Atan2(p.Z, p.X), 3)).Distinct().Count(a => a != MathF.Round(-MathF.PI, 3));
        float Gap(int level, float radius) => radius * (1 - MathF.Cos(MathF.PI / Sides(level)));

        Assert.Equal(20, Sides(0));
        for (int level = 1; level < Geometry.DetailLevels; level++)
            Assert.True(Geometry.Primitive(shape, level).Indices.Length < Geometry.Primitive(shape, level - 1).Indices.Length);
        foreach (float radius in new[] { 0.5f, 3f, 8f, 20f, 60f, 400f })
        {
            int level = Geometry.DetailFor(radius);
            if (level > 0) Assert.True(Gap(level, radius) <= 1f, $"{radius} px at level {level}");
            if (level < Geometry.DetailLevels - 1) Assert.True(Gap(level + 1, radius) > 1f, $"{radius} px could be cut coarser");
        }
        Assert.Equal(0, Geometry.DetailFor(400));
        Assert.Equal(Geometry.DetailLevels - 1, Geometry.DetailFor(3));
        // A box has one level, so a cache keyed by level holds one box.
        Assert.Equal(0, Geometry.Detail(PrimitiveShape.Box, Geometry.DetailLevels - 1));
    }

    [Fact]
    public void A_world_mesh_is_mirrored_in_z_and_keeps_its_facing()
    {
        // One triangle in the world, its given normal pointing up.
        var mesh = new Mesh("t", new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0) }, new[] { 0, 1, 2 },
            normals: new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY });
        var g = Assert.Single(Geometry.FromMesh(mesh));
        Assert.Equal(new Vector3(0, 0, -1), g.Positions.Single(p => p.Z != 0));
        var a = g.Positions[g.Indices[0]];
        var face = Vector3.Cross(g.Positions[g.Indices[1]] - a, g.Positions[g.Indices[2]] - a);
        // The world triangle 0,1,2 turns one way about its up normal; mirrored, the kept facing needs the reversed order.
        var worldFace = Vector3.Cross(mesh.Vertices[1] - mesh.Vertices[0], mesh.Vertices[2] - mesh.Vertices[0]);
        Assert.Equal(MathF.Sign(worldFace.Y), MathF.Sign(face.Y));
    }

    [Fact]
    public void The_mirrored_model_matrix_places_and_turns_like_the_world()
    {
        // A yaw of +30 degrees turns forward (+z) towards right (+x) in the world.
        var q = Quaternion.CreateFromYawPitchRoll(30 * MathF.PI / 180, 0, 0);
        var world = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(1, 2, 3);
        var gl = Geometry.ModelToGl(world);
        var forward = new Vector3(0, 0, 1);
        var expected = Geometry.ToGl(Vector3.Transform(forward, world));
        Assert.Equal(expected, Vector3.Transform(Geometry.ToGl(forward), gl));
        Assert.True(Vector3.Transform(forward, q).X > 0);
        Assert.True(gl.GetDeterminant() > 0);
    }

    [Fact]
    public void Large_meshes_are_split_into_parts_with_16_bit_indices()
    {
        int quads = 30;
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i < quads; i++)
        {
            int b = verts.Count;
            verts.AddRange(new[] { new Vector3(i, 0, 0), new Vector3(i + 1, 0, 0), new Vector3(i + 1, 0, 1), new Vector3(i, 0, 1) });
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var parts = Geometry.FromMesh(new Mesh("big", verts.ToArray(), idx.ToArray()), maxVertices: 16);
        Assert.True(parts.Count > 1);
        Assert.All(parts, p => Assert.True(p.Positions.Length <= 16));
        Assert.Equal(quads * 2, parts.Sum(p => p.Indices.Length / 3));
        Assert.All(parts, p => Assert.All(p.Indices, i => Assert.True(i < p.Positions.Length)));
    }

    /// <summary>A faceted grid of cells x cells squares, two triangles each, every triangle its own colour and normal
    /// (as the ground is built: three corners of its own per triangle).</summary>
    private static Mesh FacetedGrid(int cells, bool smooth = false)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var idx = new List<int>();
        float H(int i, int j) => ((i * 7 + j * 3) % 5) * 0.2f;
        void Tri(Vector3 a, Vector3 b, Vector3 c, int k)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            int f = verts.Count;
            verts.AddRange(new[] { a, b, c });
            normals.AddRange(smooth ? new[] { n, Vector3.UnitY, n } : new[] { n, n, n });
            var col = new Color(k % 7 / 7f, k % 3 / 3f, 0.5f);
            colors.AddRange(new[] { col, col, col });
            idx.AddRange(new[] { f, f + 1, f + 2 });
        }
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                var p00 = new Vector3(i, H(i, j), j);
                var p10 = new Vector3(i + 1, H(i + 1, j), j);
                var p01 = new Vector3(i, H(i, j + 1), j + 1);
                var p11 = new Vector3(i + 1, H(i + 1, j + 1), j + 1);
                Tri(p00, p01, p11, 2 * (i * cells + j));
                Tri(p00, p11, p10, 2 * (i * cells + j) + 1);
            }
        return new Mesh("grid", verts.ToArray(), idx.ToArray(), normals.ToArray(), colors: colors.ToArray());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(64)]
    public void A_faceted_mesh_shares_its_corners_and_each_face_keeps_its_colour_and_normal_on_its_last_corner(int tileTriangles)
    {
        var mesh = FacetedGrid(12);
        var parts = Geometry.FromMesh(mesh, tileTriangles: tileTriangles, shareCorners: true);
        Assert.All(parts, p => Assert.True(p.Flat));
        Assert.Equal(mesh.TriangleCount, parts.Sum(p => p.Indices.Length / 3));
        // Far fewer vertices than three a face.
        Assert.True(parts.Sum(p => p.Positions.Length) < mesh.TriangleCount * 3 / 2);
        // Every source face is drawn once, at the same corners, turned the same way, with its colour and normal last.
        var expected = new Dictionary<(Vector3, Vector3, Vector3), (Vector3 N, byte R, byte G)>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            // The GL corner order is mirrored in z and reversed; the key is turned to start at the smallest corner.
            var tri = new[] { mesh.Indices[t], mesh.Indices[t + 2], mesh.Indices[t + 1] }.Select(i => Geometry.ToGl(mesh.Vertices[i])).ToArray();
            var c = mesh.Colors![mesh.Indices[t]];
            expected.Add(Turned(tri[0], tri[1], tri[2]), (Geometry.ToGl(mesh.Normals[mesh.Indices[t]]), c.R8, c.G8));
        }
        int seen = 0;
        foreach (var p in parts)
        {
            Assert.All(p.Indices, i => Assert.True(i < p.Positions.Length));
            for (int t = 0; t < p.Indices.Length; t += 3)
            {
                var key = Turned(p.Positions[p.Indices[t]], p.Positions[p.Indices[t + 1]], p.Positions[p.Indices[t + 2]]);
                Assert.True(expected.TryGetValue(key, out var face), $"face {t / 3} is not one of the mesh's, or is turned over");
                int last = p.Indices[t + 2];
                Assert.Equal(face.N, p.Normals[last]);
                Assert.Equal(face.R, p.Colors[4 * last]);
                Assert.Equal(face.G, p.Colors[4 * last + 1]);
                seen++;
            }
        }
        Assert.Equal(expected.Count, seen);
    }

    [Fact]
    public void A_mesh_with_smooth_corners_is_not_built_for_flat_shading()
    {
        var parts = Geometry.FromMesh(FacetedGrid(4, smooth: true), shareCorners: true);
        Assert.All(parts, p => Assert.False(p.Flat));
        Assert.Equal(4 * 4 * 2 * 3, parts.Sum(p => p.Positions.Length));
    }

    private static (Vector3, Vector3, Vector3) Turned(Vector3 a, Vector3 b, Vector3 c)
    {
        static bool Less(Vector3 x, Vector3 y) => x.X != y.X ? x.X < y.X : x.Y != y.Y ? x.Y < y.Y : x.Z < y.Z;
        if (Less(b, a) && Less(b, c)) return (b, c, a);
        if (Less(c, a) && Less(c, b)) return (c, a, b);
        return (a, b, c);
    }

    [Theory]
    // A 4 x 4 grid of 10 m cells from (0, 0): inside a cell, beside it, and past the grid's edge (the edge cells
    // take in all that lies beyond, so nothing out there is far from them).
    [InlineData(5, 5, 0, 0f)]
    [InlineData(5, 5, 1, 5f)]
    [InlineData(5, 5, 5, 7.0710678f)]
    [InlineData(-50, 5, 0, 0f)]
    [InlineData(-50, 5, 1, 60f)]
    [InlineData(35, 35, 15, 0f)]
    [InlineData(25, 35, 15, 5f)]
    public void A_tile_grid_says_how_far_a_point_lies_from_each_cell(float x, float z, int cell, float expected)
    {
        var grid = new TileGrid(Vector2.Zero, new Vector2(40, 40), 4);
        Assert.Equal(expected, grid.DistanceTo(cell, new Vector2(x, z)), 3);
    }

    [Fact]
    public void A_mesh_and_its_far_model_are_cut_on_one_grid_so_each_cell_has_both()
    {
        var near = FacetedGrid(12);
        var far = FacetedGrid(6);
        var grid = Geometry.GridOf(near, 32)!.Value;
        var nearCells = Geometry.FromMesh(near, tileTriangles: 32, grid: grid).Select(p => p.Cell).ToHashSet();
        var farParts = Geometry.FromMesh(far, grid: grid);
        Assert.All(farParts, p => Assert.Contains(p.Cell, nearCells));
        // Each far part's triangles lie (by their centres) in the cell it names.
        foreach (var p in farParts)
            for (int t = 0; t < p.Indices.Length; t += 3)
            {
                var c = (p.Positions[p.Indices[t]] + p.Positions[p.Indices[t + 1]] + p.Positions[p.Indices[t + 2]]) / 3;
                Assert.Equal(p.Cell, grid.CellOf(new Vector2(c.X, -c.Z)));
            }
    }

    [Theory]
    [InlineData(0f, 2)]
    [InlineData(8f, 3)]
    [InlineData(2f, 12)]
    [InlineData(0.2f, Geometry.MaxGridSide)]
    public void A_mesh_with_a_far_model_is_cut_in_cells_at_most_half_its_far_distance_wide(float farFrom, int side)
    {
        // 288 triangles whose centres span 11.3 m each way: by its triangles alone, two cells a side.
        var near = FacetedGrid(12);
        var mesh = farFrom > 0 ? new Mesh("grid", near.Vertices, near.Indices, near.Normals, colors: near.Colors) { Far = FacetedGrid(6), FarFrom = farFrom } : near;
        var grid = Geometry.GridOf(mesh, Geometry.TileTriangles)!.Value;
        Assert.Equal(side, grid.N);
        if (side < Geometry.MaxGridSide && farFrom > 0) Assert.True(grid.Size.X / grid.N <= farFrom / 2 && grid.Size.Y / grid.N <= farFrom / 2);
    }

    [Theory]
    // Triangle centres from 0.33 to 11.67 m: cells of 4 m from the origin, from a point off it, and cells so small
    // that more than the grid's most a side would be needed, where the renderer cuts as it would without them.
    [InlineData(4f, 0f, 0f, 0f, 0f, 3, true)]
    [InlineData(4f, -1f, 0.5f, -1f, -3.5f, 4, true)]
    [InlineData(0.25f, 0f, 0f, 0.33f, 0.33f, 2, false)]
    public void A_mesh_that_names_its_far_cells_is_cut_along_them(float cell, float originX, float originZ, float minX, float minZ, int side, bool alongThem)
    {
        var near = FacetedGrid(12);
        var mesh = new Mesh("grid", near.Vertices, near.Indices, near.Normals, colors: near.Colors)
        {
            Far = FacetedGrid(6), FarFrom = 100, FarCell = cell, FarCellOrigin = new Vector2(originX, originZ),
        };
        var grid = Geometry.GridOf(mesh, Geometry.TileTriangles)!.Value;
        Assert.Equal(side, grid.N);
        Assert.Equal(minX, grid.Min.X, 2);
        Assert.Equal(minZ, grid.Min.Y, 2);
        Assert.Equal(alongThem, MathF.Abs(grid.Size.X / grid.N - cell) < 1e-3f);
    }

    [Theory]
    [InlineData(0.2f, 2f, 0f)]
    [InlineData(1f, 2f, 0f)]
    [InlineData(2f, 2f, 0.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(30f, 2f, 1f)]
    [InlineData(-1f, 2f, 0f)]
    public void Smoke_fades_out_as_it_wraps_round_the_camera(float depth, float size, float expected)
    {
        Assert.Equal(expected, RaylibRenderer.NearFade(depth, size), 3);
        Assert.True(RaylibRenderer.NearFade(depth * 1.1f + 0.01f, size) >= RaylibRenderer.NearFade(depth, size));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.9f / 255, 0f)]
    [InlineData(2f / 255, 1f / 255)]
    [InlineData(3f / 255, 3f / 255)]
    [InlineData(0.5f, 0.5f)]
    // Spanning most of the screen it needs four steps, and fades in over two more; half as wide, two and a half.
    [InlineData(3.9f / 255, 0f, 400f)]
    [InlineData(5f / 255, 2.5f / 255, 400f)]
    [InlineData(6f / 255, 6f / 255, 900f)]
    [InlineData(3f / 255, 0.75f / 255, 275f)]
    [InlineData(3f / 255, 3f / 255, 150f)]
    public void A_puff_too_faint_to_move_a_pixel_is_left_out_and_fades_in_without_a_step(float alpha, float drawn, float screenRadius = 0)
    {
        Assert.Equal(drawn, RaylibRenderer.Visible(alpha, screenRadius), 5);
        // No step anywhere: a little more opacity never draws less, nor jumps.
        float next = RaylibRenderer.Visible(alpha + 0.0005f, screenRadius);
        Assert.InRange(next - RaylibRenderer.Visible(alpha, screenRadius), 0f, 0.0016f);
        // A larger puff never draws more.
        Assert.True(RaylibRenderer.Visible(alpha, screenRadius + 50) <= RaylibRenderer.Visible(alpha, screenRadius));
    }

    [Fact]
    public void A_puffs_outline_cuts_off_only_what_would_not_show()
    {
        var o = RaylibRenderer.PuffOutline;
        bool Inside(Vector2 p)
        {
            for (int k = 0; k < o.Length; k++)
            {
                var e = o[(k + 1) % o.Length] - o[k];
                if (e.X * (p.Y - o[k].Y) - e.Y * (p.X - o[k].X) < 0) return false;
            }
            return true;
        }

        Assert.All(o, q => Assert.True(MathF.Abs(q.X) <= 1 && MathF.Abs(q.Y) <= 1));
        int kept = 0, n = 200;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                var p = new Vector2((i + 0.5f) / n * 2 - 1, (j + 0.5f) / n * 2 - 1);
                if (Inside(p)) { kept++; continue; }
                Assert.True(RaylibRenderer.PuffAlpha(p.Length()) * 255 < 1, $"cut at {p}");
            }
        // Of the square, what is still blended.
        Assert.InRange(kept / (float)(n * n), 0.70f, 0.80f);
    }

    [Fact]
    public void Tiles_packed_into_shared_buffers_keep_their_own_triangles()
    {
        var tiles = Geometry.FromMesh(FacetedGrid(12), tileTriangles: 32);
        var (buffers, ranges) = Geometry.Pack(tiles, maxVertices: 200);
        Assert.True(buffers.Count > 1 && buffers.Count < tiles.Count);
        Assert.All(buffers, b => Assert.InRange(b.Positions.Length, 1, 200));
        for (int k = 0; k < tiles.Count; k++)
        {
            var (b, first, count) = ranges[k];
            Assert.Equal(tiles[k].Indices.Length, count);
            // The same corners, in the same order, wherever in the buffer they went.
            for (int i = 0; i < count; i++)
                Assert.Equal(tiles[k].Positions[tiles[k].Indices[i]], buffers[b].Positions[buffers[b].Indices[first + i]]);
            // A tile starts where the one before it in the same buffer ends.
            if (k > 0 && ranges[k - 1].Buffer == b) Assert.Equal(ranges[k - 1].First + ranges[k - 1].Count, first);
        }
        Assert.Throws<ArgumentException>(() => Geometry.Pack(tiles, maxVertices: 2));
    }

    [Fact]
    public void Visible_tiles_next_to_each_other_in_a_buffer_are_one_draw_placed_by_its_nearest_tile()
    {
        GpuPart Part(uint buffer, int first, bool flat = false) => new(new Raylib_cs.Mesh { VaoId = buffer }, first, 6, Vector3.Zero, Vector3.One, flat);
        // Buffer 1 holds parts 0-3 end to end, part 4 is flat-shaded after them, buffer 2 holds parts 5-6.
        var parts = new[] { Part(1, 0), Part(1, 6), Part(1, 12), Part(1, 18), Part(1, 24, flat: true), Part(2, 0), Part(2, 6) };
        var visible = new List<(float, int)> { (9, 6), (5, 1), (2, 3), (7, 0), (4, 4), (8, 5) };
        var draws = new List<DrawRange>();
        DrawRanges.Merge(parts, visible, draws);
        Assert.Equal(
            [new DrawRange(2, 3, 18, 6), new DrawRange(4, 4, 24, 6), new DrawRange(5, 0, 0, 12), new DrawRange(8, 5, 0, 12)],
            draws);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 6)]
    [InlineData(6, 7)]
    public void A_run_of_draws_in_one_buffer_with_one_shading_is_one_call(int start, int end)
    {
        GpuPart Part(uint buffer, bool flat = false) => new(new Raylib_cs.Mesh { VaoId = buffer }, 0, 6, Vector3.Zero, Vector3.One, flat);
        var parts = new[] { Part(1), Part(1), Part(1), Part(1, flat: true), Part(2), Part(2), Part(1) };
        // Draws near to far: three in buffer 1, a flat one there, two in buffer 2, and buffer 1 again.
        var draws = Enumerable.Range(0, parts.Length).Select(i => new DrawRange(i, i, i * 6, 6)).ToList();
        Assert.Equal(end, DrawRanges.RunEnd(parts, draws, start));
    }

    [Theory]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(1920, 1080, 0.5f, 960, 540)]
    [InlineData(1280, 720, 0.75f, 960, 540)]
    [InlineData(1024, 768, 0.2f, 512, 384)]
    [InlineData(3, 1, 0.5f, 2, 1)]
    public void The_scene_is_drawn_at_its_scale_of_the_window_never_below_half(int w, int h, float scale, int sw, int sh)
    {
        Assert.Equal((sw, sh), RaylibRenderer.SceneSize(w, h, scale));
    }
}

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
}

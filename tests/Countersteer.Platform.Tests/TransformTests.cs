/*
 * Pins down the conventions of Transform: forward is +Z, right is +X, up is +Y, and angles are in
 * degrees. Each test sets some values on objects in its own world and reads back others that must
 * follow from them.
 */
using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Tests;

public class TransformTests : IDisposable
{
    private readonly GameWorld _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Compares by distance, since values that pass through a rotation seldom come back exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_yaw_turns_forward_to_the_right()
    {
        var t = _world.CreateObject("car").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // A quarter turn takes forward from +Z to +X and right from +X to -Z.
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 190, 5)]
    [InlineData(45, 270, 300)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var t = _world.CreateObject("o").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var e = t.LocalEulerAngles;
        // The tolerance is wider because these are degrees recovered from a rotation. 350 must
        // come back as 350, not -10.
        Near(new Vector3(x, y, z), e, 1e-2f);
        Assert.InRange(e.X, 0, 360);
    }

    [Fact]
    public void Negative_angles_wrap_to_their_positive_form()
    {
        var t = _world.CreateObject("o").Transform;
        t.LocalEulerAngles = new Vector3(0, -30, 0);
        Assert.Equal(330, t.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Children_follow_their_parent_and_reparenting_can_keep_world_or_local_values()
    {
        var parent = _world.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = _world.CreateObject("c", parent.SceneObject).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        // The parent's yaw turns the child's local +Z into world +X, so 10 + 2 = 12.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        var other = _world.CreateObject("o").Transform;
        // The new parent is unturned at the origin, so the child's local position now equals its
        // world position, (12, 0, 0).
        child.SetParent(other, keepWorld: true);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        // Keeping the local values (12, 0, 0) under the turned parent puts the child 12 m to its right.
        child.SetParent(parent, keepWorld: false);
        Near(new Vector3(10, 0, -12), child.Position);
        child.LocalPosition = new Vector3(0, 0, 2);
        // With no parent the local values are the world values.
        child.SetParent(null, keepWorld: false);
        Near(new Vector3(0, 0, 2), child.Position);
    }

    [Fact]
    public void Inverse_transform_undoes_transform()
    {
        var t = _world.CreateObject("o").Transform;
        t.Position = new Vector3(3, 1, -2);
        t.EulerAngles = new Vector3(10, 40, 5);
        t.LocalScale = new Vector3(2, 2, 2);
        var p = new Vector3(1, 2, 3);
        // The point goes through scale, rotation and position, so the inverse has to undo them in
        // the opposite order.
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
        Near(p, t.InverseTransformDirection(t.TransformDirection(p)));
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-3, -1, 2)]
    [InlineData(0, -1, 0)]
    public void Look_rotation_faces_the_direction_with_its_right_level(float x, float y, float z)
    {
        var t = _world.CreateObject("eye").Transform;
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        // Straight down is parallel to the up vector, where their cross product is zero and gives
        // no right axis; that row needs its own handling.
        t.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        Near(dir, t.Forward);
        // A camera never rolls: its right stays level unless it looks straight down.
        if (MathF.Abs(dir.Y) < 0.99f) Assert.True(MathF.Abs(t.Right.Y) < 1e-4f, $"right {t.Right}");
        // Up must not point below the horizon, or the view would be upside down with a level
        // right.
        Assert.True(Vector3.Dot(t.Up, Vector3.UnitY) >= -1e-4f || MathF.Abs(dir.Y) > 0.99f);
    }
}

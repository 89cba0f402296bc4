using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Physics;

namespace Countersteer.Game.AudioFx;

/// <summary>Keeps a car's shadow on the ground under the car wherever the road runs, found by a cast straight down
/// (a prop's shadow keeps to the flat ground, see <see cref="PropShadow"/>).</summary>
public sealed class GroundShadow : Component
{
    public SceneObject? master;

    /// <summary>How far above the car's origin the cast starts, metres: above the body, below a bridge's deck.</summary>
    public float castFrom = 1.5f;

    /// <summary>The farthest the ground may lie below the car, metres; further down the shadow is hidden.</summary>
    public float reach = 20f;

    /// <summary>Height of the shadow above the ground, metres: enough to stay clear of the road's own surface.</summary>
    public float lift = 0.04f;

    /// <summary>Whether ground was found under the car in the latest frame.</summary>
    public bool onGround;

    protected override void OnLateFrame()
    {
        if (master == null) return;
        var p = master.Transform.Position;
        var from = p + Vector3.UnitY * castFrom;
        // A thin sphere, not a ray: a ray along the seam of two road triangles misses both.
        onGround = World.Physics.SphereCast(from, 0.05f, -Vector3.UnitY, castFrom + reach, out var hit, master.GetComponent<PhysicsBody>());
        var renderer = GetComponent<Countersteer.Platform.Media.MeshRenderer>();
        if (renderer != null) renderer.Enabled = onGround;
        if (onGround) Transform.Position = new Vector3(p.X, hit.Point.Y + lift, p.Z);
    }
}

using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Physics;

namespace Countersteer.Content.Cars;

/// <summary>Rolls a wheel model with its car's speed along the car's nose, so the rims show the car moving.</summary>
public sealed class WheelSpin : Component
{
    public float radius = 0.33f;
    private PhysicsBody? _body;
    private float _angle;

    protected override void OnStart() => _body = SceneObject.GetComponentInParent<PhysicsBody>();

    protected override void OnFrame()
    {
        if (_body == null || radius <= 0f) return;
        var car = _body.Transform;
        float rolling = Vector3.Dot(_body.Velocity, car.Forward);
        _angle = MathUtil.Wrap360(_angle + rolling / radius * World.Time.DeltaTime * MathUtil.Rad2Deg);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _angle * MathUtil.Deg2Rad);
    }
}

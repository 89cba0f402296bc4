using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Game.AudioFx;

/// <summary>Turns its object against the rival's drift angle, so a child of the rival's body faces its direction of travel.</summary>
public sealed class HoldRotation : Component
{
    protected override void OnFrame() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -RivalCarSignedAngle * MathUtil.Deg2Rad);

    private static float RivalCarSignedAngle => Rival.RivalCar.rivalCarSignedAngle;
}

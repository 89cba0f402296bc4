using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Content.Cars;

/// <summary>Keeps a car's ground shadow square to the world: the shadow sheet's images already show the car's heading.</summary>
public sealed class LevelWithWorld : Component
{
    protected override void OnLateFrame() => Transform.Rotation = Quaternion.Identity;
}

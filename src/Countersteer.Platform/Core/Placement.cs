using System.Numerics;

namespace Countersteer.Platform.Core;

/// <summary>Where an instance goes: a position and rotation in world space, or under a parent.</summary>
public readonly record struct Placement(Vector3 Position, Quaternion Rotation)
{
    public static Placement At(Vector3 position) => new(position, Quaternion.Identity);
}

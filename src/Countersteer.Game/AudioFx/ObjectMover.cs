using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Game.AudioFx;

/// <summary>Scrolls a scenery part along its forward axis and sends it one full loop back once it passes z 1400.</summary>
public sealed class ObjectMover : Component
{
    public float partLength;
    public float partsNumber;
    public float partXposition;

    /// <summary>Metres per frame, not per second.</summary>
    public float motionSpeed;

    protected override void OnFrame()
    {
        Transform.Position += Transform.Forward * motionSpeed;
        var p = Transform.Position;
        if (p.Z >= 1400f) Transform.Position = new Vector3(partXposition, p.Y, p.Z - partLength - partLength * partsNumber);
    }
}

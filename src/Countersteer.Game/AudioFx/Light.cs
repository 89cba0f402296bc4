using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Game.AudioFx;

/// <summary>Turns its object with the chase camera: the camera holder's heading becomes the first Euler angle.</summary>
public sealed class Light : Component
{
    public SceneObject? CamHolderTransform;
    public Vector3 currentEulerAngles;

    protected override void OnFrame()
    {
        if (CamHolderTransform == null) return;
        currentEulerAngles = new Vector3(CamHolderTransform.Transform.LocalEulerAngles.Y, 0f, 0f);
        Transform.EulerAngles = currentEulerAngles;
    }
}

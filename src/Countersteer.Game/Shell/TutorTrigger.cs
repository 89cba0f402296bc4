using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Physics;

namespace Countersteer.Game.Shell;

/// <summary>A trigger volume on the tutorial car's path: when the car reaches it the opening pan ends and the camera
/// closes in on the car, which starts the hand-over of the controls.</summary>
public sealed class TutorTrigger : Component
{
    /// <summary>The tag of the tutorial car's collider that this volume answers to.</summary>
    public const string PlayerCarTriggerTag = "PlayerCarTrigger";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == PlayerCarTriggerTag) CameraHolder.tutorCameraRelease = true;
    }
}

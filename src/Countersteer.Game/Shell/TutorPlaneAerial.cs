using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;

namespace Countersteer.Game.Shell;

/// <summary>The tutorial's aerial guide: a sign in the air over the practice ground that fades away as the camera
/// passes it on its way down, and then removes itself.</summary>
public sealed class TutorPlaneAerial : Component
{
    public Animator? anim;

    /// <summary>The tag of the camera's collider that reaches the guide.</summary>
    public const string CameraTutorTriggerTag = "CameraTutorTrigger";
    public const string FadeOutState = "TutorPlaneFadeOut";

    protected override void OnStart() => anim = GetComponent<Animator>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == CameraTutorTriggerTag) anim?.Play(FadeOutState, 0, 0f);
    }

    /// <summary>Bound to the end of the fade-out.</summary>
    public void DestroyAerialPlane() => SceneObject.Destroy();
}

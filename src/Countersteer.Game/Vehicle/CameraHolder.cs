using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Vehicle;

/// <summary>The race camera's holder: eases towards the player car's anchor every physics tick so the view trails
/// the car through drifts. In the tutorial it pans down slowly until released, then tightens onto the car.</summary>
public sealed class CameraHolder : Component
{
    /// <summary>The anchor to follow: the child "CarBase" of the spawned player car.</summary>
    public static SceneObject? playerCarTransform;

    /// <summary>Rotation stiffness per second: 4 keeps the car's heading readable while it slides.</summary>
    public float cameraToCarStiffness = 4f;

    public Quaternion targetRotation = Quaternion.Identity;
    public Vector3 targetPosition;
    public Quaternion newRotation = Quaternion.Identity;
    public Vector3 newPosition;
    public float posStiffness;
    public float rotStiffness;

    public static bool cameraIsSet;
    public static bool tutorCameraRelease;

    private static readonly Quaternion PanTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.03f * MathUtil.Deg2Rad);

    protected override void OnPhysicsTick()
    {
        var anchor = playerCarTransform;
        if (anchor == null || anchor.IsDestroyed) return;
        float dt = World.Time.FixedDeltaTime;

        if (GameInit.isInTutorial)
        {
            if (!tutorCameraRelease)
            {
                Transform.Rotation = PanTurn * Transform.Rotation;
                Transform.Position -= new Vector3(0f, 0.03f, 0f);
                return;
            }
            posStiffness = Math.Clamp(posStiffness + 0.001f, 0f, 0.2f);
            rotStiffness = Math.Clamp(rotStiffness + 0.01f, 0f, cameraToCarStiffness);
            Follow(anchor, dt);
            return;
        }

        posStiffness = 0.2f;
        rotStiffness = cameraToCarStiffness;
        if (!cameraIsSet)
        {
            SetCameraPositionToCar();
            cameraIsSet = true;
        }
        Follow(anchor, dt);
    }

    /// <summary>Puts the holder on the anchor's position; the rotation is left to the easing.</summary>
    public void SetCameraPositionToCar()
    {
        if (playerCarTransform is { IsDestroyed: false } anchor) Transform.Position = anchor.Transform.Position;
    }

    private void Follow(SceneObject anchor, float dt)
    {
        targetRotation = anchor.Transform.Rotation;
        newRotation = MathUtil.Slerp(Transform.Rotation, targetRotation, rotStiffness * dt);
        Transform.LocalRotation = newRotation;
        targetPosition = anchor.Transform.Position;
        newPosition = MathUtil.Lerp(Transform.Position, targetPosition, Math.Clamp(posStiffness, 0f, 1f));
        Transform.Position = newPosition;
    }
}

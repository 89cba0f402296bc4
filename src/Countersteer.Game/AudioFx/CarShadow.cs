using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.AudioFx;

/// <summary>
/// A car's ground shadow from a sheet of 8 x 8 pre-drawn images, one for every 5.625 degrees of heading: the texture
/// window moves over the repeating sheet as the car turns.
/// </summary>
public sealed class CarShadow : Component
{
    public SceneObject? playerCarTransform1;
    public float spriteDimension = 8f;
    public float baseTileX;
    public float baseTileY;
    public Vector3 baseRotation;
    public float baseAngle;
    public float frameNumber;
    public float baseOffsetX;
    public float baseOffsetY;

    private Material? _material;

    protected override void OnStart()
    {
        baseTileX = 1f / spriteDimension;
        baseTileY = 1f / spriteDimension;
        // The shadow's own material: a copy, so cars sharing a template's material do not fight over its window.
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            _material = renderer.Material.Clone();
            renderer.Material = _material;
            _material.TextureScale = new Vector2(baseTileX, baseTileY);
        }
    }

    protected override void OnFrame()
    {
        if (playerCarTransform1 == null) return;
        baseRotation = playerCarTransform1.Transform.EulerAngles;
        baseAngle = baseRotation.Y + 90f;
        frameNumber = MathF.Floor(baseAngle / -5.625f);
        baseOffsetX = baseTileX * frameNumber;
        baseOffsetY = MathF.Floor(baseTileX * frameNumber) * baseTileY;
        if (_material != null) _material.TextureOffset = new Vector2(baseOffsetX, baseOffsetY);
    }
}

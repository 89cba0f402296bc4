/*
 * Sets the queue on a clone of the renderer's material, so that other objects sharing the material
 * keep their own draw order.
 */
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.AudioFx;

/// <summary>Sets the draw order of its renderer's material.</summary>
public sealed class RenderOrder : Component
{
    public int renderLayer = Material.TransparentQueue;

    protected override void OnStart()
    {
        if (GetComponent<MeshRenderer>() is not { } renderer) return;
        renderer.Material = renderer.Material.Clone();
        renderer.Material.RenderQueue = renderLayer;
    }
}

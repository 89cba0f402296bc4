using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.AudioFx;

/// <summary>Tints a tree: its renderer's material takes the colour.</summary>
public sealed class TreeColor : Component
{
    public Color m_color = Color.White;

    protected override void OnStart()
    {
        if (GetComponent<MeshRenderer>() is not { } renderer) return;
        // Each tree gets its own copy, so one tint does not repaint every tree sharing the material.
        renderer.Material = renderer.Material.Clone();
        renderer.Material.Color = m_color;
    }
}

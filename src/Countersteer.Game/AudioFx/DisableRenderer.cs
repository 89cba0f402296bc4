using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.AudioFx;

/// <summary>Hides its object's renderer on start; the object itself stays.</summary>
public sealed class DisableRenderer : Component
{
    protected override void OnStart()
    {
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
    }
}

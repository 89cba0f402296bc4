using Countersteer.Platform.Core;

namespace Countersteer.Game.AudioFx;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void OnCreate() => SceneObject.KeepAcrossSceneLoads();
}

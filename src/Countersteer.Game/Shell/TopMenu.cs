using Countersteer.Platform.Core;

namespace Countersteer.Game.Shell;

/// <summary>The top bar: money, XP and place.</summary>
public sealed class TopMenu : Component
{
    public static TopMenu? Instance;

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this) { SceneObject.Destroy(); return; }
        Instance = this;
        SceneObject.KeepAcrossSceneLoads();
    }

    public void SetPlayerSpecsValues() { }
}

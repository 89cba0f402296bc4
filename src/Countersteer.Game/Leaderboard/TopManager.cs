using Countersteer.Platform.Core;

namespace Countersteer.Game.Leaderboard;

/// <summary>The simulated leaderboard's single component. Its points simulation arrives with the leaderboard.</summary>
public sealed class TopManager : Component
{
    public static TopManager? Instance;

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this) { SceneObject.Destroy(); return; }
        Instance = this;
        SceneObject.KeepAcrossSceneLoads();
    }

    public void SaveTop() { }
    public void CheckTimeAndSave() { }
    public void LoadTop() { }
}

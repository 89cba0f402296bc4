using Countersteer.Platform.Core;

namespace Countersteer.Game.Shell;

/// <summary>The settings screen: steering mode, sensitivity and music.</summary>
public sealed class GameSettings : Component
{
    public static GameSettings? Instance;

    public bool accelMode;
    public float steeringSensitivity = 1f;
    public bool musicOn = true;

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this) { SceneObject.Destroy(); return; }
        Instance = this;
        SceneObject.KeepAcrossSceneLoads();
    }

    public void SetLoadedSettings() { }
}

using Countersteer.Platform.Core;

namespace Countersteer.Game.Garage;

/// <summary>The garage's single component. Car pictures and figures arrive with the garage.</summary>
public sealed class GarageManager : Component
{
    public static GarageManager? Instance;

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this) { SceneObject.Destroy(); return; }
        Instance = this;
        SceneObject.KeepAcrossSceneLoads();
    }

    public void CreateCar() { }
}

using Countersteer.Platform.Core;

namespace Countersteer.Game.AudioFx;

/// <summary>The music player: track 0 is the race music, track 1 the menu music.</summary>
public sealed class MusicManager : Component
{
    public static MusicManager? Instance;

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this) { SceneObject.Destroy(); return; }
        Instance = this;
        SceneObject.KeepAcrossSceneLoads();
    }

    public void InstantMusicChange(int _from, int _to) { }
}

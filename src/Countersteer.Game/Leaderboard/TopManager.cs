using Countersteer.Game.Profile;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Leaderboard;

/// <summary>The simulated leaderboard's single component. Its points simulation arrives with the leaderboard.</summary>
public sealed class TopManager : Component
{
    public static TopManager? Instance;

    /// <summary>The leaderboard entries, authored content.</summary>
    public List<TopItem> m_topItemsList = new();

    /// <summary>Season bonus in game money by leaderboard place (index 0 before any place is known), authored content.</summary>
    public int[] bonusBySeasonPlace = Array.Empty<int>();

    public List<TopItem> topItemsList => m_topItemsList;

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this) { SceneObject.Destroy(); return; }
        Instance = this;
        SceneObject.KeepAcrossSceneLoads();
    }

    public void SaveTop() { }
    public void CheckTimeAndSave() { }
    public void LoadTop() { }

    /// <summary>Credits the player's entry after a first pass; the race results call it once they have set the race's XP.</summary>
    public void GiveRandomPointsAfterRace() { }
}

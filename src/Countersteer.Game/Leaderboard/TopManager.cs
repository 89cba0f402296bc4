using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Leaderboard;

/// <summary>
/// The simulated leaderboard: named rivals whose points grow by chance for every 100 000-second step of the wall clock
/// begun since the last look (at most five counted), and after races; the player's points are the player's XP.
/// The points and the step of the last look are kept in the save file.
/// </summary>
public sealed class TopManager : Component
{
    public static TopManager? Instance;

    /// <summary>Wall-clock ticks (100 ns) in one time step: 100 000 seconds.</summary>
    public const long TicksPerStep = 1_000_000_000_000;

    /// <summary>Steps beyond this many are not counted.</summary>
    public const int MaxStepsCounted = 5;

    /// <summary>A rival gains 0 to this many points per step counted.</summary>
    public const int MaxPointsPerStep = 39;

    /// <summary>A rival gains 0 to this many points after each race the player finishes with a credit.</summary>
    public const int MaxPointsAfterRace = 49;

    public StorageSystem? storageSystem;

    /// <summary>The leaderboard entries, authored content; the panel's sort reorders it in place.</summary>
    public List<TopItem> m_topItemsList = new();

    /// <summary>Season bonus in game money by leaderboard place (index 0 before any place is known), authored content.</summary>
    public int[] bonusBySeasonPlace = Array.Empty<int>();

    public long prevTime;
    public long currentTime;
    public long timeStepsPassed;

    public List<TopItem> topItemsList => m_topItemsList;

    private StorageSystem Storage => storageSystem ??= StorageSystem.GetStorageSystem();

    protected override void OnCreate()
    {
        if (!KeepSingleInstance(ref Instance)) return;
        storageSystem = StorageSystem.GetStorageSystem();
    }

    /// <summary>The time step of a wall-clock reading: its ticks since year 1 divided by 10^12, the remainder dropped.</summary>
    public static long TimeStep(long ticks) => ticks / TicksPerStep;

    /// <summary>The time step now, by the world's wall clock (tests put a clock of their own in its place).</summary>
    public long CurrentTimeStep() => TimeStep(World.Clock.NowTicks);

    /// <summary>At start-up: the saved points back into the entries (the player's are the XP), then the time check.</summary>
    public void LoadTop()
    {
        if (ReadProfile())
        {
            var d = SaveData.GetSaveData();
            int xp = SaveLoadManager.Instance?.currentPlayerXP ?? d.playerXP;
            for (int i = 0; i < m_topItemsList.Count; i++)
            {
                var entry = m_topItemsList[i];
                if (entry.isPlayer) entry.points = xp;
                // An entry the save does not know yet (added to the catalogue later) keeps its catalogue points.
                else if (d.savedTopDict.TryGetValue(i, out var saved)) entry.points = saved.topPoints;
            }
        }
        LoadTimeStamp();
        // The board is on the main menu from the start; the garage refills it again once the current car is built.
        TopPanelController.Instance?.SetTopItems();
    }

    private void LoadTimeStamp()
    {
        prevTime = ReadProfile() ? SaveData.GetSaveData().timestamp : CurrentTimeStep();
        CheckTimeAndSave();
    }

    /// <summary>Gives the rivals their points for the steps begun since the last check, then saves the step.</summary>
    public void CheckTimeAndSave()
    {
        currentTime = CurrentTimeStep();
        timeStepsPassed = currentTime - prevTime;
        if (timeStepsPassed != 0) GiveRandomPoints();
        prevTime = currentTime;
        SaveData.GetSaveData().timestamp = prevTime;
        Write();
    }

    /// <summary>Every rival gains (0 to 39) times the steps counted; a number is drawn for every entry, the player's too.</summary>
    public void GiveRandomPoints()
    {
        // A clock set back counts no steps; more than five count as five.
        int m = (int)Math.Clamp(timeStepsPassed, 0, MaxStepsCounted);
        foreach (var entry in m_topItemsList)
        {
            int r = World.Random.Range(0, MaxPointsPerStep + 1);
            if (!entry.isPlayer) entry.points = SaveLoadManager.SaturatingSum(entry.points, r * m);
        }
        SaveTop();
    }

    /// <summary>Writes every entry's points under its <c>topId</c>.</summary>
    public void SaveTop()
    {
        var d = SaveData.GetSaveData();
        foreach (var entry in m_topItemsList) d.savedTopDict[entry.topId] = new TopSaveData { topPoints = entry.points };
        Write();
    }

    /// <summary>
    /// After a credited race: each rival gains 0 to 49 points and the player the race's XP; the panel is sorted and
    /// refilled, and the points saved.
    /// </summary>
    public void GiveRandomPointsAfterRace()
    {
        foreach (var entry in m_topItemsList)
        {
            int r = World.Random.Range(0, MaxPointsAfterRace + 1);
            if (entry.isPlayer) r = RaceManager.currentRaceXP;
            entry.points = SaveLoadManager.SaturatingSum(entry.points, r);
        }
        var panel = TopPanelController.Instance;
        if (panel != null)
        {
            panel.ClearContent();
            panel.SortByPoints();
        }
        SaveTop();
    }

    /// <summary>
    /// Reads the save file into the shared record; false when there is no profile. A profile that could not be read
    /// at start-up is played from memory (the file is held), and the record is that profile.
    /// </summary>
    private bool ReadProfile()
    {
        if (Storage.WritesHeld(SaveData.SAVE_DATA)) return true;
        if (Storage.TryLoad(SaveData.SAVE_DATA, out var json, out _) != LoadOutcome.Read || json.Length == 0) return false;
        try
        {
            SaveData.GetSaveData().LoadFromJson(json);
            return true;
        }
        catch (SaveDataFormatException e)
        {
            World.Log.Write($"The leaderboard could not read {SaveData.SAVE_DATA} ({e.Message}); the points in memory are kept.");
            return false;
        }
    }

    private void Write() => Storage.Save(SaveData.SAVE_DATA, SaveData.GetSaveData().SaveToJson(), false);
}

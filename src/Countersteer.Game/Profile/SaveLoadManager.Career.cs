using Countersteer.Game.Race;
using Countersteer.Game.Shell;

namespace Countersteer.Game.Profile;

// How passing races moves the career on: level flags, the current chapter and the season.
public sealed partial class SaveLoadManager
{
    /// <summary>Marks the first level with this race id as passed, then saves chapters and levels.</summary>
    public void SetLevelPassed(int _passedLevel)
    {
        foreach (var level in m_levelsList)
        {
            if (level.raceId != _passedLevel) continue;
            level.passed = true;
            break;
        }
        SaveLevels();
    }

    /// <summary>
    /// After a passed race (before <see cref="SetLevelPassed"/>): the chapter unlock and season start of the level just
    /// raced, found at the position <see cref="RaceManager.currentRaceId"/> of the level list.
    /// </summary>
    public void CheckChaptersAndUnlock()
    {
        var level = m_levelsList[RaceManager.currentRaceId];

        // Only the first pass moves the career on. A repeat (a retry straight after the pass, or a replay later)
        // would otherwise start yet another season, skipping a whole season's chapters, and mark the chapter now
        // being played as passed.
        bool firstPass = !level.passed;

        if (firstPass && level.unlocksChapter != Level.NoChapter)
        {
            foreach (var c in m_chaptersList)
            {
                if (!c.current) continue;
                c.passed = true;
                c.current = false;
            }
            var next = m_chaptersList[level.unlocksChapter];
            next.current = true;
            next.locked = false;
        }

        if (firstPass && level.startsNewSeason)
        {
            currentSeason += 1;
            ExtraInfo.Instance?.ShowExtraInfo();
        }

        Career.ChaptersPanelController.Instance?.ReFillChapters();
        SaveLevels();
    }

    /// <summary>
    /// Chapters added to the career after a profile was made open as the passes they follow would have opened them:
    /// a profile that had already beaten the boss a new chapter now hangs on finds that chapter open, and current, on
    /// its next start, and a new season's chapter moves the season on (without a second bonus). A profile that has not
    /// beaten that boss yet sees the new chapters locked behind it. True when anything opened.
    /// </summary>
    private bool OpenChaptersOfPassedBosses()
    {
        bool opened = false;
        foreach (var level in m_levelsList)
        {
            if (!level.passed || level.unlocksChapter == Level.NoChapter || level.unlocksChapter >= m_chaptersList.Count) continue;
            var next = m_chaptersList[level.unlocksChapter];
            if (!next.locked) continue;
            foreach (var c in m_chaptersList)
            {
                if (!c.current) continue;
                c.passed = true;
                c.current = false;
            }
            next.locked = false;
            next.current = true;
            if (level.startsNewSeason) currentSeason = Math.Max(currentSeason, next.season);
            World.Log.Write($"Chapter {next.chapterId} opened: level {level.raceId}, which opens it, was passed before it was added.");
            opened = true;
        }
        return opened;
    }

    /// <summary>
    /// The level whose pass wins the cars the catalogue keeps locked (they are not for sale): the boss race of the
    /// last chapter of the last season, found from the catalogue; -1 when it has no boss race in that season.
    /// </summary>
    public int PrizeLevelId()
    {
        if (m_chaptersList.Count == 0) return -1;
        int lastSeason = m_chaptersList.Max(c => c.season);
        int prize = -1;
        foreach (var level in m_levelsList)
        {
            if (!level.isBossRace || (uint)level.chapterId >= (uint)m_chaptersList.Count) continue;
            if (m_chaptersList[level.chapterId].season == lastSeason && level.raceId > prize) prize = level.raceId;
        }
        return prize;
    }

    /// <summary>After a passed race: the last season's last boss gives the player every car still locked, owned and
    /// saved at once; any other race changes nothing. True when a car was won.</summary>
    public bool WinPrizeCars(int raceId)
    {
        if (raceId < 0 || raceId != PrizeLevelId()) return false;
        bool won = false;
        var d = SaveData.GetSaveData();
        for (int k = 0; k < m_gameCarsList.Count; k++)
        {
            var car = m_gameCarsList[k];
            if (!car.locked) continue;
            car.locked = false;
            car.owned = true;
            d.savedCarsDict[k] = CarPartIds.Of(car).ToSaveData(false, true);
            if (k == currentCarId) (currentCarLocked, currentCarOwned) = (false, true);
            won = true;
        }
        if (won) WriteProfile();
        return won;
    }

    /// <summary>
    /// Opens every chapter to play, and only that: marking them current too would have the next chapter-unlocking
    /// pass mark all of them passed, later seasons included, and save it.
    /// </summary>
    private void UnlockAllChapters()
    {
        foreach (var c in m_chaptersList) c.locked = false;
        // The map's badges were drawn from the locks before; they say what the key just opened.
        Career.ChaptersPanelController.Instance?.ReFillChapters();
    }
}

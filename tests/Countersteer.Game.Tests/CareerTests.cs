/*
 * Checks how races move the career forward and how that progress survives in the save folder.
 * CareerTests and PrizeCarTests use a ProfileFixture, whose small authored career of levels and
 * chapters can be altered before SaveLoadManager loads it, and compare the manager's lists with
 * the file it writes. A finished race is played as two calls in order: the chapter check, then
 * SetLevelPassed. BestCupTests needs no manager and works on a temporary folder of its own,
 * because cups are kept in a separate file.
 */
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;

namespace Countersteer.Game.Tests;

public class CareerTests
{
    /// <summary>
    /// The author callback edits the authored lists (m_levelsList and the like) before loading; the
    /// tests then read the loaded ones (levelsList). The 3 s of world time let the load finish, so
    /// nothing may be asserted before it.
    /// </summary>
    private static SaveLoadManager Loaded(ProfileFixture f, Action<SaveLoadManager>? author = null)
    {
        var m = f.CreateManager(author);
        f.World.RunFor(3.0);
        return m;
    }

    /// <summary>
    /// Finds the race through the static currentRaceId, so that must be set first. Call it before
    /// SetLevelPassed, while the level still counts as not passed; a repeat for a passed level must
    /// leave the career where it is.
    /// </summary>
    private static void CheckChaptersAfterRace(SaveLoadManager m, int raceId)
    {
        RaceManager.currentRaceId = raceId;
        m.CheckChaptersAndUnlock();
    }

    /// <summary>
    /// Expected tuples read in the order passed, locked, current.
    /// </summary>
    private static (bool passed, bool locked, bool current) State(Chapter c) => (c.passed, c.locked, c.current);

    [Fact]
    public void A_level_that_unlocks_nothing_changes_only_its_own_flag()
    {
        using var f = new ProfileFixture();
        var m = Loaded(f);
        CheckChaptersAfterRace(m, 0);
        m.SetLevelPassed(0);

        Assert.True(m.levelsList[0].passed);
        Assert.All(m.levelsList.Skip(1), l => Assert.False(l.passed));
        Assert.Equal((false, false, true), State(m.chaptersList[0]));
        Assert.Equal((false, true, false), State(m.chaptersList[1]));
        Assert.Equal(0, m.currentSeason);
        Assert.True(f.ReadSaveFile().savedLevelsDict[0].passed);
    }

    [Fact]
    public void Passing_a_chapter_unlocking_level_moves_the_current_chapter_and_saves_it()
    {
        using var f = new ProfileFixture();
        var m = Loaded(f);
        CheckChaptersAfterRace(m, 1);
        m.SetLevelPassed(1);

        Assert.Equal((true, false, false), State(m.chaptersList[0]));
        Assert.Equal((false, false, true), State(m.chaptersList[1]));
        Assert.Equal((false, true, false), State(m.chaptersList[2]));
        var file = f.ReadSaveFile();
        // Fields not named here must hold their defaults, so these lines also prove that chapter 0
        // is no longer current and chapter 1 not yet passed.
        Assert.Equal(new ChapterSaveData { chapterPassed = true }, file.savedChaptersDict[0]);
        Assert.Equal(new ChapterSaveData { chapterCurrent = true }, file.savedChaptersDict[1]);
        // Passing a level does not clear its locked flag; both are true in the file.
        Assert.Equal(new LevelSaveData { passed = true, locked = true }, file.savedLevelsDict[1]);
    }

    [Fact]
    public void A_chapter_that_unlocks_itself_ends_passed_current_and_unlocked()
    {
        using var f = new ProfileFixture();
        // Chapter 0 is now both the chapter being finished and the one being opened. Finishing
        // clears current and opening sets it, so the opening has to have the last word or no
        // chapter would be current.
        var m = Loaded(f, m => m.m_levelsList[0].unlocksChapter = 0);
        CheckChaptersAfterRace(m, 0);
        Assert.Equal((true, false, true), State(m.chaptersList[0]));
    }

    [Fact]
    public void A_season_starting_level_raises_the_season_once_even_when_raced_again()
    {
        using var f = new ProfileFixture();
        var m = Loaded(f);
        CheckChaptersAfterRace(m, 1);
        m.SetLevelPassed(1);

        CheckChaptersAfterRace(m, 3);
        m.SetLevelPassed(3);
        m.SavePlayerSpecs();
        Assert.Equal(1, m.currentSeason);
        Assert.Equal(1, f.ReadSaveFile().playerSeason);
        Assert.Equal((true, false, false), State(m.chaptersList[1]));
        Assert.Equal((false, false, true), State(m.chaptersList[2]));

        // A retry straight after the pass, and a replay while chapter 2 is played: the career does not move again.
        CheckChaptersAfterRace(m, 3);
        m.SetLevelPassed(3);
        // Level 1 opens chapter 1. Replaying it now must not pull the current chapter back there
        // from chapter 2.
        CheckChaptersAfterRace(m, 1);
        Assert.Equal(1, m.currentSeason);
        Assert.Equal((false, false, true), State(m.chaptersList[2]));
        // Mixes flags of three chapters: chapter 2 is not passed, and neither chapter 1 nor
        // chapter 0 is current.
        Assert.Equal((false, false, false), (m.chaptersList[2].passed, m.chaptersList[1].current, m.chaptersList[0].current));
    }

    [Fact]
    public void Only_the_first_level_with_the_race_id_is_marked_and_an_unknown_id_still_saves()
    {
        using var f = new ProfileFixture();
        // Gives two levels the race id 2. The lookup goes by raceId, not by list position, and
        // stops at the first match.
        var m = Loaded(f, m => m.m_levelsList[3].raceId = 2);
        m.SetLevelPassed(2);
        Assert.True(m.levelsList[2].passed);
        Assert.False(m.levelsList[3].passed);

        var saves = f.SaveLines;
        // No level has id 42, so no flag changes, but the save still happens and adds one line to
        // the log.
        m.SetLevelPassed(42);
        Assert.Equal(saves + 1, f.SaveLines);
        Assert.Equal(1, m.levelsList.Count(l => l.passed));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Key_o_unlocks_every_chapter_without_saving_only_with_the_development_option(bool dev)
    {
        using var f = new ProfileFixture();
        var m = Loaded(f);
        Development.Enabled = dev;
        var before = File.ReadAllText(f.SavePath);

        // The tap is only seen by the frame that follows it.
        f.World.Input.Tap("o");
        f.World.Frame(1f / 60f);

        // Unlocked only: the chapter being played stays the one current chapter.
        Assert.Equal(new[] { false, !dev, !dev }, m.chaptersList.Select(c => c.locked));
        Assert.Equal(new[] { true, false, false }, m.chaptersList.Select(c => c.current));
        Assert.Equal(dev, f.World.Log.Lines.Contains("Unlock"));
        Assert.Equal(before, File.ReadAllText(f.SavePath));

        // Restarting without a race in between brings back the saved state.
        using var g = new ProfileFixture();
        File.Copy(f.SavePath, g.SavePath);
        var again = Loaded(g);
        Assert.Equal((false, true, false), State(again.chaptersList[1]));
    }

    [Fact]
    public void After_unlocking_every_chapter_a_pass_marks_passed_only_the_chapter_being_played()
    {
        using var f = new ProfileFixture();
        var m = Loaded(f);
        Development.Enabled = true;
        f.World.Input.Tap("o");
        f.World.Frame(1f / 60f);

        // With every chapter open, the one to mark as passed has to be found by its current flag.
        // Choosing by the unlocked state would mark chapters 1 and 2 as well.
        CheckChaptersAfterRace(m, 1);
        m.SetLevelPassed(1);

        Assert.Equal((true, false, false), State(m.chaptersList[0]));
        Assert.Equal((false, false, true), State(m.chaptersList[1]));
        Assert.Equal((false, false, false), State(m.chaptersList[2]));
        var saved = f.ReadSaveFile().savedChaptersDict;
        Assert.Equal(new[] { true, false, false }, saved.Values.Select(c => c.chapterPassed));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_profile_from_before_a_new_season_keeps_its_career_and_finds_the_new_chapters_behind_the_last_boss(bool bossBeaten)
    {
        using var f = new ProfileFixture();
        // The career as it was: chapter 2 and its level not there yet, and chapter 1's boss the last race of all.
        var old = f.CreateManager(m =>
        {
            // Both removals take the last entry, so the remaining chapters and levels keep their
            // indices and ids. With NoChapter on level 3, beating the boss leaves chapter 1
            // current in the old save.
            m.m_chaptersList.RemoveAt(2);
            m.m_levelsList.RemoveAt(4);
            m.m_levelsList[3].unlocksChapter = Level.NoChapter;
            m.m_levelsList[3].startsNewSeason = false;
        });
        f.World.RunFor(3.0);
        int[] passes = bossBeaten ? [0, 1, 2, 3] : [0, 1, 2];
        foreach (int id in passes)
        {
            CheckChaptersAfterRace(old, id);
            old.SetLevelPassed(id);
        }
        old.AddMoney(250);
        old.SavePlayerSpecs();

        // The same folder under the new career: the boss now opens chapter 2, a new season.
        using var world = new Countersteer.Platform.Core.GameWorld(f.Folder);
        // The new manager gets the unaltered authored career but reads the old save. If the boss
        // is already passed, loading itself has to finish chapter 1, open chapter 2 and raise the
        // season, as no race will be run to do it.
        Countersteer.Game.Profile.SaveLoadManager m = null!;
        world.Build(() =>
        {
            m = world.CreateObject("SaveLoadManager").AddComponent<SaveLoadManager>();
            ProfileFixture.Author(m);
        });
        world.RunFor(3.0);

        // The same sum is expected in both rows although they differ in passed levels, so only
        // AddMoney(250) added to the starting money.
        Assert.Equal(1750, m.currentPlayerMoney);
        Assert.Equal(passes, m.levelsList.Where(l => l.passed).Select(l => l.raceId));
        Assert.Equal((true, false, false), State(m.chaptersList[0]));
        if (bossBeaten)
        {
            Assert.Equal((true, false, false), State(m.chaptersList[1]));
            Assert.Equal((false, false, true), State(m.chaptersList[2]));
            Assert.Equal(1, m.currentSeason);
        }
        else
        {
            Assert.Equal((false, false, true), State(m.chaptersList[1]));
            // The old file knows nothing of chapter 2, which must come in locked until the boss is
            // beaten.
            Assert.Equal((false, true, false), State(m.chaptersList[2]));
            Assert.Equal(0, m.currentSeason);
        }
        Assert.Equal(bossBeaten, world.Log.Contains("Chapter 2 opened"));
    }
}

public sealed class PrizeCarTests
{
    // The fixture's last season (1) holds chapter 2; here level 4 in it is its boss.
    [Theory]
    [InlineData(4, true)]   // the last boss of the last season
    [InlineData(3, false)]  // a boss of an earlier season
    [InlineData(2, false)]
    public void The_last_boss_of_the_last_season_wins_the_locked_car(int raceId, bool wins)
    {
        using var f = new ProfileFixture();
        var m = f.CreateManager(p =>
        {
            // Set before the load, so the car is locked in the manager and in its save alike.
            p.m_gameCarsList[1].locked = true;
            p.m_levelsList[4].isBossRace = true;
            p.m_levelsList[4].bossName = "Rafe";
        });
        f.World.RunFor(3.0);
        Assert.Equal(4, m.PrizeLevelId());
        Assert.Equal(wins, m.WinPrizeCars(raceId));
        var car = m.gameCarsList[1];
        Assert.Equal((!wins, wins), (car.locked, car.owned));
        // WinPrizeCars has to save by itself, as nothing else is called between it and this read.
        // In the losing rows the car stays locked and not owned.
        var saved = f.ReadSaveFile().savedCarsDict[1];
        Assert.Equal((!wins, wins), (saved.carLocked, saved.carOwned));
        // The card of the locked car names the race that wins it.
        Assert.Equal("Not for sale: beat Rafe, the last boss of season 2, to win it", Garage.GarageUI.HowToWin(m));
    }
}

public sealed class BestCupTests
{
    [Fact]
    public void The_best_cup_of_each_level_is_kept_in_its_file_and_read_back_by_the_next_start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cs-cups-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var world = new Platform.Core.GameWorld(folder))
            {
                // (level, cup won, whether it beats the one kept)
                (int, string, bool)[] wins = [(4, "Bronze", true), (4, "Silver", true), (4, "Bronze", false), (7, "Gold", true), (4, "None", false)];
                foreach (var (level, metal, better) in wins) Assert.Equal(better, Career.BestCups.Record(world, level, metal));
                Assert.Null(Career.BestCups.BestOf(world, 5));
            }
            // The first world is disposed by now, so these cups can only come from the file. No
            // career save may appear beside it.
            using var again = new Platform.Core.GameWorld(folder);
            Assert.Equal(("Silver", "Gold"), (Career.BestCups.BestOf(again, 4), Career.BestCups.BestOf(again, 7)));
            Assert.False(again.Data.Exists(SaveData.SAVE_DATA));
        }
        finally
        {
            // A failed clean-up should not fail the test. A missing folder is covered too, since
            // DirectoryNotFoundException is an IOException.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The first two texts cannot be read as a cup record and are logged. The third has the right
    /// shape and only an unknown cup name, so it yields no cup and no log line.
    /// </summary>
    [Theory]
    [InlineData("{\"levels\": {\"4\": ", 1)]               // cut short
    [InlineData("[1, 2, 3]", 1)]                           // not the record
    [InlineData("{\"levels\": {\"4\": \"Platinum\"}}", 0)] // a record naming a cup that does not exist
    public void A_broken_cups_file_is_ignored_with_one_line_in_the_log(string text, int lines)
    {
        var folder = Path.Combine(Path.GetTempPath(), "cs-cups-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, Career.BestCups.FileName), text);
            using var world = new Platform.Core.GameWorld(folder);
            // Asking three times shows that the problem is logged once, not on each call.
            for (int i = 0; i < 3; i++) Assert.Null(Career.BestCups.BestOf(world, 4));
            Assert.Equal(lines, world.Log.Lines.Count(l => l.Contains(Career.BestCups.FileName)));
            // A cup won afterwards is kept as the file's whole content.
            Assert.True(Career.BestCups.Record(world, 4, "Bronze"));
            Assert.Contains("Bronze", File.ReadAllText(Path.Combine(folder, Career.BestCups.FileName)));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}

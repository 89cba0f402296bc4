/*
 * Runs SaveLoadManager against a real profile file in a ProfileFixture folder, with game time
 * advanced by hand. Creating the manager reads the file, or makes a new profile, at once; the
 * values then reach its fields in three stages, at one, two and three seconds, so tests that look
 * at the selected car first run the world for 3.0 seconds. Results are checked twice, in the
 * manager's fields and in the file as ReadSaveFile decodes it. The later tests put broken,
 * unreadable or linked entries at the profile's name and check what is moved aside, what is left
 * alone and what is logged.
 */
using System.Text;
using Countersteer.Game.Profile;

namespace Countersteer.Game.Tests;

public class SaveLoadManagerTests
{
    /// <summary>
    /// Holds fewer records than the catalogue on purpose: two of three chapters, two of five
    /// levels, and no car 2, which therefore counts as not owned. Some tests edit this text with
    /// string.Replace, which changes nothing when its pattern is absent, so the spelling and member
    /// order of lastUsedCarId and of car 0's first members must stay in step with those patterns.
    /// </summary>
    private const string SavedProfile =
        "{\"lastUsedCarId\":1,\"playerMoney\":4321,\"playerXP\":99,\"playerSeason\":1,\"timestamp\":5,\"settingsAccel\":true,\"settingsMusic\":false," +
        "\"settingsSensitivity\":0.5,\"settingsMusVolume\":0.0," +
        "\"savedChaptersDict\":{\"0\":{\"chapterPassed\":true,\"chapterLocked\":false,\"chapterCurrent\":false},\"1\":{\"chapterPassed\":false,\"chapterLocked\":false,\"chapterCurrent\":true}}," +
        "\"savedLevelsDict\":{\"0\":{\"passed\":true,\"locked\":false},\"1\":{\"passed\":true,\"locked\":false}}," +
        "\"savedCarsDict\":{\"0\":{\"carLocked\":false,\"carOwned\":true,\"carEngineId\":0,\"carBrakesId\":0,\"carSuspensionId\":0,\"carSkinId\":7,\"carRimsId\":0}," +
        "\"1\":{\"carLocked\":false,\"carOwned\":true,\"carEngineId\":3,\"carBrakesId\":1,\"carSuspensionId\":2,\"carSkinId\":2,\"carRimsId\":4}}," +
        "\"savedTopDict\":{\"0\":{\"topPoints\":50}}}";

    [Fact]
    public void First_start_creates_the_profile_at_once_and_selects_car_0_after_three_seconds()
    {
        using var f = new ProfileFixture();
        var m = f.CreateManager();

        Assert.True(m.tutorModeOn);
        Assert.Same(m, SaveLoadManager.Instance);
        var file = f.ReadSaveFile();
        Assert.Equal((0, 1500, 10, 0, true, 1f), (file.lastUsedCarId, file.playerMoney, file.playerXP, file.playerSeason, file.settingsMusic, file.settingsSensitivity));
        Assert.Equal([0, 1, 2], file.savedChaptersDict.Keys);
        Assert.True(file.savedChaptersDict[1].chapterLocked);
        Assert.Equal(5, file.savedLevelsDict.Count);
        Assert.True(file.savedCarsDict[0].carOwned);
        Assert.Equal(0, m.currentPlayerMoney); // the staged load reads the new file back

        f.World.RunFor(3.0);
        Assert.Equal((1500, 10, 0, "Zero", true, 3), (m.currentPlayerMoney, m.currentPlayerXP, m.currentCarId, m.currentCarName, m.currentCarOwned, m.savedCarsCount));
        Assert.Same(ProfileFixture.Red, m.currentCarMaterial); // skin 7 matches no paint: the car's own
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_leaves_the_profile_alone()
    {
        using var f = new ProfileFixture();
        var first = f.CreateManager();
        var saves = f.SaveLines;
        var second = f.CreateManager();
        // The frame gives the second manager time to go before its object is checked. The save
        // count was taken before it was created, so a save during its start-up would show below.
        f.World.Frame(1f / 60f);
        Assert.Same(first, SaveLoadManager.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Equal(saves, f.SaveLines);
    }

    [Fact]
    public void The_staged_load_fills_money_and_settings_then_career_then_cars_one_second_apart()
    {
        using var f = new ProfileFixture();
        f.WriteSaveJson(SavedProfile);
        var m = f.CreateManager();
        Assert.False(m.tutorModeOn);

        // The stops at 0.9 and 1.0 seconds bracket the first stage: nothing has arrived just
        // before it, and money, XP and season are there at it.
        f.World.RunFor(0.9);
        Assert.Equal(0, m.currentPlayerMoney);

        f.World.RunFor(0.1);
        Assert.Equal((4321, 99, 1), (m.currentPlayerMoney, m.currentPlayerXP, m.currentSeason));
        // The file has chapter 1 unlocked, so a locked chapter here proves that the career stage
        // has not run yet.
        Assert.True(m.chaptersList[1].locked);

        f.World.RunFor(1.0);
        Assert.Equal((true, false, false), (m.chaptersList[0].passed, m.chaptersList[0].current, m.chaptersList[1].locked));
        Assert.True(m.chaptersList[1].current);
        Assert.True(m.levelsList[1].passed);
        // The file says car 1 is owned. It still reads as not owned after two seconds because cars
        // come last, and the empty name shows that no car has been selected.
        Assert.False(m.gameCarsList[1].owned);
        Assert.Equal("", m.currentCarName);

        f.World.RunFor(1.0);
        Assert.Equal((1, "One", true, 3, 2), (m.currentCarId, m.currentCarName, m.currentCarOwned, m.currentCarEngineId, m.currentCarSkinId));
        Assert.Equal((980, 480, 0.4f), (m.currentCarMass, m.currentCarPower, m.currentCarTuneKoeff));
        Assert.Same(ProfileFixture.Green, m.currentCarMaterial); // two paints with id 2: the later one
        Assert.Equal(1, SaveLoadManager.lastPickedOwnedCar);

        // The loaders wrote back everything the file held, plus entries for the catalogue's extra records.
        var file = f.ReadSaveFile();
        // The timestamp is still the 5 from the file, so a save made while loading keeps it
        // instead of stamping a new time.
        Assert.Equal((4321, 5L, 0.5f, true), (file.playerMoney, file.timestamp, file.settingsSensitivity, file.settingsAccel));
        Assert.Equal(50, file.savedTopDict[0].topPoints);
        // Key 2 is not in SavedProfile; the load added it from the catalogue, just as the levels
        // grew from two to five.
        Assert.Equal([0, 1, 2], file.savedChaptersDict.Keys);
        Assert.Equal(5, file.savedLevelsDict.Count);
    }

    [Fact]
    public void A_last_used_car_outside_the_car_list_selects_car_0()
    {
        using var f = new ProfileFixture();
        // The car list has ids 0 to 2, so 9 is out of range. The fallback is written back too,
        // which is why the file ends with 0 and not 9.
        f.WriteSaveJson(SavedProfile.Replace("\"lastUsedCarId\":1", "\"lastUsedCarId\":9"));
        var m = f.CreateManager();
        f.World.RunFor(3.0);
        Assert.Equal((0, "Zero"), (m.currentCarId, m.currentCarName));
        Assert.Equal(0, f.ReadSaveFile().lastUsedCarId);
    }

    [Fact]
    public void Browsing_to_a_car_not_owned_keeps_the_owned_car_in_the_file_and_buying_it_saves_it()
    {
        using var f = new ProfileFixture();
        var m = f.CreateManager();
        f.World.RunFor(3.0);

        // Selecting a car shows its price and paint whether or not it is owned, but lastUsedCarId
        // in the file follows owned cars, so it stays at 0 here.
        m.SetCurrentCarParameters(1);
        Assert.Equal((1, false, 5000), (m.currentCarId, m.currentCarOwned, m.currentCarPrice));
        Assert.Same(ProfileFixture.Blue, m.currentCarMaterial);
        Assert.Equal(0, f.ReadSaveFile().lastUsedCarId);

        // Buying, as the garage does it.
        m.currentPlayerMoney -= m.currentCarPrice;
        // These calls do no price check: the balance was already lowered by the line above, 1500 -
        // 5000 = -3500, and that negative sum is what reaches the file.
        m.SetLastPickedOwnedCar();
        m.SetCurrentCarOwned();
        Assert.Equal(-3500, f.ReadSaveFile().playerMoney);
        // The first argument is the car id, the second its engine and the fifth its skin, as the
        // expected record shows. That record is compared by value, so the members it leaves out
        // must hold their defaults, carLocked false among them.
        m.UpdateCarState(1, 2, 0, 0, 1, 0);
        var saved = f.ReadSaveFile().savedCarsDict[1];
        Assert.Equal(new CarSaveData { carOwned = true, carEngineId = 2, carSkinId = 1 }, saved);
        Assert.True(m.gameCarsList[1].owned);

        // Car 2 is now the one on show, yet the file names car 1, the car just bought.
        m.SetCurrentCarParameters(2);
        Assert.Equal(1, f.ReadSaveFile().lastUsedCarId);
    }

    [Fact]
    public void Settings_and_player_specs_are_saved_by_their_owners_only()
    {
        using var f = new ProfileFixture();
        var m = f.CreateManager();
        f.World.RunFor(3.0);
        m.currentPlayerMoney = 777;
        m.currentPlayerXP = 55;
        m.currentSeason = 2;
        m.UpdateCurrentCarSpecs(1, 2, 3, 4, 5);
        // The count is taken after the fields and car specs were changed, so the later saves + 1
        // means that SavePlayerSpecs writes the file exactly once.
        var saves = f.SaveLines;
        m.SavePlayerSpecs();
        var file = f.ReadSaveFile();
        Assert.Equal((777, 55, 2), (file.playerMoney, file.playerXP, file.playerSeason));
        Assert.Equal(saves + 1, f.SaveLines);
        Assert.Equal((1, 2, 3, 4, 5), (m.currentCarMass, m.currentCarPower, m.currentCarBrakingPower, m.currentCarHandling, m.currentCarGrip));
    }

    /// <summary>
    /// Pairs a piece of the expected log text with the bytes of a broken file. The rows fail at
    /// successive steps of reading: Base64, UTF-8, JSON syntax, the type of a member, the form of a
    /// dictionary key, and size.
    /// </summary>
    public static TheoryData<string, byte[]> UnusableFiles()
    {
        // A profile on disk is Base64 over UTF-8 JSON. Wrapping a row's JSON the same way lets it
        // pass the first two steps and fail at the one it is meant for.
        static byte[] B64(string json) => Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));
        // In the UTF-8 row 0xC3 opens a two-byte sequence, but 0x28 cannot continue one. The last
        // row is a valid empty object padded to 800,002 characters, about 1.07 million bytes in
        // Base64, so its size alone is what gets it refused.
        return new TheoryData<string, byte[]>
        {
            { "not valid Base64", Encoding.ASCII.GetBytes("this is *not* Base64") },
            { "not UTF-8", Encoding.ASCII.GetBytes(Convert.ToBase64String([0x7B, 0xC3, 0x28, 0x7D])) },
            { "not valid JSON", B64("{\"playerMoney\":12,") },
            { "playerMoney is a string", B64("{\"playerMoney\":\"12\"}") },
            { "not a decimal 32-bit integer", B64("{\"savedCarsDict\":{\"one\":{}}}") },
            { "more than a profile can be", B64("{" + new string(' ', 800_000) + "}") },
        };
    }

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_moved_aside_and_a_new_profile_starts(string reason, byte[] content)
    {
        using var f = new ProfileFixture();
        File.WriteAllBytes(f.SavePath, content);

        var m = f.CreateManager();

        Assert.True(m.tutorModeOn);
        // The suffix is a date and time, 2025-03-04 05:06:07, and is spelled out in several tests.
        // The fixture's clock has to stand at that second or they all look for the wrong name.
        var aside = Path.Combine(f.Folder, "savedata.dat.corrupt-20250304-050607");
        Assert.Equal(content, File.ReadAllBytes(aside));
        var line = Assert.Single(f.World.Log.Lines, l => l.Contains("moved aside as savedata.dat.corrupt-20250304-050607", StringComparison.Ordinal));
        Assert.Contains(reason, line);
        Assert.Equal(1500, f.ReadSaveFile().playerMoney);
        f.World.RunFor(3.0);
        Assert.Equal((1500, 0), (m.currentPlayerMoney, m.currentCarId));
    }

    [Fact]
    public void A_second_unusable_file_in_the_same_second_does_not_replace_the_first()
    {
        using var f = new ProfileFixture();
        File.WriteAllText(Path.Combine(f.Folder, "savedata.dat.corrupt-20250304-050607"), "first");
        File.WriteAllText(f.SavePath, "second!");
        f.CreateManager();
        Assert.Equal("first", File.ReadAllText(Path.Combine(f.Folder, "savedata.dat.corrupt-20250304-050607")));
        // The suffix resolves to whole seconds, so two broken files can want the same name. The
        // later one gets -2 and the earlier one keeps its content.
        Assert.Equal("second!", File.ReadAllText(Path.Combine(f.Folder, "savedata.dat.corrupt-20250304-050607-2")));
    }

    [Fact]
    public void When_the_first_write_fails_the_new_profile_still_loads_from_memory()
    {
        using var f = new ProfileFixture();
        // A folder at the temporary name keeps the save from creating its file there. The
        // profile's own name then stays empty, so the values after three seconds can come from
        // memory alone.
        Directory.CreateDirectory(f.SavePath + ".tmp");
        var m = f.CreateManager();
        Assert.False(File.Exists(f.SavePath));
        Assert.Contains(f.World.Log.Lines, l => l.StartsWith("Saving savedata.dat failed", StringComparison.Ordinal));

        f.World.RunFor(3.0);
        Assert.Equal((1500, 10, "Zero"), (m.currentPlayerMoney, m.currentPlayerXP, m.currentCarName));
    }

    /// <summary>Puts something at the profile's name that the reader has to cope with.</summary>
    private static void MakeEntry(ProfileFixture f, string kind)
    {
        // A kind is a word, or a word and an argument joined by a colon. The split stops at two
        // parts, so the colons inside a JSON argument survive: "json:{"a":1}" gives "json" and
        // "{"a":1}".
        switch (kind.Split(':', 2))
        {
            case ["json", var json]: f.WriteSaveJson(json); break;
            case ["fifo"]: Run("mkfifo", f.SavePath); break;
            case ["link", var target]: File.CreateSymbolicLink(f.SavePath, target); break;
            case ["folder"]: Directory.CreateDirectory(f.SavePath); break;
            // The content has to be written before the flag is set, since an immutable file can no
            // longer be changed.
            case ["immutable"]:
                File.WriteAllText(f.SavePath, "not a profile!");
                Run("chattr", "+i " + f.SavePath);
                break;
            case ["aside names taken"]:
                File.WriteAllText(f.SavePath, "not a profile!");
                Directory.CreateDirectory(Path.Combine(f.Folder, "savedata.dat.corrupt-20250304-050607"));
                // The plain name is number one, so the suffixes run from 2 up to and including
                // MaxAsideNames. Stopping one short would leave a free name and the file would be
                // moved after all.
                for (int n = 2; n <= StorageSystem.MaxAsideNames; n++)
                    Directory.CreateDirectory(Path.Combine(f.Folder, $"savedata.dat.corrupt-20250304-050607-{n}"));
                break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// The argument string is split at spaces, which is how "+i path" becomes two arguments; a path
    /// given here must therefore contain none. A non-zero exit code fails the test, so a missing
    /// precondition is not mistaken for a result.
    /// </summary>
    private static void Run(string program, string argument)
    {
        using var p = System.Diagnostics.Process.Start(program, argument);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>What is at the profile's name, to see that it was left alone.</summary>
    private static string Describe(string path)
    {
        var info = new FileInfo(path);
        // The link test comes first because Directory.Exists follows links and would describe the
        // target instead of the entry itself.
        if (info.LinkTarget != null) return "link to " + info.LinkTarget;
        if (Directory.Exists(path)) return "folder";
        if (!File.Exists(path)) return "nothing";
        // A pipe reports length 0 and so is never opened here; reading one without a writer would
        // block the test for good.
        return new FileInfo(path).Length == 0 ? "empty or special" : "file " + Convert.ToBase64String(File.ReadAllBytes(path));
    }

    // What the start-up does with whatever it finds at the profile's name. Content that was read and found broken is
    // moved aside; what could not be read, or not moved, stays as it is and this run writes nothing over it.
    [Theory]
    [InlineData("json:{\"\\ud800\":1}", true, "cannot be decoded")] // a member name with a lone surrogate
    [InlineData("json:{\"savedLevelsDict\":{\"\\udc00\":{}}}", true, "cannot be decoded")] // a key with one
    [InlineData("fifo", false, "not a regular file")]
    [InlineData("link:/dev/zero", false, "not a regular file")]
    [InlineData("folder", false, "savedata.dat")] // a real read error: the folder cannot be opened as a file
    [InlineData("aside names taken", false, "all taken")]
    [InlineData("immutable", false, "could not be moved aside")] // renaming it fails after the system has copied it
    public void Whatever_the_profile_file_is_the_start_up_goes_on_and_the_file_is_never_lost(string kind, bool movedAside, string reason)
    {
        using var f = new ProfileFixture();
        // Only root can make a file immutable, and only on a file system that has the flag: elsewhere the row has
        // nothing to try.
        if (kind == "immutable" && !CanMakeImmutable(f.Folder)) return;
        MakeEntry(f, kind);
        // The flag is cleared even when an assertion fails, because an immutable file cannot be
        // deleted and would outlive the test. This runs before the fixture is disposed at the end
        // of the method.
        try { StartsOn(f, movedAside, reason); }
        finally { if (kind == "immutable") Run("chattr", "-i " + f.SavePath); }
    }

    /// <summary>
    /// Finds out by trying: it sets the flag on a scratch file and takes a non-zero exit code as a
    /// no. On success the flag must come off again before the finally block, or the delete there
    /// would fail.
    /// </summary>
    private static bool CanMakeImmutable(string folder)
    {
        var probe = Path.Combine(folder, "immutable-probe");
        File.WriteAllText(probe, "");
        try
        {
            var info = new System.Diagnostics.ProcessStartInfo("chattr", "+i " + probe) { RedirectStandardError = true };
            using var p = System.Diagnostics.Process.Start(info);
            if (p == null) return false;
            p.WaitForExit();
            if (p.ExitCode != 0) return false;
            Run("chattr", "-i " + probe);
            return true;
        }
        catch (System.ComponentModel.Win32Exception) { return false; } // no chattr at all
        finally { File.Delete(probe); }
    }

    /// <summary>
    /// Shared body of the start-up cases. The entry is described before the manager exists, so the
    /// same text can later be matched against the moved file or against the entry left in place.
    /// </summary>
    private static void StartsOn(ProfileFixture f, bool movedAside, string reason)
    {
        var before = Describe(f.SavePath);

        var m = f.CreateManager();
        f.World.RunFor(3.0);

        // The manager is whole either way: a new profile with the first car.
        Assert.Equal((1500, 10, "Zero"), (m.currentPlayerMoney, m.currentPlayerXP, m.currentCarName));
        var line = Assert.Single(f.World.Log.Lines, l => l.StartsWith("The profile savedata.dat", StringComparison.Ordinal));
        Assert.Contains(reason, line);
        if (movedAside)
        {
            var aside = Path.Combine(f.Folder, "savedata.dat.corrupt-20250304-050607");
            Assert.Equal(before, Describe(aside));
            Assert.Equal(1500, f.ReadSaveFile().playerMoney);
            Assert.Null(m.profileNotRead);
            Assert.True(m.tutorModeOn);
        }
        else
        {
            // profileNotRead holds the reason when the entry stays where it was and is null
            // otherwise. While it is set the player gets new-profile values, but tutor mode stays
            // off.
            Assert.Contains(reason, m.profileNotRead);
            Assert.False(m.tutorModeOn);
            // Changes the money and calls two methods that work on the saved profile, to show that
            // neither a save nor a leftover temporary file results while the entry is unread.
            m.currentPlayerMoney = 99;
            m.SavePlayerSpecs();
            m.SetCurrentCarParameters(1);
            Assert.Equal(0, f.SaveLines);
            Assert.Equal(before, Describe(f.SavePath));
            Assert.DoesNotContain(Directory.GetFiles(f.Folder), p => p.EndsWith(".tmp", StringComparison.Ordinal));
            // Nor is it kept twice: no copy of it is left beside it.
            Assert.Empty(Directory.GetFiles(f.Folder, "*.corrupt-*"));
        }
    }

    [Fact]
    public void A_folder_at_the_moved_aside_name_is_passed_over_and_the_broken_file_kept_whole()
    {
        using var f = new ProfileFixture();
        Directory.CreateDirectory(Path.Combine(f.Folder, "savedata.dat.corrupt-20250304-050607"));
        File.WriteAllText(f.SavePath, "not a profile!");
        var m = f.CreateManager();
        Assert.Equal("not a profile!", File.ReadAllText(Path.Combine(f.Folder, "savedata.dat.corrupt-20250304-050607-2")));
        Assert.Equal(1500, f.ReadSaveFile().playerMoney);
        Assert.Null(m.profileNotRead);
    }

    [Fact]
    public void A_link_at_the_temporary_name_is_replaced_not_written_through()
    {
        using var f = new ProfileFixture();
        var elsewhere = Path.Combine(f.Folder, "elsewhere.txt");
        File.WriteAllText(elsewhere, "keep me");
        // A save goes to the .tmp name first and ends up at the profile's name. Opening this link
        // for writing would overwrite elsewhere.txt, and renaming it would leave a link as the
        // profile; the checks below rule out both.
        File.CreateSymbolicLink(f.SavePath + ".tmp", elsewhere);

        f.CreateManager();

        Assert.Equal("keep me", File.ReadAllText(elsewhere));
        Assert.Equal(1500, f.ReadSaveFile().playerMoney);
        Assert.False(File.Exists(f.SavePath + ".tmp"));
        Assert.Null(new FileInfo(f.SavePath).LinkTarget);
    }

    /// <summary>
    /// SavedProfile owns cars 0 and 1. A last used car of 2 gives 0 while car 0 is owned; with car
    /// 0 sold the search passes it and gives 1. The choice is also written back to the file.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0)] // a saved car the player does not own
    [InlineData(2, false, 1)] // the same with car 0 sold: the first car owned
    [InlineData(9, false, 1)] // outside the list
    [InlineData(1, false, 1)] // owned: kept
    public void The_start_selects_the_saved_car_only_when_it_is_owned_else_the_first_owned_car(int lastUsed, bool car0Owned, int expected)
    {
        using var f = new ProfileFixture();
        var json = SavedProfile.Replace("\"lastUsedCarId\":1", $"\"lastUsedCarId\":{lastUsed}");
        if (!car0Owned) json = json.Replace("\"0\":{\"carLocked\":false,\"carOwned\":true", "\"0\":{\"carLocked\":false,\"carOwned\":false");
        f.WriteSaveJson(json);
        var m = f.CreateManager();
        f.World.RunFor(3.0);
        Assert.Equal((expected, true), (m.currentCarId, m.currentCarOwned));
        Assert.Equal(expected, f.ReadSaveFile().lastUsedCarId);
    }

    /// <summary>
    /// Unchecked addition would wrap: int.MaxValue + 1005 turns negative. The sum is held at the
    /// nearest limit instead, at the bottom too, where int.MinValue + 5 - 10 would fall five below
    /// the range.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1005, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 1005, int.MaxValue)]
    [InlineData(100, 1005, 1105)]
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    public void Money_and_XP_sums_stop_at_the_limits_of_the_type(int start, int gain, int expected)
    {
        using var f = new ProfileFixture();
        var m = f.CreateManager();
        f.World.RunFor(3.0);
        // Both fields get the same start and gain, so one row covers AddMoney and AddXP alike.
        m.currentPlayerMoney = start;
        m.currentPlayerXP = start;
        m.AddMoney(gain);
        m.AddXP(gain);
        m.SavePlayerSpecs();
        var file = f.ReadSaveFile();
        Assert.Equal((expected, expected), (file.playerMoney, file.playerXP));
    }
}

/*
 * Fixes the exact JSON text of a player profile and the rules for reading it back. ExampleRecord
 * builds in code the same profile that Example spells out as text, so the writer can be held to an
 * exact string and a refused read can be shown to leave the record as it was. Other tests cover
 * number formatting, entry order, and merging into a record that already has values.
 */
using Countersteer.Game.Profile;

namespace Countersteer.Game.Tests;

public class SaveDataTests
{
    /// <summary>
    /// Member order, the lack of white space and the form of the floats are all part of what is
    /// compared, so a change to any of them in the writer shows up here. Keep this text in step
    /// with ExampleRecord.
    /// </summary>
    private const string Example =
        "{\"lastUsedCarId\":0,\"playerMoney\":1500,\"playerXP\":0,\"playerSeason\":0,\"timestamp\":638712,\"settingsAccel\":false," +
        "\"settingsMusic\":true,\"settingsSensitivity\":1.0,\"settingsMusVolume\":0.0," +
        "\"savedChaptersDict\":{\"0\":{\"chapterPassed\":false,\"chapterLocked\":false,\"chapterCurrent\":true},\"1\":{\"chapterPassed\":false,\"chapterLocked\":true,\"chapterCurrent\":false}}," +
        "\"savedLevelsDict\":{\"0\":{\"passed\":true,\"locked\":false},\"1\":{\"passed\":false,\"locked\":false}}," +
        "\"savedCarsDict\":{\"0\":{\"carLocked\":false,\"carOwned\":true,\"carEngineId\":0,\"carBrakesId\":0,\"carSuspensionId\":0,\"carSkinId\":0,\"carRimsId\":0}}," +
        "\"savedTopDict\":{\"0\":{\"topPoints\":0},\"1\":{\"topPoints\":120}}}";

    /// <summary>
    /// Members left unset, such as playerXP, must still appear in Example with their default
    /// values.
    /// </summary>
    private static SaveData ExampleRecord()
    {
        var d = new SaveData { playerMoney = 1500, timestamp = 638712, settingsMusic = true, settingsSensitivity = 1f };
        d.savedChaptersDict[0] = new ChapterSaveData { chapterCurrent = true };
        d.savedChaptersDict[1] = new ChapterSaveData { chapterLocked = true };
        d.savedLevelsDict[0] = new LevelSaveData { passed = true };
        d.savedLevelsDict[1] = new LevelSaveData();
        d.savedCarsDict[0] = new CarSaveData { carOwned = true };
        d.savedTopDict[0] = new TopSaveData();
        d.savedTopDict[1] = new TopSaveData { topPoints = 120 };
        return d;
    }

    [Fact]
    public void Writes_the_example_profile_byte_for_byte()
    {
        Assert.Equal(Example, ExampleRecord().SaveToJson());
    }

    [Fact]
    public void A_fresh_record_writes_zeros_and_empty_dictionaries()
    {
        // No member is dropped for being at its default, and an empty dictionary is written as {}
        // rather than null.
        Assert.Equal(
            "{\"lastUsedCarId\":0,\"playerMoney\":0,\"playerXP\":0,\"playerSeason\":0,\"timestamp\":0,\"settingsAccel\":false,\"settingsMusic\":false," +
            "\"settingsSensitivity\":0.0,\"settingsMusVolume\":0.0,\"savedChaptersDict\":{},\"savedLevelsDict\":{},\"savedCarsDict\":{},\"savedTopDict\":{}}",
            new SaveData().SaveToJson());
    }

    /// <summary>
    /// A whole number gains ".0" even at 16777216, but text that already has an exponent, such as
    /// 1E-05, gets no point added.
    /// </summary>
    [Theory]
    [InlineData(1f, "1.0")]
    [InlineData(0.5f, "0.5")]
    [InlineData(0f, "0.0")]
    [InlineData(-2f, "-2.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1.2345678f, "1.2345678")]
    [InlineData(16777216f, "16777216.0")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(3.4028235e38f, "3.4028235E+38")]
    public void Floats_are_written_with_a_point_or_an_exponent_and_read_back_exactly(float value, string text)
    {
        var d = new SaveData { settingsSensitivity = value };
        var json = d.SaveToJson();
        // The comma closes the match: without it, an expected "0.1" would also be found at the
        // start of a longer number.
        Assert.Contains("\"settingsSensitivity\":" + text + ",", json);

        var back = new SaveData();
        back.LoadFromJson(json);
        // Comparing the bits demands an exact round trip, with no tolerance for a lost last digit.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.settingsSensitivity));
    }

    [Fact]
    public void Entries_keep_the_order_they_were_first_added_in_and_odd_keys_survive()
    {
        var d = new SaveData();
        // The keys 500, -1 and 3 are in neither rising nor falling order, so a writer that sorted
        // them would fail.
        d.savedLevelsDict[500] = new LevelSaveData { passed = true };
        d.savedLevelsDict[-1] = new LevelSaveData();
        d.savedLevelsDict[3] = new LevelSaveData();
        d.savedLevelsDict[500] = new LevelSaveData { locked = true }; // replaced in place, not moved to the end
        var json = d.SaveToJson();
        Assert.Contains("\"savedLevelsDict\":{\"500\":{\"passed\":false,\"locked\":true},\"-1\":{\"passed\":false,\"locked\":false},\"3\":", json);

        var back = new SaveData();
        back.LoadFromJson(json);
        Assert.Equal([500, -1, 3], back.savedLevelsDict.Keys);
        Assert.True(back.savedLevelsDict[500].locked);
    }

    [Fact]
    public void Round_trip_gives_equal_values_in_the_same_order()
    {
        // The values sit at the edges of their types or differ from the defaults, so a member that
        // is skipped or narrowed on the way cannot pass unnoticed.
        var d = ExampleRecord();
        d.lastUsedCarId = 2;
        d.playerXP = int.MaxValue;
        d.playerSeason = 2;
        d.timestamp = long.MinValue;
        d.settingsAccel = true;
        d.settingsSensitivity = 0.73f;
        d.savedCarsDict[7] = new CarSaveData { carLocked = true, carEngineId = 1, carBrakesId = 2, carSuspensionId = 3, carSkinId = 4, carRimsId = -5 };
        d.savedTopDict[-3] = new TopSaveData { topPoints = -40 };

        var back = new SaveData();
        back.LoadFromJson(d.SaveToJson());

        // Equal texts cover the values and the entry order together. The direct comparisons below
        // are still needed, because a member the writer left out would be missing from both texts
        // and go unseen here.
        Assert.Equal(d.SaveToJson(), back.SaveToJson());
        Assert.Equal((2, 1500, int.MaxValue, 2, long.MinValue, true, true, 0.73f, 0f),
            (back.lastUsedCarId, back.playerMoney, back.playerXP, back.playerSeason, back.timestamp, back.settingsAccel, back.settingsMusic, back.settingsSensitivity, back.settingsMusVolume));
        Assert.Equal(d.savedChaptersDict, back.savedChaptersDict);
        Assert.Equal(d.savedLevelsDict, back.savedLevelsDict);
        Assert.Equal(d.savedCarsDict, back.savedCarsDict);
        Assert.Equal(d.savedTopDict, back.savedTopDict);
    }

    [Fact]
    public void Reading_merges_into_the_record_and_keeps_what_the_text_lacks()
    {
        var d = ExampleRecord();
        d.savedLevelsDict[3] = new LevelSaveData { passed = true, locked = true };
        // The text touches one level, one number and one flag. The unknown newMember, with its
        // nested array and object, has to be skipped without upsetting the members after it.
        d.LoadFromJson("{\"savedLevelsDict\":{\"3\":{\"locked\":false}},\"playerXP\":77,\"newMember\":[1,{\"a\":2}],\"settingsMusic\":false}");

        Assert.Equal(77, d.playerXP);
        Assert.False(d.settingsMusic);
        Assert.Equal(1500, d.playerMoney);
        Assert.Equal(2, d.savedTopDict.Count);
        Assert.Equal(120, d.savedTopDict[1].topPoints);
        Assert.True(d.savedLevelsDict[0].passed);
        // The entry is read into a new record: members it lacks are defaults, not the old values.
        Assert.Equal(new LevelSaveData { passed = false, locked = false }, d.savedLevelsDict[3]);
        // Key 3 keeps its place after being replaced, and levels 0 and 1 stay although the text
        // does not name them.
        Assert.Equal([0, 1, 3], d.savedLevelsDict.Keys);
    }

    /// <summary>
    /// Each reason is a fragment of the expected message, often with the path to the faulty value.
    /// 4294967296 is 2 to the power of 32 and would become 0 if cut to 32 bits; 1e60 lies beyond
    /// the largest float. The keys "+1" and " 1" are refused although a lenient integer parse would
    /// take them.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{\"playerMoney\":1", "not valid JSON")]
    [InlineData("{\"playerMoney\":\"1500\"}", "playerMoney is a string")]
    [InlineData("{\"playerMoney\":1.5}", "playerMoney is not a 32-bit integer")]
    [InlineData("{\"playerMoney\":4294967296}", "playerMoney is not a 32-bit integer")]
    [InlineData("{\"settingsMusic\":1}", "settingsMusic is a number")]
    [InlineData("{\"settingsSensitivity\":null}", "settingsSensitivity is null")]
    [InlineData("{\"settingsSensitivity\":1e60}", "out of the range")]
    [InlineData("{\"savedTopDict\":[]}", "savedTopDict is an array")]
    [InlineData("{\"savedTopDict\":{\"x1\":{\"topPoints\":1}}}", "\"x1\"")]
    [InlineData("{\"savedTopDict\":{\"+1\":{\"topPoints\":1}}}", "\"+1\"")]
    [InlineData("{\"savedTopDict\":{\" 1\":{\"topPoints\":1}}}", "\" 1\"")]
    [InlineData("{\"savedTopDict\":{\"99999999999\":{\"topPoints\":1}}}", "not a decimal 32-bit integer")]
    [InlineData("{\"savedTopDict\":{\"1\":5}}", "savedTopDict[\"1\"] is a number")]
    [InlineData("{\"savedCarsDict\":{\"0\":{\"carOwned\":\"yes\"}}}", "savedCarsDict[\"0\"].carOwned is a string")]
    [InlineData("{} {}", "not valid JSON")]
    public void A_text_that_does_not_fit_changes_nothing(string json, string reason)
    {
        // A row whose object opens with a member name has its first brace replaced by a longer,
        // valid beginning, so "playerMoney" may occur twice and the later, faulty one must be
        // reported. "[1,2]" and "{} {}" are used as they stand.
        var d = ExampleRecord();
        // The fault sits after valid members, so a reader that applied as it went would have changed the record.
        var text = json.Length > 2 && json[1] == '"' ? "{\"playerMoney\":999,\"savedTopDict\":{\"0\":{\"topPoints\":5}}," + json[1..] : json;
        var e = Assert.Throws<SaveDataFormatException>(() => d.LoadFromJson(text));
        Assert.Contains(reason, e.Message);
        // Neither the 999 nor the 5 points from the valid beginning may show up in the record.
        Assert.Equal(Example, d.SaveToJson());
        // Check returns the same message that loading throws, without needing a record to load
        // into.
        Assert.Equal(e.Message, SaveData.Check(text));
    }
}

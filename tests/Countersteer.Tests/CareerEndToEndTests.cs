using System.Text;
using System.Text.Json;
using Countersteer.Game.Profile;

namespace Countersteer.Tests;

/// <summary>
/// The whole game as a new player meets it, through the real program headless: the script in EndToEnd/career.txt plays
/// the tutorial, the first chapter from the map and the tandem it opens, the store, the garage and the settings, and
/// quits from the main menu; a second start then finds everything kept. The trace and the save file are the witnesses.
/// </summary>
public sealed class CareerEndToEndTests
{
    public static string ScriptPath => Path.Combine(AppContext.BaseDirectory, "EndToEnd", "career.txt");

    private static List<JsonElement> Trace(string path) => File.ReadLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    private static string Kind(JsonElement e) => e.GetProperty("kind").GetString()!;

    private static bool Opened(JsonElement e, string menu) => Kind(e) == "menu.open" && e.GetProperty("menu").GetString() == menu;

    /// <summary>Whether a screen is open after the trace's first <paramref name="upTo"/>+1 events, by its opens and closes.</summary>
    private static bool OpenAt(List<JsonElement> t, int upTo, string menu)
    {
        bool open = false;
        for (int i = 0; i <= upTo; i++)
            if (Kind(t[i]) is "menu.open" or "menu.close" && t[i].GetProperty("menu").GetString() == menu) open = Kind(t[i]) == "menu.open";
        return open;
    }

    private static SaveData ReadSave(string data)
    {
        var d = new SaveData();
        d.LoadFromJson(Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(Path.Combine(data, SaveData.SAVE_DATA)))));
        return d;
    }

    [Fact]
    public void A_first_session_plays_through_and_a_second_start_finds_it_all_kept()
    {
        var dir = CommandLineTests.TempDir();
        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, "data");
        var first = Path.Combine(dir, "first.jsonl");
        try
        {
            var (code, _, stderr) = CommandLineTests.Run(new[] { "--headless", "--autopilot", "--data-dir", data, "--script", ScriptPath, "--trace", first, "--quit-after", "900" });
            Assert.True(code == 0, stderr);
            var t = Trace(first);
            var logs = t.Where(e => Kind(e) == "log").Select(e => e.GetProperty("text").GetString()!).ToList();
            Assert.DoesNotContain(logs, l => l.Contains("Exception", StringComparison.Ordinal));
            // Every click of the script found its control.
            Assert.DoesNotContain(logs, l => l.StartsWith("script: nothing to click", StringComparison.Ordinal));

            // The tutorial: its scene, three pages, then the main menu.
            Assert.Contains(t, e => Kind(e) == "scene.loaded" && e.GetProperty("index").GetInt32() == 1);
            Assert.Equal(3, t.Count(e => Opened(e, "DIALOG_MENU")));
            int menu = t.FindIndex(e => Opened(e, "MAIN_MENU"));
            Assert.True(menu > t.FindLastIndex(e => Opened(e, "DIALOG_MENU")));

            // Five races from the map, one of each mode among them, every one graded and paid.
            var results = t.Where(e => Kind(e) == "race.result").ToList();
            Assert.Equal(5, results.Count);
            Assert.Equal(new[] { "Drift", "Race", "Tandem", "Time" }, results.Select(r => r.GetProperty("mode").GetString()).Distinct().Order());
            Assert.All(results, r => Assert.True(r.GetProperty("money").GetInt32() > 0, r.ToString()));
            Assert.Equal(5, t.Count(e => Kind(e) == "race.start"));
            // The main menu is shut under every race, on every results screen and on the levels list after each continue.
            var shut = t.Select((e, i) => (e, i)).Where(p => Kind(p.e) is "race.start" or "race.result"
                || Opened(p.e, "RACES_MENU") || Opened(p.e, "POSTCOMBAT_MENU")).ToList();
            Assert.True(shut.Count >= 20, $"{shut.Count} moments");
            Assert.All(shut, p => Assert.False(OpenAt(t, p.i, "MAIN_MENU"), $"the main menu open at {p.e}"));
            Assert.All(results, r => Assert.True(OpenAt(t, t.IndexOf(r), "HUD_MENU"), $"no race screen at {r}"));

            // Quit by the question's yes, well before the script ran out.
            var frames = t.Last();
            Assert.Equal("frames", Kind(frames));
            Assert.True(frames.GetProperty("t").GetDouble() < 760, $"quit at {frames.GetProperty("t").GetDouble()}");

            // The save file holds the session: the chapter passed and the next one open, the car bought with its engine,
            // the money left after the store and the garage, the music off.
            var saved = ReadSave(data);
            for (int level = 0; level < 4; level++) Assert.True(saved.savedLevelsDict[level].passed, $"level {level} passed");
            Assert.True(saved.savedLevelsDict[6].passed || results.Last().GetProperty("metal").GetString() == "None");
            Assert.True(saved.savedChaptersDict[0].chapterPassed);
            Assert.False(saved.savedChaptersDict[1].chapterLocked);
            Assert.True(saved.savedCarsDict[1].carOwned);
            Assert.NotEqual(0, saved.savedCarsDict[1].carEngineId);
            Assert.Equal(1, saved.lastUsedCarId);
            Assert.False(saved.settingsMusic);
            Assert.True(saved.playerXP > 0);
            Assert.True(saved.timestamp > 0);

            // A second start: straight to the main menu, nothing lost, nothing written that the player did not do.
            var before = File.ReadAllBytes(Path.Combine(data, SaveData.SAVE_DATA));
            var second = Path.Combine(dir, "second.jsonl");
            (code, _, stderr) = CommandLineTests.Run(new[] { "--headless", "--data-dir", data, "--trace", second, "--quit-after", "8" });
            Assert.True(code == 0, stderr);
            var t2 = Trace(second);
            Assert.DoesNotContain(t2, e => Kind(e) == "scene.loaded" && e.GetProperty("index").GetInt32() == 1);
            Assert.Contains(t2, e => Opened(e, "MAIN_MENU"));
            var again = ReadSave(data);
            Assert.Equal((saved.playerMoney, saved.playerXP, saved.lastUsedCarId, saved.settingsMusic),
                (again.playerMoney, again.playerXP, again.lastUsedCarId, again.settingsMusic));
            Assert.Equal(saved.savedCarsDict[1], again.savedCarsDict[1]);
            Assert.Equal(saved.savedLevelsDict.Values, again.savedLevelsDict.Values);
            Assert.Empty(Directory.GetFiles(data, "*.tmp"));
            Assert.NotEmpty(before);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

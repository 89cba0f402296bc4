using System.Text.Json;
using Countersteer.Game.Profile;

namespace Countersteer.Tests;

public class CareerRunTests
{
    private const string Levels = "Canvas/RacesMenu/RowFrame/LevelsView/LevelsRow/";
    private const string Continue = "Canvas/PostCombatMenu/Root/ButtonContinue";

    /// <summary>The first chapter from the map: each race clicked on the levels list, each result continued back to it.</summary>
    private static readonly string Script = string.Join('\n',
        "6.5 click Canvas/MainMenu/ButtonMap",
        "7.5 click Canvas/MapMenu/MapFrame/MapView/MapContent/ChapterItem1",
        "8.5 click " + Levels + "LevelItem1",
        "105 click " + Continue,
        "110 click " + Levels + "LevelItem2",
        "215 click " + Continue,
        "220 click " + Levels + "LevelItem3",
        "345 click " + Continue,
        "350 click Canvas/RacesMenu/BossFrame/BossSlot/BossLevelItem4",
        "475 click " + Continue,
        "480 click Canvas/RacesMenu/ButtonBack",
        "482 quit");

    [Fact]
    public void A_scripted_career_passes_the_first_chapter_from_the_map_and_opens_the_next_one()
    {
        var dir = CommandLineTests.TempDir();
        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, "data");
        // A first start writes the profile (and would take a new player through the tutorial); the career starts again on it.
        var (code, _, stderr) = CommandLineTests.Run(new[] { "--headless", "--quit-after", "4", "--data-dir", data });
        Assert.True(code == 0, stderr);
        var created = ReadSave(data);
        // The new profile's save holds the leaderboard's time step of now (the local clock's ticks over 10^12).
        long step = DateTime.Now.Ticks / 1_000_000_000_000;
        Assert.InRange(created.timestamp, step - 1, step);

        var script = Path.Combine(dir, "career.txt");
        File.WriteAllText(script, Script);
        var trace = Path.Combine(dir, "trace.jsonl");
        (code, _, stderr) = CommandLineTests.Run(new[] { "--headless", "--autopilot", "--data-dir", data, "--trace", trace, "--script", script });
        Assert.True(code == 0, stderr);

        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        string Kind(JsonElement e) => e.GetProperty("kind").GetString()!;
        var started = lines.Where(e => Kind(e) == "race.start").Select(e => e.GetProperty("level").GetInt32()).ToList();
        Assert.Equal(new[] { 0, 1, 2, 3 }, started);
        var metals = lines.Where(e => Kind(e) == "race.result").Select(e => e.GetProperty("metal").GetString()).ToList();
        Assert.Equal(4, metals.Count);
        Assert.All(metals, m => Assert.Contains(m, new[] { "Gold", "Silver", "Bronze" }));
        // The place is traced with every refill of the board, the player's points growing race by race.
        var board = lines.Where(e => Kind(e) == "leaderboard").Select(e => e.GetProperty("points").GetInt32()).ToList();
        Assert.True(board.Count >= 5 && board.Zip(board.Skip(1)).All(p => p.Second >= p.First), string.Join(",", board));

        var save = ReadSave(data);
        Assert.All(Enumerable.Range(0, 4), k => Assert.True(save.savedLevelsDict[k].passed));
        Assert.Equal(new ChapterSaveData { chapterPassed = true }, save.savedChaptersDict[0]);
        Assert.Equal(new ChapterSaveData { chapterCurrent = true }, save.savedChaptersDict[1]);
        Assert.Equal(board[^1], save.playerXP);
    }

    private static SaveData ReadSave(string data)
    {
        var d = new SaveData();
        d.LoadFromJson(System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(Path.Combine(data, SaveData.SAVE_DATA)))));
        return d;
    }
}

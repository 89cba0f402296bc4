/*
 * Gives profile tests a GameWorld of their own over a unique temporary folder, with a clock that
 * stands still until a test moves it. A test may write a save file first, then calls
 * CreateManager, which fills in the career from Author and lets the manager load or create its
 * profile. Afterwards the save can be decoded with ReadSaveFile and its writes counted through the
 * recorded trace. Dispose closes the world and removes the folder.
 */
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.Tests;

/// <summary>A world over a fresh data folder, and a small career: chapters 0 and 1 in season 0, chapter 2 in season 1.</summary>
public sealed class ProfileFixture : IDisposable
{
    public ProfileFixture()
    {
        // The GUID keeps tests that run at the same time out of each other's save files.
        Folder = Path.Combine(Path.GetTempPath(), "cs-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        // A fixed date makes the leaderboard's time step the same on every run, whatever the
        // machine's clock says.
        World = new GameWorld(Folder) { Clock = new ManualClock(new DateTime(2025, 3, 4, 5, 6, 7).Ticks) };
        // Must be set before anything is saved: SaveLines counts in this list and would throw on
        // null.
        World.Trace.Recorded = new List<string>();
    }

    public string Folder { get; }
    public GameWorld World { get; }
    public string SavePath => Path.Combine(Folder, SaveData.SAVE_DATA);

    public static readonly Material Red = new(Color.Red);
    public static readonly Material Blue = new(new Color(0, 0, 1));
    public static readonly Material Green = new(new Color(0, 1, 0));

    /// <summary>Creates the profile manager the way a scene does: authored values first, then its creation.</summary>
    public SaveLoadManager CreateManager(Action<SaveLoadManager>? author = null)
    {
        SaveLoadManager m = null!;
        World.Build(() =>
        {
            var obj = World.CreateObject("SaveLoadManager");
            m = obj.AddComponent<SaveLoadManager>();
            Author(m);
            // Runs after Author, so a test can override single values and keep the rest of the
            // career.
            author?.Invoke(m);
        });
        return m;
    }

    public static void Author(SaveLoadManager m)
    {
        m.m_playerMoney = 1500;
        m.m_playerXP = 10;
        // Car 0 is the one owned at the start, and the 1500 money doesn't reach for car 1 at 5000.
        // Car 0's skinId 7 matches no entry in the material list below.
        m.m_gameCarsList =
        [
            new GameCarObject { carId = 0, carName = "Zero", price = 0, owned = true, rating = 100, mass = 1000, power = 400, brakingPower = 5000, handling = 120, grip = 150, tuneKoeff = 0.2f, defaultSkin = Red, skinId = 7 },
            new GameCarObject { carId = 1, carName = "One", price = 5000, rating = 160, mass = 980, power = 480, brakingPower = 5600, handling = 130, grip = 160, tuneKoeff = 0.4f, defaultSkin = Blue, skinId = 1 },
            new GameCarObject { carId = 2, carName = "Two", price = 9000, special = true, power = 600, defaultSkin = Green, skinId = 2 },
        ];
        // Holds awkward cases on purpose: a null entry, and the id 2 twice with different
        // materials, so a search by id has to cope with both.
        m.m_materialsList = [new CarMaterial { matId = 1, mat = Blue }, null, new CarMaterial { matId = 2, mat = Red }, new CarMaterial { matId = 2, mat = Green }];
        m.m_chaptersList =
        [
            new Chapter { chapterId = 0, season = 0, current = true },
            new Chapter { chapterId = 1, season = 0, locked = true },
            new Chapter { chapterId = 2, season = 1, locked = true },
        ];
        // The boss race of chapter 0 (level 1) unlocks chapter 1; that of chapter 1 (level 3)
        // unlocks chapter 2 and starts the new season.
        m.m_levelsList =
        [
            Level(0, 0, PreCombatMode.Time),
            Level(1, 0, PreCombatMode.Drift, unlocks: 1, boss: true),
            Level(2, 1, PreCombatMode.Tandem),
            Level(3, 1, PreCombatMode.Race, unlocks: 2, boss: true, newSeason: true),
            Level(4, 2, PreCombatMode.Drift),
        ];
    }

    /// <summary>
    /// NoChapter is written with the Profile prefix because inside this class the plain name Level
    /// means this method. Boss races start locked, which is why locked takes its value from boss.
    /// </summary>
    private static Level Level(int id, int chapter, PreCombatMode mode, int unlocks = Profile.Level.NoChapter, bool boss = false, bool newSeason = false) => new()
    {
        raceId = id,
        chapterId = chapter,
        preCombatMode = mode,
        unlocksChapter = unlocks,
        isBossRace = boss,
        locked = boss,
        startsNewSeason = newSeason,
        sceneId = 3,
        configId = 1,
        maxPoints = 500,
        levelTime = 60f,
        countdownTime = 120,
    };

    /// <summary>Writes a save file as the game writes it: Base64 of the UTF-8 JSON.</summary>
    public void WriteSaveJson(string json) => File.WriteAllText(SavePath, Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(json)));

    /// <summary>
    /// The inverse of WriteSaveJson; it throws if no save file exists yet.
    /// </summary>
    public string ReadSaveJson() => System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(SavePath)));

    public SaveData ReadSaveFile()
    {
        var d = new SaveData();
        d.LoadFromJson(ReadSaveJson());
        return d;
    }

    /// <summary>
    /// Counts since the world was made, so a test that wants the saves of one call takes the
    /// difference of two readings.
    /// </summary>
    public int SaveLines => World.Trace.Recorded!.Count(l => l.Contains("\"kind\":\"save\"", StringComparison.Ordinal));

    public void Dispose()
    {
        World.Dispose();
        // The world is disposed first so that it no longer uses the folder. A folder that can't be
        // deleted because of an IOException is left behind and doesn't fail the test.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

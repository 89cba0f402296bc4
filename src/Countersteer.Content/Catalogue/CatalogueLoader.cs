/*
 * Turns eight JSON texts into one GameCatalogue, or throws at the first rule that fails. Load
 * parses all the files first, then refuses null list entries, then runs one check per file, so the
 * later steps can read entries and other files' lists without testing them again. The order
 * matters: levels are checked against chapters already checked, career pay against levels already
 * checked, and the store against the car count. The helpers keep no state between calls; they
 * build a ContentRules for the file at hand, which words the fault and makes it a
 * CatalogueException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Countersteer.Content.Procedural;
using Countersteer.Game.Race;
using Level = Countersteer.Game.Profile.Level;

namespace Countersteer.Content.Catalogue;

/// <summary>A catalogue file that breaks a rule the game relies on. The message names the file, the entry and the rule.</summary>
public sealed class CatalogueException(string message) : ContentException(message);

/// <summary>
/// Reads the catalogue files (embedded from Data/, or any other source for tests and tools) and checks them before
/// the game sees them: ids equal positions, references point at existing records, and the career can be played through.
/// </summary>
public static partial class CatalogueLoader
{
    /// <summary>
    /// These names are both the keys handed to the reader and the start of the fault messages, so a
    /// custom reader must answer to exactly these strings.
    /// </summary>
    public const string ProfileFile = "profile.json";
    public const string CarsFile = "cars.json";
    public const string PaintsFile = "paints.json";
    public const string ChaptersFile = "chapters.json";
    public const string LevelsFile = "levels.json";
    public const string StoreFile = "store.json";
    public const string LeaderboardFile = "leaderboard.json";
    public const string PartsFile = "parts.json";

    /// <summary>
    /// Load does not walk this list but names each file itself, so a new catalogue file has to be
    /// added in both places.
    /// </summary>
    public static readonly IReadOnlyList<string> FileNames =
        [ProfileFile, CarsFile, PaintsFile, ChaptersFile, LevelsFile, StoreFile, LeaderboardFile, PartsFile];

    /// <summary>The first track scene; 0 is the start scene, 1 the tutorial track and 2 the menu.</summary>
    public const int FirstTrackScene = 3;

    /// <summary>The template every rival is spawned from; the tandem scoring finds the rival by its instance name.</summary>
    public const string RivalTemplate = "RivalCar";

    /// <summary>
    /// Strict on purpose of form: a misspelt or wrongly cased member is refused instead of being
    /// dropped, null is refused for a member not marked nullable, and preCombatMode must be written
    /// as a name, not a number. Comments and trailing commas are allowed. The null rule does not
    /// reach the entries inside an array, which is why NoNullEntries exists.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter<PreCombatMode>(allowIntegerValues: false) },
    };

    /// <summary>The catalogue built into the game, read and checked once per process with the rest of the content.</summary>
    public static GameCatalogue LoadEmbedded() => ContentCheck.BuiltIn.Catalogue;

    /// <summary>
    /// Gives the raw text with no parsing or checks; its shape fits the reader that Load takes.
    /// </summary>
    public static string ReadEmbedded(string fileName) => ContentFiles.BuiltIn.Read(fileName);

    /// <summary>Reads every catalogue file through <paramref name="readFile"/> (file name to text) and checks it.</summary>
    public static GameCatalogue Load(Func<string, string> readFile)
    {
        // All eight files are parsed before any rule is checked, so an unreadable or malformed
        // file is reported ahead of a broken rule in an earlier one.
        var profile = Parse<ProfileDefinition>(readFile, ProfileFile);
        var cars = Parse<CarDefinition[]>(readFile, CarsFile);
        var paints = Parse<PaintDefinition[]>(readFile, PaintsFile);
        var chapters = Parse<ChapterDefinition[]>(readFile, ChaptersFile);
        var levels = Parse<LevelDefinition[]>(readFile, LevelsFile);
        var store = Parse<StoreDefinition[]>(readFile, StoreFile);
        var board = Parse<LeaderboardDefinition>(readFile, LeaderboardFile);
        var parts = Parse<PartsDefinition>(readFile, PartsFile);

        // This must run before the checks below, which read members of each entry directly and
        // would fail with a null reference instead of a message naming the entry.
        NoNullEntries(CarsFile, cars);
        NoNullEntries(PaintsFile, paints);
        NoNullEntries(ChaptersFile, chapters);
        NoNullEntries(LevelsFile, levels);
        NoNullEntries(StoreFile, store);
        NoNullEntries(LeaderboardFile, board.Entries);

        CheckProfile(profile);
        CheckCars(cars);
        CheckPaints(paints);
        CheckChapters(chapters);
        CheckLevels(levels, chapters);
        // Must follow CheckLevels: it takes the maximum of each reward array, which throws on an
        // empty one, and CheckLevels has made sure that each holds three amounts.
        CheckCareerPay(profile, levels);
        CheckStore(store, cars.Length);
        CheckLeaderboard(board);
        GarageRules.Check(Rules(PartsFile), parts);

        // The parsed arrays are handed over as they are, not copied, behind read-only list types.
        return new GameCatalogue
        {
            Profile = profile,
            Cars = cars,
            Paints = paints,
            Chapters = chapters,
            Levels = levels,
            StoreItems = store,
            Leaderboard = board.Entries,
            BonusBySeasonPlace = board.BonusBySeasonPlace,
            Parts = parts,
        };
    }

    /// <summary>
    /// A missing or locked file becomes a catalogue fault, since file-not-found is an IOException.
    /// Other exceptions from the reader pass through unchanged.
    /// </summary>
    private static T Parse<T>(Func<string, string> readFile, string file) where T : class
    {
        var rules = Rules(file);
        string text;
        try { text = readFile(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw rules.Fault(null, $"the file cannot be read: {e.Message}"); }
        return rules.Parse<T>(text, Options, "the catalogue's form");
    }

    /// <summary>
    /// The factory passed here is what makes faults raised by the shared rules come out as
    /// CatalogueException.
    /// </summary>
    private static ContentRules Rules(string file) => new(file, message => new CatalogueException(message));

    /// <summary>JSON lets a list hold null where an entry should be; none of ours may.</summary>
    private static void NoNullEntries<T>(string file, IReadOnlyList<T?> list) where T : class =>
        Rules(file).Each(list, null, _ => null, (_, _) => { });

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Broken(...)" and the
    /// compiler sees that the path ends there.
    /// </summary>
    private static ContentException Broken(string file, int entry, string label, string rule) =>
        Rules(file).Fault(ContentRules.Entry(entry, label), rule);

    /// <summary>
    /// One comparison rules out gaps, swaps and duplicates: with ids 0, 1, 1 the entry at position
    /// 2 fails because its id is 1.
    /// </summary>
    private static void IdIsPosition(string file, int entry, string label, string idName, int id)
    {
        if (id != entry) throw Broken(file, entry, label, $"{idName} is {id}, but ids equal positions, so it must be {entry}.");
    }

    /// <summary>
    /// GameCatalogue unwraps the result of Color.FromHex without testing it, so a text that is no
    /// colour has to be stopped here.
    /// </summary>
    private static void Colour(string file, int entry, string label, string member, string text)
    {
        Rules(file).Colour(ContentRules.Entry(entry, label), member, text);
    }

    /// <summary>
    /// Null, empty and all-blank texts fail alike.
    /// </summary>
    private static void Named(string file, int entry, string label, string member, string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw Broken(file, entry, label, $"{member} is empty.");
    }

    private static void CheckProfile(ProfileDefinition p)
    {
        // Zero is accepted. CheckCareerPay adds its rewards on top of these amounts.
        if (p.StartMoney < 0) throw new CatalogueException($"{ProfileFile}: startMoney is {p.StartMoney}; a new profile cannot start in debt.");
        if (p.StartXP < 0) throw new CatalogueException($"{ProfileFile}: startXP is {p.StartXP}; XP only grows from 0.");
    }

    private static void CheckCars(CarDefinition[] cars)
    {
        // The empty list is refused first because cars[0] is read after the loop.
        if (cars.Length == 0) throw new CatalogueException($"{CarsFile}: there are no cars; a new profile drives car 0.");
        for (int i = 0; i < cars.Length; i++)
        {
            var c = cars[i];
            var label = c.CarName;
            IdIsPosition(CarsFile, i, label, "carId", c.CarId);
            Named(CarsFile, i, label, "carName", c.CarName);
            Named(CarsFile, i, label, "carPrefab", c.CarPrefab);
            Named(CarsFile, i, label, "carPrefab2d", c.CarPrefab2d);
            Named(CarsFile, i, label, "carPrefab2dTop", c.CarPrefab2dTop);
            Colour(CarsFile, i, label, "defaultSkin", c.DefaultSkin);
            if (c.Price < 0) throw Broken(CarsFile, i, label, $"price is {c.Price}; a price cannot be negative.");
            // The finite test is needed as well as the sign test: a JSON number too large for a
            // float, such as 1e39, is read as infinity, which is not below 0.
            if (!float.IsFinite(c.TuneKoeff) || c.TuneKoeff < 0) throw Broken(CarsFile, i, label, $"tuneKoeff is {c.TuneKoeff}; it must be 0 or more.");
            CarFigureRules.Check(Rules(CarsFile), ContentRules.Entry(i, label), c, CarFigureRules.NoParts);
        }
        if (!cars[0].Owned) throw Broken(CarsFile, 0, cars[0].CarName, "car 0 must be owned from the start: a new profile selects it.");
        if (cars[0].Locked) throw Broken(CarsFile, 0, cars[0].CarName, "car 0 must not be locked: a new profile selects it.");
    }

    private static void CheckPaints(PaintDefinition[] paints)
    {
        if (paints.Length == 0) throw new CatalogueException($"{PaintsFile}: there are no paints.");
        for (int i = 0; i < paints.Length; i++)
        {
            // The label is left empty because the name that would label the entry is the one being
            // tested. Unlike cars, a paint's matId is not compared with its position.
            Named(PaintsFile, i, "", "name", paints[i].Name);
            Colour(PaintsFile, i, paints[i].Name, "color", paints[i].Color);
        }
    }

    private static void CheckChapters(ChapterDefinition[] chapters)
    {
        if (chapters.Length == 0) throw new CatalogueException($"{ChaptersFile}: there are no chapters.");
        // Position of the chapter marked current, or -1 while none has been seen; the loop and the
        // test after it together demand exactly one.
        int current = -1;
        for (int i = 0; i < chapters.Length; i++)
        {
            var c = chapters[i];
            IdIsPosition(ChaptersFile, i, c.Title, "chapterId", c.ChapterId);
            Named(ChaptersFile, i, "", "title", c.Title);
            Named(ChaptersFile, i, c.Title, "sprite", c.Sprite);
            // GameCatalogue draws the badge from this number when the world has no picture of that
            // name; without a number the chapter would be left with no picture.
            if (ProceduralAssets.ChapterBadgeNumber(c.Sprite) == null)
                throw Broken(ChaptersFile, i, c.Title, $"sprite \"{c.Sprite}\" names no picture; a chapter's is its badge, \"chapter.1\" and up.");
            if (c.Season < 0) throw Broken(ChaptersFile, i, c.Title, $"season is {c.Season}; seasons count from 0.");
            if (!float.IsFinite(c.XPos) || !float.IsFinite(c.YPos)) throw Broken(ChaptersFile, i, c.Title, "xPos and yPos must be numbers.");
            // The remaining tests concern only the starting chapter. If chapters 0 and 2 are both
            // current, the fault is raised at 2 and names 0.
            if (!c.Current) continue;
            if (current >= 0) throw Broken(ChaptersFile, i, c.Title, $"only one chapter starts current, and chapter {current} already does.");
            current = i;
            if (c.Locked) throw Broken(ChaptersFile, i, c.Title, "the chapter a new profile starts in must not be locked.");
            if (c.Season != 0) throw Broken(ChaptersFile, i, c.Title, "the chapter a new profile starts in must belong to season 0.");
        }
        if (current < 0) throw new CatalogueException($"{ChaptersFile}: no chapter starts current; a new profile needs one to start in.");
    }

    private static void CheckLevels(LevelDefinition[] levels, ChapterDefinition[] chapters)
    {
        // Marks each chapter that some level points at; the last loop reports the first one left
        // unmarked.
        var hasLevels = new bool[chapters.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            var l = levels[i];
            var label = l.BossName;
            IdIsPosition(LevelsFile, i, label, "raceId", l.RaceId);
            Named(LevelsFile, i, "", "bossName", l.BossName);
            // The unsigned cast tests both ends at once: -1 becomes 4294967295, which is above any
            // length. It has to come before chapterId is used as an index below.
            if ((uint)l.ChapterId >= (uint)chapters.Length)
                throw Broken(LevelsFile, i, label, $"chapterId {l.ChapterId} is not a chapter position (0 to {chapters.Length - 1}).");
            hasLevels[l.ChapterId] = true;
            // NoChapter is also the value a level gets when the file leaves unlocksChapter out.
            if (l.UnlocksChapter != Level.NoChapter && (uint)l.UnlocksChapter >= (uint)chapters.Length)
                throw Broken(LevelsFile, i, label, $"unlocksChapter {l.UnlocksChapter} is neither a chapter position (0 to {chapters.Length - 1}) nor {Level.NoChapter} for none.");
            if (l.StartsNewSeason)
            {
                // A level in a season 0 chapter needs some chapter of season 1, wherever that
                // chapter stands in the list.
                int next = chapters[l.ChapterId].Season + 1;
                if (!chapters.Any(c => c.Season == next))
                    throw Broken(LevelsFile, i, label, $"startsNewSeason is set, but no chapter belongs to season {next}; the map would be empty.");
            }
            var rules = RaceModes.Of(l.PreCombatMode);
            if (!rules.Content.Allowed)
                throw Broken(LevelsFile, i, label, $"preCombatMode {rules.Name} has no race rules; give boss levels one of the four race modes and isBossRace.");
            // sceneId and configId name a track and one of its configurations: ContentCheck resolves them.
            if (!float.IsFinite(l.LevelTime) || l.LevelTime <= 0)
                throw Broken(LevelsFile, i, label, $"levelTime is {l.LevelTime}; it must be above 0.");
            if (l.CountdownTime <= 0)
                throw Broken(LevelsFile, i, label, $"countdownTime is {l.CountdownTime}; it must be above 0.");
            // One second is taken off the countdown before comparing. With levelTime 61 bronze is
            // 79.3, so a countdown of 80 leaves 79 and is refused, while 81 leaves 80 and passes.
            if (rules.Content.LimitAfterBronze && l.CountdownTime - 1 <= l.LevelTime * 1.3f)
                throw Broken(LevelsFile, i, label, $"countdownTime {l.CountdownTime} runs out before a bronze time (levelTime {l.LevelTime} x 1.3) can be driven.");
            // Modes without a points target may leave maxPoints at 0.
            if (rules.Content.PointsTarget && l.MaxPoints <= 0)
                throw Broken(LevelsFile, i, label, $"maxPoints is {l.MaxPoints}; {rules.Name} levels are graded against it, so it must be above 0.");
            // The length is tested first because CreateLevels reads positions 0, 1 and 2. The
            // amounts are not required to fall from gold to bronze.
            if (l.RewardMoney.Length != 3 || l.RewardMoney.Any(v => v < 0))
                throw Broken(LevelsFile, i, label, "rewardMoney must hold three amounts of 0 or more: gold, silver, bronze.");
            if (l.RewardXP.Length != 3 || l.RewardXP.Any(v => v < 0))
                throw Broken(LevelsFile, i, label, "rewardXP must hold three amounts of 0 or more: gold, silver, bronze.");
            if (rules.HasRival)
            {
                // A missing rivalCar is null and fails here too. Modes without a rival skip both
                // tests.
                if (l.RivalCar != RivalTemplate)
                    throw Broken(LevelsFile, i, label, $"{rules.Name} levels race a rival: rivalCar must be \"{RivalTemplate}\".");
                if (!float.IsFinite(l.RivalSpeedMultiplier) || l.RivalSpeedMultiplier <= 0)
                    throw Broken(LevelsFile, i, label, $"rivalSpeedMultiplier is {l.RivalSpeedMultiplier}; it must be above 0.");
            }
            if (l.Locked && !l.IsBossRace)
                throw Broken(LevelsFile, i, label, "an ordinary level may not start locked: nothing unlocks it later.");
            if (l.IsBossRace)
            {
                // Looking ahead is enough, and it also limits a chapter to one boss, since a
                // second would follow the first. Levels of other chapters may come after: a boss
                // at 3 in chapter 0 fails if level 5 is in chapter 0, not if it is in chapter 1.
                for (int j = i + 1; j < levels.Length; j++)
                    if (levels[j].ChapterId == l.ChapterId)
                        throw Broken(LevelsFile, i, label, $"a chapter's boss level must be its last level, but level {j} of chapter {l.ChapterId} follows it.");
            }
        }
        for (int c = 0; c < chapters.Length; c++)
            if (!hasLevels[c]) throw new CatalogueException($"{LevelsFile}: chapter {c} ({chapters[c].Title}) has no levels; it could never be passed.");
    }

    /// <summary>
    /// A whole career's pay fits in the money and XP a profile holds: the start amounts plus the gold rewards of every
    /// level, the most its first passes can pay. Beyond that the counters would stop at their limit and lose the rest.
    /// </summary>
    private static void CheckCareerPay(ProfileDefinition profile, LevelDefinition[] levels)
    {
        // The sums are long so that going past the int limit is seen, not wrapped: 2147483000 plus
        // 1000 gives 2147484000, above 2147483647. Testing after each level keeps them small and
        // names the level that crosses the limit.
        long money = profile.StartMoney, xp = profile.StartXP;
        for (int i = 0; i < levels.Length; i++)
        {
            // Takes the largest of the three amounts, as their order is not checked.
            money += levels[i].RewardMoney.Max();
            xp += levels[i].RewardXP.Max();
            foreach (var (what, sum) in new[] { ("money", money), ("XP", xp) })
                if (sum > int.MaxValue)
                    throw Broken(LevelsFile, i, levels[i].BossName,
                        $"the start {what} and the gold {what} of levels 0 to {i} come to {sum}, more than the {int.MaxValue} a profile can hold.");
        }
    }

    private static void CheckStore(StoreDefinition[] store, int carCount)
    {
        // An empty store passes.
        for (int i = 0; i < store.Length; i++)
        {
            var s = store[i];
            var label = s.StoreitemName;
            IdIsPosition(StoreFile, i, label, "storeitemId", s.StoreitemId);
            Named(StoreFile, i, "", "storeitemName", s.StoreitemName);
            if (s.Money < 0) throw Broken(StoreFile, i, label, $"money is {s.Money}; an offer cannot take money.");
            // Money packs are tested too; one that leaves carId out gets 0, which is valid because
            // CheckCars demands at least one car.
            if ((uint)s.CarId >= (uint)carCount) throw Broken(StoreFile, i, label, $"carId {s.CarId} is not a car position (0 to {carCount - 1}).");
            Colour(StoreFile, i, label, "labelColor", s.LabelColor);
        }
    }

    private static void CheckLeaderboard(LeaderboardDefinition board)
    {
        var entries = board.Entries;
        // Position of the player's entry, or -1 while none is found, so an empty board fails the
        // test after the loop.
        int player = -1;
        for (int i = 0; i < entries.Length; i++)
        {
            var t = entries[i];
            IdIsPosition(LeaderboardFile, i, t.Name, "topId", t.TopId);
            Named(LeaderboardFile, i, "", "name", t.Name);
            if (!t.IsPlayer) continue;
            if (player >= 0) throw Broken(LeaderboardFile, i, t.Name, $"isPlayer is set, but entry {player} already stands for the player; exactly one may.");
            player = i;
        }
        if (player < 0) throw new CatalogueException($"{LeaderboardFile}: no entry has isPlayer; exactly one must stand for the player.");

        var bonus = board.BonusBySeasonPlace;
        // Places count from 1 and index 0 is used as well, so 4 entries need 5 bonuses. This
        // guards the indexing in the loop below; a longer list is accepted.
        if (bonus.Length < entries.Length + 1)
            throw new CatalogueException($"{LeaderboardFile}: bonusBySeasonPlace has {bonus.Length} entries, but it needs one at index 0 and at every place 1 to {entries.Length}.");
        // The end is inclusive, to reach the last place. Bonuses beyond it are not tested.
        for (int i = 0; i <= entries.Length; i++)
            if (bonus[i] < 100)
                throw new CatalogueException($"{LeaderboardFile}: bonusBySeasonPlace entry {i}: the bonus is {bonus[i]}; it must be 100 or more, or its counter would never move.");
    }
}

using System.Globalization;
using Countersteer.Game.Profile;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Catalogue;

/// <summary>
/// Everything the career is made of, as checked by <see cref="CatalogueLoader"/>. The game's records are made afresh
/// on every request, so the run-time flags of one world never leak into another.
/// </summary>
public sealed class GameCatalogue
{
    public required ProfileDefinition Profile { get; init; }
    /// <summary>
    /// Order matters: GarageRules.CrossCheck uses a store offer's CarId as an index into this list.
    /// </summary>
    public required IReadOnlyList<CarDefinition> Cars { get; init; }
    /// <summary>
    /// Looked up by MatId rather than by position; the content checks require each car's SkinId and
    /// each skin part's ItemId to match one.
    /// </summary>
    public required IReadOnlyList<PaintDefinition> Paints { get; init; }
    public required IReadOnlyList<ChapterDefinition> Chapters { get; init; }
    public required IReadOnlyList<LevelDefinition> Levels { get; init; }
    public required IReadOnlyList<StoreDefinition> StoreItems { get; init; }
    public required IReadOnlyList<TopDefinition> Leaderboard { get; init; }
    public required IReadOnlyList<int> BonusBySeasonPlace { get; init; }
    /// <summary>
    /// Stays in definition form: GarageRules reads it by category index, and ApplyTo does not hand
    /// it to the manager.
    /// </summary>
    public required PartsDefinition Parts { get; init; }

    public int StartMoney => Profile.StartMoney;
    public int StartXP => Profile.StartXP;

    /// <summary>Sets the profile manager's authored values: start money and XP, and the car, paint, chapter, level and store lists.</summary>
    public void ApplyTo(SaveLoadManager m)
    {
        // The manager's own world wins over the current one. If both are null the lists are still
        // built, with templates held by name and pictures left null.
        var world = m.SceneObject?.World ?? GameWorld.CurrentOrNull;
        m.m_playerMoney = Profile.StartMoney;
        m.m_playerXP = Profile.StartXP;
        m.m_playerLevel = Profile.PlayerLevel;
        m.m_gameCarsList = CreateCars(world);
        m.m_materialsList = CreateMaterials();
        m.m_chaptersList = CreateChapters(world);
        m.m_levelsList = CreateLevels(world);
        m.m_storeItemsList = CreateStoreItems(world);
    }

    /// <summary>
    /// ToList runs the projection at once, so names resolve against the world as it is during this
    /// call. FromHex gives null for a malformed colour, and reading Value would then throw.
    /// </summary>
    public List<GameCarObject> CreateCars(GameWorld? world) => Cars.Select(c => new GameCarObject
    {
        carId = c.CarId,
        carName = c.CarName,
        carPrefab = TemplateOf(world, c.CarPrefab),
        carPrefab2d = TemplateOf(world, c.CarPrefab2d),
        carPrefab2dTop = TemplateOf(world, c.CarPrefab2dTop),
        defaultSkin = new Material(Color.FromHex(c.DefaultSkin)!.Value),
        unlockXP = c.UnlockXP,
        gainLevel = c.GainLevel,
        price = c.Price,
        rating = c.Rating,
        mass = c.Mass,
        power = c.Power,
        brakingPower = c.BrakingPower,
        handling = c.Handling,
        grip = c.Grip,
        tuneKoeff = c.TuneKoeff,
        special = c.Special,
        locked = c.Locked,
        owned = c.Owned,
        engineId = c.EngineId,
        brakesId = c.BrakesId,
        suspensionId = c.SuspensionId,
        skinId = c.SkinId,
        rimsId = c.RimsId,
    }).ToList();

    /// <summary>
    /// The cast only makes the element type fit the nullable list; no null entry is produced. A
    /// paint's Name is not carried over.
    /// </summary>
    public List<CarMaterial?> CreateMaterials() =>
        Paints.Select(p => (CarMaterial?)new CarMaterial { matId = p.MatId, mat = new Material(Color.FromHex(p.Color)!.Value) }).ToList();

    public List<Chapter> CreateChapters(GameWorld? world) => Chapters.Select(c => new Chapter
    {
        chapterId = c.ChapterId,
        season = c.Season,
        passed = c.Passed,
        locked = c.Locked,
        chapterUnlockXP = c.ChapterUnlockXP,
        sprite = ChapterPicture(world, c.Sprite),
        x_pos = c.XPos,
        y_pos = c.YPos,
        current = c.Current,
    }).ToList();

    /// <summary>
    /// Reward arrays are read by position: [500, 300, 100] gives 500 for gold, 300 for silver and
    /// 100 for bronze, and a shorter array throws. Scene 2 with configuration 1 looks up "Track_2"
    /// and "Track_2_Config_1". A level without a rival keeps null instead of a template with no
    /// name.
    /// </summary>
    public List<Level> CreateLevels(GameWorld? world) => Levels.Select(l => new Level
    {
        chapterId = l.ChapterId,
        unlocksChapter = l.UnlocksChapter,
        startsNewSeason = l.StartsNewSeason,
        raceId = l.RaceId,
        sceneId = l.SceneId,
        configId = l.ConfigId,
        locked = l.Locked,
        passed = l.Passed,
        maxPoints = l.MaxPoints,
        levelTime = l.LevelTime,
        countdownTime = l.CountdownTime,
        rewardMoney_1 = l.RewardMoney[0],
        rewardMoney_2 = l.RewardMoney[1],
        rewardMoney_3 = l.RewardMoney[2],
        rewardXP_1 = l.RewardXP[0],
        rewardXP_2 = l.RewardXP[1],
        rewardXP_3 = l.RewardXP[2],
        preCombatMode = l.PreCombatMode,
        sprite = PictureOf(world, TrackPictureName(l.SceneId)),
        configSprite = PictureOf(world, ConfigPictureName(l.SceneId, l.ConfigId)),
        RivalCar = l.RivalCar is { } rival ? TemplateOf(world, rival) : null,
        rivalSpeedMultiplier = l.RivalSpeedMultiplier,
        isBossRace = l.IsBossRace,
        bossName = l.BossName,
    }).ToList();

    /// <summary>
    /// A money pack that leaves out carId gets 0, which is also a valid car index, so test money
    /// above 0 before reading carID, as GarageRules.CrossCheck does.
    /// </summary>
    public List<StoreItem> CreateStoreItems(GameWorld? world) => StoreItems.Select(s => new StoreItem
    {
        isSpecialPack = s.IsSpecialPack,
        storeitemName = s.StoreitemName,
        carName = s.CarName,
        carPower = s.CarPower,
        economy = s.Economy,
        storeitemId = s.StoreitemId,
        money = s.Money,
        carID = s.CarId,
        sprite = PictureOf(world, s.Sprite),
        BGsprite = PictureOf(world, s.BgSprite),
        labelColor = Color.FromHex(s.LabelColor)!.Value,
    }).ToList();

    /// <summary>The leaderboard entries, in authored order (the order their saved points are read back in).</summary>
    public List<TopItem> CreateTopItems(GameWorld? world) => Leaderboard.Select(t => new TopItem
    {
        topId = t.TopId,
        name = t.Name,
        points = t.Points,
        place = t.Place,
        sprite = t.Sprite is { } s ? PictureOf(world, s) : null,
        carPrefab2d = t.CarPrefab2d is { } p ? TemplateOf(world, p) : null,
        pointsMult = t.PointsMult,
        isPlayer = t.IsPlayer,
    }).ToList();

    /// <summary>
    /// Returns a fresh array, so a caller may change it without altering the catalogue.
    /// </summary>
    public int[] CreateBonusBySeasonPlace() => BonusBySeasonPlace.ToArray();

    /// <summary>Name of the picture of a track scene, shown for its levels.</summary>
    public static string TrackPictureName(int sceneId) => "Track_" + sceneId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Name of the picture of one configuration of a track scene.</summary>
    public static string ConfigPictureName(int sceneId, int configId) =>
        TrackPictureName(sceneId) + "_Config_" + configId.ToString(CultureInfo.InvariantCulture);

    // A template registered already is used as it is; one registered later is found by name when it is instantiated.
    private static Template TemplateOf(GameWorld? world, string name) =>
        world != null && world.Templates.TryGetValue(name, out var t) ? t : Template.Named(name);

    // Badges past the ones made at start-up are drawn the first time a chapter names one.
    private static Picture? ChapterPicture(GameWorld? world, string name)
    {
        if (world == null) return null;
        if (PictureOf(world, name) is { } made) return made;
        if (Procedural.ProceduralAssets.ChapterBadgeNumber(name) is not int n) return null;
        return world.Pictures[name] = Procedural.ProceduralAssets.Shared.ChapterBadge(n);
    }

    /// <summary>
    /// Unlike a template, a missing picture has no by-name fallback: it becomes null and stays null
    /// in that record even if it is registered later. Register pictures before creating records.
    /// </summary>
    private static Picture? PictureOf(GameWorld? world, string name) =>
        world != null && world.Pictures.TryGetValue(name, out var p) ? p : null;
}

using Countersteer.Game.Race;

namespace Countersteer.Content.Catalogue;

// The catalogue files as written in Data/*.json. Member names are the camel-case forms of these properties.
// Pictures and templates are named by string and found in the world when the catalogue is applied.

/// <summary>profile.json: what a new profile starts with.</summary>
public sealed record ProfileDefinition
{
    public required int StartMoney { get; init; }
    public required int StartXP { get; init; }
    public int PlayerLevel { get; init; }
}

/// <summary>One entry of cars.json.</summary>
public sealed record CarDefinition
{
    public required int CarId { get; init; }
    public required string CarName { get; init; }
    /// <summary>The drivable template spawned for races.</summary>
    public required string CarPrefab { get; init; }
    /// <summary>The flat picture template for the garage and the main menu.</summary>
    public required string CarPrefab2d { get; init; }
    /// <summary>The flat picture template for the leaderboard.</summary>
    public required string CarPrefab2dTop { get; init; }
    /// <summary>Body colour "#RRGGBB" used when no paint matches the installed skin id.</summary>
    public required string DefaultSkin { get; init; }
    public int UnlockXP { get; init; }
    public int GainLevel { get; init; }
    public required int Price { get; init; }
    public required int Rating { get; init; }
    public required int Mass { get; init; }
    public required int Power { get; init; }
    public required int BrakingPower { get; init; }
    public required int Handling { get; init; }
    public required int Grip { get; init; }
    public required float TuneKoeff { get; init; }
    public bool Special { get; init; }
    public bool Locked { get; init; }
    public bool Owned { get; init; }
    public int EngineId { get; init; }
    public int BrakesId { get; init; }
    public int SuspensionId { get; init; }
    public int SkinId { get; init; }
    public int RimsId { get; init; }
}

/// <summary>One entry of paints.json.</summary>
public sealed record PaintDefinition
{
    public required int MatId { get; init; }
    public required string Name { get; init; }
    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public required string Color { get; init; }
}

/// <summary>One entry of chapters.json.</summary>
public sealed record ChapterDefinition
{
    public required int ChapterId { get; init; }
    /// <summary>The chapter's name, drawn on its map picture.</summary>
    public required string Title { get; init; }
    public required int Season { get; init; }
    public bool Passed { get; init; }
    public bool Locked { get; init; }
    public bool Current { get; init; }
    public int ChapterUnlockXP { get; init; }
    /// <summary>Name of the chapter's map picture.</summary>
    public required string Sprite { get; init; }
    public required float XPos { get; init; }
    public required float YPos { get; init; }
}

/// <summary>One entry of levels.json. The level's pictures are "Track_&lt;sceneId&gt;" and "Track_&lt;sceneId&gt;_Config_&lt;configId&gt;".</summary>
public sealed record LevelDefinition
{
    public required int RaceId { get; init; }
    public required int ChapterId { get; init; }
    /// <summary>The name the levels list shows, for every level.</summary>
    public required string BossName { get; init; }
    public required PreCombatMode PreCombatMode { get; init; }
    public required int SceneId { get; init; }
    public required int ConfigId { get; init; }
    public int MaxPoints { get; init; }
    public required float LevelTime { get; init; }
    public required int CountdownTime { get; init; }
    /// <summary>Money for gold, silver and bronze.</summary>
    public required int[] RewardMoney { get; init; }
    /// <summary>XP for gold, silver and bronze.</summary>
    public required int[] RewardXP { get; init; }
    public string? RivalCar { get; init; }
    public float RivalSpeedMultiplier { get; init; } = 1f;
    public bool IsBossRace { get; init; }
    public int UnlocksChapter { get; init; } = Countersteer.Game.Profile.Level.NoChapter;
    public bool StartsNewSeason { get; init; }
    public bool Locked { get; init; }
    public bool Passed { get; init; }
}

/// <summary>One entry of store.json: a money pack (money above 0) or a car (carId).</summary>
public sealed record StoreDefinition
{
    public required int StoreitemId { get; init; }
    public bool IsSpecialPack { get; init; }
    public required string StoreitemName { get; init; }
    public string CarName { get; init; } = "";
    public string CarPower { get; init; } = "";
    public string Economy { get; init; } = "";
    public int Money { get; init; }
    public int CarId { get; init; }
    public required string Sprite { get; init; }
    public required string BgSprite { get; init; }
    public string LabelColor { get; init; } = "#F2F5F8";
}

/// <summary>One leaderboard entry of leaderboard.json.</summary>
public sealed record TopDefinition
{
    public required int TopId { get; init; }
    public required string Name { get; init; }
    public required int Points { get; init; }
    public int Place { get; init; }
    public string? Sprite { get; init; }
    public string? CarPrefab2d { get; init; }
    public int PointsMult { get; init; }
    public bool IsPlayer { get; init; }
}

/// <summary>leaderboard.json: the entries and the season bonus in money by place (index 0 is the place of an unfilled panel).</summary>
public sealed record LeaderboardDefinition
{
    public required TopDefinition[] Entries { get; init; }
    public required int[] BonusBySeasonPlace { get; init; }
}

using Countersteer.Game.Race;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.Profile;

// The authored catalogues. Lists are read by position, and every id equals its record's position in its list.

/// <summary>One car of the car catalogue.</summary>
public sealed class GameCarObject
{
    public int carId;
    public string carName = "";
    public Template? carPrefab;
    public Template? carPrefab2d;
    public Template? carPrefab2dTop;
    public Material? defaultSkin;
    public int unlockXP;
    public int gainLevel;
    public int price;
    public int rating;
    public int mass;
    public int power;
    public int brakingPower;
    public int handling;
    public int grip;
    public float tuneKoeff;
    public bool special;
    public bool locked;
    public bool owned;
    public int engineId;
    public int brakesId;
    public int suspensionId;
    public int skinId;
    public int rimsId;
}

/// <summary>One paint: the skin id that selects it and the material for the car body.</summary>
public sealed class CarMaterial
{
    public int matId;
    public Material? mat;
}

/// <summary>One chapter of the career map.</summary>
public sealed class Chapter
{
    public int chapterId;
    public int season;
    public bool passed;
    public bool locked;
    public int chapterUnlockXP;
    public Picture? sprite;
    public float x_pos;
    public float y_pos;
    public bool current;
}

/// <summary>One race of a chapter.</summary>
public sealed class Level
{
    /// <summary>The <see cref="unlocksChapter"/> of a level that unlocks no chapter.</summary>
    public const int NoChapter = 500;

    public int chapterId;
    public int unlocksChapter = NoChapter;
    public bool startsNewSeason;
    public int raceId;
    public int sceneId;
    public int configId;
    public bool locked;
    public bool passed;
    public int maxPoints;
    public float levelTime;
    public int countdownTime;
    public int rewardMoney_1;
    public int rewardMoney_2;
    public int rewardMoney_3;
    public int rewardXP_1;
    public int rewardXP_2;
    public int rewardXP_3;
    public PreCombatMode preCombatMode;
    public Picture? sprite;
    public Picture? configSprite;
    public Template? RivalCar;
    public float rivalSpeedMultiplier;
    public bool isBossRace;
    public string bossName = "";
}

/// <summary>One store offer, for display: a money pack or a car.</summary>
public sealed class StoreItem
{
    public bool isSpecialPack;
    public string storeitemName = "";
    public string carName = "";
    public string carPower = "";
    public string economy = "";
    public int storeitemId;
    public int money;
    public int carID;
    public Picture? sprite;
    public Picture? BGsprite;
    public Color labelColor = Color.White;
}

/// <summary>One leaderboard entry; exactly one stands for the player.</summary>
public sealed class TopItem
{
    public int topId;
    public string name = "";
    public int points;
    public int place;
    public Picture? sprite;
    public Template? carPrefab2d;
    public int pointsMult;
    public bool isPlayer;
}

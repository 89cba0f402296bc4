using System.Globalization;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Career;

/// <summary>What "cups.json" holds: the best cup won in each level, by the level's id ("Gold", "Silver", "Bronze").</summary>
public sealed class CupRecord
{
    public int Version { get; set; } = 1;
    public Dictionary<string, string> Levels { get; set; } = new();
}

/// <summary>
/// The best cup won in each level, shown on its card in the levels list. It is kept in a file of its own beside the
/// profile, so the save's format stays as it is; a broken or missing file only means no cups are known.
/// </summary>
public static class BestCups
{
    public const string FileName = "cups.json";

    // The file as last read or written in this world (class-wide state starts again with every world).
    private static CupRecord? _record;

    /// <summary>3 for gold down to 1 for bronze; 0 for no cup or a name that is none of the three.</summary>
    public static int Rank(string? metal) => metal switch
    {
        RaceGrading.Gold => 3,
        RaceGrading.Silver => 2,
        RaceGrading.Bronze => 1,
        _ => 0,
    };

    private static CupRecord Kept(GameWorld world) => _record ??= SideFiles.Read<CupRecord>(world, FileName) ?? new CupRecord();

    private static string Key(int levelId) => levelId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The best cup won in level <paramref name="levelId"/>, or null when none is known.</summary>
    public static string? BestOf(GameWorld world, int levelId) =>
        Kept(world).Levels.TryGetValue(Key(levelId), out var metal) && Rank(metal) > 0 ? metal : null;

    /// <summary>Keeps <paramref name="metal"/> for the level when it beats the cup kept (written at once, atomically);
    /// true when it did.</summary>
    public static bool Record(GameWorld world, int levelId, string metal)
    {
        if (Rank(metal) <= Rank(BestOf(world, levelId))) return false;
        Kept(world).Levels[Key(levelId)] = metal;
        SideFiles.Write(world, FileName, Kept(world));
        return true;
    }
}

using System.Globalization;
using Countersteer.Game.Leaderboard;
using Countersteer.Game.Profile;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Store;

/// <summary>What "gifts.json" holds: the leaderboard's time step in which each money offer was last taken, by offer.</summary>
public sealed class GiftRecord
{
    public int Version { get; set; } = 1;
    public Dictionary<string, long> Taken { get; set; } = new();
}

/// <summary>
/// The store's money offers are daily gifts: each can be taken once in a day of the leaderboard's clock (its
/// 100 000-second steps) and comes back when the next one begins. Nothing here is bought with real money, so an
/// offer handing out money without end would make every price of the garage meaningless. A clock turned back gives
/// nothing extra: the offer waits until the clock is past the day it was taken in again.
/// </summary>
public sealed class DailyGifts : Component
{
    public const string FileName = "gifts.json";

    public static DailyGifts? Instance;

    private GiftRecord? _record;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    private GiftRecord Record => _record ??= SideFiles.Read<GiftRecord>(World, FileName) ?? new GiftRecord();

    /// <summary>Whether an offer last taken in day <paramref name="taken"/> (null: never) can be taken in day <paramref name="today"/>.</summary>
    public static bool CanTake(long? taken, long today) => taken is not long t || today > t;

    /// <summary>Wall-clock ticks from <paramref name="nowTicks"/> until an offer taken in day <paramref name="taken"/>
    /// comes back; 0 when it is there to take.</summary>
    public static long TicksUntilBack(long? taken, long nowTicks) =>
        taken is long t && !CanTake(t, TopManager.TimeStep(nowTicks)) ? (t + 1) * TopManager.TicksPerStep - nowTicks : 0;

    /// <summary>A wait as the card says it: "Back in 3 h 05 min", "Back in 2 d 4 h" for a clock turned far back.</summary>
    public static string BackIn(long ticks)
    {
        long minutes = Math.Max(1, (ticks + TimeSpan.TicksPerMinute - 1) / TimeSpan.TicksPerMinute);
        long days = minutes / (24 * 60), hours = minutes / 60 % 24, mins = minutes % 60;
        var c = CultureInfo.InvariantCulture;
        if (days > 0) return string.Format(c, "Back in {0} d {1} h", days, hours);
        if (hours > 0) return string.Format(c, "Back in {0} h {1:00} min", hours, mins);
        return string.Format(c, "Back in {0} min", mins);
    }

    private static string Key(int offer) => offer.ToString(CultureInfo.InvariantCulture);

    /// <summary>The day offer <paramref name="offer"/> was last taken in, or null.</summary>
    public long? TakenIn(int offer) => Record.Taken.TryGetValue(Key(offer), out var t) ? t : null;

    /// <summary>Ticks until the offer comes back by the world's clock; 0 when it can be taken now.</summary>
    public long TicksUntilBack(int offer) => TicksUntilBack(TakenIn(offer), World.Clock.NowTicks);

    /// <summary>
    /// Takes the offer if today allows it: records the day (written at once, atomically) and pays the money through
    /// the offer's own grant. False, and nothing paid, when it was already taken today or on a later day.
    /// </summary>
    public bool Take(int offer, StoreItemUI grant, int money)
    {
        long today = TopManager.TimeStep(World.Clock.NowTicks);
        if (!CanTake(TakenIn(offer), today)) return false;
        Record.Taken[Key(offer)] = today;
        SideFiles.Write(World, FileName, Record);
        grant.GiveMoney(money);
        return true;
    }
}

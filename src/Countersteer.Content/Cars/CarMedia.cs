using Countersteer.Content.Procedural;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Cars;

/// <summary>The generated sounds and pictures the cars use: the world's own copy by name when it has one, else the
/// generated assets of the run.</summary>
internal static class CarMedia
{
    public const string EngineIdle = "engine.idle";
    public const string EngineRevUp = "engine.revup";
    public const string EngineRevDown = "engine.revdown";
    public const string EngineLimiter = "engine.limiter";
    public const string Engine6Idle = "engine6.idle";
    public const string Engine6RevUp = "engine6.revup";
    public const string Engine6RevDown = "engine6.revdown";
    public const string Engine6Limiter = "engine6.limiter";
    /// <summary>The steady loop of gear 1 to 3, on or off the throttle, of the four- or six-cylinder engine.</summary>
    public static string GearLoop(int gear, bool onThrottle, bool six) =>
        $"{(six ? "engine6" : "engine")}.gear{gear}.{(onThrottle ? "up" : "down")}";
    public const string TyreSqueal = "tyres.squeal";
    public const string ShadowSheet = "shadow.car.sheet";

    public static AudioClip? Sound(GameWorld world, string name)
    {
        if (world.Sounds.TryGetValue(name, out var clip)) return clip;
        return ProceduralAssets.Shared.Clips.TryGetValue(name, out clip) ? clip : null;
    }

    public static Picture? Picture(GameWorld world, string name)
    {
        if (world.Pictures.TryGetValue(name, out var picture)) return picture;
        return ProceduralAssets.Shared.Pictures.TryGetValue(name, out picture) ? picture : null;
    }
}

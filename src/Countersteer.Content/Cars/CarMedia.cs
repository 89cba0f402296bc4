using Countersteer.Content.Generated;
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
    public const string Gear1Up = "engine.gear1.up";
    public const string Gear2Up = "engine.gear2.up";
    public const string Gear3Up = "engine.gear3.up";
    public const string Gear1Down = "engine.gear1.down";
    public const string Gear2Down = "engine.gear2.down";
    public const string Gear3Down = "engine.gear3.down";
    public const string TyreSqueal = "tyres.squeal";
    public const string ShadowSheet = "shadow.car.sheet";

    public static AudioClip? Sound(GameWorld world, string name)
    {
        if (world.Sounds.TryGetValue(name, out var clip)) return clip;
        return GeneratedAssets.Shared.Clips.TryGetValue(name, out clip) ? clip : null;
    }

    public static Picture? Picture(GameWorld world, string name)
    {
        if (world.Pictures.TryGetValue(name, out var picture)) return picture;
        return GeneratedAssets.Shared.Pictures.TryGetValue(name, out picture) ? picture : null;
    }
}

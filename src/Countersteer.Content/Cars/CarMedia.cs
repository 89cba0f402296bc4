namespace Countersteer.Content.Cars;

/// <summary>The names under which the generated sounds and pictures the cars use are registered.</summary>
internal static class CarMedia
{
    public const string EngineIdle = "engine_idle";
    public const string EngineRevUp = "engine_rev_up";
    public const string EngineRevDown = "engine_rev_down";
    public const string EngineLimiter = "engine_limiter";
    public const string TyreSqueal = "tyre_squeal";
    public const string Gear1Up = "engine_gear1_up";
    public const string Gear2Up = "engine_gear2_up";
    public const string Gear3Up = "engine_gear3_up";
    public const string Gear1Down = "engine_gear1_down";
    public const string Gear2Down = "engine_gear2_down";
    public const string Gear3Down = "engine_gear3_down";
    public const string ShadowSheet = "car_shadow_sheet";
}

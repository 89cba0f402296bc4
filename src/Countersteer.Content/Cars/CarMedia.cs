using System.Collections.Concurrent;
using Countersteer.Content.Generated;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Cars;

/// <summary>The generated sounds and pictures the cars use: the world's own copy by name when it has one, else the
/// generated assets of the run.</summary>
internal static class CarMedia
{
    // Four-cylinder recordings for the cars with the recordings state machine, six-cylinder ones for the others.
    public const string EngineIdle = "engine.idle";
    public const string EngineRevUp = "engine.revup";
    public const string EngineRevDown = "engine.revdown";
    public const string EngineLimiter = "engine.limiter";
    public const string Engine6RevUp = "engine6.revup";
    public const string Engine6RevDown = "engine6.revdown";
    public const string Engine6Limiter = "engine6.limiter";
    public const string TyreSqueal = "tyres.squeal";
    public const string ShadowSheet = "shadow.car.sheet";

    // Cut once per run and shared by every world, like the recordings they are cut from.
    private static readonly ConcurrentDictionary<string, AudioClip> Cuts = new();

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

    /// <summary>
    /// The per-gear rev recordings of the pitched mixer: stretches of one recording, starting higher up the rev range
    /// for the higher gears (a shift drops the revs to about 4000, not to idle). The mixer pitches them up with the revs.
    /// </summary>
    public static AudioClip? GearCut(GameWorld world, string name, float from, float to)
    {
        var source = Sound(world, name);
        if (source == null) return null;
        return Cuts.GetOrAdd($"{name}@{from:F2}-{to:F2}", key =>
        {
            int start = Math.Clamp((int)(from * source.SampleRate), 0, source.Samples.Length);
            int end = Math.Clamp((int)(to * source.SampleRate), start, source.Samples.Length);
            var samples = source.Samples.AsSpan(start, end - start).ToArray();
            // A short fade at both ends keeps the loop from clicking.
            int fade = Math.Min(samples.Length / 4, source.SampleRate / 100);
            for (int i = 0; i < fade; i++)
            {
                float g = i / (float)fade;
                samples[i] *= g;
                samples[^(i + 1)] *= g;
            }
            return new AudioClip(key, samples, source.SampleRate);
        });
    }
}

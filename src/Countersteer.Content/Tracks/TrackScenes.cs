using Countersteer.Platform.Core;

namespace Countersteer.Content.Tracks;

/// <summary>
/// The race tracks: every layout in Data/Tracks becomes the scene its "scene" number names (3 and up). A layout is
/// worked out once per run; loading its scene again only builds the objects.
/// </summary>
public static class TrackScenes
{
    private static readonly Dictionary<int, TrackModel> Models = new();
    private static readonly object Gate = new();

    /// <summary>The layouts built into the game, checked, in scene order.</summary>
    public static IReadOnlyList<TrackLayout> Layouts => ContentCheck.BuiltIn.Tracks;

    public static void Install(GameWorld world, LaunchOptions options)
    {
        foreach (var layout in Layouts)
        {
            var l = layout;
            world.RegisterScene(l.Scene, w => TrackBuilder.Build(w, Model(l)));
        }
    }

    /// <summary>The worked-out model of a layout, made on first use.</summary>
    public static TrackModel Model(TrackLayout layout)
    {
        lock (Gate)
        {
            if (!Models.TryGetValue(layout.Scene, out var model))
            {
                model = TrackPlanner.Plan(layout);
                Models[layout.Scene] = model;
            }
            return model;
        }
    }

    public static TrackModel Model(int scene) => Model(Layouts.First(l => l.Scene == scene));

    /// <summary>The suffix of a configuration that drives another of its track the other way round.</summary>
    public const string OtherWaySuffix = " (other way)";

    /// <summary>The configuration of a track that drives <paramref name="config"/> the other way round (each way finds
    /// the other), or null when the track has none.</summary>
    public static int? OtherWayOf(int scene, int config)
    {
        var track = Layouts.FirstOrDefault(l => l.Scene == scene);
        var c = track?.Configs.FirstOrDefault(x => x.Id == config);
        if (track == null || c == null) return null;
        string Base(string title) => title.Replace(OtherWaySuffix, "").Replace(" (reverse)", "");
        var twin = track.Configs.FirstOrDefault(x => x.Id != config && Base(x.Title) == Base(c.Title)
            && x.Title.EndsWith(OtherWaySuffix, StringComparison.Ordinal) != c.Title.EndsWith(OtherWaySuffix, StringComparison.Ordinal));
        return twin?.Id;
    }
}

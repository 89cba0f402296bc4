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
}

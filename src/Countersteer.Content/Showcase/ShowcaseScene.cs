using Countersteer.Platform.Core;

namespace Countersteer.Content.Showcase;

/// <summary>A development scene that shows every kind of thing the renderer draws (start it with --scene 99).</summary>
public static class ShowcaseScene
{
    public const int Index = 99;

    public static void Install(GameWorld world, LaunchOptions options) =>
        world.RegisterScene(Index, w => w.CreateObject("Showcase"));
}

using Countersteer.Platform.Core;

namespace Countersteer.Content;

/// <summary>Installs everything the game is made of into a world: scenes, templates, pictures and sounds.</summary>
public static class GameContent
{
    /// <summary>Each part of the content registers its scenes and templates here.</summary>
    private static readonly List<Action<GameWorld, LaunchOptions>> Installers = new()
    {
        // Pictures and sounds first: the scenes and the canvas look them up by name.
        (world, _) => Procedural.ProceduralAssets.Shared.InstallInto(world),
        Tracks.TrackPictures.Install,
        Showcase.ShowcaseScene.Install,
        Scenes.ShellScenes.Install,
        (world, _) => Cars.CarTemplates.Install(world),
        (world, _) => Garage.CarPictures.Install(world),
        (world, _) => Cars.RivalCarTemplate.Install(world),
        (world, _) => Cars.TutorCarTemplate.Install(world),
        Tracks.TutorialTrack.Install,
        Race.RaceContent.Install,
    };

    public static void Install(GameWorld world, LaunchOptions options)
    {
        Game.Shell.Development.Enabled = options.Dev;
        foreach (var install in Installers) install(world, options);
    }

    /// <summary>Reads and checks every content file; the first fault is a <see cref="ContentException"/> of one line.</summary>
    public static void Check(ContentFiles files) => ContentCheck.Check(files);

    /// <summary>What is wrong with the options for this content, in one line, or null when nothing is.</summary>
    public static string? CheckOptions(LaunchOptions options) => Race.RaceLaunch.CheckOptions(options);

    /// <summary>The scene to start in: the command line's choice, else the start scene.</summary>
    public static int FirstScene(GameWorld world, LaunchOptions options) =>
        options.Scene ?? (world.HasScene(0) ? 0 : Showcase.ShowcaseScene.Index);
}

using Countersteer.Content.Catalogue;
using Countersteer.Content.Scenes;
using Countersteer.Content.Tracks;

namespace Countersteer.Content;

/// <summary>All the content, read and checked: the catalogue, the news, the track layouts in scene order and the
/// tutorial's practice ground (none when the content has no tutorial.json).</summary>
public sealed record CheckedContent(GameCatalogue Catalogue, IReadOnlyList<string> News, IReadOnlyList<TrackLayout> Tracks, TrackLayout? Tutorial = null);

/// <summary>
/// Reads and checks every content file before anything of the game runs: each file by its own rules (the catalogue
/// loader, the news, <see cref="TrackRules"/>), then every name one file gives another. The first fault is a
/// <see cref="ContentException"/> of one line naming the file, the entry and the rule; the program prints it and exits 2.
/// </summary>
public static class ContentCheck
{
    private static readonly Lazy<CheckedContent> BuiltInContent = new(() => Read(ContentFiles.BuiltIn));

    /// <summary>The game's own content, checked once per process.</summary>
    public static CheckedContent BuiltIn => BuiltInContent.Value;

    /// <summary>The content of <paramref name="files"/>, checked; the built-in files are read once per process.</summary>
    public static CheckedContent Check(ContentFiles files) => files.IsBuiltIn ? BuiltIn : Read(files);

    private static CheckedContent Read(ContentFiles files)
    {
        var catalogue = CatalogueLoader.Load(files.Read);
        var news = ShellData.ParseNews(files.Read(ShellData.NewsFile));
        var tracks = files.TrackFiles.Select(f => (File: f, Layout: TrackLayout.Parse(files.Read(f), f))).ToList();
        new ContentRules(ContentFiles.TrackFolder).Require(tracks.Count > 0, null, "there are no track layouts; every level races on one.");
        TrackRules.Unique(tracks);
        var layouts = tracks.Select(t => t.Layout).OrderBy(l => l.Scene).ToList();
        CrossReferences(catalogue, layouts);
        GarageRules.CrossCheck(catalogue);
        var tutorial = files.Exists(TutorialTrack.File) ? TrackLayout.Parse(files.Read(TutorialTrack.File), TutorialTrack.File, tutorial: true) : null;
        return new CheckedContent(catalogue, news, layouts, tutorial);
    }

    /// <summary>The templates a level may name as its rival (the rival's own template is registered by its content).</summary>
    public static readonly IReadOnlyList<string> RivalTemplates = [CatalogueLoader.RivalTemplate];

    /// <summary>Every name one file gives another resolves: a rule a line.</summary>
    private static void CrossReferences(GameCatalogue c, IReadOnlyList<TrackLayout> tracks)
    {
        var carTemplates = Cars.CarTemplates.TemplateNames.ToList();
        var cars = new ContentRules(CatalogueLoader.CarsFile);
        for (int i = 0; i < c.Cars.Count; i++)
        {
            var car = c.Cars[i];
            var e = ContentRules.Entry(i, car.CarName);
            cars.Require(carTemplates.Contains(car.CarPrefab), e, $"carPrefab \"{car.CarPrefab}\" is not a car template ({string.Join(", ", carTemplates)}).");
            cars.Require(c.Paints.Any(p => p.MatId == car.SkinId), e, $"skinId {car.SkinId} is not the matId of any paint in {CatalogueLoader.PaintsFile}.");
        }

        var levels = new ContentRules(CatalogueLoader.LevelsFile);
        for (int i = 0; i < c.Levels.Count; i++)
        {
            var l = c.Levels[i];
            var e = ContentRules.Entry(i, l.BossName);
            var track = tracks.FirstOrDefault(t => t.Scene == l.SceneId);
            levels.Require(track != null, e, $"sceneId {l.SceneId} is not the scene of any track ({string.Join(", ", tracks.Select(t => t.Scene))}).");
            levels.Require(track!.Configs.Any(k => k.Id == l.ConfigId), e,
                $"configId {l.ConfigId} is not a configuration of scene {l.SceneId}, {track.Name} ({string.Join(", ", track.Configs.Select(k => k.Id))}).");
            levels.Require(l.RivalCar is null || RivalTemplates.Contains(l.RivalCar), e, $"rivalCar \"{l.RivalCar}\" is not a rival template ({string.Join(", ", RivalTemplates)}).");
        }

        // A store offer's car is resolved by the catalogue loader itself (cars and store are one catalogue).
    }
}

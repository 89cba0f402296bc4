using System.Text.Json;
using Countersteer.Content.Catalogue;
using Countersteer.Content.Interface;
using Countersteer.Content.Interface.Screens;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Garage;
using Countersteer.Game.Ghost;
using Countersteer.Game.Leaderboard;
using Countersteer.Game.Profile;
using Countersteer.Game.Screenshots;
using Countersteer.Game.Settings;
using Countersteer.Game.Shell;
using Countersteer.Game.UiUtil;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Scenes;

/// <summary>
/// The start scene (0) with its <see cref="InitManager"/>, the menu scene (2), and the template of the objects that
/// live for the whole run: the leaderboard, the canvas with its fourteen screens, the music and interface sounds,
/// the profile manager and then the start-up object, which reads the profile manager's tutorial flag when it is created.
/// </summary>
public static class ShellScenes
{
    public const int StartScene = 0;
    public const int MenuScene = 2;
    public const string PersistentObjects = "PersistentObjects";

    /// <summary>Sound names looked up in the world's sounds; a missing sound leaves its slot silent.</summary>
    public const string RaceMusic = "music.race";
    public const string MenuMusic = "music.menu";

    /// <summary>Interface sound n is named "ui.n".</summary>
    public static string InterfaceSound(int n) => "ui." + n;

    public static void Install(GameWorld world, LaunchOptions options)
    {
        world.Templates[PersistentObjects] = new Template(PersistentObjects, root => BuildPersistentObjects(root, ApplyCatalogue));
        world.RegisterScene(StartScene, BuildStartScene);
        world.RegisterScene(MenuScene, MenuBackdrop.Build);
    }

    private static void BuildStartScene(GameWorld world)
    {
        var init = world.CreateObject("InitManager");
        init.AddComponent<InitManager>().DontDestroyObjects = world.Templates[PersistentObjects];
        MenuBackdrop.Build(world);
    }

    /// <summary>The authored lists of the profile manager, from the game's catalogue.</summary>
    public static void ApplyCatalogue(SaveLoadManager manager) => CatalogueLoader.LoadEmbedded().ApplyTo(manager);

    /// <summary>The leaderboard's entries and season bonus table, from the game's catalogue.</summary>
    public static void AuthorLeaderboard(TopManager top)
    {
        var catalogue = CatalogueLoader.LoadEmbedded();
        top.m_topItemsList = catalogue.CreateTopItems(top.World);
        top.bonusBySeasonPlace = catalogue.CreateBonusBySeasonPlace();
    }

    /// <summary>Builds the persistent objects under <paramref name="root"/>; the canvas becomes a root of its own.</summary>
    public static void BuildPersistentObjects(SceneObject root, Action<SaveLoadManager>? authorProfile)
    {
        var world = root.World;
        root.KeepAcrossSceneLoads();

        // The leaderboard comes first: the profile manager writes it when it creates a new profile.
        var top = world.CreateObject("TopManager", root).AddComponent<TopManager>();
        if (authorProfile != null) AuthorLeaderboard(top);

        // The player's own settings file (controls, volumes, ghosts) is read before any screen exists.
        world.CreateObject("PlayerSettings", root).AddComponent<PlayerSettings>();

        var canvas = CanvasBuilder.Build(world, ShellData.News, ShellData.Tips);
        Interface.Screens.NoticesScreen.Build(world);
        Interface.Screens.ReplayScreen.Build(world);
        // Continuing from the pause screen shows the HUD's pause button again; the HUD is built before that screen.
        canvas.FindChild(PauseScreen.Name)!.GetComponent<PauseMenu>()!.pauseBtn = canvas.FindChild(HudScreen.Name)?.FindChild(HudScreen.PauseButton);

        // Music: one looping source per track, all kept running and switched by muting.
        var musicObject = world.CreateObject("MusicManager", root);
        var music = musicObject.AddComponent<MusicManager>();
        var tracks = world.CreateObject("Tracks", musicObject);
        music.Music = new AudioSource?[]
        {
            Track(tracks, "Track0Race", Sound(world, RaceMusic)),
            Track(tracks, "Track1Menu", Sound(world, MenuMusic)),
        };
        musicObject.AddComponent<TrackMusic>().raceTrack = music.Music[0];
        var sounds = world.CreateObject("UISounds", root);
        var source = sounds.AddComponent<AudioSource>();
        // Interface sounds keep playing over the paused game (the pause screen's own buttons).
        source.IgnoresPause = true;
        source.Group = AudioGroup.Interface;
        var ui = sounds.AddComponent<UISounds>();
        ui.m_audioSource = source;
        ui.sound_1 = Sound(world, InterfaceSound(1));
        ui.sound_2 = Sound(world, InterfaceSound(2));
        ui.sound_3 = Sound(world, InterfaceSound(3));
        ui.sound_4 = Sound(world, InterfaceSound(4));
        ui.sound_5 = Sound(world, InterfaceSound(5));
        ui.sound_6 = Sound(world, InterfaceSound(6));
        ui.sound_7 = Sound(world, InterfaceSound(7));
        ui.sound_8 = Sound(world, InterfaceSound(8));
        ui.hoverTick = Sound(world, Procedural.Sounds.HoverTickName);
        canvas.FindChild(SettingsScreen.Name)!.GetComponent<GameSettings>()!.musObject = tracks;

        var profile = world.CreateObject("SaveLoadManager", root).AddComponent<SaveLoadManager>();
        authorProfile?.Invoke(profile);

        // The race flow takes the profile manager on creation, so it comes after it.
        Race.RaceSetup.AddRaceManager(root, canvas);

        var init = world.CreateObject("GameInit", root).AddComponent<GameInit>();
        init.Canvas = canvas;
        init.MainMenu = canvas.FindChild(MainMenuScreen.Name);
        init.LoadingScreen = canvas.FindChild(LoadingScreen.Name);
        init.Garage = canvas.FindChild(GarageScreen.Name);
        var hud = canvas.FindChild(HudScreen.Name);
        init.HUD = hud;
        init.RacesMenu = canvas.FindChild(RacesScreen.Name);
        init.MapMenu = canvas.FindChild(MapScreen.Name);
        init.PauseMenu = canvas.FindChild(PauseScreen.Name);
        init.PauseButton = hud?.FindChild(HudScreen.PauseButton);
        init.SkipButton = hud?.FindChild(HudScreen.SkipButton);
        init.Timer = hud?.FindChild(HudScreen.Timer);
        init.CountdownTimer = hud?.FindChild(HudScreen.CountdownTimer);
        init.DriftPoints = hud?.FindChild(HudScreen.DriftPoints);
        init.Events = hud?.FindChild(HudScreen.Events);
        init.TutorCar = world.Templates.GetValueOrDefault(Cars.TutorCarTemplate.TemplateName);
        init.tutorPlane = Tracks.TutorialTrack.BuildAerialGuide(root);

        world.CreateObject("EscapeKey", root).AddComponent<EscapeKey>();
        world.CreateObject("ScreenshotKey", root).AddComponent<ScreenshotKey>();
        // The best run of each level as a ghost, drawn with the still look of the car that drove it.
        world.CreateObject("GhostRace", root).AddComponent<GhostRace>();
        GhostRace.BuildModel = (parent, template) => Cars.CarTemplates.BuildShowroomModel(parent, template, out _);
        world.CreateObject("ReplayRecorder", root).AddComponent<Countersteer.Game.Replay.ReplayRecorder>();
        // Every route of a track is also laid the other way round: practice finds its twin by the title.
        Countersteer.Game.Practice.PracticeSession.OtherWayOf = Tracks.TrackScenes.OtherWayOf;
        world.CreateObject("DragThreshold", root).AddComponent<DPIDragThresholdFixer>();
    }

    private static AudioSource Track(SceneObject parent, string name, AudioClip? clip)
    {
        var source = parent.World.CreateObject(name, parent).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Group = AudioGroup.Music;
        // The music plays on under the pause screen, ducked.
        source.IgnoresPause = true;
        source.Mute = true;
        source.Volume = 0.2f;
        return source;
    }

    private static AudioClip? Sound(GameWorld world, string name) => world.Sounds.GetValueOrDefault(name);
}

/// <summary>The shell's authored texts: the news lines (Data/news.json) and the loading screen's tips.</summary>
public static class ShellData
{
    public const string NewsFile = "news.json";

    /// <summary>The news lines built into the game, checked.</summary>
    public static IReadOnlyList<string> News => ContentCheck.BuiltIn.News;

    public static readonly string[] Tips =
    {
        "Pull the handbrake into the corner, then feather the throttle to keep the slide alive.",
        "A long unbroken angle streak pays more than many short ones.",
        "In tandem, stay close to your rival's door: distance costs points.",
        "Suspension and grip upgrades change how early the rear steps out.",
        "Pass every race of a chapter to reach the next one on the career map.",
        "Your leaderboard place when a season ends decides your season bonus.",
        "Repeat races pay less: new races are the quickest way up.",
        "Steer with the gamepad's stick or the on-screen buttons: choose in the settings.",
    };

    private static readonly JsonSerializerOptions NewsOptions = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads news.json: a list of texts, each with some words.</summary>
    public static IReadOnlyList<string> ParseNews(string json)
    {
        var rules = new ContentRules(NewsFile);
        var news = rules.Parse<string?[]>(json, NewsOptions, "a list of news texts");
        rules.Require(news.Length > 0, null, "there are no news texts; the main menu's ticker shows them in turn.");
        for (int i = 0; i < news.Length; i++)
            rules.Require(!string.IsNullOrWhiteSpace(news[i]), ContentRules.Entry(i), "the news text is empty or null; every news text needs some words.");
        return news!;
    }
}

/// <summary>
/// Gives the race music track the piece of the scene's mood: a track's piece is made when the track loads (under the
/// loading screen), and only the piece in use is kept. The tutorial's music starts on the start screen, before its
/// practice ground is loaded: its piece is made aside and given as soon as it is ready.
/// </summary>
public sealed class TrackMusic : Countersteer.Platform.Core.Component
{
    public AudioSource? raceTrack;
    private Task<AudioClip>? _making;

    /// <summary>The mood of a scene's race music: its track's, the harbour's on the tutorial's ground, else none.</summary>
    public static Procedural.MusicMood? MoodOf(int sceneIndex)
    {
        if (sceneIndex == GameInit.TutorialScene) return Procedural.MusicMood.Harbour;
        var layout = Tracks.TrackScenes.Layouts.FirstOrDefault(l => l.Scene == sceneIndex);
        if (layout == null) return null;
        return Enum.TryParse<Procedural.MusicMood>(layout.Music, true, out var m) ? m : Procedural.MusicMood.Harbour;
    }

    protected override void OnSceneLoaded(int sceneIndex)
    {
        if (raceTrack == null || MoodOf(sceneIndex) is not { } mood) return;
        if (_making != null)
        {
            Give(_making.Result);
            _making = null;
        }
        Give(Procedural.ProceduralAssets.RacePiece(mood));
    }

    protected override void OnFrame()
    {
        if (raceTrack == null) return;
        if (_making == null && raceTrack.Clip == null && !raceTrack.Mute)
            _making = Task.Run(() => Procedural.ProceduralAssets.RacePiece(Procedural.MusicMood.Harbour));
        if (_making is { IsCompleted: true })
        {
            Give(_making.Result);
            _making = null;
        }
    }

    private void Give(AudioClip clip)
    {
        var old = raceTrack!.Clip;
        if (ReferenceEquals(old, clip)) return;
        if (old != null) World.Sounds.Remove(old.Name);
        World.Sounds[clip.Name] = clip;
        raceTrack.Clip = clip;
        // Every music track keeps running, heard or muted: one given its first piece starts now.
        if (!raceTrack.IsPlaying && raceTrack.IsActiveAndEnabled) raceTrack.Play();
    }
}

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

        // Music: one looping source per track, all kept running and switched by muting; their pieces come when
        // they are wanted (TrackMusic).
        var musicObject = world.CreateObject("MusicManager", root);
        var music = musicObject.AddComponent<MusicManager>();
        var tracks = world.CreateObject("Tracks", musicObject);
        music.Music = new AudioSource?[]
        {
            Track(tracks, "Track0Race"),
            Track(tracks, "Track1Menu"),
        };
        var pieces = musicObject.AddComponent<TrackMusic>();
        pieces.raceTrack = music.Music[0];
        pieces.menuTrack = music.Music[1];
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

    private static AudioSource Track(SceneObject parent, string name)
    {
        var source = parent.World.CreateObject(name, parent).AddComponent<AudioSource>();
        source.Loop = true;
        source.Group = AudioGroup.Music;
        // The music plays on under the pause screen, ducked.
        source.IgnoresPause = true;
        source.Mute = true;
        source.Volume = 0.2f;
        return source;
    }

    /// <summary>A sound looked up in the world's sounds; a missing sound leaves its slot silent.</summary>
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
/// Gives the music tracks their pieces, each made when it is wanted and let go when it is not, so a run holds one
/// piece at a time but for the changes between them. A track's race piece is made when the track loads (under the
/// loading screen). A track heard without its piece (the menu music after a race, the tutorial's on the start
/// screen) has it made aside and started as soon as it is ready, within the fade-out of the music before it. The
/// menu piece is let go once a race's music has taken over, and a race piece back in the menus.
/// </summary>
public sealed class TrackMusic : Countersteer.Platform.Core.Component
{
    public AudioSource? raceTrack;
    public AudioSource? menuTrack;
    private Task<AudioClip>? _makingRace, _makingMenu;
    private Procedural.MusicMood? _mood;

    /// <summary>The mood of a scene's race music: its track's, the harbour's on the tutorial's ground, else none.</summary>
    public static Procedural.MusicMood? MoodOf(int sceneIndex)
    {
        if (sceneIndex == GameInit.TutorialScene) return Procedural.MusicMood.Harbour;
        var layout = Tracks.TrackScenes.Layouts.FirstOrDefault(l => l.Scene == sceneIndex);
        if (layout == null) return null;
        return Enum.TryParse<Procedural.MusicMood>(layout.Music, true, out var m) ? m : Procedural.MusicMood.Harbour;
    }

    protected override void OnCreate() => _mood = MoodOf(World.SceneIndex);

    protected override void OnSceneLoaded(int sceneIndex)
    {
        _mood = MoodOf(sceneIndex);
        if (raceTrack == null || _mood is not { } mood) return;
        if (_makingRace != null)
        {
            Give(raceTrack, _makingRace.Result);
            _makingRace = null;
        }
        Give(raceTrack, Procedural.ProceduralAssets.RacePiece(mood));
    }

    protected override void OnFrame()
    {
        if (raceTrack != null)
        {
            Keep(raceTrack, ref _makingRace);
            if (_mood == null) LetGo(raceTrack);
        }
        if (menuTrack != null)
        {
            Keep(menuTrack, ref _makingMenu);
            if (_mood != null) LetGo(menuTrack);
        }
    }

    // A track heard without a piece has it made on a worker thread and given when it is done.
    private void Keep(AudioSource track, ref Task<AudioClip>? making)
    {
        if (making == null && track.Clip == null && !track.Mute)
        {
            var mood = _mood ?? Procedural.MusicMood.Harbour;
            making = track == menuTrack
                ? Task.Run(Procedural.ProceduralAssets.MenuPiece)
                : Task.Run(() => Procedural.ProceduralAssets.RacePiece(mood));
        }
        if (making is { IsCompleted: true })
        {
            Give(track, making.Result);
            making = null;
        }
    }

    private void LetGo(AudioSource track)
    {
        if (!track.Mute || track.Clip is not { } clip) return;
        World.Sounds.Remove(clip.Name);
        track.Clip = null;
        // No collection comes while a scene runs: without one the piece would stay in memory, garbage, until the
        // next load.
        World.RequestCollection();
    }

    private void Give(AudioSource track, AudioClip clip)
    {
        var old = track.Clip;
        if (ReferenceEquals(old, clip)) return;
        if (old != null) World.Sounds.Remove(old.Name);
        World.Sounds[clip.Name] = clip;
        track.Clip = clip;
        // Every music track keeps running, heard or muted: one given a piece after it had none starts now.
        if (old == null && track.IsActiveAndEnabled) track.Play();
    }
}

using System.Collections;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Shell;

/// <summary>
/// Brings the game from a cold start to the main menu: moves the screens aside, then at 2.2 s either starts the
/// tutorial (a new profile) or opens the top bar, and 3 s later closes the loading screen and slides the main menu in.
/// It lives for the whole run and reopens the top bar whenever the menu scene has loaded.
/// A new player's tutorial runs from here too: the practice ground loads, the tutorial car drives itself while the
/// camera pans down onto it, the controls are handed over once the car reaches the ground's trigger, three dialogs
/// stop the game until they are closed, and the skip button that follows leaves for the main menu.
/// </summary>
public sealed class GameInit : Component
{
    public static GameInit? Instance;

    public SceneObject? Canvas;
    public SceneObject? MainMenu;
    public SceneObject? LoadingScreen;
    public SceneObject? Garage;
    public SceneObject? HUD;
    public SceneObject? RacesMenu;
    public SceneObject? MapMenu;
    public SceneObject? PauseMenu;
    public SceneObject? PauseButton;
    public SceneObject? SkipButton;
    public SceneObject? Timer;
    public SceneObject? CountdownTimer;
    public SceneObject? DriftPoints;
    public SceneObject? Events;
    public Template? TutorCar;
    public Template? m_playerCar;
    public Placement? spawnPoint;
    public Placement? spawnPoint2;
    public SceneObject? tutorPlane;

    /// <summary>The tutorial track's scene.</summary>
    public const int TutorialScene = 1;

    /// <summary>The menu scene, where the tutorial and every race are left for.</summary>
    public const int MenuScene = 2;

    /// <summary>The tutorial car's child the chase camera follows.</summary>
    public const string CameraAnchorName = "CarBase";

    /// <summary>The track's configurations, all switched off on the practice ground: "Config_1" to "Config_10".</summary>
    public const int TutorConfigCount = 10;

    /// <summary>A time limit that never runs out while the player practises.</summary>
    public const int TutorCountdownTime = 1000000;

    public static bool isInTutorial;
    public static bool inputsGivenToPlayer;

    public bool cameraReleased;

    protected override void OnCreate()
    {
        if (!KeepSingleInstance(ref Instance)) return;
        if (SaveLoadManager.Instance?.tutorModeOn == true) isInTutorial = true;
        StartRoutine(InitCoroutine());
    }

    private IEnumerator InitCoroutine()
    {
        // Every step is timed from creation, so frames that end late do not add up along the sequence.
        double start = World.Time.Time;
        yield return At(start + 0.2);
        MoveOut(Garage);
        yield return At(start + 0.4);
        MoveOut(HUD);
        yield return At(start + 0.6);
        MoveOut(RacesMenu);
        yield return At(start + 0.8);
        MoveOut(MapMenu);
        yield return At(start + 1.0);
        MoveOut(MapMenu);
        yield return At(start + 2.2);
        MoveOut(PauseMenu);

        if (SaveLoadManager.Instance?.tutorModeOn == true)
        {
            if (World.HasScene(TutorialScene))
            {
                yield return TutorialStart(start + 2.2);
                yield break;
            }
            // Without a tutorial track a new player goes on to the main menu instead of waiting on the loading
            // screen; the profile manager has started the menu music for it already.
        }

        if (tutorPlane != null) tutorPlane.Destroy();
        isInTutorial = false;
        inputsGivenToPlayer = true;
        SkipButton?.SetActive(false);
        PauseButton?.SetActive(true);
        StartRoutine(DelayedCloseLoadingScreen(start + 2.2));
        MenuManager.OpenMenu(Menu.TOP_MENU, SceneObject, true, false);
        StartRoutine(DelayedOpenMainMenu(start + 2.2));
        ReFillChapters();
    }

    /// <summary>When the loading screen is next due to close, in game time (NaN when no close is on its way): the
    /// loading bar fills to it.</summary>
    public static double loadingScreenClosesAt = double.NaN;

    /// <summary>Closes the loading screen 3 s of game time after <paramref name="from"/> (now when not given).</summary>
    public IEnumerator DelayedCloseLoadingScreen(double? from = null)
    {
        loadingScreenClosesAt = (from ?? World.Time.Time) + 3;
        yield return At(loadingScreenClosesAt);
        MenuManager.CloseMenu(Menu.LOADING_SCREEN_MENU);
    }

    /// <summary>Slides the main menu in 3 s of game time after <paramref name="from"/> (now when not given), unless the
    /// player has gone on to another screen or a race by then: the menu would cover it and stay open under it.</summary>
    public IEnumerator DelayedOpenMainMenu(double? from = null)
    {
        yield return At((from ?? World.Time.Time) + 3);
        if (PlacesOnFromTheMainMenu.Any(MenuManager.IsOpen)) yield break;
        MenuManager.OpenMenu(Menu.MAIN_MENU, SceneObject, true, true);
    }

    /// <summary>The screens the main menu leads to (and the race they lead to): one of them open means the player has
    /// left the main menu.</summary>
    private static readonly Menu[] PlacesOnFromTheMainMenu =
    {
        Menu.MAP_MENU, Menu.RACES_MENU, Menu.GARAGE_MENU, Menu.STORE_MENU, Menu.SETTINGS_MENU, Menu.HUD_MENU,
    };

    /// <summary>Waits until the scaled game clock reaches a time; a time scale of 0 holds it.</summary>
    private Wait At(double gameTime) => Wait.Until(() => World.Time.Time + 1e-6 >= gameTime);

    protected override void OnSceneLoaded(int sceneIndex)
    {
        if (sceneIndex == MenuScene)
        {
            StartRoutine(DelayedCloseLoadingScreen());
            MenuManager.OpenMenu(Menu.TOP_MENU, SceneObject, true, false);
        }
        else if (sceneIndex == TutorialScene && isInTutorial)
        {
            LoadTutorConfig();
        }
    }

    // ---------- the tutorial ----------

    /// <summary>The tutorial's timeline from 2.2 s: the track loads at 6.2 s and is shown at 8.2 s, and the three
    /// dialogs follow, the first at 16.2 s; each stops the game, so the wait after it counts from its closing.</summary>
    private IEnumerator TutorialStart(double from)
    {
        inputsGivenToPlayer = false;
        RaceManager.SetRunKind(RunKind.Tutorial);
        RaceManager.countdownTime = TutorCountdownTime;
        PauseButton?.SetActive(false);
        Timer?.SetActive(false);
        CountdownTimer?.SetActive(false);
        DriftPoints?.SetActive(false);
        Events?.SetActive(false);

        yield return At(from + 4);
        LoadLevel();
        yield return At(from + 6);
        MenuManager.CloseMenu(Menu.TOP_MENU);
        MenuManager.CloseMenu(Menu.LOADING_SCREEN_MENU);
        yield return At(from + 14);
        if (!isInTutorial) yield break;

        ShowTutorDialog(1);
        yield return Wait.Seconds(20f);
        PointsCounter.dpInt = 0;
        ShowTutorDialog(2);
        yield return Wait.Seconds(40f);
        ShowTutorDialog(3);
    }

    private void ShowTutorDialog(int page)
    {
        TutorDialog.Instance?.ShowDialog(page);
        MenuManager.OpenMenu(Menu.DIALOG_MENU, SceneObject, true, true);
        World.Time.TimeScale = 0f;
    }

    /// <summary>Prepares the practice ground once it has loaded: every configuration off, the spawn points taken, the
    /// car spawned.</summary>
    public void LoadTutorConfig()
    {
        for (int n = 1; n <= TutorConfigCount; n++)
            World.Find("Config_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture))?.SetActive(false);
        spawnPoint = PlacementOf(World.Find("spawnPointPlayer"));
        spawnPoint2 = PlacementOf(World.Find("spawnPointRival"));
        // The practice ground has no start line: the car is free to move and its drifting earns points at once.
        RaceManager.startMode = false;
        RaceManager.raceIsOn = true;
        SpawnTutorPlayerCar();
    }

    /// <summary>Spawns the tutorial car at the player's spawn point and gives its anchor to the chase camera.</summary>
    public void SpawnTutorPlayerCar()
    {
        m_playerCar = TutorCar;
        if (TutorCar == null)
        {
            World.Log.Write("The tutorial has no car template: the practice ground stays empty.");
            return;
        }
        var car = World.Instantiate(TutorCar, spawnPoint ?? new Placement(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
        CameraHolder.playerCarTransform = car.FindChild(CameraAnchorName) ?? car;
    }

    private static Placement? PlacementOf(SceneObject? o) =>
        o == null ? null : new Placement(o.Transform.Position, o.Transform.Rotation);

    protected override void OnFrame()
    {
        // The hand-over starts once, the first frame after the car has reached the trigger.
        if (CameraHolder.tutorCameraRelease && !cameraReleased)
        {
            StartRoutine(DelayedGiveInputsToPlayer());
            cameraReleased = true;
        }
    }

    /// <summary>Two seconds after the camera's release the player drives, with the race interface but no pause button.</summary>
    public IEnumerator DelayedGiveInputsToPlayer()
    {
        yield return Wait.Seconds(2f);
        inputsGivenToPlayer = true;
        MenuManager.OpenMenu(Menu.HUD_MENU, SceneObject, true, false);
        PauseButton?.SetActive(false);
    }

    /// <summary>Starts the hand-over; nothing in the game calls it.</summary>
    public void GiveInputsToPlayer() => StartRoutine(DelayedGiveInputsToPlayer());

    /// <summary>The skip button: leaves the tutorial for the main menu with the menu music, by way of the menu scene.</summary>
    public void OnClickSkip()
    {
        MusicManager.Instance?.CrossFadeMusic(0, 1, 4f);
        MenuManager.OpenMenu(Menu.LOADING_SCREEN_MENU, SceneObject, true, false);
        MenuManager.OpenMenu(Menu.MAIN_MENU, SceneObject, true, true);
        ReFillChapters();
        MenuManager.CloseMenu(Menu.HUD_MENU);
        World.LoadScene(MenuScene);
        SkipButton?.SetActive(false);
        PauseButton?.SetActive(true);
        isInTutorial = false;
        // The practice is over: no race runs behind the menus, and the guide goes if the camera never reached it.
        RaceManager.raceIsOn = false;
        if (tutorPlane != null && !tutorPlane.IsDestroyed) tutorPlane.Destroy();
    }

    /// <summary>Loads scene 1, the tutorial track, replacing the loaded scenes.</summary>
    public void LoadLevel() => World.LoadScene(TutorialScene);

    private static void MoveOut(SceneObject? panel)
    {
        if (panel?.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = MenuManager.outVector;
    }

    private static void ReFillChapters() => Career.ChaptersPanelController.Instance?.ReFillChapters();
}

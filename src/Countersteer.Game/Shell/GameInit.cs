using System.Collections;
using Countersteer.Game.Profile;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Shell;

/// <summary>
/// Brings the game from a cold start to the main menu: moves the screens aside, then at 2.2 s either starts the
/// tutorial (a new profile) or opens the top bar, and 3 s later closes the loading screen and slides the main menu in.
/// It lives for the whole run and reopens the top bar whenever the menu scene has loaded.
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

    public static bool isInTutorial;
    public static bool inputsGivenToPlayer;

    public bool cameraReleased;

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this) { SceneObject.Destroy(); return; }
        Instance = this;
        SceneObject.KeepAcrossSceneLoads();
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
                StartTutorial();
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

    /// <summary>Closes the loading screen 3 s of game time after <paramref name="from"/> (now when not given).</summary>
    public IEnumerator DelayedCloseLoadingScreen(double? from = null)
    {
        yield return At((from ?? World.Time.Time) + 3);
        MenuManager.CloseMenu(Menu.LOADING_SCREEN_MENU);
    }

    /// <summary>Slides the main menu in 3 s of game time after <paramref name="from"/> (now when not given).</summary>
    public IEnumerator DelayedOpenMainMenu(double? from = null)
    {
        yield return At((from ?? World.Time.Time) + 3);
        MenuManager.OpenMenu(Menu.MAIN_MENU, SceneObject, true, true);
    }

    /// <summary>Waits until the scaled game clock reaches a time; a time scale of 0 holds it.</summary>
    private Wait At(double gameTime) => Wait.Until(() => World.Time.Time + 1e-6 >= gameTime);

    protected override void OnSceneLoaded(int sceneIndex)
    {
        if (sceneIndex == 2)
        {
            StartRoutine(DelayedCloseLoadingScreen());
            MenuManager.OpenMenu(Menu.TOP_MENU, SceneObject, true, false);
        }
        else if (sceneIndex == TutorialScene && isInTutorial)
        {
            PrepareTutorialTrack();
        }
    }

    /// <summary>Loads scene 1, the tutorial track, replacing the loaded scenes.</summary>
    public void LoadLevel() => World.LoadScene(TutorialScene);

    private static void MoveOut(SceneObject? panel)
    {
        if (panel?.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = MenuManager.outVector;
    }

    // Runs the tutorial's start (its track, the self-driving car, the dialogs) once the tutorial is built.
    private void StartTutorial() { }

    // Runs the tutorial's track set-up (LoadTutorConfig) once the tutorial is built.
    private void PrepareTutorialTrack() { }

    // Calls ChaptersPanelController.Instance.ReFillChapters() once the chapters map is built.
    private static void ReFillChapters() { }
}

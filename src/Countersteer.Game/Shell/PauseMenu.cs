using Countersteer.Game.Race;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Shell;

/// <summary>The pause screen: continue the race, start it again, or quit it for the main menu behind the loading screen.</summary>
public sealed class PauseMenu : Component
{
    public SceneObject? pauseBtn;
    /// <summary>
    /// While this is false, a load of scene 2 leaves the menus alone.
    /// </summary>
    public bool fromPause;

    public void OnClickContinue()
    {
        MenuManager.CloseMenu(Menu.PAUSE_MENU);
        pauseBtn?.SetActive(true);
        World.Time.TimeScale = 1f;
        World.Audio.Paused = false;
    }

    /// <summary>Starts the race again from the line, as the post-race screen's retry does.</summary>
    public void OnClickRestart()
    {
        MenuManager.CloseMenu(Menu.PAUSE_MENU);
        pauseBtn?.SetActive(true);
        World.Time.TimeScale = 1f;
        World.Audio.Paused = false;
        RaceManager.Instance?.RetryRace();
    }

    public void OnClickQuit()
    {
        TopMenu.Instance?.SetTopMenuState(1);
        World.Time.TimeScale = 1f;
        World.Audio.Paused = false;
        RaceManager.Instance?.QuitRace();
        MenuManager.OpenMenu(Menu.LOADING_SCREEN_MENU, SceneObject, false, false);
        MenuManager.CloseMenu(Menu.HUD_MENU);
        fromPause = true;
        World.LoadScene(2);
    }

    protected override void OnSceneLoaded(int sceneIndex)
    {
        if (sceneIndex != 2 || !fromPause) return;
        MenuManager.OpenMenu(Menu.MAIN_MENU, SceneObject, false, true);
        // Closed only after the main menu is in place, so the loading screen covers the change.
        MenuManager.CloseMenu(Menu.LOADING_SCREEN_MENU);
        fromPause = false;
    }
}

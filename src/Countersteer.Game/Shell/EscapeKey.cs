using Countersteer.Platform.Core;
using Countersteer.Platform.Input;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Shell;

/// <summary>
/// The desktop's escape key (and whatever key or pad button the player bound to pause): presses the back control of
/// the screen in front, as a player expects.
/// While the loading screen or a tutorial dialog is up, escape does nothing; on the post-race screen it presses continue.
/// </summary>
public sealed class EscapeKey : Component
{
    /// <summary>Front to back; the first open screen that blocks or has an active back control takes the key.</summary>
    private static readonly (Menu Menu, bool Blocks)[] FrontToBack =
    {
        (Menu.LOADING_SCREEN_MENU, true),
        (Menu.POPUP_MENU, false),
        (Menu.EXTRA_INFO_MENU, false),
        (Menu.DIALOG_MENU, true),
        (Menu.PAUSE_MENU, false),
        (Menu.POSTCOMBAT_MENU, false),
        (Menu.SETTINGS_MENU, false),
        (Menu.STORE_MENU, false),
        (Menu.RACES_MENU, false),
        (Menu.MAP_MENU, false),
        (Menu.GARAGE_MENU, false),
        (Menu.HUD_MENU, false),
        (Menu.MAIN_MENU, false),
    };

    protected override void OnFrame()
    {
        if (World.Input.GetActionDown(InputBindings.Pause)) PressBack();
    }

    /// <summary>Presses the back control of the screen in front; false when nothing took the press.</summary>
    public static bool PressBack()
    {
        // A replay and photo mode hide every screen; the key takes the player back out of them.
        if (Replay.ReplayViewer.Instance is { Watching: true } replay)
        {
            replay.OnClickLeave();
            return true;
        }
        if (Replay.PhotoMode.Instance is { Active: true } photo)
        {
            photo.Leave();
            return true;
        }
        foreach (var (menu, blocks) in FrontToBack)
        {
            if (!MenuManager.IsOpen(menu)) continue;
            if (blocks) return false;
            var panel = MenuManager.Panel(menu);
            var control = panel?.GetComponentsInChildren<BackControl>().FirstOrDefault(c => c.IsActiveAndEnabled);
            if (control?.GetComponent<Button>() is { } button && button.IsInteractableInHierarchy)
            {
                button.Press();
                return true;
            }
        }
        return false;
    }
}

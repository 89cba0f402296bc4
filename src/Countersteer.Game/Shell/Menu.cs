namespace Countersteer.Game.Shell;

/// <summary>The fourteen screens of the game, each a direct child of the canvas "Canvas".</summary>
public enum Menu
{
    MAIN_MENU = 0,
    GARAGE_MENU = 1,
    HUD_MENU = 2,
    MAP_MENU = 3,
    RACES_MENU = 4,
    LOADING_SCREEN_MENU = 5,
    PAUSE_MENU = 6,
    POSTCOMBAT_MENU = 7,
    TOP_MENU = 8,
    POPUP_MENU = 9,
    SETTINGS_MENU = 10,
    DIALOG_MENU = 11,
    STORE_MENU = 12,
    EXTRA_INFO_MENU = 13,
}

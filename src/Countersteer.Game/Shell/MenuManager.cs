using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Shell;

/// <summary>
/// Opens and closes the screens. A screen is open when its panel sits at <see cref="inVector"/> and closed when it
/// sits at <see cref="outVector"/>; panels are never switched off. No stack and no record of what is open is kept.
/// </summary>
public static class MenuManager
{
    private static bool _isMenusInitialized;

    public static SceneObject? mainMenu;
    public static SceneObject? garageMenu;
    public static SceneObject? hudMenu;
    public static SceneObject? mapMenu;
    public static SceneObject? racesMenu;
    public static SceneObject? loadingScreenMenu;
    public static SceneObject? pauseMenu;
    public static SceneObject? postCombatMenu;
    public static SceneObject? topMenu;
    public static SceneObject? popUpMenu;
    public static SceneObject? settingsMenu;
    public static SceneObject? dialogMenu;
    public static SceneObject? storeMenu;
    public static SceneObject? extraInfoMenu;

    public static Vector2 outVector = new(5000, 0);
    public static Vector2 inVector = new(0, 0);

    /// <summary>The panels have been looked up.</summary>
    public static bool isMenusInitialized => _isMenusInitialized;

    /// <summary>Panel name of each screen, by <see cref="Menu"/> value.</summary>
    public static string PanelName(Menu menu) => menu switch
    {
        Menu.MAIN_MENU => ScreenNames.MainMenu,
        Menu.GARAGE_MENU => ScreenNames.Garage,
        Menu.HUD_MENU => ScreenNames.HUD,
        Menu.MAP_MENU => ScreenNames.MapMenu,
        Menu.RACES_MENU => ScreenNames.RacesMenu,
        Menu.LOADING_SCREEN_MENU => ScreenNames.LoadingScreen,
        Menu.PAUSE_MENU => ScreenNames.PauseMenu,
        Menu.POSTCOMBAT_MENU => ScreenNames.PostCombatMenu,
        Menu.TOP_MENU => ScreenNames.TopMenu,
        Menu.POPUP_MENU => ScreenNames.PopUp,
        Menu.SETTINGS_MENU => ScreenNames.Settings,
        Menu.DIALOG_MENU => ScreenNames.TutorDialog,
        Menu.STORE_MENU => ScreenNames.StoreMenu,
        Menu.EXTRA_INFO_MENU => ScreenNames.ExtraInfo,
        _ => "",
    };

    /// <summary>The animation state a screen plays when opened animated, or null.</summary>
    public static string? AnimationState(Menu menu) => menu switch
    {
        Menu.MAIN_MENU or Menu.POSTCOMBAT_MENU or Menu.TOP_MENU or Menu.DIALOG_MENU or Menu.EXTRA_INFO_MENU => "In",
        Menu.HUD_MENU => "HUD_ShowRaceInfo",
        _ => null,
    };

    public static bool IsMenu(Menu menu) => menu >= Menu.MAIN_MENU && menu <= Menu.EXTRA_INFO_MENU;

    /// <summary>The panel of a screen, looking the panels up first if needed; null for a value outside the fourteen.</summary>
    public static SceneObject? Panel(Menu menu)
    {
        if (!_isMenusInitialized) InitMenus();
        return GetPanel(menu);
    }

    /// <summary>Whether a screen's panel sits at the open position.</summary>
    public static bool IsOpen(Menu menu) =>
        Panel(menu)?.GetComponent<UiRect>() is { } r && r.AnchoredPosition == inVector;

    public static void InitMenus()
    {
        var world = GameWorld.CurrentOrNull;
        var canvas = world?.Find(ScreenNames.Canvas);
        for (var m = Menu.MAIN_MENU; m <= Menu.EXTRA_INFO_MENU; m++)
            SetPanel(m, canvas?.Transform.Children.FirstOrDefault(t => t.SceneObject.Name == PanelName(m))?.SceneObject);
        // Asked before the canvas exists, the lookup is tried again next time rather than keeping nothing for the run.
        _isMenusInitialized = canvas != null;
    }

    public static void OpenMenu(Menu menu, SceneObject? callingMenu, bool letCallingObjectStay, bool animatedIn)
    {
        if (!_isMenusInitialized) InitMenus();
        if (IsMenu(menu) && GetPanel(menu) is { } panel)
        {
            Move(panel, inVector);
            Trace("menu.open", menu);
            if (animatedIn && AnimationState(menu) is { } state && panel.GetComponent<Animator>() is { } animator)
                animator.Play(state, 0, 0f);
        }
        if (!letCallingObjectStay && callingMenu != null)
        {
            Move(callingMenu, outVector);
            if (MenuOf(callingMenu) is Menu closed) Trace("menu.close", closed);
        }
    }

    public static void CloseMenu(Menu menu)
    {
        if (!_isMenusInitialized) InitMenus();
        if (!IsMenu(menu) || GetPanel(menu) is not { } panel) return;
        Move(panel, outVector);
        Trace("menu.close", menu);
    }

    private static void Move(SceneObject panel, Vector2 position)
    {
        if (panel.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = position;
    }

    /// <summary>The screen whose panel is this object, if it is one.</summary>
    private static Menu? MenuOf(SceneObject obj)
    {
        for (var m = Menu.MAIN_MENU; m <= Menu.EXTRA_INFO_MENU; m++)
            if (GetPanel(m) == obj) return m;
        return null;
    }

    private static void Trace(string kind, Menu menu)
    {
        var world = GameWorld.CurrentOrNull;
        if (world != null && world.Trace.Enabled) world.Trace.Write(kind, ("menu", menu.ToString()));
    }

    private static SceneObject? GetPanel(Menu menu) => menu switch
    {
        Menu.MAIN_MENU => mainMenu,
        Menu.GARAGE_MENU => garageMenu,
        Menu.HUD_MENU => hudMenu,
        Menu.MAP_MENU => mapMenu,
        Menu.RACES_MENU => racesMenu,
        Menu.LOADING_SCREEN_MENU => loadingScreenMenu,
        Menu.PAUSE_MENU => pauseMenu,
        Menu.POSTCOMBAT_MENU => postCombatMenu,
        Menu.TOP_MENU => topMenu,
        Menu.POPUP_MENU => popUpMenu,
        Menu.SETTINGS_MENU => settingsMenu,
        Menu.DIALOG_MENU => dialogMenu,
        Menu.STORE_MENU => storeMenu,
        Menu.EXTRA_INFO_MENU => extraInfoMenu,
        _ => null,
    };

    private static void SetPanel(Menu menu, SceneObject? panel)
    {
        switch (menu)
        {
            case Menu.MAIN_MENU: mainMenu = panel; break;
            case Menu.GARAGE_MENU: garageMenu = panel; break;
            case Menu.HUD_MENU: hudMenu = panel; break;
            case Menu.MAP_MENU: mapMenu = panel; break;
            case Menu.RACES_MENU: racesMenu = panel; break;
            case Menu.LOADING_SCREEN_MENU: loadingScreenMenu = panel; break;
            case Menu.PAUSE_MENU: pauseMenu = panel; break;
            case Menu.POSTCOMBAT_MENU: postCombatMenu = panel; break;
            case Menu.TOP_MENU: topMenu = panel; break;
            case Menu.POPUP_MENU: popUpMenu = panel; break;
            case Menu.SETTINGS_MENU: settingsMenu = panel; break;
            case Menu.DIALOG_MENU: dialogMenu = panel; break;
            case Menu.STORE_MENU: storeMenu = panel; break;
            case Menu.EXTRA_INFO_MENU: extraInfoMenu = panel; break;
        }
    }
}

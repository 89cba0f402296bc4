using Countersteer.Content.Interface.Screens;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;

namespace Countersteer.Content.Interface;

/// <summary>
/// Builds the interface canvas "Canvas" with its fourteen screen panels as direct children; each screen's content comes
/// from its own builder under Screens/. The order of the children is the drawing order: the race interface at the
/// back, the menu screens, the top bar over them, the dialogs, and the loading screen in front of everything.
/// </summary>
public static class CanvasBuilder
{
    public const string CanvasName = ScreenNames.Canvas;

    /// <summary>Back to front.</summary>
    public static readonly Menu[] DrawOrder =
    {
        Menu.HUD_MENU, Menu.MAIN_MENU, Menu.GARAGE_MENU, Menu.MAP_MENU, Menu.RACES_MENU, Menu.STORE_MENU,
        Menu.POSTCOMBAT_MENU, Menu.TOP_MENU, Menu.SETTINGS_MENU, Menu.PAUSE_MENU, Menu.DIALOG_MENU,
        Menu.EXTRA_INFO_MENU, Menu.POPUP_MENU, Menu.LOADING_SCREEN_MENU,
    };

    /// <summary>
    /// Panels authored in view: the loading screen, and those the start-up moves aside under it.
    /// Every other screen is authored closed.
    /// </summary>
    private static readonly Menu[] AuthoredInView =
    {
        Menu.LOADING_SCREEN_MENU, Menu.GARAGE_MENU, Menu.HUD_MENU, Menu.RACES_MENU, Menu.MAP_MENU, Menu.PAUSE_MENU,
    };

    /// <summary>The canvas as a root object kept across scene loads (scripts reach controls as "Canvas/MainMenu/ButtonMap").</summary>
    public static SceneObject Build(GameWorld world, IReadOnlyList<string> news, IReadOnlyList<string> tips)
    {
        var canvas = world.CreateObject(CanvasName);
        canvas.AddComponent<UiRect>();
        canvas.AddComponent<Canvas>().ReferenceSize = Style.ReferenceSize;
        canvas.KeepAcrossSceneLoads();

        var panels = new Dictionary<Menu, SceneObject>();
        foreach (var m in DrawOrder) panels[m] = MakeScreen(canvas, MenuManager.PanelName(m));

        HudScreen.Build(panels[Menu.HUD_MENU]);
        MainMenuScreen.Build(panels[Menu.MAIN_MENU], news);
        GarageScreen.Build(panels[Menu.GARAGE_MENU]);
        MapScreen.Build(panels[Menu.MAP_MENU]);
        RacesScreen.Build(panels[Menu.RACES_MENU]);
        StoreScreen.Build(panels[Menu.STORE_MENU]);
        PostCombatScreen.Build(panels[Menu.POSTCOMBAT_MENU]);
        TopBarScreen.Build(panels[Menu.TOP_MENU]);
        SettingsScreen.Build(panels[Menu.SETTINGS_MENU]);
        PauseScreen.Build(panels[Menu.PAUSE_MENU]);
        TutorDialogScreen.Build(panels[Menu.DIALOG_MENU], panels[Menu.HUD_MENU]);
        ExtraInfoScreen.Build(panels[Menu.EXTRA_INFO_MENU]);
        PopUpScreen.Build(panels[Menu.POPUP_MENU]);
        LoadingScreen.Build(panels[Menu.LOADING_SCREEN_MENU], tips);

        foreach (var (m, panel) in panels)
            panel.Rect().AnchoredPosition = AuthoredInView.Contains(m) ? MenuManager.inVector : MenuManager.outVector;
        return canvas;
    }
}

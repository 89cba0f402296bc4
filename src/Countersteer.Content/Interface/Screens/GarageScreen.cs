using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The garage: the player's cars and their upgrades.</summary>
public static class GarageScreen
{
    public const string Name = ScreenNames.Garage;

    public static void Build(SceneObject panel)
    {
        ScreenHeader(panel, "Your cars", "GARAGE");
        // Until the garage screen brings its own, leaving returns to the main menu.
        CornerBackButton(panel, () => MenuManager.OpenMenu(Menu.MAIN_MENU, panel, false, true));
    }
}

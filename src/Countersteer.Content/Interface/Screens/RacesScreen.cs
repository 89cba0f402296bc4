using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The levels list of a chapter.</summary>
public static class RacesScreen
{
    public const string Name = ScreenNames.RacesMenu;
    public const string LevelsView = "LevelsView";

    public static void Build(SceneObject panel)
    {
        ScreenHeader(panel, "Chapter", "RACES");
        var list = MakePanel(panel, LevelsView).SceneObject;
        list.Span(Vector2.Zero, Vector2.One, Style.Margin, 96, Style.Margin, 176);
        CornerBackButton(panel, () => MenuManager.OpenMenu(Menu.MAP_MENU, panel, false, false));
    }
}

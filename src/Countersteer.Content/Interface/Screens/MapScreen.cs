using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The career map of chapters.</summary>
public static class MapScreen
{
    public const string Name = ScreenNames.MapMenu;
    public const string MapView = "MapView";

    public static void Build(SceneObject panel)
    {
        ScreenHeader(panel, "Career", "CAREER MAP");
        var map = MakePanel(panel, MapView).SceneObject;
        map.Span(Vector2.Zero, Vector2.One, Style.Margin, 96, Style.Margin, 176);
        CornerBackButton(panel, () => MenuManager.OpenMenu(Menu.MAIN_MENU, panel, false, true));
    }
}

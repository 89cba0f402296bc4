using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The store's offers, over whatever screen opened it.</summary>
public static class StoreScreen
{
    public const string Name = ScreenNames.StoreMenu;
    public const string OffersView = "OffersView";

    public static void Build(SceneObject panel)
    {
        Dim(panel);
        ScreenHeader(panel, "Offers", "STORE");
        var offers = MakePanel(panel, OffersView).SceneObject;
        offers.Span(Vector2.Zero, Vector2.One, Style.Margin, 96, Style.Margin, 176);
        CornerBackButton(panel, () => MenuManager.CloseMenu(Menu.STORE_MENU));
    }
}

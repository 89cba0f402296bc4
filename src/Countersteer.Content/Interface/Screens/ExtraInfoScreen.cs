/*
 * Builds the season bonus dialog straight onto its panel and gives the ExtraInfo component there
 * the two labels for the place and the bonus. ExtraInfo is added first, because the CONTINUE
 * button takes its OnClickClose as handler. Both numbers read "0" until their labels are given
 * other text.
 */
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The season bonus dialog: the leaderboard place the season ended on and the bonus it paid.</summary>
public static class ExtraInfoScreen
{
    public const string Name = ScreenNames.ExtraInfo;
    public const string SeasonPlace = "SeasonPlace";
    public const string SeasonBonus = "SeasonBonus";
    public const string ButtonClose = "ButtonClose";

    public static void Build(SceneObject panel)
    {
        var info = panel.AddComponent<ExtraInfo>();
        Animations.AddPopIn(panel);
        // The order matters, as later children are drawn over earlier ones: the dimming, then the
        // card, then the content. The content is added to the panel and not to the card, so its
        // positions count from the panel's centre.
        Dim(panel);
        Card(panel, 560, 460, Style.Gold);
        MakeCaption(panel, "Caption", "Season complete", TextAlign.MiddleCenter, Style.Gold).SceneObject.At(Center, 0, 184, 480, 20);
        MakeLabel(panel, "Title", "NEW SEASON", Style.Title, null, true, TextAlign.MiddleCenter).SceneObject.At(Center, 0, 148, 480, 44);

        MakeCaption(panel, "PlaceCaption", "Your leaderboard place").SceneObject.At(Center, -104, 92, 272, 20);
        var placeBox = Image(panel, "PlaceBox", Style.Gold.WithAlpha(0.12f), 12);
        placeBox.OutlineWidth = 1;
        placeBox.OutlineColor = Style.Gold.WithAlpha(0.5f);
        placeBox.SceneObject.At(Center, 0, 40, 480, 72);
        // The "#" is a label of its own, so the text of seasonPlaceText is the number alone. Its
        // box ends at -30 + 30 = 0, just where the number's box starts, 90 - 90 = 0.
        MakeLabel(placeBox.SceneObject, "Hash", "#", Style.Title, Style.Gold, bold: true, TextAlign.MiddleRight).SceneObject.At(Center, -30, 0, 60, 64);
        var place = MakeLabel(placeBox.SceneObject, SeasonPlace, "0", Style.Display, Style.Gold, bold: true);
        place.Tabular = true;
        place.SceneObject.At(Center, 90, 0, 180, 64);
        info.seasonPlaceText = place;

        MakeCaption(panel, "BonusCaption", "Season bonus").SceneObject.At(Center, -104, -16, 272, 20);
        var bonusBox = Image(panel, "BonusBox", Style.PanelDeep.WithAlpha(0.8f), 12);
        bonusBox.SceneObject.At(Center, 0, -68, 480, 72);
        Coin(bonusBox.SceneObject, 44).At(MiddleLeft, 24, 0, 44, 44);
        var bonus = MakeLabel(bonusBox.SceneObject, SeasonBonus, "0", Style.Display, Style.Accent, bold: true, TextAlign.MiddleRight);
        bonus.Tabular = true;
        bonus.SceneObject.At(MiddleRight, -24, 0, 360, 64);
        // Must be on the label's own object, beside the text it belongs to; the place label has no
        // such component.
        bonus.SceneObject.AddComponent<DigitsAnimatedChange>();
        info.seasonBonusText = bonus;

        var close = MakeButton(panel, ButtonClose, "CONTINUE", ButtonKind.Primary, info.OnClickClose, Style.Heading);
        close.SceneObject.At(Center, 0, -170, 300, 60);
        close.SceneObject.AddComponent<BackControl>();
    }
}

/*
 * Builds the bar along the top of the menu screens and wires it to the TopMenu component on the
 * same panel. Build lays out the strip, the back button, the logo and three rounded chips, and
 * hands TopMenu the two buttons and the three number labels it works with. Chip and CounterLabel
 * give the chips and their numbers one common look. Where an icon picture has not been made, a
 * text glyph or badge is drawn in its place.
 */
using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The top bar over the menu screens: the back button, the logo, and place, XP and money with the shop button.</summary>
public static class TopBarScreen
{
    public const string Name = ScreenNames.TopMenu;
    public const string ButtonShop = "ButtonShop";
    /// <summary>
    /// Money, XP and Place name the number labels inside the chips; the chips themselves are
    /// MoneyChip, XPChip and PlaceChip.
    /// </summary>
    public const string Money = "Money";
    public const string XP = "XP";
    public const string Place = "Place";

    public static void Build(SceneObject panel)
    {
        var top = panel.AddComponent<TopMenu>();
        Animations.AddSlideIn(panel, new Vector2(0, Style.InDistance));

        var bar = Image(panel, "Bar", Style.PanelSolid.WithAlpha(0.94f), 0, takesPointer: true);
        bar.BottomColor = Style.PanelSolid.WithAlpha(0.78f);
        bar.SceneObject.Place(TopCenter, TopCenter, Vector2.Zero, new Vector2(0, 72));
        // Place sets both anchors to one point, so the anchors are spread across the panel only
        // after it. With them apart, the width of 0 means no difference from the panel's width; in
        // the other order the bar would have no width at all.
        bar.SceneObject.Rect().AnchorMin = new Vector2(0, 1);
        bar.SceneObject.Rect().AnchorMax = new Vector2(1, 1);
        var edge = Image(panel, "Edge", Style.Line, 0);
        edge.SceneObject.Rect().AnchorMin = new Vector2(0, 1);
        edge.SceneObject.Rect().AnchorMax = new Vector2(1, 1);
        edge.SceneObject.Rect().Pivot = TopCenter;
        edge.SceneObject.Rect().AnchoredPosition = new Vector2(0, -72);
        edge.SceneObject.Rect().SizeDelta = new Vector2(0, 1);
        // Lies over the left end of the edge line: it starts one unit higher, at 71, and is 3
        // thick.
        Image(panel, "EdgeAccent", Style.Accent, 0).SceneObject.Place(TopLeft, TopLeft, new Vector2(0, -71), new Vector2(260, 3));

        var back = MakeButton(panel, ButtonBack, "", ButtonKind.Icon, () => EscapeKey.PressBack(), Style.Heading);
        back.SceneObject.Place(TopLeft, TopLeft, new Vector2(Style.Margin, -12), new Vector2(48, 48));
        // The icon goes under the button's Body, the part that sinks when pressed, so that it
        // moves along with it. MakeButton creates that child for each kind of button.
        MakeIcon(back.SceneObject.FindChild("Body")!, "Icon", "icon.back", Style.Text, "<", 26).At(Center, 0, 0, 26, 26);
        top.backButton = back.SceneObject;

        MakeLabel(panel, "Logo", "COUNTERSTEER", Style.Heading, Style.Text, bold: true).SceneObject
            .Place(TopLeft, MiddleLeft, new Vector2(88, -36), new Vector2(260, 32));

        // Right to left: money with the shop button, XP, place.
        var moneyChip = Chip(panel, "MoneyChip", -Style.Margin, 236);
        Coin(moneyChip, 28).At(MiddleLeft, 9, 0, 28, 28);
        top.money = CounterLabel(moneyChip, Money, 44, 136);
        var shop = MakeButton(moneyChip, ButtonShop, "", ButtonKind.Primary, null, Style.Heading);
        shop.SceneObject.At(MiddleRight, -4, 0, 36, 36);
        MakeIcon(shop.SceneObject.FindChild("Body")!, "Icon", "icon.plus", Style.Text, "+", 20).At(Center, 0, 0, 20, 20);
        // The store, or for development the shop's money at once.
        shop.OnClick.Add(top.OnClickPlus);
        top.plusButton = shop.SceneObject;

        // Each chip's offset adds up the widths to its right and gaps of 12: XP at -(24 + 236 +
        // 12) = -272, place at -(272 + 176 + 12) = -460. Widening a chip means changing the sums
        // of those to its left as well.
        var xpChip = Chip(panel, "XPChip", -Style.Margin - 236 - 12, 176);
        if (Picture(panel.World, "icon.star.teal") is { } star)
        {
            var img = Image(xpChip, "Star", Color.White);
            img.Picture = star;
            img.SceneObject.At(MiddleLeft, 9, 0, 28, 28);
            MakeCaption(xpChip, "Caption", "XP", TextAlign.MiddleLeft, Style.Teal).SceneObject.At(MiddleLeft, 42, 0, 28, 20);
        }
        else
        {
            var xpBadge = Image(xpChip, "Badge", Style.Teal, 8);
            xpBadge.SceneObject.At(MiddleLeft, 8, 0, 36, 26);
            MakeLabel(xpBadge.SceneObject, "Glyph", "XP", Style.Caption, Style.PanelSolid, true, TextAlign.MiddleCenter).SceneObject.Fill();
        }
        // Starting at 72 clears both variants: the star's caption ends at 42 + 28 = 70 and the
        // badge at 8 + 36 = 44.
        top.xp = CounterLabel(xpChip, XP, 72, 96);

        var placeChip = Chip(panel, "PlaceChip", -Style.Margin - 236 - 12 - 176 - 12, 128);
        MakeIcon(placeChip, "Trophy", "icon.trophy", Style.Gold, "#", 24).At(MiddleLeft, 12, 0, 24, 24);
        MakeCaption(placeChip, "Caption", "Place").SceneObject.At(MiddleLeft, 42, 0, 46, 20);
        top.level = CounterLabel(placeChip, Place, 88, 36);
        // Comes after CounterLabel, which starts its label at "0"; a dash stands there until a
        // place is written.
        top.level.Text = "-";
        top.level.Color = Style.Gold;
    }

    /// <summary>
    /// The pivot is the top right corner, so right is the distance of the chip's right edge from
    /// the panel's, negative to go inwards. A height of 44 placed 14 down is centred in the 72 high
    /// bar, and the radius of 22 makes the ends half circles.
    /// </summary>
    private static SceneObject Chip(SceneObject panel, string name, float right, float width)
    {
        var chip = Image(panel, name, Style.PanelRaised, 22, takesPointer: true);
        chip.OutlineWidth = 1;
        chip.OutlineColor = Style.Line;
        chip.SceneObject.Place(TopRight, TopRight, new Vector2(right, -14), new Vector2(width, 44));
        return chip.SceneObject;
    }

    /// <summary>
    /// x is measured from the chip's left edge. For money the label ends at 44 + 136 = 180, short
    /// of the shop button, which begins at 236 - 4 - 36 = 196.
    /// </summary>
    private static TextLabel CounterLabel(SceneObject chip, string name, float x, float width)
    {
        var label = MakeLabel(chip, name, "0", Style.Heading, Style.Text, bold: true);
        // Digits of equal width keep the number from shifting sideways as it changes.
        label.Tabular = true;
        label.SceneObject.At(MiddleLeft, x, 0, width, 32);
        label.SceneObject.AddComponent<DigitsAnimatedChange>();
        return label;
    }
}

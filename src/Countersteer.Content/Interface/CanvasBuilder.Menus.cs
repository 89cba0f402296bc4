/*
 * Builds the main menu with its news ticker, the top bar and the loading screen, and hands the
 * labels, buttons and rectangles that change later to the components driving them. The main menu
 * and top bar create their controller first, since buttons bind its methods; the ticker and
 * loading screen create theirs last, when the parts it needs exist. Icons are looked up in the
 * world's content, and several places draw a substitute shape or glyph when a picture is missing.
 * Small helpers produce the coin, chip and counter label, so that repeated parts keep the same
 * proportions.
 */
using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;

namespace Countersteer.Content.Interface;

public static partial class CanvasBuilder
{
    // ---------- main menu ----------

    private static void BuildMainMenu(SceneObject panel, IReadOnlyList<string> news)
    {
        var menu = panel.AddComponent<MainMenu>();
        // Moves the panel's direct children, so a card travels as one piece with whatever is
        // inside it.
        Animations.AddSlideIn(panel, new Vector2(-Style.InDistance, 0));

        // The current car, top left under the bar.
        var car = MakePanel(panel, "CarCard").SceneObject;
        // Offsets from a top anchor are negative going down. The top bar is 72 high, so -96 leaves
        // 24 below it; the card ends at -96 - 176 = -272, and the first button starts 20 lower.
        car.Place(TopLeft, TopLeft, new Vector2(Style.Margin, -96), new Vector2(400, 176));
        MakeCaption(car, "Caption", "Current car").SceneObject.At(TopLeft, 24, -20, 240, 20);
        // The empty text and the "0" and "1" below are placeholders until the menu component
        // writes the real values through these fields.
        menu.carName = MakeLabel(car, "CarName", "", Style.Title, bold: true);
        menu.carName.SceneObject.At(TopLeft, 24, -44, 352, 48);
        Image(car, "Rule", Style.Line, 0).SceneObject.At(TopLeft, 24, -104, 352, 1);
        MakeCaption(car, "PowerCaption", "Power").SceneObject.At(TopLeft, 24, -116, 120, 20);
        menu.carPower = MakeLabel(car, "CarPower", "0", Style.Heading, Style.Accent, bold: true);
        menu.carPower.Tabular = true;
        menu.carPower.SceneObject.At(TopLeft, 24, -136, 90, 28);
        MakeLabel(car, "PowerUnit", "HP", Style.Body, Style.TextMuted, bold: true).SceneObject.At(TopLeft, 100, -138, 60, 26);
        MakeCaption(car, "SeasonCaption", "Season", TextAlign.MiddleRight).SceneObject.At(TopRight, -24, -116, 160, 20);
        menu.season = MakeLabel(car, "Season", "1", Style.Heading, Style.Teal, bold: true, TextAlign.MiddleRight);
        menu.season.Tabular = true;
        menu.season.SceneObject.At(TopRight, -24, -136, 160, 28);

        // The ways out of the hub: the career map is the main action.
        float y = -292;
        var map = MakeButton(panel, "ButtonMap", "CAREER MAP", ButtonKind.Primary, menu.OnClick_Map, Style.Heading);
        map.SceneObject.At(TopLeft, Style.Margin, y, 400, 64);
        ButtonLabelIcon(map, "icon.map", ">", Style.Text);
        // y holds the top edge of the next button: -292 less the 64-high map button and a gap of
        // 16 gives -372.
        y -= 64 + 16;
        // The order of this list is the order on screen. Adding an entry pushes the later buttons
        // and QUIT GAME down, because y keeps running.
        foreach (var (name, text, icon, glyph, action) in new (string, string, string, string, Action)[]
        {
            ("ButtonGarage", "GARAGE", "icon.garage", "G", menu.OnClick_Garage),
            ("ButtonStore", "STORE", "icon.store", "$", menu.OnClick_Store),
            ("ButtonSettings", "SETTINGS", "icon.gear", "=", menu.OnClick_Settings),
        })
        {
            var b = MakeButton(panel, name, text, ButtonKind.Secondary, action);
            b.SceneObject.At(TopLeft, Style.Margin, y, 400, Style.ButtonHeight);
            ButtonLabelIcon(b, icon, glyph, Style.Accent);
            y -= Style.ButtonHeight + 8;
        }
        var quit = MakeButton(panel, "ButtonQuit", "QUIT GAME", ButtonKind.Ghost, menu.OnClick_Back, Style.Caption);
        // The extra 8 on top of the loop's own gap sets the quit button 16 below the last entry.
        quit.SceneObject.At(TopLeft, Style.Margin, y - 8, 180, Style.SmallButtonHeight);
        // There is no screen behind the hub to return to, so here the back marker belongs to the
        // quit button and its handler.
        quit.SceneObject.AddComponent<BackControl>();

        // The current chapter's slot and the leaderboard, on the right.
        var chapter = MakePanel(panel, "ChapterCard").SceneObject;
        chapter.Place(TopRight, TopRight, new Vector2(-Style.Margin, -96), new Vector2(360, 152));
        MakeCaption(chapter, "Caption", "Current chapter").SceneObject.At(TopLeft, 24, -20, 240, 20);
        var slot = Image(chapter, "SlotBack", Style.PanelDeep.WithAlpha(0.6f), 8);
        slot.SceneObject.Span(Vector2.Zero, Vector2.One, 16, 16, 16, 48);
        // An empty holder with the same insets as the backdrop made just before it, so that
        // content placed in it covers that backdrop exactly. Change both Span calls together.
        Node(chapter, "ChapterLocation").Span(Vector2.Zero, Vector2.One, 16, 16, 16, 48);

        var board = MakePanel(panel, "LeaderboardCard").SceneObject;
        // The chapter card ends at -96 - 152 = -248, which leaves a gap of 16 between the two
        // cards.
        board.Place(TopRight, TopRight, new Vector2(-Style.Margin, -264), new Vector2(360, 360));
        MakeCaption(board, "Caption", "Leaderboard").SceneObject.At(TopLeft, 24, -20, 240, 20);
        Image(board, "Rule", Style.Line, 0).SceneObject.At(TopLeft, 24, -48, 312, 1);
        var view = Node(board, "LeaderboardView").Span(Vector2.Zero, Vector2.One, 12, 12, 12, 56);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var content = Node(view, "LeaderboardContent");
        // Matches the view exactly: 360 - 12 - 12 = 336 wide and 360 - 12 - 56 = 292 high. There
        // is nothing to scroll until the content is made taller than that.
        content.Place(TopLeft, TopLeft, Vector2.Zero, new Vector2(336, 292));
        scroll.Content = content.Rect();

        BuildNewsTicker(panel, news);
    }

    /// <summary>
    /// Builds a clipped strip with one text line and gives a NewsManager both the line's rectangle,
    /// to move it, and its label, to fill it.
    /// </summary>
    private static void BuildNewsTicker(SceneObject panel, IReadOnlyList<string> news)
    {
        var ticker = MakePanel(panel, "NewsTicker", Style.PanelSolid.WithAlpha(0.9f), 8).SceneObject;
        ticker.Place(BottomCenter, BottomCenter, new Vector2(0, Style.Margin), new Vector2(608, 40));
        var tag = Image(ticker, "Tag", Style.Accent, 8);
        tag.SceneObject.At(MiddleLeft, 4, 0, 96, 32);
        MakeLabel(tag.SceneObject, "Label", "NEWS", Style.Caption, Style.Text, bold: true, TextAlign.MiddleCenter).SceneObject.Fill();
        var mask = Node(ticker, "NewsMask");
        mask.At(MiddleLeft, 112, 0, 480, 40);
        // Without clipping, the line would be visible over the NEWS tag and beyond the ticker's
        // frame as it passes.
        mask.Rect().ClipsChildren = true;
        var text = MakeLabel(mask, "NewsText", "", Style.Body, Style.Text);
        // The mask is 480 wide and the text's left edge starts at 480, so the line waits just
        // outside the right edge, out of sight.
        text.SceneObject.Place(MiddleLeft, MiddleLeft, new Vector2(480, 0), new Vector2(480, 40));
        var manager = ticker.AddComponent<NewsManager>();
        // Takes a copy, so later changes to the caller's list do not reach the ticker.
        manager.news = news.ToArray();
        manager.textRect = text.SceneObject.Rect();
        manager.newsAllText = text;
    }

    // ---------- top bar ----------

    private static void BuildTopBar(SceneObject panel)
    {
        var top = panel.AddComponent<TopMenu>();
        Animations.AddSlideIn(panel, new Vector2(0, Style.InDistance));

        // Takes the pointer so that a tap on an empty stretch of the bar does not fall through to
        // the screen behind it.
        var bar = Image(panel, "Bar", Style.PanelSolid.WithAlpha(0.94f), 0, takesPointer: true);
        bar.BottomColor = Style.PanelSolid.WithAlpha(0.78f);
        bar.SceneObject.Place(TopCenter, TopCenter, Vector2.Zero, new Vector2(0, 72));
        // These anchors replace the single top-centre point set by Place, so they have to come
        // after it. With the anchors at both screen edges, the width of 0 given above means no
        // difference from the parent's width, that is, the full width.
        bar.SceneObject.Rect().AnchorMin = new Vector2(0, 1);
        bar.SceneObject.Rect().AnchorMax = new Vector2(1, 1);
        var edge = Image(panel, "Edge", Style.Line, 0);
        edge.SceneObject.Rect().AnchorMin = new Vector2(0, 1);
        edge.SceneObject.Rect().AnchorMax = new Vector2(1, 1);
        edge.SceneObject.Rect().Pivot = TopCenter;
        // With a top pivot, the line hangs directly under the 72-high bar.
        edge.SceneObject.Rect().AnchoredPosition = new Vector2(0, -72);
        edge.SceneObject.Rect().SizeDelta = new Vector2(0, 1);
        Image(panel, "EdgeAccent", Style.Accent, 0).SceneObject.Place(TopLeft, TopLeft, new Vector2(0, -71), new Vector2(260, 3));

        // The on-screen button takes the same route as the back key, so a screen states its way
        // out once, with its BackControl, and needs no wiring here.
        var back = MakeButton(panel, "ButtonBack", "", ButtonKind.Icon, () => EscapeKey.PressBack(), Style.Heading);
        back.SceneObject.Place(TopLeft, TopLeft, new Vector2(Style.Margin, -12), new Vector2(48, 48));
        // The icon goes inside Body because ButtonLook moves Body when the button is pressed;
        // placed on the button itself, it would stay still. The lookup is by name and unchecked,
        // so a renamed Body breaks this line.
        MakeIcon(back.SceneObject.FindChild("Body")!, "Icon", "icon.back", Style.Text, "<", 26).At(Center, 0, 0, 26, 26);
        top.backButton = back.SceneObject;

        MakeLabel(panel, "Logo", "COUNTERSTEER", Style.Heading, Style.Text, bold: true).SceneObject
            .Place(TopLeft, MiddleLeft, new Vector2(88, -36), new Vector2(260, 32));

        // Right to left: money with the shop button, XP, place.
        var moneyChip = Chip(panel, "MoneyChip", -Style.Margin, 236);
        Coin(moneyChip, 28).At(MiddleLeft, 9, 0, 28, 28);
        top.money = CounterLabel(moneyChip, "Money", 44, 136);
        var shop = MakeButton(moneyChip, "ButtonShop", "", ButtonKind.Primary, null, Style.Heading);
        shop.SceneObject.At(MiddleRight, -4, 0, 36, 36);
        MakeIcon(shop.SceneObject.FindChild("Body")!, "Icon", "icon.plus", Style.Text, "+", 20).At(Center, 0, 0, 20, 20);
        shop.OnClick.Add(top.OnClickShop);
        // The shop's money shows at once, counted up on the label.
        shop.OnClick.Add(() => top.UpdateMoney(1005, 35, 0));
        top.plusButton = shop.SceneObject;

        var xpChip = Chip(panel, "XPChip", -Style.Margin - 236 - 12, 176);
        // Both variants keep clear of the counter at x 72: the star's caption ends at 42 + 28 =
        // 70, the drawn badge at 8 + 36 = 44.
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
        top.xp = CounterLabel(xpChip, "XP", 72, 96);

        var placeChip = Chip(panel, "PlaceChip", -Style.Margin - 236 - 12 - 176 - 12, 128);
        MakeIcon(placeChip, "Trophy", "icon.trophy", Style.Gold, "#", 24).At(MiddleLeft, 12, 0, 24, 24);
        MakeCaption(placeChip, "Caption", "Place").SceneObject.At(MiddleLeft, 42, 0, 46, 20);
        top.level = CounterLabel(placeChip, "Place", 88, 36);
        // Overrides the counter's initial "0", which would read as an actual place before one is
        // known.
        top.level.Text = "-";
        top.level.Color = Style.Gold;
    }

    /// <summary>The gold coin of money amounts: the content's picture, or a drawn gold disc with a dollar sign.</summary>
    private static SceneObject Coin(SceneObject parent, float size)
    {
        // The returned node has its size but no position; the caller sets that.
        if (Picture(parent.World, "icon.coin.gold") is { } pic)
        {
            var img = Image(parent, "Coin", Color.White);
            img.Picture = pic;
            img.SceneObject.Rect().SizeDelta = new Vector2(size, size);
            return img.SceneObject;
        }
        // A corner radius of half the size turns the square into a disc. The glyph scales along
        // with it: 28 gives a text size of 15.4, 44 gives 24.2.
        var coin = Image(parent, "Coin", Style.Gold, size / 2);
        coin.BottomColor = Style.Bronze;
        coin.SceneObject.Rect().SizeDelta = new Vector2(size, size);
        MakeLabel(coin.SceneObject, "Glyph", "$", size * 0.55f, Style.PanelSolid, true, TextAlign.MiddleCenter).SceneObject.Fill();
        return coin.SceneObject;
    }

    /// <summary>
    /// The right argument is the offset of the chip's right edge from the screen's, so it is
    /// negative. A height of 44 placed 14 down is centred in the 72-high bar, and the radius of 22
    /// rounds the ends fully.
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
    /// Here x is the label's left edge inside the chip. For money, 44 + 136 = 180 stays short of
    /// the shop button, which begins at 236 - 4 - 36 = 196.
    /// </summary>
    private static TextLabel CounterLabel(SceneObject chip, string name, float x, float width)
    {
        var label = MakeLabel(chip, name, "0", Style.Heading, Style.Text, bold: true);
        label.Tabular = true;
        label.SceneObject.At(MiddleLeft, x, 0, width, 32);
        label.SceneObject.AddComponent<DigitsAnimatedChange>();
        return label;
    }

    // ---------- loading screen ----------

    private static void BuildLoadingScreen(SceneObject panel, IReadOnlyList<string> tips)
    {
        // Fills the screen and takes the pointer, so nothing underneath can be tapped during
        // loading.
        var back = Image(panel, "Background", Color.From255(10, 16, 28), 0, takesPointer: true);
        back.BottomColor = Color.From255(22, 34, 54);
        back.SceneObject.Fill();
        // A car at speed: motion streaks trailing a side view, when the content has drawn one; else the streaks alone.
        var car = Picture(panel.World, "car.sports");
        float carY = car != null ? 150 : 96;
        for (int i = 0; i < 5; i++)
        {
            // The middle streak is the accent: coloured, thicker and nearly opaque. The others
            // grow from 0.05 to 0.15 in opacity down the stack.
            var line = Image(panel, "Streak" + i, (i == 2 ? Style.Accent : Style.Text).WithAlpha(i == 2 ? 0.85f : 0.05f + i * 0.025f), 3);
            var x = car != null ? -250 + i * 18 : -60 + i * 46;
            // With a car, a streak is placed by its right end, from -250 for the first to -178 for
            // the last, all short of the car's left edge at 30 - 192 = -162. Without one, it is
            // placed by its centre and made longer, so the streaks fill the middle by themselves.
            line.SceneObject.Place(Center, car != null ? MiddleRight : Center, new Vector2(x, carY + 48 - i * 22), new Vector2(car != null ? 300 - i * 30 : 520 - i * 60, i == 2 ? 6 : 4));
        }
        if (car != null)
        {
            // Added after the streaks so that the car is drawn in front of them.
            var img = Image(panel, "Car", Color.White);
            img.Picture = car;
            img.SceneObject.At(Center, 30, carY, 384, 168);
        }
        float logoY = car != null ? 8 : 28;
        MakeLabel(panel, "Logo", "COUNTERSTEER", Style.Display, Style.Text, bold: true, TextAlign.MiddleCenter).SceneObject
            .At(Center, 0, logoY, 900, 72);
        MakeCaption(panel, "Tagline", "Drift career", TextAlign.MiddleCenter, Style.Accent).SceneObject.At(Center, 0, logoY - 50, 600, 22);

        var bar = Image(panel, "Bar", Style.PanelRaised, 4);
        bar.SceneObject.Place(BottomCenter, BottomCenter, new Vector2(0, 128), new Vector2(560, 8));
        var fill = Image(bar.SceneObject, "Fill", Style.Accent, 4);
        fill.BottomColor = Style.AccentDark;
        fill.SceneObject.Rect().AnchorMin = Vector2.Zero;
        // Both anchors at x 0 and no extra size make the fill start with zero width and the bar's
        // full height. Progress is then simply AnchorMax.X: 0.25 gives 140 of the bar's 560 units.
        fill.SceneObject.Rect().AnchorMax = new Vector2(0, 1);
        fill.SceneObject.Rect().SizeDelta = Vector2.Zero;
        MakeCaption(panel, "LoadingCaption", "Loading").SceneObject.Place(BottomCenter, BottomLeft, new Vector2(-280, 144), new Vector2(200, 20));

        var tipTag = Image(panel, "TipTag", Style.Teal.WithAlpha(0.18f), 6);
        tipTag.SceneObject.Place(BottomCenter, MiddleLeft, new Vector2(-280, 88), new Vector2(48, 26));
        MakeLabel(tipTag.SceneObject, "Label", "TIP", Style.Caption, Style.Teal, bold: true, TextAlign.MiddleCenter).SceneObject.Fill();
        var tip = MakeLabel(panel, "Tip", "", Style.Body, Style.TextMuted);
        tip.Wrap = true;
        // The tag covers x -280 to -232, so the tip starts 12 to the right of it and both share
        // the centre line at 88.
        tip.SceneObject.Place(BottomCenter, MiddleLeft, new Vector2(-220, 88), new Vector2(760, 48));

        var view = panel.AddComponent<LoadingScreenView>();
        view.Fill = fill.SceneObject.Rect();
        view.Tip = tip;
        // Copied to an array, which keeps the view independent of the caller's list.
        view.Tips = tips.ToArray();
    }
}

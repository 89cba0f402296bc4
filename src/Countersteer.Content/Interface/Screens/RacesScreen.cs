/*
 * Builds the races screen: a row of ordinary races that scrolls sideways, and a fixed frame on the
 * right for the boss race. Build gives LevelsPanelController the two containers and a template for
 * each kind of item, both made by BuildLevelItem. Two components then follow the controller's
 * state late in each frame: ChapterHeader rewrites the header when the chapter changes, and
 * RowWidth fits the row to its items. The map screen must already exist beside this panel when
 * Build runs, or the map is not linked to this list.
 */
using System.Globalization;
using System.Numerics;
using Countersteer.Content.Catalogue;
using Countersteer.Game.Career;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The levels list of a chapter: its races in a row, and the boss race in a place of its own on the right.</summary>
public static class RacesScreen
{
    public const string Name = ScreenNames.RacesMenu;
    public const string LevelsView = "LevelsView";
    public const string LevelsRow = "LevelsRow";
    public const string BossSlot = "BossSlot";
    public const string LevelItemTemplate = "LevelItem";
    public const string BossLevelItemTemplate = "BossLevelItem";
    /// <summary>
    /// ChapterHeader finds the title label by this name, so it has to match the name the label is
    /// built with; otherwise the title stays as it was.
    /// </summary>
    public const string ChapterTitle = "HeaderTitle";
    public const string RowHint = "RowHint";

    /// <summary>The parts of a level item that scripts and tests reach.</summary>
    public const string ItemRewards = "Rewards";
    public const string ItemPassed = "Passed";
    public const string ItemLocked = "Locked";

    // Four races fit the row beside the boss at 1280 wide; a chapter of five scrolls, and the hint says so.
    public static readonly Vector2 ItemSize = new(222, 360);
    /// <summary>
    /// The width also sets the boss frame's width and the right inset of the row's frame, so a
    /// wider boss item narrows the row.
    /// </summary>
    public static readonly Vector2 BossItemSize = new(272, 400);

    public static void Build(SceneObject panel)
    {
        var levels = panel.AddComponent<LevelsPanelController>();
        ScreenHeader(panel, "Chapter", "RACES");
        panel.AddComponent<ChapterHeader>().Levels = levels;

        var frame = MakePanel(panel, "RowFrame", Style.PanelDeep.WithAlpha(0.95f), 14).SceneObject;
        // The right inset leaves room for the boss frame: that frame is 272 + 24 = 296 wide and
        // this one stops 272 + 36 = 308 short of the same margin, a gap of 12.
        frame.Span(Vector2.Zero, Vector2.One, Style.Margin, 96, Style.Margin + BossItemSize.X + 36, 168);
        var view = Node(frame, LevelsView).Fill(8);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Vertical = false;
        var row = Node(view, LevelsRow);
        // The row starts with no width; RowWidth gives it one from the items it finds.
        row.Place(MiddleLeft, MiddleLeft, Vector2.Zero, new Vector2(0, ItemSize.Y));
        scroll.Content = row.Rect();
        var hint = MakeCaption(panel, RowHint, "Drag or scroll the row for more races", TextAlign.MiddleRight).SceneObject;
        hint.Place(BottomRight, BottomRight, new Vector2(-Style.Margin, Style.Margin + 18), new Vector2(640, 20));
        hint.SetActive(false);
        // This sits on the row itself because it measures the children of its own transform.
        var width = row.AddComponent<RowWidth>();
        width.View = view.Rect();
        width.Hint = hint;

        var bossFrame = MakePanel(panel, "BossFrame", Color.Lerp(Style.PanelDeep, Style.Gold, 0.08f).WithAlpha(0.95f), 14);
        bossFrame.OutlineColor = Style.Gold.WithAlpha(0.35f);
        bossFrame.SceneObject.Place(BottomRight, BottomRight, new Vector2(-Style.Margin, 96), new Vector2(BossItemSize.X + 24, 0));
        bossFrame.SceneObject.Rect().AnchorMax = new Vector2(1, 1);
        // With the anchors spanning the panel's full height, a negative size is an inset: 96 below
        // and 168 above, as for the row's frame. On a panel 720 tall the frame is 456 tall, and
        // its centre lies (96 - 168) / 2 = -36 from the middle. Change the insets here, in the
        // position and in the row's frame together.
        bossFrame.SceneObject.Rect().SizeDelta = new Vector2(BossItemSize.X + 24, -(96 + 168));
        bossFrame.SceneObject.Rect().AnchoredPosition = new Vector2(-Style.Margin, (96 - 168) / 2f);
        bossFrame.SceneObject.Rect().AnchorMin = new Vector2(1, 0);
        bossFrame.SceneObject.Rect().Pivot = new Vector2(1, 0.5f);
        MakeCaption(bossFrame.SceneObject, "Caption", "Boss race", TextAlign.MiddleCenter, Style.Gold).SceneObject.At(TopCenter, 0, -10, 200, 20);
        var boss = Node(bossFrame.SceneObject, BossSlot);
        // The slot is a point without size; the boss item is centred on it by its own anchor and
        // pivot.
        boss.At(Center, 0, -10, 0, 0);

        levels.m_contentTransform = row;
        levels.m_bossRaceTransform = boss;
        levels.m_levelItemUI = new Template(LevelItemTemplate, root => BuildLevelItem(root, false));
        levels.m_bossLevelItemUI = new Template(BossLevelItemTemplate, root => BuildLevelItem(root, true));
        // The map hands its chosen chapters to this list.
        var map = panel.Transform.Parent?.SceneObject.FindChild(MapScreen.Name)?.GetComponent<ChaptersPanelController>();
        // Without a map screen the list is still built, only unlinked.
        if (map != null) map.m_levelsPanelController = levels;

        CornerBackButton(panel, levels.OnClickBack);
    }

    /// <summary>One race: its track and route, number, mode, name, the three rewards and its state.</summary>
    public static void BuildLevelItem(SceneObject root, bool boss)
    {
        var size = boss ? BossItemSize : ItemSize;
        var r = root.AddComponent<UiRect>();
        r.SizeDelta = size;
        // Ordinary items are placed along the row by their left edge; the boss sits in the middle of its slot.
        r.AnchorMin = r.AnchorMax = boss ? Center : MiddleLeft;
        // RowWidth depends on the left pivot: it takes an item's position plus its width as the
        // item's right edge, which would be wrong for a centred item.
        r.Pivot = boss ? Center : MiddleLeft;
        var ui = root.AddComponent<LevelItemUI>();
        var accent = boss ? Style.Gold : Style.Accent;

        var card = MakePanel(root, "Card", Style.PanelSolid.WithAlpha(0.96f), 14);
        card.SceneObject.Fill();
        card.BottomColor = Color.From255(10, 16, 27, 245);
        if (boss)
        {
            card.OutlineWidth = 2;
            card.OutlineColor = Style.Gold.WithAlpha(0.8f);
        }
        var button = root.AddComponent<Button>();
        button.TargetGraphic = card;
        button.OnClick.Add(ui.OnClick);
        var look = root.AddComponent<ButtonLook>();
        look.Body = card;
        // The base colour is read from the finished card, so the card's colour has to be set
        // before this.
        look.BaseColor = card.Color;

        float pw = size.X - 16, ph = boss ? 150 : 132;
        var picture = Image(card.SceneObject, "Track", Color.White, 10);
        picture.SceneObject.At(TopCenter, 0, -8, pw, ph);
        ui.levelSprite = picture;
        var route = Image(card.SceneObject, "Route", Color.White);
        // The route has the same rectangle as the track picture and is added after it, so the two
        // line up; move or resize them together.
        route.SceneObject.At(TopCenter, 0, -8, pw, ph);
        ui.configSprite = route;

        var number = Image(card.SceneObject, "Number", accent, 18);
        number.SceneObject.At(TopLeft, 14, -14, 36, 36);
        ui.levelId = MakeLabel(number.SceneObject, "Label", "1", Style.Body, Style.PanelSolid, bold: true, TextAlign.MiddleCenter);
        ui.levelId.SceneObject.Fill();
        var mode = Image(card.SceneObject, "Mode", Style.PanelSolid.WithAlpha(0.85f), 10);
        mode.SceneObject.At(TopRight, -14, -16, 96, 28);
        ui.levelMode = MakeLabel(mode.SceneObject, "Label", "", Style.Caption, Style.Teal, bold: true, TextAlign.MiddleCenter);
        ui.levelMode.SceneObject.Fill();

        // From here y runs down from the card's top, and each block takes its place from it. An
        // ordinary item has its name at -150 and its rewards at -190; a boss item has its caption
        // at -168, its name at -186 and its rewards at -226.
        float y = -ph - 18;
        if (boss)
        {
            MakeCaption(card.SceneObject, "BossCaption", "Boss", TextAlign.MiddleLeft, Style.Gold).SceneObject.At(TopLeft, 16, y, 200, 18);
            y -= 18;
        }
        ui.levelName = MakeLabel(card.SceneObject, "Name", "", boss ? Style.Heading : Style.Body, Style.Text, bold: true);
        ui.levelName.SceneObject.At(TopLeft, 16, y, size.X - 32, 30);
        y -= 40;

        var rewards = Node(card.SceneObject, ItemRewards);
        rewards.At(TopLeft, 0, y, size.X, 120);
        ui.rewardsPanel = rewards;
        var labels = new TextLabel[3];
        string[] cups = ["cup.gold", "cup.silver", "cup.bronze"];
        Color[] tones = [Style.Gold, Style.Silver, Style.Bronze];
        for (int i = 0; i < 3; i++)
        {
            var line = Image(rewards, "Reward" + (i + 1), tones[i].WithAlpha(0.1f), 8);
            // Lines are 32 tall and 38 apart, so the third ends at 2 * 38 + 32 = 108, inside the
            // panel's 120.
            line.SceneObject.At(TopLeft, 12, -i * 38, size.X - 24, 32);
            MakeIcon(line.SceneObject, "Cup", cups[i], Color.White, "*", 24).At(MiddleLeft, 8, 0, 24, 24);
            MakeLabel(line.SceneObject, "Grade", i == 0 ? "GOLD" : i == 1 ? "SILVER" : "BRONZE", Style.Caption, tones[i], bold: true).SceneObject.At(MiddleLeft, 40, 0, 80, 24);
            Coin(line.SceneObject, 18).At(MiddleRight, -70, 0, 18, 18);
            labels[i] = MakeLabel(line.SceneObject, "Money", "0", Style.Body, Style.Text, bold: true, TextAlign.MiddleRight);
            labels[i].Tabular = true;
            labels[i].SceneObject.At(MiddleRight, -8, 0, 60, 24);
        }
        (ui.reward1, ui.reward2, ui.reward3) = (labels[0], labels[1], labels[2]);

        var passed = Node(card.SceneObject, ItemPassed);
        // This takes the same rectangle as the rewards, so the two must not be shown together; it
        // starts hidden.
        passed.At(TopLeft, 0, y, size.X, 120);
        var band = Image(passed, "Band", Style.Positive.WithAlpha(0.16f), 10);
        band.OutlineWidth = 1;
        band.OutlineColor = Style.Positive.WithAlpha(0.6f);
        band.SceneObject.At(TopCenter, 0, -8, size.X - 24, 56);
        MakeIcon(band.SceneObject, "Check", "icon.check", Style.Positive, "v", 26).At(MiddleLeft, 14, 0, 26, 26);
        ui.bestCupText = MakeLabel(band.SceneObject, "Label", LevelItemUI.PassedText, Style.Heading, Style.Positive, bold: true);
        // The width keeps the text clear of the cup: on an ordinary item the band is 198 wide, the
        // label runs from 50 to 132 and the cup starts at 144.
        ui.bestCupText.SceneObject.At(MiddleLeft, 50, 0, size.X - 140, 32);
        // The best cup won, at the band's right end.
        ui.bestCup = Image(band.SceneObject, "Cup", Color.White, 0);
        ui.bestCup.PreserveAspect = true;
        ui.bestCup.SceneObject.At(MiddleRight, -10, 0, 44, 44);
        ui.bestCup.SceneObject.SetActive(false);
        (ui.metalGold, ui.metalSilver, ui.metalBronze) = (Picture(root.World, "cup.gold"), Picture(root.World, "cup.silver"), Picture(root.World, "cup.bronze"));
        ui.bestCupLine = MakeCaption(passed, "Again", LevelItemUI.AgainLine, TextAlign.MiddleCenter);
        ui.bestCupLine.SceneObject.At(TopCenter, 0, -76, size.X - 24, 20);
        passed.SetActive(false);
        ui.passedPanel = passed;

        // The lock's shade hangs on the root, after the card, so it covers the whole item,
        // including the practice button added to the card below.
        var locked = Image(root, ItemLocked, Color.From255(6, 10, 18, 190), 14);
        locked.SceneObject.Fill();
        // The lock goes where the rewards would be (a locked item hides them), so the race's name stays readable.
        MakeIcon(locked.SceneObject, "Lock", "icon.lock", Style.TextMuted, "x", 48).At(TopCenter, 0, y - 20, 48, 48);
        MakeCaption(locked.SceneObject, "Label", boss ? "Pass every race to face the boss" : "Locked", TextAlign.MiddleCenter).SceneObject.At(TopCenter, 0, y - 80, size.X - 24, 20);
        locked.SceneObject.SetActive(false);
        ui.lockPanel = locked.SceneObject;
        GhostPracticeHud.AddPracticeButton(card.SceneObject, ui);
    }
}

/// <summary>The levels list's header: the chosen chapter's number and title.</summary>
public sealed class ChapterHeader : Component
{
    public LevelsPanelController? Levels;
    /// <summary>
    /// The id of the chapter last written to the header. Ids count from 0, so -1 makes the first
    /// chapter count as a change.
    /// </summary>
    private int _shown = -1;

    protected override void OnLateFrame()
    {
        var chapter = Levels?.m_currChapter;
        if (chapter == null || chapter.chapterId == _shown) return;
        // Remembering the id first keeps the catalogue load and label searches to one pass for
        // each change of chapter. A label missing at that moment is not tried again until the
        // chapter changes.
        _shown = chapter.chapterId;
        var chapters = CatalogueLoader.LoadEmbedded().Chapters;
        if (SceneObject.FindChild("HeaderCaption")?.GetComponent<TextLabel>() is { } caption)
            caption.Text = "CHAPTER " + (chapter.chapterId + 1).ToString(CultureInfo.InvariantCulture);
        // The unsigned comparison checks both ends at once, since a negative id turns into a huge
        // number. An id past the catalogue still changes the chapter number but leaves the old
        // title: with five chapters, id 5 shows CHAPTER 6 over the previous title.
        if (SceneObject.FindChild(RacesScreen.ChapterTitle)?.GetComponent<TextLabel>() is { } title && (uint)chapter.chapterId < (uint)chapters.Count)
            title.Text = chapters[chapter.chapterId].Title.ToUpperInvariant();
    }
}

/// <summary>Keeps the row as wide as the items placed along it, so the scroll view reaches the last one, and shows the
/// hint while some of the row lies outside the view.</summary>
public sealed class RowWidth : Component
{
    /// <summary>
    /// View and Hint serve only the hint; without either, the row's width is still kept.
    /// </summary>
    public UiRect? View;
    public SceneObject? Hint;

    protected override void OnLateFrame()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        // The furthest right edge wins, whatever the order of the children. Destroyed items still
        // listed as children are passed over, so they can't stretch the row.
        float right = 0;
        foreach (var child in Transform.Children)
            if (child.SceneObject.GetComponent<UiRect>() is { } c && !child.SceneObject.IsDestroyed)
                right = MathF.Max(right, c.AnchoredPosition.X + c.Width);
        // The first item's offset is added again after the last one; an empty row is just that
        // wide. The height is left alone.
        rect.SizeDelta = new Vector2(right + LevelsPanelController.FirstPosition, rect.SizeDelta.Y);
        // The half unit of slack keeps rounding from showing the hint: in a view 900 wide, a row
        // of 900.3 hides it and one of 901 shows it. Only widths are compared, so the hint stays
        // even when the row is scrolled to its end.
        if (Hint != null && View != null) Hint.SetActive(rect.SizeDelta.X > View.Width + 0.5f);
    }
}

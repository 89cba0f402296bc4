using System.Numerics;
using Countersteer.Content.Catalogue;
using Countersteer.Content.Procedural;
using Countersteer.Game.Career;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The career map of chapters: the drawn region in a scroll view, one badge per chapter of the season.</summary>
public static class MapScreen
{
    public const string Name = ScreenNames.MapMenu;
    public const string MapView = "MapView";
    public const string MapContent = "MapContent";
    public const string Background = ChaptersPanelController.BackgroundName;
    public const string MapPicture = "map.region";
    public const string ChapterItemTemplate = "ChapterItem";
    public const string SeasonLabel = "SeasonLabel";

    /// <summary>The chapter item's children scripts and tests reach.</summary>
    public const string ItemLocked = "Locked";
    public const string ItemPassed = "Passed";
    public const string ItemCurrent = "Current";
    public const string ItemTitle = "Title";

    /// <summary>How far below the item's top edge the badge's centre is.</summary>
    public const float ItemBadgeCentre = 70;

    /// <summary>The point of the view that the map's centring puts a chapter on, from the content's top left corner.</summary>
    private static readonly Vector2 CentringPoint = new(240, -120);

    public static void Build(SceneObject panel)
    {
        var map = panel.AddComponent<ChaptersPanelController>();
        ScreenHeader(panel, "Career", "CAREER MAP");
        var season = MakeLabel(panel, SeasonLabel, "", Style.Heading, Style.Teal, bold: true, TextAlign.MiddleRight);
        season.SceneObject.At(TopRight, -Style.Margin, -124, 400, 36);
        panel.AddComponent<SeasonCaption>().Label = season;

        var frame = MakePanel(panel, "MapFrame", Style.PanelDeep, 14).SceneObject;
        frame.Span(Vector2.Zero, Vector2.One, Style.Margin, 96, Style.Margin, 168);
        var view = Node(frame, MapView).Fill(4);
        var scroll = view.AddComponent<ScrollView>();
        // The content hangs from the view's centre by the map's centring point, so that the centring of the current
        // chapter puts it in the middle of the view whatever the window's width.
        var content = Node(view, MapContent);
        var size = Art.MapSize;
        content.Place(Center, new Vector2(CentringPoint.X / size.X, 1 + CentringPoint.Y / size.Y), Vector2.Zero, size);
        scroll.Content = content.Rect();
        var bg = Image(content, Background, Color.White);
        bg.Picture = Picture(panel.World, MapPicture);
        if (bg.Picture == null) bg.Color = Style.PanelRaised;
        bg.SceneObject.Fill();
        RegionNames(bg.SceneObject);

        map.m_contentTransform = content;
        map.m_scrollRect = scroll;
        map.m_chapterItemUI = new Template(ChapterItemTemplate, BuildChapterItem);
        map.m_MainMenuPosition = panel.Transform.Parent?.SceneObject.FindChild(MainMenuScreen.Name)?.FindChild(MainMenuScreen.ChapterCard)?.FindChild(MainMenuScreen.ChapterLocation);

        MakeCaption(panel, "Hint", "Drag the map - pick an open chapter to see its races", TextAlign.MiddleRight).SceneObject
            .Place(BottomRight, BottomRight, new Vector2(-Style.Margin, Style.Margin + 18), new Vector2(640, 20));
        CornerBackButton(panel, map.OnClickBack);
    }

    private static void RegionNames(SceneObject bg)
    {
        foreach (var (text, x, y) in new[] { ("THE COAST", 760f, -200f), ("RED DESERT", 1300f, -1180f), ("HIGH SIERRA", 2100f, -1100f), ("PACIFIC", 260f, -640f) })
        {
            var label = MakeLabel(bg, "Region", text, Style.Title, Color.From255(255, 255, 255, 90), bold: true, TextAlign.MiddleCenter);
            label.SceneObject.Place(TopLeft, Center, new Vector2(x, y), new Vector2(420, 48));
        }
    }

    /// <summary>One chapter: its badge in the look of its state, its title, and the state's tag.</summary>
    public static void BuildChapterItem(SceneObject root)
    {
        root.AddComponent<UiRect>().SizeDelta = new Vector2(176, 196);
        var rect = root.Rect();
        // Placed by the badge's centre, from the map's top left corner.
        rect.AnchorMin = rect.AnchorMax = TopLeft;
        rect.Pivot = new Vector2(0.5f, 1 - ItemBadgeCentre / 196f);
        var ui = root.AddComponent<ChapterItemUI>();
        var button = root.AddComponent<Button>();
        button.OnClick.Add(ui.OnClick);
        var hit = Image(root, "Hit", Color.Clear, 60, takesPointer: true);
        hit.SceneObject.At(TopCenter, 0, 0, 150, 150);
        button.TargetGraphic = hit;

        (SceneObject panel, UiImage image) State(string name, Color ring, float ringWidth, string tag, Color tagColor, string icon, string glyph)
        {
            var p = Node(root, name).Fill();
            var shadow = Image(p, "Shadow", Color.From255(0, 0, 0, 110), 70);
            shadow.SceneObject.At(TopCenter, 0, -6, 140, 140);
            var img = Image(p, "Badge", Color.White);
            img.SceneObject.At(TopCenter, 0, 0, 140, 140);
            var outline = Image(p, "Ring", Color.Clear, 72);
            outline.OutlineWidth = ringWidth;
            outline.OutlineColor = ring;
            outline.SceneObject.At(TopCenter, 0, 2, 144, 144);
            var pill = Image(p, "Tag", tagColor, 12);
            pill.SceneObject.At(TopCenter, 0, -122, 104, 26);
            MakeIcon(pill.SceneObject, "Icon", icon, Style.Text, glyph, 16).At(MiddleLeft, 8, 0, 16, 16);
            MakeLabel(pill.SceneObject, "Label", tag, Style.Caption, Style.Text, bold: true, TextAlign.MiddleCenter).SceneObject.Span(Vector2.Zero, Vector2.One, 22, 0, 4, 0);
            return (p, img);
        }

        var (locked, lockedImage) = State(ItemLocked, Color.From255(255, 255, 255, 60), 2, "LOCKED", Color.From255(40, 46, 60, 235), "icon.lock", "x");
        // A locked chapter's picture is dimmed and cold.
        lockedImage.Color = Color.From255(120, 128, 140);
        var (passed, passedImage) = State(ItemPassed, Style.Positive, 4, "PASSED", Style.Positive, "icon.check", "v");
        var (current, currentImage) = State(ItemCurrent, Style.Accent, 6, "PLAY", Style.Accent, "icon.play", ">");
        current.AddComponent<Pulse>().Target = current.FindChild("Ring")!.Rect();
        // An item with no flag set keeps this look: only a chapter the development key opened is neither locked,
        // passed nor current, and it is there to be played.
        passed.SetActive(false);
        locked.SetActive(false);
        ui.lockedPanel = locked;
        ui.passedPanel = passed;
        ui.currentPanel = current;
        ui.chapterLockedImage = lockedImage;
        ui.chapterPassedImage = passedImage;
        ui.chapterCurrentImage = currentImage;

        var title = MakeLabel(root, ItemTitle, "", Style.Body, Style.Text, bold: true, TextAlign.MiddleCenter);
        title.Shadow = true;
        title.SceneObject.At(BottomCenter, 0, 0, 200, 26);
        root.AddComponent<ChapterTitle>().Label = title;
    }
}

/// <summary>Writes a chapter item's title from the catalogue under the badge.</summary>
public sealed class ChapterTitle : Component
{
    public TextLabel? Label;
    private int _shown = -1;

    protected override void OnLateFrame()
    {
        var chapter = GetComponent<ChapterItemUI>()?.m_chapter;
        if (Label == null || chapter == null || chapter.chapterId == _shown) return;
        // The main menu's copy sits in a card that names the chapter already.
        Label.SceneObject.SetActive(Transform.Parent?.SceneObject.Name != ChaptersPanelController.MainMenuSlotName);
        _shown = chapter.chapterId;
        var chapters = CatalogueLoader.LoadEmbedded().Chapters;
        Label.Text = (uint)chapter.chapterId < (uint)chapters.Count ? chapters[chapter.chapterId].Title : "";
    }
}

/// <summary>The season shown on the map: the player's current season, counted from 1.</summary>
public sealed class SeasonCaption : Component
{
    public TextLabel? Label;

    protected override void OnLateFrame()
    {
        if (Label != null && Game.Profile.SaveLoadManager.Instance is { } profile)
            _season.Show(Label, profile.currentSeason + 1, null, System.Globalization.CultureInfo.InvariantCulture, "SEASON ");
    }

    private LabelValue<int> _season;
}

/// <summary>Makes the current chapter's ring breathe, so the way on stands out on the map.</summary>
public sealed class Pulse : Component
{
    public UiRect? Target;
    private float _t;

    protected override void OnLateFrame()
    {
        if (Target == null) return;
        _t += World.Time.UnscaledDeltaTime;
        float s = 1f + 0.05f * MathF.Sin(_t * 4f);
        Target.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
    }
}

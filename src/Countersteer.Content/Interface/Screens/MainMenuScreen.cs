/*
 * Builds the main menu as a tree of widgets under the panel it is given, then leaves the running
 * of it to components. Build creates the labels and buttons and hands them to MainMenu,
 * CurrentChapterCard and, through BuildNewsTicker, NewsManager, while LeaderboardRows.Attach
 * equips the board. Cards and buttons sit at fixed offsets from the panel's edges, so a change in
 * one height means moving whatever is stacked below it. MapScreen.Build later finds the chapter
 * slot by name, so this menu has to be built before the map, under the same parent.
 */
using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The main menu: the current car, the ways out of the hub, the current chapter, the leaderboard and the news.</summary>
public static class MainMenuScreen
{
    public const string Name = ScreenNames.MainMenu;
    public const string ButtonMap = "ButtonMap";
    public const string ButtonGarage = "ButtonGarage";
    public const string ButtonStore = "ButtonStore";
    public const string ButtonSettings = "ButtonSettings";
    public const string ButtonQuit = "ButtonQuit";
    /// <summary>
    /// MapScreen.Build walks Name, ChapterCard and ChapterLocation with FindChild, one level at a
    /// time. Renaming or re-nesting one of them raises no error there: the lookup just yields null
    /// and the map gets no slot for its badge.
    /// </summary>
    public const string ChapterCard = "ChapterCard";
    /// <summary>Where the current chapter's slot goes, under <see cref="ChapterCard"/>.</summary>
    public const string ChapterLocation = "ChapterLocation";
    /// <summary>The leaderboard's rows go under it.</summary>
    public const string LeaderboardContent = "LeaderboardContent";
    public const string ChapterTitle = "ChapterTitle";
    public const string ChapterProgress = "ChapterProgress";
    public const string NewsTicker = "NewsTicker";
    /// <summary>The current car's picture in the car card.</summary>
    public const string CarPicture = "CarPicture";

    public static void Build(SceneObject panel, IReadOnlyList<string> news)
    {
        // Comes first because the labels below are stored in its fields and the buttons take its
        // methods as their actions.
        var menu = panel.AddComponent<MainMenu>();
        Animations.AddSlideIn(panel, new Vector2(-Style.InDistance, 0));

        // The current car, top left under the bar.
        var car = MakePanel(panel, "CarCard").SceneObject;
        car.Place(TopLeft, TopLeft, new Vector2(Style.Margin, -96), new Vector2(400, 176));
        MakeCaption(car, "Caption", "Current car").SceneObject.At(TopLeft, 24, -20, 240, 20);
        menu.carName = MakeLabel(car, "CarName", "", Style.Heading, bold: true);
        // A long name wraps inside a box that ends 100 below the card's top (44 + 56), just above
        // the rule at 104.
        menu.carName.Wrap = true;
        menu.carName.SceneObject.At(TopLeft, 24, -44, 196, 56);
        // The garage puts the current car's picture here, in its paint and rims.
        Node(car, CarPicture).Place(TopRight, TopRight, new Vector2(-12, -14), new Vector2(176, 176 / Garage.CarPictures.Aspect));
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
        // The car card ends at -272 (-96 - 176), so starting at -292 leaves a gap of 20. From here
        // y is the top edge of the next button: after this one it is -292 - 80 = -372.
        var map = MakeButton(panel, ButtonMap, "CAREER MAP", ButtonKind.Primary, menu.OnClick_Map, Style.Heading);
        map.SceneObject.At(TopLeft, Style.Margin, y, 400, 64);
        ButtonLabelIcon(map, "icon.map", ">", Style.Text);
        y -= 64 + 16;
        // The order of the array is the order on screen, top to bottom.
        foreach (var (name, text, icon, glyph, action) in new (string, string, string, string, Action)[]
        {
            (ButtonGarage, "GARAGE", "icon.garage", "G", menu.OnClick_Garage),
            (ButtonStore, "STORE", "icon.store", "$", menu.OnClick_Store),
            (ButtonSettings, "SETTINGS", "icon.gear", "=", menu.OnClick_Settings),
        })
        {
            var b = MakeButton(panel, name, text, ButtonKind.Secondary, action);
            b.SceneObject.At(TopLeft, Style.Margin, y, 400, Style.ButtonHeight);
            ButtonLabelIcon(b, icon, glyph, Style.Accent);
            y -= Style.ButtonHeight + 8;
        }
        var quit = MakeButton(panel, ButtonQuit, "QUIT GAME", ButtonKind.Ghost, menu.OnClick_Back, Style.Caption);
        // The loop has already left a gap of 8 below the last button; the further 8 sets quitting
        // apart from the other choices.
        quit.SceneObject.At(TopLeft, Style.Margin, y - 8, 180, Style.SmallButtonHeight);
        quit.SceneObject.AddComponent<BackControl>();

        // The current chapter's slot and the leaderboard, on the right.
        var chapter = MakePanel(panel, ChapterCard).SceneObject;
        chapter.Place(TopRight, TopRight, new Vector2(-Style.Margin, -96), new Vector2(360, 152));
        MakeCaption(chapter, "Caption", "Current chapter").SceneObject.At(TopLeft, 24, -20, 240, 20);
        var slot = Image(chapter, "SlotBack", Style.PanelDeep.WithAlpha(0.6f), 8);
        slot.SceneObject.Span(Vector2.Zero, Vector2.One, 16, 16, 16, 48);
        // The map puts a copy of the current chapter's badge here, at the slot's own origin, drawn at half size; the
        // copy is for show (the career map button is the way to the chapters).
        var location = Node(chapter, ChapterLocation);
        // The node has no size, so a child's anchor lands on this one point whichever corner it
        // names. The chapter item's pivot is its badge's centre; at half scale the 140 wide badge
        // spans 29 to 99 around x = 64, clear of the title at 128.
        location.At(MiddleLeft, 16 + 48, -10, 0, 0);
        location.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        location.Rect().BlocksPointer = false;
        var chapterTitle = MakeLabel(chapter, ChapterTitle, "", Style.Heading, Style.Text, bold: true);
        chapterTitle.SceneObject.At(TopLeft, 128, -58, 220, 30);
        var chapterProgress = MakeCaption(chapter, ChapterProgress, "", TextAlign.MiddleLeft, Style.Accent);
        chapterProgress.SceneObject.At(TopLeft, 128, -94, 220, 20);
        // Both labels start empty and stay so until a profile is loaded and has a current chapter
        // in its current season.
        var chapterInfo = chapter.AddComponent<CurrentChapterCard>();
        chapterInfo.Title = chapterTitle;
        chapterInfo.Progress = chapterProgress;

        var board = MakePanel(panel, "LeaderboardCard").SceneObject;
        // The chapter card above ends at -248 (-96 - 152), which leaves a gap of 16.
        board.Place(TopRight, TopRight, new Vector2(-Style.Margin, -264), new Vector2(360, 360));
        MakeCaption(board, "Caption", "Leaderboard").SceneObject.At(TopLeft, 24, -20, 240, 20);
        Image(board, "Rule", Style.Line, 0).SceneObject.At(TopLeft, 24, -48, 312, 1);
        // The insets leave 336 by 292 of the 360 square card. The content's size, the height
        // passed to Attach and LeaderboardRows.RowWidth repeat these numbers, so they have to
        // change together.
        var view = Node(board, "LeaderboardView").Span(Vector2.Zero, Vector2.One, 12, 12, 12, 56);
        var content = Node(view, LeaderboardContent);
        content.Place(TopLeft, TopLeft, Vector2.Zero, new Vector2(336, 292));
        // A height of 292 gives (292 - 14 + 2) / 38, cut down to 7 rows. BoardFit then resizes the
        // content's height to the rows it lays out, so 292 is only its starting size.
        LeaderboardRows.Attach(board, content, 292);

        BuildNewsTicker(panel, news);
    }

    private static void BuildNewsTicker(SceneObject panel, IReadOnlyList<string> news)
    {
        var ticker = MakePanel(panel, NewsTicker, Style.PanelSolid.WithAlpha(0.9f), 8).SceneObject;
        ticker.Place(BottomCenter, BottomCenter, new Vector2(0, Style.Margin), new Vector2(608, 40));
        var tag = Image(ticker, "Tag", Style.Accent, 8);
        tag.SceneObject.At(MiddleLeft, 4, 0, 96, 32);
        MakeLabel(tag.SceneObject, "Label", "NEWS", Style.Caption, Style.Text, bold: true, TextAlign.MiddleCenter).SceneObject.Fill();
        var mask = Node(ticker, "NewsMask");
        mask.At(MiddleLeft, 112, 0, 480, 40);
        mask.Rect().ClipsChildren = true;
        var text = MakeLabel(mask, "NewsText", "", Style.Body, Style.Text);
        // Starts one full mask width to the right, so the text is clipped out of sight until it is
        // moved left.
        text.SceneObject.Place(MiddleLeft, MiddleLeft, new Vector2(480, 0), new Vector2(480, 40));
        var manager = ticker.AddComponent<NewsManager>();
        // The ticker gets its own copy, so later changes to the caller's list don't reach it.
        manager.news = news.ToArray();
        manager.textRect = text.SceneObject.Rect();
        manager.newsAllText = text;
    }
}

using System.Globalization;
using System.Numerics;
using Countersteer.Content.Catalogue;
using Countersteer.Game.Career;
using Countersteer.Game.Leaderboard;
using Countersteer.Game.Profile;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The main menu's leaderboard: the panel that fills it, its row templates, and a board that stacks the rows.</summary>
public static class LeaderboardRows
{
    public const string RivalRowTemplate = "TopItem";
    public const string PlayerRowTemplate = "TopItemPlayer";
    public const string SpaceRowTemplate = "TopItemSpace";
    public const float RowHeight = 36;
    public const float RowWidth = 336;

    public static TopPanelController Attach(SceneObject board, SceneObject content, ScrollView scroll)
    {
        var panel = board.AddComponent<TopPanelController>();
        panel.m_contentTransform = board;
        panel.m_mainMenuContentTransform = content;
        panel.m_topItemUI = new Template(RivalRowTemplate, root => BuildRow(root, false));
        panel.m_topItemUIPlayer = new Template(PlayerRowTemplate, root => BuildRow(root, true));
        panel.m_topItemUISpace = new Template(SpaceRowTemplate, root => root.AddComponent<UiRect>().SizeDelta = new Vector2(RowWidth, RowHeight / 2));
        // The rows are stacked by the board itself, top down in the sorted order.
        var grid = content.AddComponent<GridLayout>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 1;
        grid.CellSize = new Vector2(RowWidth, RowHeight);
        grid.Spacing = new Vector2(0, 2);
        var fit = content.AddComponent<BoardFit>();
        fit.Scroll = scroll;
        return panel;
    }

    private static void BuildRow(SceneObject root, bool player)
    {
        root.AddComponent<UiRect>().SizeDelta = new Vector2(RowWidth, RowHeight);
        var ui = root.AddComponent<TopItemUI>();
        var back = Image(root, "Back", player ? Style.Accent.WithAlpha(0.22f) : Color.From255(255, 255, 255, 8), 8);
        back.SceneObject.Fill();
        if (player)
        {
            back.OutlineWidth = 1;
            back.OutlineColor = Style.Accent.WithAlpha(0.7f);
        }
        ui.Place = MakeLabel(root, "Place", "", Style.Body, player ? Style.Accent : Style.TextMuted, bold: true, TextAlign.MiddleCenter);
        ui.Place.Tabular = true;
        ui.Place.SceneObject.At(MiddleLeft, 4, 0, 36, 28);
        var picture = Image(root, "Picture", Color.White, 14);
        picture.SceneObject.At(MiddleLeft, 44, 0, 28, 28);
        // The player's row shows the player's own badge, not a rival's avatar.
        if (player)
        {
            picture.Color = Style.Accent;
            MakeLabel(picture.SceneObject, "You", "ME", 11, Style.PanelSolid, bold: true, TextAlign.MiddleCenter).SceneObject.Fill();
        }
        ui.Image1 = picture;
        ui.Name = MakeLabel(root, "Name", "", Style.Body, Style.Text, bold: player);
        ui.Name.SceneObject.At(MiddleLeft, 80, 0, 170, 28);
        ui.Points = MakeLabel(root, "Points", "", Style.Body, player ? Style.Accent : Style.Teal, bold: true, TextAlign.MiddleRight);
        ui.Points.Tabular = true;
        ui.Points.SceneObject.At(MiddleRight, -10, 0, 80, 28);
    }
}

/// <summary>Keeps the board as tall as its rows, and after each refill scrolls it so the player's row is in view.</summary>
public sealed class BoardFit : Component
{
    public ScrollView? Scroll;
    private TopItemUI? _player;

    protected override void OnLateFrame()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        int rows = 0;
        TopItemUI? player = null;
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.IsDestroyed || !child.SceneObject.ActiveSelf) continue;
            rows++;
            if (child.SceneObject.GetComponent<TopItemUI>() is { m_topItem.isPlayer: true } row) player = row;
        }
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, MathF.Max(rows * (LeaderboardRows.RowHeight + 2), 1));
        if (player == null || player == _player || Scroll == null) return;
        _player = player;
        // The player's row a little below the top of the view, within the board's reach.
        var (min, max) = Scroll.ContentRange();
        float y = (int.Parse(player.Place!.Text, CultureInfo.InvariantCulture) - 3) * (LeaderboardRows.RowHeight + 2);
        Scroll.StopMovement();
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, Math.Clamp(y, min.Y, max.Y));
    }
}

/// <summary>The main menu's chapter card: the current chapter's title and how many of its races are passed.</summary>
public sealed class CurrentChapterCard : Component
{
    public TextLabel? Title;
    public TextLabel? Progress;

    protected override void OnLateFrame()
    {
        var profile = SaveLoadManager.Instance;
        if (profile == null) return;
        // A plain loop: the card refreshes every frame, and a lambda over the profile would be a new closure each time.
        Chapter? chapter = null;
        foreach (var c in profile.chaptersList)
            if (c.current && c.season == profile.currentSeason) { chapter = c; break; }
        if (chapter == null) return;
        var chapters = CatalogueLoader.LoadEmbedded().Chapters;
        if (Title != null && (uint)chapter.chapterId < (uint)chapters.Count) Title.Text = chapters[chapter.chapterId].Title;
        if (Progress == null) return;
        int total = 0, passed = 0;
        foreach (var level in profile.levelsList)
        {
            if (level.chapterId != chapter.chapterId) continue;
            total++;
            if (level.passed) passed++;
        }
        if (_progress != null && ReferenceEquals(Progress.Text, _progress) && (chapter.chapterId, passed, total) == _counted) return;
        _counted = (chapter.chapterId, passed, total);
        _progress = string.Create(CultureInfo.InvariantCulture, $"CHAPTER {chapter.chapterId + 1}  -  {passed} / {total} RACES");
        Progress.Text = _progress;
    }

    private (int Chapter, int Passed, int Total) _counted;
    private string? _progress;
}

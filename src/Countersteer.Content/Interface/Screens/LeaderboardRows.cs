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

    /// <summary>The gap between the top of the board and the player's neighbours.</summary>
    public const float GapHeight = 14;

    public static TopPanelController Attach(SceneObject board, SceneObject content, float viewHeight)
    {
        var panel = board.AddComponent<TopPanelController>();
        panel.m_contentTransform = board;
        panel.m_mainMenuContentTransform = content;
        panel.m_topItemUI = new Template(RivalRowTemplate, root => BuildRow(root, false));
        panel.m_topItemUIPlayer = new Template(PlayerRowTemplate, root => BuildRow(root, true));
        panel.m_topItemUISpace = new Template(SpaceRowTemplate, root => root.AddComponent<UiRect>().SizeDelta = new Vector2(RowWidth, RowHeight / 2));
        // The rows are placed by the board itself: the top of the board, and the player's neighbours below a gap.
        var fit = content.AddComponent<BoardFit>();
        fit.Rows = (int)((viewHeight - GapHeight + 2) / (RowHeight + 2));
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

/// <summary>
/// Lays the board's rows out top down in the sorted order, as many as its panel holds: the top of the board, and when
/// the player is further down, a gap and the player's neighbours (<see cref="TopPanelController.ShownPlaces"/>).
/// </summary>
public sealed class BoardFit : Component
{
    public int Rows = 7;

    private readonly List<SceneObject> _rows = new();
    private (int Count, SceneObject? First, int Player) _laidOut;

    protected override void OnLateFrame()
    {
        _rows.Clear();
        int player = 0;
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.IsDestroyed || child.SceneObject.GetComponent<TopItemUI>() is not { } row) continue;
            _rows.Add(child.SceneObject);
            if (row.m_topItem?.isPlayer == true) player = _rows.Count;
        }
        // Only after a refill: the rows are made anew by each one.
        var key = (_rows.Count, _rows.Count > 0 ? _rows[0] : null, player);
        if (key == _laidOut) return;
        _laidOut = key;
        var shown = TopPanelController.ShownPlaces(_rows.Count, player, Rows);
        for (int i = 0; i < _rows.Count; i++) Show(_rows[i], shown.Contains(i + 1));
        float y = 0;
        foreach (int place in shown)
        {
            if (place == 0)
            {
                y -= LeaderboardRows.GapHeight + 2;
                continue;
            }
            var r = _rows[place - 1].Rect();
            r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
            r.Pivot = new Vector2(0, 1);
            r.AnchoredPosition = new Vector2(0, y);
            y -= LeaderboardRows.RowHeight + 2;
        }
        var rect = GetComponent<UiRect>();
        if (rect != null) rect.SizeDelta = new Vector2(rect.SizeDelta.X, MathF.Max(-y, 1));
    }

    private static void Show(SceneObject o, bool on)
    {
        if (o.ActiveSelf != on) o.SetActive(on);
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

using System.Numerics;
using Countersteer.Game.Profile;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Leaderboard;

/// <summary>
/// The leaderboard panel: sorts the leaderboard's entries by points, highest first, lays out one row per entry in the
/// main menu's board (the player's row from a template of its own) and records the player's place.
/// </summary>
public sealed class TopPanelController : Component
{
    public static TopPanelController? Instance;

    public SceneObject? m_contentTransform;
    /// <summary>Parent of the rows: the leaderboard on the main menu.</summary>
    public SceneObject? m_mainMenuContentTransform;
    public Template? m_topItemUI;
    public Template? m_topItemUIPlayer;
    public Template? m_topItemUISpace;
    public Template? m_tempTopItemUI;
    public List<TopItem> topItems = new();
    /// <summary>Running vertical position of the next row; not reset between fills (the board arranges its rows itself).</summary>
    public float xpos;
    /// <summary>The player's place, from 1, found by the last fill; 0 before any.</summary>
    public int playerPlace;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    public void SetTopItems()
    {
        ClearContent();
        SortByPoints();
    }

    /// <summary>Takes every row out of the board.</summary>
    public void ClearContent()
    {
        if (m_mainMenuContentTransform != null)
            foreach (var child in m_mainMenuContentTransform.Transform.Children.ToArray()) child.SceneObject.Destroy();
        topItems.Clear();
    }

    /// <summary>Sorts the leaderboard's own list in place, highest points first, then lays out the rows.</summary>
    public void SortByPoints()
    {
        TopManager.Instance?.m_topItemsList.Sort(SortByScore);
        FillTopItemsData();
    }

    /// <summary>Rows of the top of the board always shown when the player is further down.</summary>
    public const int TopShown = 3;

    /// <summary>
    /// The places a board with room for <paramref name="rows"/> rows shows of <paramref name="count"/> entries: all of
    /// them from the top while the player's row is among them with one to spare, otherwise the top three, a gap (0),
    /// and the player's neighbours filling the rest: the player second from the bottom, or last when last.
    /// </summary>
    public static List<int> ShownPlaces(int count, int playerPlace, int rows)
    {
        var shown = new List<int>();
        rows = Math.Max(1, rows);
        int around = rows - TopShown;
        int last = Math.Min(count, playerPlace + 1);
        int first = last - around + 1;
        if (count <= rows || playerPlace < rows || around < 1 || first <= TopShown + 1)
        {
            for (int p = 1; p <= Math.Min(count, rows); p++) shown.Add(p);
            return shown;
        }
        for (int p = 1; p <= TopShown; p++) shown.Add(p);
        shown.Add(0);
        for (int p = first; p <= last; p++) shown.Add(p);
        return shown;
    }

    /// <summary>Higher points first; equal points in no particular order.</summary>
    public static int SortByScore(TopItem p1, TopItem p2) => p2.points.CompareTo(p1.points);

    private void FillTopItemsData()
    {
        var list = TopManager.Instance?.m_topItemsList;
        if (list == null) return;
        for (int id = 0; id < list.Count; id++)
        {
            var entry = list[id];
            if (entry.isPlayer)
            {
                m_tempTopItemUI = m_topItemUIPlayer;
                playerPlace = id + 1;
            }
            else
            {
                m_tempTopItemUI = m_topItemUI;
            }
            if (m_tempTopItemUI == null) continue;
            var row = World.Instantiate(m_tempTopItemUI, null, m_mainMenuContentTransform);
            var rect = row.GetComponent<UiRect>();
            if (rect != null) rect.AnchoredPosition = new Vector2(0, xpos);
            else row.Transform.LocalPosition = new Vector3(0, xpos, 0);
            row.GetComponent<TopItemUI>()?.SetData(id, entry);
            xpos -= (rect?.Height ?? 0) + 2;
        }
        if (World.Trace.Enabled && list.FirstOrDefault(e => e.isPlayer) is { } player)
            World.Trace.Write("leaderboard", ("place", playerPlace), ("points", player.points));
    }
}

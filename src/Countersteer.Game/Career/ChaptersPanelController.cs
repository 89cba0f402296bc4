using System.Collections;
using System.Numerics;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Career;

/// <summary>
/// The career map: one chapter item per chapter of the current season at the chapter's map coordinates, the map
/// scrolled to the current chapter, a copy of the current chapter's item in the main menu, and the way from a chapter
/// to its levels list.
/// </summary>
public sealed class ChaptersPanelController : Component
{
    public static ChaptersPanelController? Instance;

    /// <summary>Name of the map's background child, which every clear leaves in place.</summary>
    public const string BackgroundName = "BG";

    /// <summary>Name of the main menu's slot for the current chapter; an item under it is neither moved nor scrolls the map.</summary>
    public const string MainMenuSlotName = "ChapterLocation";

    /// <summary>The map content inside the scroll view: chapter items are its children, its anchored position scrolls the map.</summary>
    public SceneObject? m_contentTransform;
    public SceneObject? m_MainMenuPosition;
    public Template? m_chapterItemUI;
    public LevelsPanelController? m_levelsPanelController;
    public ScrollView? m_scrollRect;
    /// <summary>The chapter last handed to the levels list; the post-race screen reopens its levels.</summary>
    public Chapter? currentSelectedChapter;
    /// <summary>One entry per chapter of the whole list; null after a clear, present after a fill.</summary>
    public Button?[]? m_chaptersButtons;
    public bool chapterIsInCurrentSeason;

    protected override void OnCreate()
    {
        if (!KeepSingleInstance(ref Instance)) return;
        // The post-race screen's continue control comes back to the levels of the chapter the race was chosen from.
        // A race started from the command line was chosen from no chapter: it comes back to its own chapter's.
        PostCombatMenu.OpenLevelsOfSelectedChapterHook = () =>
        {
            if ((Instance?.currentSelectedChapter ?? ChapterOfCurrentRace()) is { } chapter) Instance?.OpenLevelsMenu(chapter);
        };
    }

    private static Chapter? ChapterOfCurrentRace()
    {
        var profile = SaveLoadManager.Instance;
        if (profile == null || (uint)RaceManager.currentRaceId >= (uint)profile.levelsList.Count) return null;
        int id = profile.levelsList[RaceManager.currentRaceId].chapterId;
        return (uint)id < (uint)profile.chaptersList.Count ? profile.chaptersList[id] : null;
    }

    /// <summary>Rebuilds the map with the chapters' flags and season as they are now.</summary>
    public void ReFillChapters()
    {
        ClearChapters();
        StartRoutine(TryFillChaptersData());
    }

    private void ClearChapters()
    {
        m_chaptersButtons = null;
        if (m_contentTransform != null)
            foreach (var child in m_contentTransform.Transform.Children.ToArray())
                if (child.SceneObject.Name != BackgroundName) child.SceneObject.Destroy();
        if (m_MainMenuPosition != null)
            foreach (var child in m_MainMenuPosition.Transform.Children.ToArray()) child.SceneObject.Destroy();
    }

    private IEnumerator TryFillChaptersData()
    {
        // Filled since the last clear: nothing to do.
        if (m_chaptersButtons != null) yield break;
        var profile = SaveLoadManager.Instance;
        var chapters = profile?.chaptersList ?? new List<Chapter>();
        m_chaptersButtons = new Button?[chapters.Count];
        for (int a = 0; a < chapters.Count; a++)
        {
            var c = chapters[a];
            chapterIsInCurrentSeason = c.season == profile!.currentSeason;
            if (!chapterIsInCurrentSeason) continue;
            if (m_chapterItemUI == null) continue;
            var item = World.Instantiate(m_chapterItemUI, null, m_contentTransform);
            // Named by the chapter's number from 1 ("ChapterItem1", ...), so scripts and tests reach each one.
            item.Name = m_chapterItemUI.Name + (c.chapterId + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            m_chaptersButtons[a] = item.GetComponent<Button>();
            item.GetComponent<ChapterItemUI>()?.SetData(c, this);
            if (c.current && m_MainMenuPosition != null)
            {
                var copy = World.Instantiate(m_chapterItemUI, null, m_MainMenuPosition);
                ChapterItemUI.SetLocalPosition(copy, Vector2.Zero);
                copy.GetComponent<ChapterItemUI>()?.SetData(c, this);
            }
        }
        yield return null;
    }

    /// <summary>Hands a chapter to the levels list, which clears and refills itself from the first place of its row.</summary>
    public void OpenLevelsMenu(Chapter chapter)
    {
        currentSelectedChapter = chapter;
        var levels = m_levelsPanelController;
        if (levels == null) return;
        levels.m_currChapter = chapter;
        levels.ClearContent();
        levels.xpos = LevelsPanelController.FirstPosition;
    }

    /// <summary>Scrolls the map so that the point (x, y) of the content sits at the view's centring point.</summary>
    public void CenterMapToCurrentChapter(float x, float y)
    {
        m_scrollRect?.StopMovement();
        if (m_contentTransform?.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = CentredPosition(x, y);
    }

    /// <summary>The content's anchored position that centres the map point (x, y).</summary>
    public static Vector2 CentredPosition(float x, float y) => new(-(x - 240f), -(y + 160f - 40f));

    public void OnClickBack()
    {
        MenuManager.OpenMenu(Menu.MAIN_MENU, SceneObject, false, true);
        var music = MusicManager.Instance;
        if (music != null && music.nowPlayingId != 1) music.CrossFadeMusic(0, 1, 4);
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Countersteer.Game.Profile;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Career;

/// <summary>
/// The levels list of a chapter: one item per level of the chapter, ordinary levels in a row and the boss level in a
/// place of its own, laid out one every 0.02 s; the boss level is unlocked once every other level is passed.
/// </summary>
public sealed class LevelsPanelController : Component
{
    /// <summary>Where the row's first item goes.</summary>
    public const float FirstPosition = 5f;

    /// <summary>Seconds of game time between two items of a fill.</summary>
    public const float ItemInterval = 0.02f;

    public const string MissingListError = "Levels list is not assigned for chapter {0}!";

    public SceneObject? m_contentTransform;
    public SceneObject? m_bossRaceTransform;
    public Template? m_levelItemUI;
    public Template? m_bossLevelItemUI;
    public Template? levelItem;
    public Button?[] m_levelButtons = Array.Empty<Button?>();
    /// <summary>The chapter's levels in catalogue order: the catalogue's own records.</summary>
    public List<Level>? levels = new();
    public Chapter? m_currChapter;
    public float xpos;
    public int passedLevelsCount;
    public int bossRaceId;

    // The fill on its way, stopped when a new chapter is chosen so that nothing of the old chapter lands in the new list.
    private Routine? _fill;

    public void SetChapter(Chapter chapter)
    {
        m_currChapter = chapter;
        ClearContent();
        xpos = FirstPosition;
    }

    /// <summary>Empties the list and both containers and starts filling them again for the current chapter.</summary>
    public void ClearContent()
    {
        _fill?.Stop();
        _fill = null;
        levels?.Clear();
        foreach (var container in new[] { m_contentTransform, m_bossRaceTransform })
            if (container != null)
                foreach (var child in container.Transform.Children.ToArray()) child.SceneObject.Destroy();
        _fill = StartRoutine(FillLevelsData());
    }

    private IEnumerator FillLevelsData()
    {
        bossRaceId = 0;
        passedLevelsCount = 0;
        var chapter = m_currChapter;
        if (levels == null)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, MissingListError, chapter?.chapterId));
        if (chapter != null)
            foreach (var level in SaveLoadManager.Instance?.levelsList ?? new List<Level>())
                if (level.chapterId == chapter.chapterId) levels.Add(level);
        m_levelButtons = new Button?[levels.Count];
        if (levels.Count == 0)
        {
            yield return null;
            yield break;
        }
        yield return Wait.Seconds(ItemInterval);
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (level.passed && !level.isBossRace) passedLevelsCount++;
            if (level.isBossRace)
            {
                levelItem = m_bossLevelItemUI;
                bossRaceId = i;
            }
            else
            {
                levelItem = m_levelItemUI;
            }
            if (levels.Count == passedLevelsCount + 1) levels[bossRaceId].locked = false;

            if (levelItem != null)
            {
                var item = World.Instantiate(levelItem, null, m_contentTransform);
                // Named by its place in the chapter ("LevelItem1", ...), so scripts and tests reach each one.
                item.Name = levelItem.Name + (i + 1).ToString(CultureInfo.InvariantCulture);
                ChapterItemUI.SetLocalPosition(item, new Vector2(xpos, 0));
                m_levelButtons[i] = item.GetComponent<Button>();
                if (level.isBossRace && m_bossRaceTransform != null)
                {
                    // The boss has a place of its own: its container holds it where the screen shows it.
                    item.Transform.SetParent(m_bossRaceTransform.Transform, false);
                    ChapterItemUI.SetLocalPosition(item, Vector2.Zero);
                }
                item.GetComponent<LevelItemUI>()?.SetData(i, level);
                xpos += (item.GetComponent<UiRect>()?.Width ?? 0) + 2;
            }
            if (i + 1 < levels.Count) yield return Wait.Seconds(ItemInterval);
            else yield return null;
        }
    }

    public void OnClickBack() => MenuManager.OpenMenu(Menu.MAP_MENU, SceneObject, false, false);
}

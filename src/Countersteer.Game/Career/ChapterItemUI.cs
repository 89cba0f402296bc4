/*
 * Shows a chapter record as a clickable map item. ChaptersPanelController instantiates the item
 * under its parent and then calls SetData, which sets pictures, place and state panel. OnClick
 * hands the stored chapter back to that controller, which refills the levels list, and then opens
 * the races menu.
 */
using System.Numerics;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Profile;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Career;

/// <summary>One chapter on the map (or in the main menu's slot): its picture and its locked, passed or current look.</summary>
public sealed class ChapterItemUI : Component
{
    public UiImage? chapterCurrentImage;
    public UiImage? chapterLockedImage;
    public UiImage? chapterPassedImage;
    public SceneObject? lockedPanel;
    public SceneObject? currentPanel;
    public SceneObject? passedPanel;
    public ChaptersPanelController? m_chaptersPanelController;
    public Chapter? m_chapter;
    public UISounds? uiSounds;

    protected override void OnStart() => uiSounds = UISounds.Instance;

    public void SetData(Chapter? chapter, ChaptersPanelController? chaptersPanelController)
    {
        m_chapter = chapter;
        // With no chapter the visuals stay as they were, and OnClick stops after its sound because
        // m_chapter is now null.
        if (chapter == null) return;
        m_chaptersPanelController = chaptersPanelController;
        foreach (var image in new[] { chapterCurrentImage, chapterLockedImage, chapterPassedImage })
            if (image != null) image.Picture = chapter.sprite;

        // Reads the parent's name, so the item must already be parented when SetData runs.
        if (Transform.Parent?.SceneObject.Name != ChaptersPanelController.MainMenuSlotName)
        {
            SetLocalPosition(SceneObject, new Vector2(chapter.x_pos, chapter.y_pos));
            if (chapter.current) chaptersPanelController?.CenterMapToCurrentChapter(chapter.x_pos, chapter.y_pos);
        }

        // Later rules win: current over passed over locked.
        if (chapter.locked) Show(lockedPanel);
        if (chapter.passed) Show(passedPanel);
        if (chapter.current) Show(currentPanel);
    }

    /// <summary>
    /// Leaves only the given panel active; a null panel turns the others off. A chapter with none
    /// of the three flags never gets here and keeps the panels' existing states.
    /// </summary>
    private void Show(SceneObject? panel)
    {
        foreach (var p in new[] { lockedPanel, passedPanel, currentPanel }) p?.SetActive(p == panel);
    }

    public void OnClick()
    {
        (uiSounds ?? UISounds.Instance)?.PlayButtonSound(2);
        if (m_chapter == null || m_chapter.locked) return;
        var map = m_chaptersPanelController ?? ChaptersPanelController.Instance;
        // Comes before the menu opens, so the list has already dropped the previous chapter's
        // levels and begun refilling.
        map?.OpenLevelsMenu(m_chapter);
        var mapMenu = World.Find(ScreenNames.Canvas)?.FindChild(ScreenNames.MapMenu);
        MenuManager.OpenMenu(Menu.RACES_MENU, mapMenu, false, false);
    }

    /// <summary>An interface object's local position is its anchored position; anything else moves by its transform.</summary>
    public static void SetLocalPosition(SceneObject o, Vector2 position)
    {
        if (o.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = position;
        else o.Transform.LocalPosition = new Vector3(position, 0);
    }
}

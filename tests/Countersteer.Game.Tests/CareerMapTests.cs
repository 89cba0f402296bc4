/*
 * Exercises the career map, the chapter items and the levels list on a complete menu canvas over a
 * loaded profile. CareerMapFixture builds the canvas and controllers first, then creates the save
 * manager, and runs the world until the profile is loaded; a test can edit the authored chapters
 * and levels through a callback before that. Tests then refill the map or choose a chapter, step
 * frames and read the live items under the containers. The levels list fills over several frames,
 * so FinishFill has to run before its items are counted.
 */
using System.Numerics;
using Countersteer.Game.Career;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

/// <summary>
/// The career map and the levels list over a loaded profile (the small career of <see cref="ProfileFixture"/>), on a
/// canvas with the fourteen screen panels, a map with its background, the main menu's slot and item templates.
/// </summary>
public sealed class CareerMapFixture : IDisposable
{
    /// <summary>
    /// The layout test derives the distance between level items from this width, so the template
    /// and the expected positions share it.
    /// </summary>
    public const float ItemWidth = 120;

    public CareerMapFixture(Action<SaveLoadManager>? author = null)
    {
        Profile = new ProfileFixture();
        // Scene 3 gets an empty builder, so loading it has something to run without bringing race
        // objects into these tests.
        World.RegisterScene(3, _ => { });
        World.Build(() =>
        {
            var canvas = World.CreateObject(ScreenNames.Canvas);
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            // One panel is made for each menu value, both ends included, and starts at the out
            // position. Later lookups by ScreenNames depend on the names given here.
            for (var m = Menu.MAIN_MENU; m <= Menu.EXTRA_INFO_MENU; m++)
                World.CreateObject(MenuManager.PanelName(m), canvas).AddComponent<UiRect>().AnchoredPosition = MenuManager.outVector;
            var mapPanel = canvas.FindChild(ScreenNames.MapMenu)!;
            var racesPanel = canvas.FindChild(ScreenNames.RacesMenu)!;
            Levels = racesPanel.AddComponent<LevelsPanelController>();
            Levels.m_contentTransform = Ui("Row", racesPanel);
            Levels.m_bossRaceTransform = Ui("Boss", racesPanel);
            Levels.m_levelItemUI = LevelTemplate("LevelItem");
            Levels.m_bossLevelItemUI = LevelTemplate("BossItem");

            Map = mapPanel.AddComponent<ChaptersPanelController>();
            Map.m_contentTransform = Ui("Content", mapPanel);
            // The map container holds this background as well as the chapter items; clearing the
            // chapters must leave it in place.
            Ui(ChaptersPanelController.BackgroundName, Map.m_contentTransform);
            Map.m_MainMenuPosition = Ui(ChaptersPanelController.MainMenuSlotName, canvas.FindChild(ScreenNames.MainMenu)!);
            Map.m_chapterItemUI = ChapterTemplate();
            // The map passes a chosen chapter on to this controller, so a click on a chapter item
            // ends up filling the levels list.
            Map.m_levelsPanelController = Levels;
            World.CreateObject("RaceManager").AddComponent<RaceManager>();
        });
        // Runs after the canvas is built, so the controllers already exist when the profile starts
        // to load.
        Manager = Profile.CreateManager(m =>
        {
            for (int i = 0; i < m.m_chaptersList.Count; i++)
            {
                // Each chapter gets its own place and picture name: chapter 0 at (300, 200),
                // chapter 1 at (400, 150), chapter 2 at (500, 100). A mix-up between chapters
                // therefore shows in the assertions.
                m.m_chaptersList[i].x_pos = 300 + 100 * i;
                m.m_chaptersList[i].y_pos = 200 - 50 * i;
                m.m_chaptersList[i].sprite = new Picture("chapter." + i, 1, 1);
            }
            // The test's own edits come last, so they can override the positions and pictures set
            // above.
            author?.Invoke(m);
        });
        // Loading takes some time in the world; the tests use chaptersList and levelsList right
        // after construction, so it has to be finished here.
        World.RunFor(3.0);
    }

    public ProfileFixture Profile { get; }
    public GameWorld World => Profile.World;
    public SaveLoadManager Manager { get; }
    public ChaptersPanelController Map { get; private set; } = null!;
    public LevelsPanelController Levels { get; private set; } = null!;

    private static SceneObject Ui(string name, SceneObject parent)
    {
        var o = parent.World.CreateObject(name, parent);
        o.AddComponent<UiRect>();
        return o;
    }

    /// <summary>
    /// The template leaves the locked and current panels active and only the passed one off. An
    /// item that switches no panel therefore shows LockedPanel and CurrentPanel.
    /// </summary>
    private static Template ChapterTemplate() => new("ChapterItem", root =>
    {
        root.AddComponent<UiRect>();
        root.AddComponent<Button>();
        var ui = root.AddComponent<ChapterItemUI>();
        ui.chapterCurrentImage = Ui("Current", root).AddComponent<UiImage>();
        ui.chapterLockedImage = Ui("Locked", root).AddComponent<UiImage>();
        ui.chapterPassedImage = Ui("Passed", root).AddComponent<UiImage>();
        ui.lockedPanel = Ui("LockedPanel", root);
        ui.currentPanel = Ui("CurrentPanel", root);
        ui.passedPanel = Ui("PassedPanel", root);
        ui.passedPanel.SetActive(false);
    });

    private static Template LevelTemplate(string name) => new(name, root =>
    {
        root.AddComponent<UiRect>().SizeDelta = new Vector2(ItemWidth, 200);
        root.AddComponent<Button>();
        var ui = root.AddComponent<LevelItemUI>();
        ui.levelSprite = Ui("Sprite", root).AddComponent<UiImage>();
        ui.configSprite = Ui("Config", root).AddComponent<UiImage>();
        ui.levelId = Ui("Id", root).AddComponent<TextLabel>();
        ui.levelMode = Ui("Mode", root).AddComponent<TextLabel>();
        ui.levelName = Ui("Name", root).AddComponent<TextLabel>();
        ui.reward1 = Ui("R1", root).AddComponent<TextLabel>();
        ui.reward2 = Ui("R2", root).AddComponent<TextLabel>();
        ui.reward3 = Ui("R3", root).AddComponent<TextLabel>();
        ui.passedPanel = Ui("PassedPanel", root);
        ui.rewardsPanel = Ui("RewardsPanel", root);
        ui.lockPanel = Ui("LockPanel", root);
    });

    /// <summary>The live items under a container (destroys requested this frame not counted).</summary>
    public static List<T> Items<T>(SceneObject container) where T : Component =>
        container.Transform.Children.Select(t => t.SceneObject).Where(o => !o.IsDestroyed).Select(o => o.GetComponent<T>()).OfType<T>().ToList();

    /// <summary>
    /// Row items come first and the boss item last, the order the tests expect when they compare
    /// ids.
    /// </summary>
    public List<LevelItemUI> LevelItems() => Items<LevelItemUI>(Levels.m_contentTransform!).Concat(Items<LevelItemUI>(Levels.m_bossRaceTransform!)).ToList();

    public void Frame() => World.Frame(1f / 60f);

    /// <summary>Frames until the running levels fill has placed every item.</summary>
    public void FinishFill() => World.RunFor(0.5);

    public void Dispose() => Profile.Dispose();
}

public class CareerMapTests
{
    /// <summary>
    /// Names of the active panels in the fixed order locked, passed, current, so a wrong
    /// combination can be read straight from the failure message.
    /// </summary>
    private static string Shown(ChapterItemUI item) =>
        string.Join(",", new[] { item.lockedPanel!, item.passedPanel!, item.currentPanel! }.Where(p => p.ActiveSelf).Select(p => p.Name));

    [Fact]
    public void The_map_shows_only_the_current_seasons_chapters_and_after_a_season_change_only_the_new_ones()
    {
        using var f = new CareerMapFixture();
        f.Map.ReFillChapters();
        f.Frame();
        // The manager starts in season 0, which holds chapters 0 and 1.
        Assert.Equal(new[] { 0, 1 }, CareerMapFixture.Items<ChapterItemUI>(f.Map.m_contentTransform!).Select(i => i.m_chapter!.chapterId));
        // The button array has a slot for all three chapters, not just the visible ones; the
        // chapter of another season leaves its slot null.
        Assert.Equal(3, f.Map.m_chaptersButtons!.Length);
        Assert.Null(f.Map.m_chaptersButtons[2]);

        f.Manager.currentSeason = 1;
        f.Map.ReFillChapters();
        // The old items are destroyed by the refill; this frame lets that finish before the
        // container is read again.
        f.Frame();
        Assert.Equal(new[] { 2 }, CareerMapFixture.Items<ChapterItemUI>(f.Map.m_contentTransform!).Select(i => i.m_chapter!.chapterId));
        // The background stays through every clear.
        Assert.NotNull(f.Map.m_contentTransform!.FindChild(ChaptersPanelController.BackgroundName));
    }

    [Fact]
    public void The_current_chapter_is_on_the_map_at_its_place_and_in_the_main_menu_slot_and_the_map_is_centred_on_it()
    {
        using var f = new CareerMapFixture();
        f.Map.ReFillChapters();
        f.Frame();

        var onMap = CareerMapFixture.Items<ChapterItemUI>(f.Map.m_contentTransform!).Single(i => i.m_chapter!.current);
        // The position authored for chapter 0 by the fixture.
        Assert.Equal(new Vector2(300, 200), onMap.GetComponent<UiRect>()!.AnchoredPosition);
        // It is the container that moves to bring the chapter into view; the item keeps its
        // authored place inside it.
        Assert.Equal(new Vector2(-60, -320), f.Map.m_contentTransform!.GetComponent<UiRect>()!.AnchoredPosition);
        var copy = Assert.Single(CareerMapFixture.Items<ChapterItemUI>(f.Map.m_MainMenuPosition!));
        // Map and main menu show two separate items over the same chapter object, so a change to
        // the chapter's state reaches both.
        Assert.Same(onMap.m_chapter, copy.m_chapter);
        // The copy ignores the chapter's map position and sits at the origin of its slot.
        Assert.Equal(Vector2.Zero, copy.GetComponent<UiRect>()!.AnchoredPosition);
        Assert.Equal("chapter.0", copy.chapterPassedImage!.Picture!.Name);
    }

    /// <summary>
    /// Arguments are locked, passed, current. Passed and current together show only the current
    /// panel, and locked and passed together show only the passed one.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, "CurrentPanel")]
    [InlineData(true, true, false, "PassedPanel")]
    [InlineData(true, false, false, "LockedPanel")]
    [InlineData(false, false, false, "LockedPanel,CurrentPanel")]
    public void A_chapter_item_shows_current_over_passed_over_locked(bool locked, bool passed, bool current, string shown)
    {
        using var f = new CareerMapFixture();
        // The item is made straight from the template and given a chapter the manager does not
        // know, so only SetData decides what shows.
        var item = f.World.Instantiate(f.Map.m_chapterItemUI!, null, f.Map.m_contentTransform).GetComponent<ChapterItemUI>()!;
        item.SetData(new Chapter { locked = locked, passed = passed, current = current }, f.Map);
        // With no flag set the item keeps the template's look.
        Assert.Equal(shown, Shown(item));
    }

    [Fact]
    public void A_click_on_a_locked_chapter_opens_nothing_and_on_an_open_one_opens_its_levels()
    {
        using var f = new CareerMapFixture();
        f.Map.ReFillChapters();
        f.Frame();
        var items = CareerMapFixture.Items<ChapterItemUI>(f.Map.m_contentTransform!);

        items.Single(i => i.m_chapter!.locked).OnClick();
        // The click on the locked item must not even record a selection, or a later use of the
        // selected chapter would see it.
        Assert.Null(f.Map.currentSelectedChapter);
        Assert.False(MenuManager.IsOpen(Menu.RACES_MENU));

        items.Single(i => !i.m_chapter!.locked).OnClick();
        f.FinishFill();
        Assert.Equal(0, f.Map.currentSelectedChapter!.chapterId);
        Assert.True(MenuManager.IsOpen(Menu.RACES_MENU));
        // Choosing the chapter opens the races panel and starts the fill, so the items are there
        // only after FinishFill.
        Assert.Equal(new[] { 0, 1 }, f.LevelItems().Select(i => i.m_level!.raceId));
    }

    /// <summary>
    /// With four of four ordinary levels passed the boss opens; with three of four it stays shut.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(3, true)]
    public void The_boss_opens_when_every_other_level_of_its_chapter_is_passed(int passedBeforeBoss, bool bossLocked)
    {
        using var f = new CareerMapFixture(m =>
        {
            // Chapter 1: five levels, four ordinary and the boss last.
            m.m_levelsList.RemoveAll(l => l.chapterId == 1);
            // Index 4 is the boss and starts locked; levels below passedBeforeBoss count as
            // passed. The boss itself is never passed, so it shows its rewards once it is open.
            for (int k = 0; k < 5; k++)
                m.m_levelsList.Add(new Level { raceId = m.m_levelsList.Count, chapterId = 1, isBossRace = k == 4, locked = k == 4, passed = k < passedBeforeBoss, preCombatMode = PreCombatMode.Drift });
        });
        f.Levels.SetChapter(f.Manager.chaptersList[1]);
        f.FinishFill();

        var items = f.LevelItems();
        // The number on an item is its place in the chapter, from 1, and not the race id; the boss
        // takes the last number.
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, items.Select(i => i.levelId!.Text));
        var boss = Assert.Single(CareerMapFixture.Items<LevelItemUI>(f.Levels.m_bossRaceTransform!));
        Assert.Equal(bossLocked, boss.m_level!.locked);
        Assert.Equal(!bossLocked, boss.rewardsPanel!.ActiveSelf);
        Assert.Equal(bossLocked, boss.lockPanel!.ActiveSelf);
        // The item refers to the manager's own level, so unlocking the boss in the list also
        // unlocks it in the career data.
        Assert.Same(f.Manager.levelsList.Last(), boss.m_level);
    }

    [Fact]
    public void Level_items_are_laid_out_one_every_step_from_position_5_with_their_texts_and_panels()
    {
        using var f = new CareerMapFixture(m =>
        {
            var l = m.m_levelsList[0];
            l.passed = true;
            l.bossName = "Quay Sprint";
            (l.rewardMoney_1, l.rewardMoney_2, l.rewardMoney_3) = (260, 180, 120);
            // Passed and locked at once, to show which of the two panels wins.
            m.m_levelsList.Insert(1, new Level { raceId = 1, chapterId = 0, passed = true, locked = true, preCombatMode = PreCombatMode.Drift });
            // The insertion shifts the later levels by one, so the race ids are renumbered to
            // match the list positions again.
            for (int i = 0; i < m.m_levelsList.Count; i++) m.m_levelsList[i].raceId = i;
        });
        f.Map.OpenLevelsMenu(f.Manager.chaptersList[0]);
        // Nothing is placed in the call itself; the first item appears only after frames have run.
        Assert.Empty(f.LevelItems());
        // Two frames: the first item is placed 0.02 s after the choice, the next one 0.02 s after that.
        f.World.RunFor(2 / 60.0);
        Assert.Single(f.LevelItems());
        f.FinishFill();

        var row = CareerMapFixture.Items<LevelItemUI>(f.Levels.m_contentTransform!);
        // Chapter 0 now has three levels, but its boss goes into the other container, so the row
        // holds two.
        Assert.Equal(new[] { "LevelItem1", "LevelItem2" }, row.Select(i => i.SceneObject.Name));
        // The first item is at 5 and the second at 5 + 120 + 2 = 127: the item width plus a gap of
        // 2.
        Assert.Equal(new[] { 5f, 5 + CareerMapFixture.ItemWidth + 2 }, row.Select(i => i.GetComponent<UiRect>()!.AnchoredPosition.X));
        var first = row[0];
        Assert.Equal(("Time", "Quay Sprint", "260", "180", "120"), (first.levelMode!.Text, first.levelName!.Text, first.reward1!.Text, first.reward2!.Text, first.reward3!.Text));
        // An unlocked, passed level shows the passed panel in place of its rewards.
        Assert.Equal((true, false, false), (first.passedPanel!.ActiveSelf, first.rewardsPanel!.ActiveSelf, first.lockPanel!.ActiveSelf));
        // Passed and locked: only the lock shows.
        var second = row[1];
        Assert.Equal("Drift", second.levelMode!.Text);
        Assert.Equal((false, false, true), (second.passedPanel!.ActiveSelf, second.rewardsPanel!.ActiveSelf, second.lockPanel!.ActiveSelf));
    }

    [Fact]
    public void A_new_chapter_choice_stops_the_running_fill_so_no_item_of_the_old_chapter_lands_in_the_new_list()
    {
        using var f = new CareerMapFixture(m =>
        {
            // With its own two levels, chapter 0 now has eight. At 0.02 s or more for each item
            // the fill needs at least 0.16 s, so it is still running after 0.05 s.
            for (int k = 0; k < 6; k++) m.m_levelsList.Add(new Level { raceId = m.m_levelsList.Count, chapterId = 0 });
        });
        f.Map.OpenLevelsMenu(f.Manager.chaptersList[0]);
        f.World.RunFor(0.05);
        // Some items must exist already; otherwise the second choice would not interrupt a fill
        // that had begun.
        Assert.NotEmpty(f.LevelItems());

        f.Map.OpenLevelsMenu(f.Manager.chaptersList[1]);
        f.FinishFill();
        Assert.Equal(new[] { 1 }, f.LevelItems().Select(i => i.m_level!.chapterId).Distinct());
        // The ids above show that no old item is left; the count shows that no new one is missing
        // or doubled.
        Assert.Equal(f.Manager.levelsList.Count(l => l.chapterId == 1), f.LevelItems().Count);
        Assert.All(f.Levels.levels!, l => Assert.Equal(1, l.chapterId));
    }

    /// <summary>
    /// An empty selection is a normal result and must not log the error that a null list gives in
    /// the next test.
    /// </summary>
    [Fact]
    public void A_chapter_without_levels_gives_an_empty_list_without_an_error()
    {
        using var f = new CareerMapFixture(m => m.m_levelsList.RemoveAll(l => l.chapterId == 1));
        f.Levels.SetChapter(f.Manager.chaptersList[1]);
        f.FinishFill();
        Assert.Empty(f.LevelItems());
        Assert.Empty(f.Levels.m_levelButtons);
        Assert.DoesNotContain(f.World.Log.Lines, l => l.Contains("Levels list", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_levels_list_the_fill_stops_with_its_error()
    {
        using var f = new CareerMapFixture();
        // Set to null before the choice, so the fill meets the missing list, logs the chapter id
        // and places no item.
        f.Levels.levels = null;
        f.Levels.SetChapter(f.Manager.chaptersList[1]);
        f.FinishFill();
        Assert.Contains(f.World.Log.Lines, l => l.Contains("Levels list is not assigned for chapter 1!", StringComparison.Ordinal));
        Assert.Empty(f.LevelItems());
    }

    [Fact]
    public void A_level_click_starts_its_race_and_a_locked_level_does_nothing()
    {
        using var f = new CareerMapFixture();
        f.Map.OpenLevelsMenu(f.Manager.chaptersList[0]);
        f.FinishFill();
        var items = f.LevelItems();

        // The chapter's boss is its one locked level, since its other level has not been passed.
        items.Single(i => i.m_level!.locked).OnClick();
        Assert.False(f.World.SceneLoadPending);

        // Kept before the click, because its fields are then compared with what the click copies
        // into the static RaceManager fields.
        var level = items.Single(i => !i.m_level!.locked).m_level!;
        items.Single(i => !i.m_level!.locked).OnClick();
        Assert.True(MenuManager.IsOpen(Menu.LOADING_SCREEN_MENU));
        Assert.True(f.World.SceneLoadPending);
        Assert.Equal((level.raceId, level.preCombatMode, level.levelTime, level.countdownTime), (RaceManager.currentRaceId, RaceManager.raceMode, RaceManager.racePerfectTime, RaceManager.countdownTime));
        Assert.Equal((level.sceneId, level.configId), (RaceManager.currentLevel, RaceManager.currentConfig));
    }

    [Fact]
    public void Passing_a_chapters_boss_unlocks_the_next_chapter_on_the_map_at_once()
    {
        using var f = new CareerMapFixture();
        f.Map.ReFillChapters();
        f.Frame();
        // CheckChaptersAndUnlock takes no argument and reads the finished race from this static
        // field, so it has to be set first. Race 1 is the level that opens chapter 1.
        RaceManager.currentRaceId = 1;
        f.Manager.CheckChaptersAndUnlock();
        f.Manager.SetLevelPassed(1);
        f.Frame();

        // The test does not refill the map again, so the new state must have reached it through
        // the manager's own calls.
        var items = CareerMapFixture.Items<ChapterItemUI>(f.Map.m_contentTransform!);
        Assert.Equal("PassedPanel", Shown(items.Single(i => i.m_chapter!.chapterId == 0)));
        Assert.Equal("CurrentPanel", Shown(items.Single(i => i.m_chapter!.chapterId == 1)));
        Assert.Equal(1, Assert.Single(CareerMapFixture.Items<ChapterItemUI>(f.Map.m_MainMenuPosition!)).m_chapter!.chapterId);
    }
}

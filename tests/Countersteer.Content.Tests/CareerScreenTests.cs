/*
 * Checks that the career screens show what the catalogue and the profile hold: the chapter map,
 * the races row, the leaderboard and a locked race's card. The larger tests start a game on a
 * temporary profile, open menus by clicks or through a controller, and compare the built interface
 * with the lists it came from. RunUntil takes a moment on the game's clock, so the times within a
 * test must rise, and each gap gives the menu or scene just asked for time to appear. The card
 * test needs no running game and lays out one item on a bare canvas.
 */
using System.Numerics;
using Countersteer.Content.Catalogue;
using Countersteer.Content.Interface.Screens;
using Countersteer.Content.Procedural;
using Countersteer.Game.Career;
using Countersteer.Game.Leaderboard;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Tests;

public class CareerScreenTests
{
    [Fact]
    public void Every_chapter_stands_on_a_town_of_the_drawn_map_and_the_map_picture_is_the_maps_size()
    {
        var catalogue = CatalogueLoader.LoadEmbedded();
        // A chapter's position and the towns share the map's units, so a chapter moved in the
        // catalogue needs a town drawn within one unit of it.
        foreach (var c in catalogue.Chapters)
            Assert.Contains(Art.MapTowns, t => Vector2.Distance(t, new Vector2(c.XPos, c.YPos)) < 1f);
        var picture = ProceduralAssets.Shared.RegionMap;
        // The size in map units divided by the units per pixel must give the picture's size
        // exactly, or badges placed in map units would drift off their towns.
        Assert.Equal(Art.MapSize / Art.MapUnitsPerPixel, new Vector2(picture.Width, picture.Height));
        // Sea in the west, not in the east: the coast is drawn where the map says.
        var west = picture.GetPixel(10, picture.Height / 2);
        var east = picture.GetPixel(picture.Width - 10, picture.Height / 2);
        // Sea is told from land by blue against red, with a margin of 0.1 so that a nearly grey
        // pixel counts as neither.
        Assert.True(west.B > west.R + 0.1f && east.B < east.R + 0.1f, $"west {west}, east {east}");
    }

    [Fact]
    public void A_new_player_finds_the_first_seasons_chapters_on_the_map_the_current_one_centred_and_its_races_one_click_away()
    {
        // A profile of a first start (the tutorial behind), started again.
        using var folder = GameFolder.WithProfile();
        using var g = new ShellGame(folder);
        // The main menu can be expected here because the profile has the tutorial behind it.
        g.RunUntil(7);
        Assert.True(g.IsOpen(Menu.MAIN_MENU));
        Assert.True(g.World.Ui.Click("Canvas/MainMenu/ButtonMap"));
        g.RunUntil(8);
        Assert.True(g.IsOpen(Menu.MAP_MENU));

        var profile = SaveLoadManager.Instance!;
        var map = ChaptersPanelController.Instance!;
        var items = map.m_contentTransform!.GetComponentsInChildren<ChapterItemUI>();
        // Compares order as well as content: the items must follow the profile's list, and
        // chapters of later seasons must be absent.
        Assert.Equal(profile.chaptersList.Where(c => c.season == 0).Select(c => c.chapterId), items.Select(i => i.m_chapter!.chapterId));
        // The current chapter's badge sits in the middle of the map's view.
        var current = items.Single(i => i.m_chapter!.current);
        var badge = current.currentPanel!.FindChild("Badge")!.GetComponent<UiRect>()!.CanvasRect.Center;
        var view = g.World.Find("Canvas/MapMenu/MapFrame/MapView")!.GetComponent<UiRect>()!.CanvasRect.Center;
        // Both centres are in canvas coordinates, so they compare directly; two units of slack
        // cover rounding in the scroll position.
        Assert.True(Vector2.Distance(badge, view) < 2f, $"badge at {badge}, view centre at {view}");
        // Its copy is on the main menu's chapter card, with the chapter's title.
        Assert.Single(map.m_MainMenuPosition!.GetComponentsInChildren<ChapterItemUI>());
        Assert.Equal(CatalogueLoader.LoadEmbedded().Chapters[0].Title,
            g.World.Find("Canvas/MainMenu/ChapterCard/" + MainMenuScreen.ChapterTitle)!.GetComponent<TextLabel>()!.Text);

        current.GetComponent<Button>()!.Press();
        g.RunUntil(9);
        Assert.True(g.IsOpen(Menu.RACES_MENU));
        var levels = g.World.Find("Canvas/RacesMenu")!.GetComponentsInChildren<LevelItemUI>();
        var expected = profile.levelsList.Where(l => l.chapterId == 0).ToList();
        // The boss's card is among these too, and it has to come last, as its level does in the
        // catalogue.
        Assert.Equal(expected.Select(l => l.bossName), levels.Select(l => l.levelName!.Text));
        Assert.All(levels, l => Assert.NotNull(l.levelSprite!.Picture));
        var boss = Assert.Single(g.World.Find("Canvas/RacesMenu")!.FindChild("BossFrame/" + RacesScreen.BossSlot)!.GetComponentsInChildren<LevelItemUI>());
        // On a new profile the boss is still locked, so its card must show the lock.
        Assert.True(boss.m_level!.isBossRace && boss.lockPanel!.ActiveSelf);

        // The leaderboard is on the main menu with the player's place in the top bar.
        // One row per entry, of which the panel shows as many as it holds: the top and the player's neighbours.
        var board = TopPanelController.Instance!.m_mainMenuContentTransform!;
        // Counts the direct children, because the search two lines down is expected to return just
        // the rows on show.
        Assert.Equal(TopManager.Instance!.topItemsList.Count, board.Transform.Children.Count(c => c.SceneObject.GetComponent<TopItemUI>() != null));
        // Seven is the number of rows asked for. Values of zero or less stand for no place and are
        // dropped before the comparison.
        var shown = TopPanelController.ShownPlaces(TopManager.Instance.topItemsList.Count, TopPanelController.Instance.playerPlace, 7).Where(p => p > 0);
        Assert.Equal(shown, board.GetComponentsInChildren<TopItemUI>().Select(r => int.Parse(r.Place!.Text)));
        Assert.Equal(TopPanelController.Instance.playerPlace.ToString(), TopMenu.Instance!.level!.Text);

        levels[0].GetComponent<Button>()!.Press();
        g.RunUntil(12);
        // Pressing a card must carry both its scene and its race across, as several races can
        // share a scene.
        Assert.Equal(expected[0].sceneId, g.World.SceneIndex);
        Assert.Equal(expected[0].raceId, RaceManager.currentRaceId);
    }

    [Theory]
    [InlineData(1, false)] // four races beside the boss: all in view
    [InlineData(5, true)]  // five: the row scrolls, and says so
    public void The_races_row_shows_its_hint_only_when_some_races_lie_outside_the_view(int chapterId, bool hint)
    {
        using var folder = GameFolder.WithProfile();
        // Declared after the folder, so it is disposed first and the folder outlives the game that
        // uses it.
        using var g = new ShellGame(folder);
        g.RunUntil(7);
        // Goes straight to the chapter without the map, so a chapter that a new player could not
        // yet click can be tested. The index works as an id because chapter ids equal positions.
        ChaptersPanelController.Instance!.OpenLevelsMenu(SaveLoadManager.Instance!.chaptersList[chapterId]);
        g.RunUntil(9);
        var races = g.World.Find("Canvas/RacesMenu")!;
        var view = races.FindChild("RowFrame/" + RacesScreen.LevelsView)!.GetComponent<UiRect>()!.CanvasRect;
        var row = races.FindChild("RowFrame/" + RacesScreen.LevelsView + "/" + RacesScreen.LevelsRow)!;
        var cards = row.GetComponentsInChildren<LevelItemUI>().Select(l => l.GetComponent<UiRect>()!.CanvasRect).ToList();
        // Compares right edges, as the row runs on to the right; half a unit of slack keeps a card
        // that ends exactly at the edge from counting as outside.
        Assert.Equal(hint, cards.Any(c => c.XMax > view.XMax + 0.5f));
        Assert.Equal(hint, races.FindChild(RacesScreen.RowHint)!.ActiveSelf);
    }
}

public class LevelItemLockTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_locked_items_lock_and_its_words_leave_the_races_name_clear_and_stay_on_the_card(bool boss)
    {
        using var world = new Countersteer.Platform.Core.GameWorld();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Countersteer.Platform.Ui.UiRect>();
        canvas.AddComponent<Countersteer.Platform.Ui.Canvas>();
        var item = world.CreateObject("Item", canvas);
        RacesScreen.BuildLevelItem(item, boss);
        Countersteer.Platform.Ui.RectF RectOf(string path) => item.FindChild(path)!.GetComponent<Countersteer.Platform.Ui.UiRect>()!.CanvasRect;
        var card = RectOf("Card");
        var name = RectOf("Card/Name");
        foreach (var part in new[] { "Locked/Lock", "Locked/Label" })
        {
            var r = RectOf(part);
            // Two rectangles overlap only when their intersection has both width and height, so
            // one of them at zero or below is enough. A lock that ends exactly where the name
            // begins gives a height of 0 and passes.
            Assert.True(r.Intersect(name).Width <= 0 || r.Intersect(name).Height <= 0, $"{part} covers the name");
            Assert.True(r.Y >= card.Y && r.YMax <= card.YMax, $"{part} runs off the card");
        }
    }
}

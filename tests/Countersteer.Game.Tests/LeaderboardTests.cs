/*
 * Checks the leaderboard from loading and scoring to saving and display, with ProfileFixture
 * supplying the world, the save file and the manager. Board makes a TopManager and its panel, and
 * has to run before CreateManager because start-up already loads and saves the points. Gains are
 * random, so tests seed the world's generator and Draws repeats the same sequence from the same
 * seed to work out the expected totals. Time is counted in whole steps taken from the world's
 * clock, and a test moves or replaces that clock to decide how many steps have passed. Results are
 * read from the list in memory, from the save file and from the panel's rows.
 */
using Countersteer.Game.Leaderboard;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

public class LeaderboardTests
{
    private const int Seed = 1234;
    /// <summary>
    /// The index is the entry's topId, so CataloguePoints[2] = 500 belongs to rival 2. The player's
    /// entry, index 4, starts at 0.
    /// </summary>
    private static readonly int[] CataloguePoints = [900, 700, 500, 300, 0];
    private const int PlayerEntry = 4;

    /// <summary>
    /// New TopItem objects are made on each call, because the leaderboard changes their points and
    /// sorts the list.
    /// </summary>
    private static List<TopItem> Entries() => CataloguePoints.Select((p, i) => new TopItem
    {
        topId = i,
        name = i == PlayerEntry ? "You" : "Rival " + i,
        points = p,
        isPlayer = i == PlayerEntry,
        sprite = new Picture("avatar." + i, 1, 1),
    }).ToList();

    /// <summary>The leaderboard and its panel (rows of 30 units under a board), made the way the persistent objects make them.</summary>
    private static (TopManager top, TopPanelController panel) Board(ProfileFixture f)
    {
        // Both locals are filled inside the Build callback, which has to have run by the time they
        // are returned.
        TopManager top = null!;
        TopPanelController panel = null!;
        f.World.Build(() =>
        {
            top = f.World.CreateObject("TopManager").AddComponent<TopManager>();
            top.m_topItemsList = Entries();
            // Indexed directly by place, which counts from 1: first place pays 5000 and fifth pays
            // 1000. Index 0 matches no place on the board.
            top.bonusBySeasonPlace = [100, 5000, 4000, 3000, 2000, 1000];
            var board = f.World.CreateObject("Board");
            board.AddComponent<UiRect>();
            panel = board.AddComponent<TopPanelController>();
            panel.m_mainMenuContentTransform = f.World.CreateObject("Rows", board);
            panel.m_mainMenuContentTransform.AddComponent<UiRect>();
            panel.m_topItemUI = Row("RivalRow");
            panel.m_topItemUIPlayer = Row("PlayerRow");
        });
        return (top, panel);
    }

    /// <summary>
    /// The panel clones this template for its rows, and the clone's name ("RivalRow(Clone)" or
    /// "PlayerRow(Clone)") lets a test see which template a row came from.
    /// </summary>
    private static Template Row(string name) => new(name, root =>
    {
        root.AddComponent<UiRect>().SizeDelta = new System.Numerics.Vector2(300, 30);
        var ui = root.AddComponent<TopItemUI>();
        ui.Image1 = root.World.CreateObject("Image", root).AddComponent<UiImage>();
        ui.Name = root.World.CreateObject("Name", root).AddComponent<TextLabel>();
        ui.Place = root.World.CreateObject("Place", root).AddComponent<TextLabel>();
        ui.Points = root.World.CreateObject("Points", root).AddComponent<TextLabel>();
    });

    private static long Step(ProfileFixture f) => TopManager.TimeStep(f.World.Clock.NowTicks);

    /// <summary>
    /// The extra 12345 ticks put the time just inside the step instead of exactly on its boundary.
    /// The cast needs the fixture's ManualClock, so this can't be used once a test has put in
    /// another clock.
    /// </summary>
    private static void SetStep(ProfileFixture f, long step) => ((ManualClock)f.World.Clock).Ticks = step * TopManager.TicksPerStep + 12345;

    /// <summary>The draws the leaderboard makes next, one per entry in list order, from the same seed.</summary>
    private static int[] Draws(int count, int maxInclusive)
    {
        // A separate generator leaves the world's own sequence untouched. The array has a slot for
        // the player's entry too, which the tests skip, so that positions match the list.
        var r = new GameRandom(Seed);
        return Enumerable.Range(0, count).Select(_ => r.Range(0, maxInclusive + 1)).ToArray();
    }

    /// <summary>
    /// STEP must be replaced by a number before this parses as JSON. The player's saved topPoints
    /// (5) differ from playerXP (640) on purpose, to show which of the two the board uses.
    /// </summary>
    private const string SavedProfile =
        """{"playerMoney":2000,"playerXP":640,"timestamp":STEP,"savedChaptersDict":{},"savedLevelsDict":{},"savedCarsDict":{"0":{"carOwned":true}},"savedTopDict":{"0":{"topPoints":1000},"1":{"topPoints":800},"2":{"topPoints":600},"3":{"topPoints":400},"4":{"topPoints":5}}}""";

    /// <summary>
    /// Gains are counted for five steps at most and never for negative ones. Ten steps later, a
    /// rival saved with 1000 points that draws 7 ends at 1000 + 7 * 5 = 1035; with the clock three
    /// steps back it stays at 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(10, 5)]
    [InlineData(-3, 0)]
    public void At_start_up_the_rivals_gain_for_each_time_step_begun_and_the_step_is_saved(int stepsLater, int counted)
    {
        using var f = new ProfileFixture();
        long saved = Step(f);
        f.WriteSaveJson(SavedProfile.Replace("STEP", saved.ToString()));
        SetStep(f, saved + stepsLater);
        var (top, _) = Board(f);
        f.CreateManager();
        f.World.RunFor(1.5);
        // Seeded after the start-up frames and right before LoadTop, so earlier draws can't shift
        // the sequence. The save count is taken here for the same reason.
        f.World.Random.Seed(Seed);
        int savesBefore = f.SaveLines;

        top.LoadTop();

        var draws = Draws(top.topItemsList.Count, TopManager.MaxPointsPerStep);
        var savedPoints = new[] { 1000, 800, 600, 400 };
        foreach (var entry in top.topItemsList)
        {
            if (entry.isPlayer) Assert.Equal(640, entry.points);
            else Assert.Equal(savedPoints[entry.topId] + draws[entry.topId] * counted, entry.points);
        }
        var file = f.ReadSaveFile();
        // The current step is stored even when it lies before the saved one, as in the -3 case.
        Assert.Equal(saved + stepsLater, file.timestamp);
        foreach (var entry in top.topItemsList.Where(e => !e.isPlayer)) Assert.Equal(entry.points, file.savedTopDict[entry.topId].topPoints);
        // The same step writes the file once (the time check); a step change also saves the points first.
        Assert.Equal(stepsLater == 0 ? 1 : 2, f.SaveLines - savesBefore);
    }

    [Fact]
    public void A_save_with_fewer_entries_keeps_the_catalogue_points_of_the_missing_ones()
    {
        using var f = new ProfileFixture();
        // The saved step equals the current one, so no gains are added and the loaded points can
        // be compared exactly.
        f.WriteSaveJson("""{"playerXP":12,"timestamp":STEP,"savedCarsDict":{"0":{"carOwned":true}},"savedTopDict":{"0":{"topPoints":1111},"1":{"topPoints":2222}}}""".Replace("STEP", Step(f).ToString()));
        var (top, _) = Board(f);
        f.CreateManager();
        f.World.RunFor(3.0);

        var byId = top.topItemsList.ToDictionary(e => e.topId, e => e.points);
        Assert.Equal(1111, byId[0]);
        Assert.Equal(2222, byId[1]);
        Assert.Equal(CataloguePoints[2], byId[2]);
        Assert.Equal(CataloguePoints[3], byId[3]);
        // The save has no topPoints for the player; the 12 comes from playerXP.
        Assert.Equal(12, byId[PlayerEntry]);
        // The next save of the points writes the missing entries too.
        top.SaveTop();
        Assert.Equal(CataloguePoints[3], f.ReadSaveFile().savedTopDict[3].topPoints);
    }

    /// <summary>A wall clock that keeps the save file as it stands each time it is read.</summary>
    private sealed class PeekingClock(ProfileFixture f, long ticks) : WallClock
    {
        public readonly List<SaveData?> FileWhenRead = new();

        public override long NowTicks
        {
            get
            {
                // The file is read before the ticks are returned, so each list item shows what was
                // on disk when the caller asked for the time. Null means no file had been written
                // yet. The ticks never change, which keeps the time step constant.
                FileWhenRead.Add(File.Exists(f.SavePath) ? f.ReadSaveFile() : null);
                return ticks;
            }
        }
    }

    [Fact]
    public void A_new_profile_is_whole_from_its_first_write_and_saves_the_current_step_with_five_steps_of_points()
    {
        using var f = new ProfileFixture();
        var clock = new PeekingClock(f, new DateTime(2026, 12, 25, 22, 0, 0).Ticks);
        // The clock and the seed must be in place before CreateManager, since the first load, the
        // draws and the writes all happen inside that call.
        f.World.Clock = clock;
        f.World.Random.Seed(Seed);
        var (top, _) = Board(f);
        f.CreateManager();

        // The clock is first read by the time check, after the leaderboard's first write.
        var first = clock.FileWhenRead[0]!;
        Assert.Equal(1500, first.playerMoney);
        Assert.Equal(10, first.playerXP);
        Assert.True(first.settingsMusic);
        Assert.Equal(1.0f, first.settingsSensitivity);

        var file = f.ReadSaveFile();
        Assert.Equal(TopManager.TimeStep(clock.NowTicks), file.timestamp);
        var draws = Draws(CataloguePoints.Length, TopManager.MaxPointsPerStep);
        for (int i = 0; i < CataloguePoints.Length; i++)
        {
            // With no earlier step saved, rivals get the full five steps: rival 0 drawing 10 is
            // saved with 900 + 5 * 10 = 950. The player's entry is saved with its catalogue 0
            // here, not with the 10 XP.
            int expected = i == PlayerEntry ? CataloguePoints[i] : CataloguePoints[i] + TopManager.MaxStepsCounted * draws[i];
            Assert.Equal(expected, file.savedTopDict[i].topPoints);
        }

        // The staged load that follows finds the same step and changes nothing.
        f.World.RunFor(3.0);
        Assert.Equal(file.savedTopDict[0].topPoints, top.topItemsList.Single(e => e.topId == 0).points);
        Assert.Equal(file.timestamp, f.ReadSaveFile().timestamp);
    }

    [Fact]
    public void After_a_race_the_player_gains_the_race_xp_the_rivals_0_to_49_and_the_board_is_sorted_and_saved_by_id()
    {
        using var f = new ProfileFixture();
        var (top, panel) = Board(f);
        f.CreateManager();
        f.World.RunFor(3.0);
        var before = top.topItemsList.ToDictionary(e => e.topId, e => e.points);
        // The order is noted before the call because the method sorts the list afterwards; draw k
        // belongs to the entry that stood at position k before the sort.
        var order = top.topItemsList.Select(e => e.topId).ToArray();
        RaceManager.currentRaceXP = 120;
        f.World.Random.Seed(Seed);

        top.GiveRandomPointsAfterRace();

        var draws = Draws(order.Length, TopManager.MaxPointsAfterRace);
        for (int k = 0; k < order.Length; k++)
        {
            var entry = top.topItemsList.Single(e => e.topId == order[k]);
            Assert.Equal(before[order[k]] + (entry.isPlayer ? 120 : draws[k]), entry.points);
        }
        Assert.Equal(top.topItemsList.Select(e => e.points).OrderByDescending(p => p), top.topItemsList.Select(e => e.points));
        // Places count from 1, hence the + 1 on the list index.
        Assert.Equal(top.topItemsList.FindIndex(e => e.isPlayer) + 1, panel.playerPlace);
        var file = f.ReadSaveFile();
        foreach (var entry in top.topItemsList) Assert.Equal(entry.points, file.savedTopDict[entry.topId].topPoints);
    }

    [Fact]
    public void The_panel_shows_the_entries_highest_first_with_places_and_the_players_row_of_its_own()
    {
        using var f = new ProfileFixture();
        var (top, panel) = Board(f);
        top.m_topItemsList =
        [
            new TopItem { topId = 0, name = "A", points = 300, sprite = new Picture("a", 1, 1) },
            new TopItem { topId = 1, name = "B", points = 500, sprite = new Picture("b", 1, 1) },
            new TopItem { topId = 2, name = "Me", points = 200, isPlayer = true, sprite = new Picture("me", 1, 1) },
            new TopItem { topId = 3, name = "C", points = 400, sprite = new Picture("c", 1, 1) },
        ];

        panel.SetTopItems();
        // The second call checks that rows are replaced, not added: four rows must remain, not
        // eight.
        panel.SetTopItems();
        f.World.Frame(1f / 60f);

        var rows = panel.m_mainMenuContentTransform!.GetComponentsInChildren<TopItemUI>();
        Assert.Equal(new[] { "B", "C", "A", "Me" }, rows.Select(r => r.Name!.Text));
        Assert.Equal(new[] { "1", "2", "3", "4" }, rows.Select(r => r.Place!.Text));
        Assert.Equal(new[] { "500", "400", "300", "200" }, rows.Select(r => r.Points!.Text));
        Assert.Equal(4, panel.playerPlace);
        Assert.Equal(new[] { "RivalRow(Clone)", "RivalRow(Clone)", "RivalRow(Clone)", "PlayerRow(Clone)" }, rows.Select(r => r.SceneObject.Name));
        Assert.Equal("b", rows[0].Image1!.Picture!.Name);
        // The player's entry has a picture, but its row leaves the image unset.
        Assert.Null(rows[3].Image1!.Picture);
        // The list itself ends up sorted, not just the rows: 500, 400, 300 and 200 points belong
        // to ids 1, 3, 0 and 2.
        Assert.Equal(new[] { 1, 3, 0, 2 }, top.topItemsList.Select(e => e.topId));
    }

    [Fact]
    public void A_season_start_pays_the_bonus_of_the_players_place_once_saves_it_and_counts_it_into_the_top_bar()
    {
        using var f = new ProfileFixture();
        var (top, panel) = Board(f);
        ExtraInfo info = null!;
        TopMenu bar = null!;
        f.World.Build(() =>
        {
            info = f.World.CreateObject("ExtraInfo").AddComponent<ExtraInfo>();
            info.seasonPlaceText = f.World.CreateObject("Place", info.SceneObject).AddComponent<TextLabel>();
            info.seasonBonusText = f.World.CreateObject("Bonus", info.SceneObject).AddComponent<TextLabel>();
            info.seasonBonusText.SceneObject.AddComponent<DigitsAnimatedChange>();
            bar = f.World.CreateObject("TopMenu").AddComponent<TopMenu>();
            bar.money = f.World.CreateObject("Money", bar.SceneObject).AddComponent<TextLabel>();
            bar.money.SceneObject.AddComponent<DigitsAnimatedChange>();
        });
        var m = f.CreateManager();
        f.World.RunFor(3.0);
        int place = panel.playerPlace;
        Assert.InRange(place, 1, top.topItemsList.Count);
        int bonus = top.bonusBySeasonPlace[place];
        // Read after start-up has settled, so the later difference is the bonus alone.
        int money = m.currentPlayerMoney;

        m.currentSeason = 1;
        info.ShowExtraInfo();
        // The money is added and saved at once, inside ShowExtraInfo; the labels catch up later,
        // which is why their texts are checked only after several seconds have run.
        Assert.Equal(money + bonus, m.currentPlayerMoney);
        Assert.Equal(money + bonus, f.ReadSaveFile().playerMoney);
        // The same season start reported again pays nothing more.
        info.ShowExtraInfo();
        Assert.Equal(money + bonus, m.currentPlayerMoney);

        f.World.RunFor(4.1);
        Assert.Equal(place.ToString(), info.seasonPlaceText!.Text);
        // Also holds when no panel is registered for that menu.
        Assert.True(MenuManager.IsOpen(Menu.EXTRA_INFO_MENU) || MenuManager.Panel(Menu.EXTRA_INFO_MENU) == null);
        f.World.RunFor(3.0);
        Assert.Equal(bonus.ToString(), info.seasonBonusText!.Text);
        Assert.Equal((money + bonus).ToString(), bar.money!.Text);
    }
}

/// <summary>
/// Checks which places fit on a board of seven rows. The gap takes none of the seven, so a list
/// with a gap has eight numbers: the top three, 0, and four around the player. Those four are two
/// above, the player and one below, so player 10 gives 8 9 10 11; the last player has nobody below,
/// and the group moves up to 14 to 17. Up to place 6 the group joins the top, and the board simply
/// runs from 1 to 7.
/// </summary>
public sealed class LeaderboardPanelFillTests
{
    // Places shown by a board of 7 rows; 0 is the gap between the top of the board and the player's neighbours.
    [Theory]
    [InlineData(17, 17, "1 2 3 0 14 15 16 17")]  // last: the three above
    [InlineData(17, 10, "1 2 3 0 8 9 10 11")]    // the player second from the bottom
    [InlineData(17, 6, "1 2 3 4 5 6 7")]         // near the top: no gap, the board from the top
    [InlineData(17, 7, "1 2 3 0 5 6 7 8")]       // the gap hides one place only
    [InlineData(17, 1, "1 2 3 4 5 6 7")]
    [InlineData(5, 5, "1 2 3 4 5")]              // a board shorter than its panel shows all of it
    [InlineData(17, 0, "1 2 3 4 5 6 7")]         // no player entry
    public void The_board_shows_its_top_and_the_players_neighbours_filling_its_panel(int count, int player, string places) =>
        Assert.Equal(places, string.Join(" ", Leaderboard.TopPanelController.ShownPlaces(count, player, 7)));
}

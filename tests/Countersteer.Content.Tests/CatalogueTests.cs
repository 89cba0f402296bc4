/*
 * Checks the built-in catalogue in three ways: that its content makes a playable career, that it
 * turns into game records and car templates, and that faulty content is refused with a precise
 * message. The career tests read the embedded files as they are, so a change of content can break
 * them without any change of code. The refusal tests start from the same good files and spoil one
 * value at a time, which ties each expected message to one rule.
 */
using Countersteer.Content.Tracks;
using Countersteer.Content.Catalogue;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Platform.Core;
using Countersteer.TestSupport;

namespace Countersteer.Content.Tests;

public class CatalogueTests
{
    /// <summary>
    /// Calls the loader at each read, so a test that compares several parts of the catalogue keeps
    /// one result in a local.
    /// </summary>
    private static GameCatalogue Embedded => CatalogueLoader.LoadEmbedded();

    [Fact]
    public void The_built_in_catalogue_makes_a_career()
    {
        var c = Embedded;
        Assert.True(c.Cars.Count >= 8);
        Assert.True(c.Cars[0].Owned);
        Assert.Contains(c.Cars, car => car.Special);
        var prices = c.Cars.Where(car => !car.Special).Select(car => car.Price).ToList();
        // Prices must not fall from one car to the next; equal neighbours pass. Special cars are
        // left out, so they may carry a price out of order.
        Assert.Equal(prices.Order(), prices);
        Assert.True(c.Paints.Count >= 10);
        Assert.True(c.StoreItems.Count >= 4);
        Assert.True(c.Leaderboard.Count(t => !t.IsPlayer) >= 15);

        var seasons = c.Chapters.GroupBy(ch => ch.Season).ToList();
        // Three seasons on the circuits, and a fourth that drives every one of them the other way.
        Assert.Equal(4, seasons.Count);
        Assert.All(seasons, s => Assert.InRange(s.Count(), 3, 4));
        foreach (var chapter in c.Chapters)
        {
            var levels = c.Levels.Where(l => l.ChapterId == chapter.ChapterId).ToList();
            // The boss race is included in this count, so a chapter has three to five ordinary
            // races beside it.
            Assert.InRange(levels.Count, 4, 6);
            // Together with the next check this fixes the boss as the chapter's last level and its
            // only one.
            Assert.True(levels[^1].IsBossRace);
            Assert.Single(levels, l => l.IsBossRace);
        }
        foreach (var mode in new[] { PreCombatMode.Time, PreCombatMode.Drift, PreCombatMode.Tandem, PreCombatMode.Race })
            Assert.True(c.Levels.Count(l => l.PreCombatMode == mode) >= 10, $"{mode} is rare");
        Assert.True(c.Levels[^1].RewardMoney[0] > 5 * c.Levels[0].RewardMoney[0]);
    }

    /// <summary>
    /// Twins lie three numbers apart: 1 pairs with 4, 2 with 5 and 3 with 6, and the lookup works
    /// from either side. A configuration or scene without a twin gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 4)]
    [InlineData(3, 4, 1)]
    [InlineData(4, 2, 5)]
    [InlineData(5, 6, 3)]
    [InlineData(5, 9, null)]
    [InlineData(8, 1, null)]
    public void Practice_finds_the_route_the_other_way_round_from_either_end(int scene, int config, int? twin) =>
        Assert.Equal(twin, TrackScenes.OtherWayOf(scene, config));

    [Fact]
    public void Every_configuration_is_also_driven_the_other_way_from_the_same_grid()
    {
        foreach (var track in TrackScenes.Layouts)
        {
            var forward = track.Configs.Where(c => !c.Title.EndsWith("(other way)", StringComparison.Ordinal)).ToList();
            Assert.Equal(3, forward.Count);
            foreach (var c in forward)
            {
                // A forward route may itself be marked as reversed, and that mark goes before the
                // suffix is added: "X (reverse)" is paired with "X (other way)". Single fails on a
                // missing twin and on a duplicate.
                var back = track.Configs.Single(o => o.Title == c.Title.Replace(" (reverse)", "") + " (other way)");
                // The twin's direction flag is the opposite of the route's own, so the twin of a
                // route already marked Reverse has the flag off.
                Assert.Equal((c.Start, c.Laps, c.Checkpoints, !c.Reverse), (back.Start, back.Laps, back.Checkpoints, back.Reverse));
                Assert.NotEmpty(back.Waypoints);
            }
        }
        // The fourth season races them, and only them.
        var c4 = Embedded;
        // Seasons count from 0, so 3 is the fourth.
        var lastSeason = c4.Chapters.Where(ch => ch.Season == 3).Select(ch => ch.ChapterId).ToHashSet();
        var otherWay = c4.Levels.Where(l => lastSeason.Contains(l.ChapterId)).ToList();
        Assert.True(otherWay.Count >= 12);
        // Configurations 1 to 3 are the forward routes and 4 to 6 their twins; the next check
        // keeps the twins out of the earlier seasons.
        Assert.All(otherWay, l => Assert.InRange(l.ConfigId, 4, 6));
        Assert.DoesNotContain(c4.Levels.Except(otherWay), l => l.ConfigId > 3);
    }

    [Fact]
    public void Every_chapter_is_reached_by_passing_the_bosses_in_turn()
    {
        var c = Embedded;
        var season = 0;
        // Stops before the last chapter, whose boss has nothing to unlock and is checked after the
        // loop.
        for (int ch = 0; ch < c.Chapters.Count - 1; ch++)
        {
            Assert.Equal(season, c.Chapters[ch].Season);
            var boss = c.Levels.Single(l => l.ChapterId == ch && l.IsBossRace);
            Assert.Equal(ch + 1, boss.UnlocksChapter);
            // Raised after the chapter's own check, so the new season applies from the next
            // chapter: if the boss of chapter 2 starts one, chapter 2 still belongs to season 0
            // and chapter 3 to season 1.
            if (boss.StartsNewSeason) season++;
        }
        Assert.Equal(season, c.Chapters[^1].Season);
        Assert.Equal(Level.NoChapter, c.Levels[^1].UnlocksChapter);
        Assert.False(c.Levels[^1].StartsNewSeason);
    }

    [Fact]
    public void Applying_gives_the_manager_fresh_records_each_time()
    {
        using var folder = GameFolder.Empty();
        using var world = new GameWorld(folder);
        var a = new SaveLoadManager();
        var b = new SaveLoadManager();
        Embedded.ApplyTo(a);
        Embedded.ApplyTo(b);
        // Passing a race in one manager must not show in the other; shared records would carry one
        // player's progress into the next game.
        a.m_levelsList[0].passed = true;
        Assert.False(b.m_levelsList[0].passed);

        Assert.Equal(1500, a.m_playerMoney);
        Assert.Equal(Embedded.Levels.Count, a.m_levelsList.Count);
        Assert.Equal("Car_Hatch", a.m_gameCarsList[0].carPrefab!.Name);
        Assert.Equal("RivalCar", a.m_levelsList.First(l => l.preCombatMode == PreCombatMode.Race).RivalCar!.Name);
        Assert.NotNull(a.m_materialsList[0]!.mat);
        // One slot for each entry plus the slot at index 0, so that a place can be used as an
        // index directly: 17 entries need 18 slots.
        Assert.Equal(Embedded.Leaderboard.Count + 1, Embedded.CreateBonusBySeasonPlace().Length);
    }

    [Fact]
    public void A_car_template_registered_later_is_found_when_the_car_is_spawned()
    {
        using var folder = GameFolder.Empty();
        using var world = new GameWorld(folder);
        // The cars are made while no template is registered, so their prefabs can hold no more
        // than a name to be looked up at Instantiate.
        var cars = Embedded.CreateCars(world);
        world.Templates["Car_Hatch"] = new Template("Car_Hatch", root => world.CreateObject("CarBase", root));

        var car = world.Instantiate(cars[0].carPrefab!);
        Assert.Equal("Car_Hatch(Clone)", car.Name);
        Assert.NotNull(car.FindChild("CarBase"));
        // No template was registered for this car, and the failure must come at spawning, not when
        // the car list is made.
        Assert.Throws<InvalidOperationException>(() => world.Instantiate(cars[1].carPrefab!));
    }

    /// <summary>
    /// Each row holds a file, an edit to its JSON with c as the root, and text the refusal must
    /// contain. Entries count from 0, and the names and bounds come from the embedded files, so
    /// adding or moving content means revising rows. Bounds are tried just past their end: with
    /// chapters 0 to 12, chapterId 13 is refused. A clash is reported at the later entry: marking
    /// leaderboard entry 2 as the player is reported at entry 16, which already was.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        { "cars.json", "c[3]['carId'] = 7", "cars.json: entry 3 (Sable Roadster): carId is 7, but ids equal positions" },
        { "cars.json", "c[0]['owned'] = false", "cars.json: entry 0 (Kestrel Hatch): car 0 must be owned" },
        { "cars.json", "c[2]['pwer'] = 1", "cars.json: entry 2: does not fit the catalogue's form" },
        { "cars.json", "c[1]['defaultSkin'] = 'teal'", "cars.json: entry 1 (Vireo Coupe): defaultSkin \"teal\" is not a colour" },
        { "chapters.json", "c[4]['chapterId'] = 5", "chapters.json: entry 4 (Dust Devils): chapterId is 5" },
        { "levels.json", "c[6]['raceId'] = 60", "levels.json: entry 6 (Shadow Line): raceId is 60" },
        { "levels.json", "c[3]['unlocksChapter'] = 13", "levels.json: entry 3 (Marlo 'Hook' Vance): unlocksChapter 13 is neither a chapter position (0 to 12) nor 500" },
        { "levels.json", "c[3]['unlocksChapter'] = -1", "unlocksChapter -1 is neither" },
        { "levels.json", "c[0]['chapterId'] = 13", "levels.json: entry 0 (Quay Sprint): chapterId 13 is not a chapter position" },
        { "levels.json", "c[0]['preCombatMode'] = 'BossRace'", "levels.json: entry 0 (Quay Sprint): preCombatMode BossRace has no race rules" },
        { "levels.json", "c[2]['rivalCar'] = 'Car_Gt'", "levels.json: entry 2 (Dockside Duel): Race levels race a rival: rivalCar must be \"RivalCar\"" },
        { "levels.json", "c[1]['maxPoints'] = 0", "levels.json: entry 1 (Lantern Slide): maxPoints is 0" },
        { "levels.json", "c[0]['locked'] = true", "levels.json: entry 0 (Quay Sprint): an ordinary level may not start locked" },
        { "levels.json", "c[0]['isBossRace'] = true", "levels.json: entry 0 (Quay Sprint): a chapter's boss level must be its last level" },
        { "levels.json", "c[66]['startsNewSeason'] = true", "levels.json: entry 66 (Nadia 'Tide' Okafor): startsNewSeason is set, but no chapter belongs to season 4" },
        { "levels.json", "c[0]['rewardMoney'] = [1, 2]", "levels.json: entry 0 (Quay Sprint): rewardMoney must hold three amounts" },
        { "store.json", "c[3]['carId'] = 10", "store.json: entry 3 (Oni Kaze Pack): carId 10 is not a car position (0 to 9)" },
        { "parts.json", "c['engines'][2]['itemId'] = 5", "parts.json: engines entry 2 (Sport cams): itemId is 5, but ids equal positions" },
        { "parts.json", "c['brakes'].RemoveAt(4)", "parts.json: brakes: there are 4 parts; a category offers at least 5" },
        { "parts.json", "c['rims'][2]['rim'] = 'Star'", "parts.json: rims entry 2 (Deep dish black): rim \"Star\" is not one of FiveSpoke" },
        { "parts.json", "c['rims'][1]['metal'] = 'gold'", "parts.json: rims entry 1 (Gunmetal split-spoke): metal \"gold\" is not a colour" },
        { "parts.json", "c['skins'][0]['rim'] = 'Mesh'", "parts.json: skins entry 0 (Signal Orange): only rims name a spoke design" },
        { "parts.json", "c['suspensions'][1]['itemPrice'] = -5", "parts.json: suspensions entry 1 (Lowering springs): itemPrice is -5" },
        { "leaderboard.json", "c['entries'][2]['isPlayer'] = true", "leaderboard.json: entry 16 (You): isPlayer is set, but entry 2 already stands for the player" },
        { "leaderboard.json", "c['entries'][16]['isPlayer'] = false", "leaderboard.json: no entry has isPlayer" },
        { "leaderboard.json", "c['entries'][5]['topId'] = 6", "leaderboard.json: entry 5 (Freya Holm): topId is 6" },
        { "leaderboard.json", "c['bonusBySeasonPlace'][0] = 99", "leaderboard.json: bonusBySeasonPlace entry 0: the bonus is 99" },
        { "leaderboard.json", "c['bonusBySeasonPlace'][17] = 50", "leaderboard.json: bonusBySeasonPlace entry 17: the bonus is 50" },
        { "leaderboard.json", "c['bonusBySeasonPlace'].RemoveAt(17)", "leaderboard.json: bonusBySeasonPlace has 17 entries, but it needs one at index 0 and at every place 1 to 17" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_one_message_naming_file_entry_and_rule(string file, string edit, string message)
    {
        // Only the named file is edited and the others are read as embedded, so the refusal can
        // come from nothing but the edit.
        var e = Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(name => name == file ? JsonEdit.Apply(CatalogueLoader.ReadEmbedded(name), edit) : CatalogueLoader.ReadEmbedded(name)));
        // Looks for a part of the message, as some rows give just its beginning or middle.
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The cases sit on both sides of zero. Power starts at 100: -197 x 0.5 = -98.5 rounds to -98
    /// and leaves 2, which passes, while -199 leaves 0 and is refused. Braking starts at 1000:
    /// -2002 x 0.5 = -1001 leaves -1. Mass and grip count in full, so -999 leaves a mass of 1 and
    /// -151 leaves a grip of -1.
    /// </summary>
    [Theory]
    [InlineData("power", -197, null)]
    [InlineData("power", -199, "power comes to 0 with Test Part installed")]
    [InlineData("brakingPower", -1997, null)]
    [InlineData("brakingPower", -1999, "brakingPower comes to 0 with Test Part installed")]
    [InlineData("brakingPower", -2002, "brakingPower comes to -1 with Test Part installed")]
    [InlineData("mass", -999, null)]
    [InlineData("mass", -1000, "mass comes to 0 with Test Part installed")]
    [InlineData("grip", -151, "grip comes to -1 with Test Part installed")]
    public void A_car_whose_figures_can_reach_zero_with_parts_is_refused(string figure, int value, string? fault)
    {
        // Power and braking count at the tune factor 0.5, rounded halves to even: -199 x 0.5 = -99.5 gives -100.
        var car = Embedded.Cars[0] with { Mass = 1000, Power = 100, BrakingPower = 1000, Grip = 150, TuneKoeff = 0.5f };
        // Just the figure under test is changed, so no other figure can cause the refusal.
        var part = new PartFigures("Test Part", figure == "mass" ? value : 0, figure == "power" ? value : 0, figure == "brakingPower" ? value : 0, figure == "grip" ? value : 0);
        var stock = new PartFigures("Stock", 0, 0, 0, 0);
        // A part that improves everything must not hide the fault. The rule has to take the worst
        // choice in each category, here Stock: with Boost counted, power at -199 would come to 100
        // - 100 + 25 = 25 and pass.
        var boost = new PartFigures("Boost", 50, 50, 50, 50);
        IReadOnlyList<IReadOnlyList<PartFigures>> categories = [[stock, part], [stock, boost]];
        var rules = new ContentRules(CatalogueLoader.CarsFile);
        void Check() => CarFigureRules.Check(rules, ContentRules.Entry(0, car.CarName), car, categories);
        if (fault == null)
        {
            // Called without an assertion, since an exception here fails the test by itself.
            Check();
            return;
        }
        // Throws accepts this exact type and no derived one. The rule is called directly here,
        // without the loader, whose refusals are a CatalogueException.
        var e = Assert.Throws<ContentException>(Check);
        Assert.Equal($"cars.json: entry 0 (Kestrel Hatch): {fault}; it must stay above 0 with any parts, the handling model divides by it.", e.Message);
    }
}

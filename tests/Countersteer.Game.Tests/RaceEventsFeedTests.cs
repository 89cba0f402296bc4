/*
 * Checks the feed of score pop-ups: how they stack, age, wait while hidden and give way when the
 * feed is full. Each test raises events on the fixture's feed, runs the world for a stretch of
 * simulated time, then reads the pop-ups as children of the layout object, oldest first. Run
 * lengths are chosen to land just before or just after a limit, so changing one shifts what the
 * later checks prove.
 */
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

public sealed class RaceEventsFeedTests
{
    private static float Height(SceneObject popup) => popup.GetComponent<UiRect>()!.AnchoredPosition.Y;

    [Fact]
    public void Newer_pop_ups_push_the_older_ones_up_18_units_each()
    {
        using var f = new ScoringFixture();
        f.Feed.BaloonEvent(50);
        f.World.RunFor(0.3);
        f.Feed.CollisionEvent(10);
        f.World.RunFor(0.3);
        f.Feed.Clipping2Event(0);
        f.World.RunFor(1.5);
        var popups = f.Layout.Transform.Children.Select(c => c.SceneObject).ToArray();
        Assert.Equal(new[] { "+50", "-10", "+0" }, f.Texts());
        // With no decimals the comparison rounds, so a slide that has all but settled, say at
        // 35.8, still passes. The newest was not pushed and is held to three decimals.
        Assert.Equal(36f, Height(popups[0]), 0);
        Assert.Equal(18f, Height(popups[1]), 0);
        Assert.Equal(0f, Height(popups[2]), 3);
    }

    [Fact]
    public void A_pop_up_plays_out_after_3_seconds_is_gone_after_5_and_still_slides_while_leaving()
    {
        using var f = new ScoringFixture();
        f.Feed.AngleEvent(100);
        f.World.RunFor(3.1);
        var popup = f.Layout.Transform.Children.Single().SceneObject;
        Assert.Equal("Out", popup.FindChild("Root")!.GetComponent<Animator>()!.CurrentState());
        // Raised at 3.1 seconds, so the old pop-up is pushed while it is already leaving. At 5.1
        // seconds that one is gone, and this one, 2 seconds old, remains.
        f.Feed.OvertakeEvent(10);
        f.World.RunFor(1.0);
        Assert.Equal(18f, Height(popup), 0);
        f.World.RunFor(1.0);
        Assert.True(popup.IsDestroyed);
        Assert.Equal(new[] { "-10" }, f.Texts());
    }

    [Fact]
    public void Pausing_freezes_a_pop_up_which_leaves_5_seconds_of_play_later()
    {
        using var f = new ScoringFixture();
        f.Feed.GapEvent(5);
        f.World.RunFor(0.1);
        f.World.Time.TimeScale = 0f;
        f.World.RunFor(10.0);
        Assert.Single(f.Layout.Transform.Children);
        f.World.Time.TimeScale = 1f;
        // Play time is now 0.1 + 4.8 = 4.9 seconds, just short of 5, and the next 0.3 passes it.
        f.World.RunFor(4.8);
        Assert.Single(f.Layout.Transform.Children);
        f.World.RunFor(0.3);
        Assert.Empty(f.Layout.Transform.Children);
    }

    [Fact]
    public void A_hidden_container_still_pushes_and_its_pop_ups_wait_for_it()
    {
        using var f = new ScoringFixture();
        f.Feed.BaloonEvent(50);
        f.World.RunFor(0.2);
        f.Layout.SetActive(false);
        f.Feed.BaloonEvent(50);
        f.World.RunFor(6.0);
        f.Layout.SetActive(true);
        // The first has now had 0.2 + 1.0 = 1.2 seconds on show. Had the 6 hidden seconds counted,
        // it would be gone before the count of two below.
        f.World.RunFor(1.0);
        var popups = f.Layout.Transform.Children.Select(c => c.SceneObject).ToArray();
        Assert.Equal(2, popups.Length);
        // Pushed while hidden all the same: shown again, each stands in its own row.
        Assert.Equal(18f, Height(popups[0]), 0);
        Assert.Equal(0f, Height(popups[1]), 3);
        f.World.RunFor(4.5);
        Assert.Empty(f.Layout.Transform.Children);
    }

    [Theory]
    [InlineData(3, 4, new[] { "+1", "+2", "+3" })]
    [InlineData(7, 4, new[] { "+4", "+5", "+6", "+7" })]   // the oldest go at once, the newest four stay
    [InlineData(7, 2, new[] { "+6", "+7" })]
    public void A_full_feed_keeps_the_newest_a_row_each(int raised, int rows, string[] shown)
    {
        using var f = new ScoringFixture();
        f.Feed.maxRows = rows;
        for (int i = 1; i <= raised; i++)
        {
            f.Feed.Clipping2Event(i);
            // With seven raised, the first is 6 × 0.1 + 1.5 = 2.1 seconds old at the check, so a
            // missing one went because of the row limit and not its age.
            f.World.RunFor(i == raised ? 1.5 : 0.1);
        }
        Assert.Equal(shown, f.Texts());
        var heights = f.Layout.Transform.Children.Select(c => Height(c.SceneObject)).ToArray();
        for (int i = 0; i < heights.Length; i++) Assert.Equal(Race.EventBehaviour.Step * (heights.Length - 1 - i), heights[i], 0);
    }

    [Fact]
    public void The_rival_finishing_opens_a_hidden_feed_with_only_its_own_pop_up()
    {
        using var f = new ScoringFixture(Race.PreCombatMode.Race);
        f.World.Build(() =>
        {
            var hud = f.World.CreateObject("HUD").AddComponent<Race.HUD>();
            hud.EventsPanel = f.Layout;
            f.Feed.m_rivalFinishedEvent = new Template("RivalFinished", root =>
            {
                root.AddComponent<UiRect>();
                root.AddComponent<Race.EventBehaviour>();
                f.World.CreateObject("TextPoints", f.World.CreateObject("Root", root)).AddComponent<TextLabel>();
            });
        });
        // A race's feed is hidden, and what it raised meanwhile waited there unseen.
        f.Layout.SetActive(false);
        f.Feed.Clipping2Event(40);
        // The older pop-up must go and the container must open within the single frame that
        // follows.
        f.Feed.RivalFinishedEvent();
        f.World.Frame(1f / 60f);
        Assert.True(f.Layout.ActiveSelf);
        Assert.Equal(["RivalFinished(Clone)"], f.Layout.Transform.Children.Select(c => c.SceneObject.Name));
    }
}

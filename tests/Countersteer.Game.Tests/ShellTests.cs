/*
 * Checks how MenuManager opens, closes and traces the screens. A screen counts as open or closed
 * by where its panel stands, so the tests mostly compare anchored positions, and read the panel's
 * animator for what was played. MenuManager is called through static members and looks its panels
 * up on first use, so each test builds a ShellFixture before calling it.
 */
using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

public class MenuManagerTests
{
    /// <summary>
    /// A closed panel is not switched off but stands 5000 units to the side.
    /// </summary>
    private static readonly Vector2 In = Vector2.Zero, Out = new(5000, 0);

    [Fact]
    public void A_first_call_that_closes_looks_the_panels_up_first()
    {
        using var f = new ShellFixture();
        // The panel is moved in by hand, because opening it through MenuManager would mean the
        // close below is no longer the first call.
        f.Panel(Menu.PAUSE_MENU).GetComponent<UiRect>()!.AnchoredPosition = In;
        Assert.False(MenuManager.isMenusInitialized);

        MenuManager.CloseMenu(Menu.PAUSE_MENU);

        Assert.True(MenuManager.isMenusInitialized);
        Assert.Equal(Out, f.Position(Menu.PAUSE_MENU));
        Assert.Same(f.Panel(Menu.EXTRA_INFO_MENU), MenuManager.extraInfoMenu);
    }

    /// <summary>
    /// A null state covers two cases: opening without animation, and SETTINGS_MENU, which plays
    /// nothing even when animated.
    /// </summary>
    [Theory]
    [InlineData(Menu.MAIN_MENU, true, "In")]
    [InlineData(Menu.HUD_MENU, true, "HUD_ShowRaceInfo")]
    [InlineData(Menu.HUD_MENU, false, null)]
    [InlineData(Menu.SETTINGS_MENU, true, null)]
    [InlineData(Menu.TOP_MENU, false, null)]
    public void Opening_plays_the_screens_own_state_only_when_animated(Menu menu, bool animated, string? played)
    {
        using var f = new ShellFixture();
        MenuManager.OpenMenu(menu, null, true, animated);
        Assert.Equal(In, f.Position(menu));
        Assert.Equal(played, f.Animator(menu).CurrentState());
    }

    [Fact]
    public void Opening_an_open_screen_again_replays_its_animation_from_the_start()
    {
        using var f = new ShellFixture();
        MenuManager.OpenMenu(Menu.MAIN_MENU, null, true, true);
        f.Frames(30);
        // The animation must be well under way here, or the 0 below would not prove a replay.
        Assert.True(f.Animator(Menu.MAIN_MENU).NormalizedTime() > 0.4f);

        MenuManager.OpenMenu(Menu.MAIN_MENU, null, true, true);

        Assert.Equal(In, f.Position(Menu.MAIN_MENU));
        Assert.Equal(0f, f.Animator(Menu.MAIN_MENU).NormalizedTime());
    }

    [Fact]
    public void The_caller_moves_out_unless_it_stays_and_a_caller_opening_itself_ends_closed()
    {
        using var f = new ShellFixture();
        MenuManager.OpenMenu(Menu.MAIN_MENU, null, true, false);
        MenuManager.OpenMenu(Menu.GARAGE_MENU, f.Panel(Menu.MAIN_MENU), false, false);
        Assert.Equal((Out, In), (f.Position(Menu.MAIN_MENU), f.Position(Menu.GARAGE_MENU)));

        // The same panel is both the screen and the caller. It is moved in first and out second,
        // so it ends closed.
        MenuManager.OpenMenu(Menu.SETTINGS_MENU, f.Panel(Menu.SETTINGS_MENU), false, false);
        Assert.Equal(Out, f.Position(Menu.SETTINGS_MENU));
    }

    [Fact]
    public void A_value_outside_the_fourteen_opens_nothing_but_still_moves_the_caller_and_closing_it_does_nothing()
    {
        using var f = new ShellFixture();
        MenuManager.OpenMenu(Menu.MAIN_MENU, null, true, false);
        // Positions are listed in the order of the enum's values. MAIN_MENU comes first, so
        // Skip(1) below leaves out just the caller, whose move is checked by itself.
        var before = Enum.GetValues<Menu>().Select(f.Position).ToArray();

        // The valid values run from 0 to 13, so 14 and -1 lie one step beyond either end.
        MenuManager.CloseMenu((Menu)14);
        MenuManager.OpenMenu((Menu)(-1), f.Panel(Menu.MAIN_MENU), false, true);

        var after = Enum.GetValues<Menu>().Select(f.Position).ToArray();
        Assert.Equal(Out, f.Position(Menu.MAIN_MENU));
        Assert.Equal(before.Skip(1), after.Skip(1));
    }

    [Fact]
    public void Opens_and_closes_are_traced_by_the_screens_name_and_closing_a_closed_screen_moves_nothing()
    {
        using var f = new ShellFixture();
        MenuManager.OpenMenu(Menu.TOP_MENU, null, true, false);
        MenuManager.OpenMenu(Menu.POPUP_MENU, f.Panel(Menu.TOP_MENU), false, false);
        MenuManager.CloseMenu(Menu.STORE_MENU);

        Assert.Equal(Out, f.Position(Menu.STORE_MENU));
        var lines = f.World.Trace.Recorded!.Where(l => l.Contains("\"menu.")).ToArray();
        // Two opens, the close of TOP_MENU as the caller, and the close of STORE_MENU. The
        // caller's close is traced after the open that caused it, and closing a screen that is
        // already closed still leaves a line.
        Assert.Equal(4, lines.Length);
        Assert.Contains("\"kind\":\"menu.open\",\"menu\":\"TOP_MENU\"", lines[0]);
        Assert.Contains("\"kind\":\"menu.open\",\"menu\":\"POPUP_MENU\"", lines[1]);
        Assert.Contains("\"kind\":\"menu.close\",\"menu\":\"TOP_MENU\"", lines[2]);
        Assert.Contains("\"kind\":\"menu.close\",\"menu\":\"STORE_MENU\"", lines[3]);
    }
}

/*
 * Drives the menu shell, its counters, dialogs, sounds, music, news line and layout helpers
 * through a ShellFixture world, with no real clock. Tests add components through Add, whose author
 * callback sets references before the first frame, then call a method and step frames of 1/60 s.
 * Many run one frame first so that start-up work is finished before anything is checked. Results
 * are read from panel positions, label texts, audio sources and the recorded trace. Frame counts
 * are part of what is tested, so moving work to another point in the frame can break a test even
 * when the final value is right.
 */
using System.Globalization;
using System.Numerics;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Shell;
using Countersteer.Game.UiUtil;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

/// <summary>
/// Open and closed are judged by position: a panel at zero is open, and one at x = 5000 is out of
/// view but still active.
/// </summary>
public class MenuManagerTests
{
    /// <summary>
    /// Out must equal the position the fixture gives the panels; otherwise a panel that was never
    /// touched would not compare as closed.
    /// </summary>
    private static readonly Vector2 In = Vector2.Zero, Out = new(5000, 0);

    [Fact]
    public void A_first_call_that_closes_looks_the_panels_up_first()
    {
        using var f = new ShellFixture();
        // The panel is moved in by hand, because opening it through MenuManager would already have
        // looked the panels up.
        f.Panel(Menu.PAUSE_MENU).GetComponent<UiRect>()!.AnchoredPosition = In;
        // The flag is static, so this also requires that a lookup made by an earlier test does not
        // carry over into a new world.
        Assert.False(MenuManager.isMenusInitialized);

        MenuManager.CloseMenu(Menu.PAUSE_MENU);

        Assert.True(MenuManager.isMenusInitialized);
        Assert.Equal(Out, f.Position(Menu.PAUSE_MENU));
        Assert.Same(f.Panel(Menu.EXTRA_INFO_MENU), MenuManager.extraInfoMenu);
    }

    /// <summary>
    /// The fixture gives the panels both states, so a null result means the manager chose to play
    /// nothing, not that the state was missing. SETTINGS_MENU stays still even when animation is
    /// asked for.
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
        // Thirty frames are half of the one-second state, so the normalized time is near 0.5 and a
        // restart to 0 can be told from a replay that was ignored.
        f.Frames(30);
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

        // Opener and caller are the same panel here. It ends out, so moving the caller out has to
        // win over moving the opened screen in.
        MenuManager.OpenMenu(Menu.SETTINGS_MENU, f.Panel(Menu.SETTINGS_MENU), false, false);
        Assert.Equal(Out, f.Position(Menu.SETTINGS_MENU));
    }

    [Fact]
    public void A_value_outside_the_fourteen_opens_nothing_but_still_moves_the_caller_and_closing_it_does_nothing()
    {
        using var f = new ShellFixture();
        MenuManager.OpenMenu(Menu.MAIN_MENU, null, true, false);
        var before = Enum.GetValues<Menu>().Select(f.Position).ToArray();

        // The fourteen screens are numbered 0 to 13, so 14 and -1 are the nearest values outside
        // on either side.
        MenuManager.CloseMenu((Menu)14);
        MenuManager.OpenMenu((Menu)(-1), f.Panel(Menu.MAIN_MENU), false, true);

        var after = Enum.GetValues<Menu>().Select(f.Position).ToArray();
        Assert.Equal(Out, f.Position(Menu.MAIN_MENU));
        // Skip(1) leaves out MAIN_MENU, the caller and the only panel expected to move.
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
        // Four lines come from three calls: opening POPUP_MENU also closes its caller, and that
        // close is traced after the open. STORE_MENU was never open, yet its close is still
        // traced.
        var lines = f.World.Trace.Recorded!.Where(l => l.Contains("\"menu.")).ToArray();
        Assert.Equal(4, lines.Length);
        Assert.Contains("\"kind\":\"menu.open\",\"menu\":\"TOP_MENU\"", lines[0]);
        Assert.Contains("\"kind\":\"menu.open\",\"menu\":\"POPUP_MENU\"", lines[1]);
        Assert.Contains("\"kind\":\"menu.close\",\"menu\":\"TOP_MENU\"", lines[2]);
        Assert.Contains("\"kind\":\"menu.close\",\"menu\":\"STORE_MENU\"", lines[3]);
    }
}

/// <summary>
/// A counter moves a label's number towards a target over several frames. The tests pin both the
/// numbers shown on the way and the final sum, since requests can overlap.
/// </summary>
public class DigitsAnimatedChangeTests
{
    private static (TopMenu Top, TextLabel Money, TextLabel Level) TopBar(ShellFixture f, string moneyText, string levelText = "0")
    {
        TextLabel money = null!, level = null!;
        var top = f.Add<TopMenu>("TopMenu", author: t =>
        {
            money = f.World.CreateObject("Money", t.SceneObject).AddComponent<TextLabel>();
            money.SceneObject.AddComponent<DigitsAnimatedChange>();
            level = f.World.CreateObject("Level", t.SceneObject).AddComponent<TextLabel>();
            level.SceneObject.AddComponent<DigitsAnimatedChange>();
            money.Text = moneyText;
            level.Text = levelText;
            t.money = money;
            t.level = level;
        });
        // One frame lets the new components start before a test asks for a change.
        f.Frames(1);
        return (top, money, level);
    }

    /// <summary>
    /// Steps first and reads afterwards, so entry 0 is the text after one further frame, not the
    /// text at the time of the call.
    /// </summary>
    private static List<string> Shown(ShellFixture f, TextLabel label, int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            f.Frames(1);
            seen.Add(label.Text);
        }
        return seen;
    }

    /// <summary>
    /// In the first row 10, 20 and 30 are shown, then 25: the step that passes the target is drawn
    /// before the value settles. A step of 0 counts in tens, as 110 to 140 and then 137 show. The
    /// text "1,200" is not read as a number, so that count starts from 0. The last row's two spaces
    /// split into three empty strings, meaning the label stays empty.
    /// </summary>
    [Theory]
    [InlineData("0", 25, 10, "10 20 30 25 25")]
    [InlineData("1200", -500, 500, "700 700 700")]
    [InlineData("100", 37, 0, "110 120 130 140 137 137")]
    [InlineData("1,200", 30, 10, "10 20 30 30 30")]
    [InlineData("", 0, 10, "  ")]
    public void Money_counts_one_step_a_frame_and_may_pass_the_target_for_one_frame(string start, int change, int step, string expected)
    {
        using var f = new ShellFixture();
        var (top, money, _) = TopBar(f, start);
        top.UpdateMoney(change, step, 0f);
        f.Frames(1); // the zero delay ends in this frame's routines, after its frame ticks
        var shown = Shown(f, money, expected.Split(' ').Length);
        Assert.Equal(expected.Split(' '), shown);
        // A change of zero starts no count, so updateDone stays false there; it turns true only
        // when a count has finished.
        Assert.Equal(change != 0, money.SceneObject.GetComponent<DigitsAnimatedChange>()!.updateDone);
    }

    /// <summary>
    /// From 3, a change of 5 with step 1 must show 4, 5, 6, 7, 8 and then hold. Money's step of 0
    /// gave tens, so the two labels do not share a smallest step.
    /// </summary>
    [Fact]
    public void The_place_counts_in_steps_of_one_unless_asked_for_two_or_more()
    {
        using var f = new ShellFixture();
        var (top, _, level) = TopBar(f, "0", "3");
        top.UpdateLevel(5, 1, 0f);
        f.Frames(1);
        Assert.Equal(new[] { "4", "5", "6", "7", "8", "8" }, Shown(f, level, 6));
    }

    // Requests as "frame:change:step:delay", made at that many frames after the first; "frame:=value" shows a value at once.
    [Theory]
    [InlineData("0", "0:1005:35:0 5:1005:35:0", 2010)] // two shop presses five frames apart
    [InlineData("1200", "0:-500:10:0 3:300:10:0", 1000)] // a rise while a fall is counting
    [InlineData("50", "0:100:10:0.5 10:-30:10:0", 120)] // a fall during a rise's delay
    [InlineData("0", "0:25:10:0 4:25:10:0", 50)] // the second comes as the first passes its target
    [InlineData("2147483000", "0:1005:100:0 2:1005:100:0", int.MaxValue)] // held at the type's limit
    [InlineData("300", "0:500:10:0 6:=800 8:200:10:0", 1000)] // a value shown at once ends the count on its way
    public void Overlapping_changes_always_end_on_the_sum_of_every_change(string start, string requests, int expected)
    {
        // The sum has to hold whatever the label shows when a request arrives. In the delay row,
        // 50 + 100 - 30 gives 120 although the fall comes 10 frames into a 30-frame wait. In the
        // limit row, 2147483000 + 2010 would overflow an int, so the count stops at 2147483647.
        using var f = new ShellFixture();
        var (top, money, _) = TopBar(f, start);
        var counter = money.SceneObject.GetComponent<DigitsAnimatedChange>()!;
        var steps = requests.Split(' ').Select(r => r.Split(':')).ToList();
        // The range leaves ample time: the longest count, 2010 in steps of 35, needs about 58
        // frames.
        for (int frame = 0; frame <= 200; frame++)
        {
            foreach (var r in steps.Where(r => int.Parse(r[0], CultureInfo.InvariantCulture) == frame))
            {
                // A part such as "6:=800" splits into "6" and "=800", and the slice drops the
                // equals sign. ShowNow has to cancel what was left of the count: from 800, a later
                // change of 200 ends on 1000 and nothing from the first request is added again.
                if (r[1].StartsWith('=')) counter.ShowNow(int.Parse(r[1][1..], CultureInfo.InvariantCulture));
                else top.UpdateMoney(int.Parse(r[1], CultureInfo.InvariantCulture), int.Parse(r[2], CultureInfo.InvariantCulture), float.Parse(r[3], CultureInfo.InvariantCulture));
            }
            f.Frames(1);
        }
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), money.Text);
        // The right text alone is not enough; the counter must also report that it has stopped.
        Assert.True(counter.updateDone);
    }

    [Fact]
    public void Counting_waits_its_delay_and_a_rise_plays_sound_5_once_while_a_fall_is_silent()
    {
        using var f = new ShellFixture();
        var clip = new AudioClip("count", new float[44100 * 2]);
        var sounds = f.Add<UISounds>("UISounds", author: s =>
        {
            s.SceneObject.AddComponent<AudioSource>();
            s.sound_5 = clip;
        });
        var (top, money, _) = TopBar(f, "50");
        var source = sounds.GetComponent<AudioSource>()!;

        top.UpdateMoney(-20, 10, 0.5f);
        // Both sound checks come before any frame runs, so the sound belongs to the request and
        // not to the start of counting.
        Assert.Empty(source.OneShots);
        top.UpdateMoney(40, 10, 0.5f);
        Assert.Single(source.OneShots);

        // The delay of 0.5 s is 30 frames, so after 29 the text is untouched. The two requests add
        // up to +20, which takes two steps of 10 once the wait is over, and frame 32 shows 70.
        f.Frames(29);
        Assert.Equal("50", money.Text);
        f.Frames(3);
        Assert.Equal("70", money.Text);
        Assert.Same(clip, Assert.Single(source.OneShots).Clip);
    }
}

/// <summary>
/// Covers the screens' own components, which sit on separate objects here and reach the fixture's
/// panels through MenuManager.
/// </summary>
public class TopBarAndDialogTests
{
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(2, false, false)]
    [InlineData(3, true, false)]
    [InlineData(4, false, true)]
    [InlineData(0, false, true)]
    public void The_bar_state_shows_and_hides_the_shop_and_back_buttons(int state, bool plus, bool back)
    {
        using var f = new ShellFixture();
        var top = f.Add<TopMenu>("TopMenu", author: t =>
        {
            t.plusButton = f.World.CreateObject("Plus", t.SceneObject);
            t.backButton = f.World.CreateObject("Back", t.SceneObject);
        });
        // The plus button starts hidden and the back button shown, so states 1, 2 and 3 each have
        // to change at least one of them. State 0 must end with the same pair as state 4.
        top.plusButton!.SetActive(false);
        top.SetTopMenuState(state);
        Assert.Equal((plus, back), (top.plusButton.ActiveSelf, top.backButton!.ActiveSelf));
    }

    /// <summary>
    /// With neither flag set the OK button still appears, so the pop-up is never left without a
    /// button.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, false, true)]
    [InlineData(false, false, true, false)]
    public void The_pop_up_shows_the_buttons_asked_for_and_yes_and_no_win_over_ok(bool okFlag, bool yesNoFlag, bool okShown, bool yesNoShown)
    {
        using var f = new ShellFixture();
        var popUp = f.Add<PopUp>("PopUp", author: p =>
        {
            p.mainText = f.World.CreateObject("Text", p.SceneObject).AddComponent<TextLabel>();
            p.buttonOk = f.World.CreateObject("Ok", p.SceneObject);
            p.buttonsYesNo = f.World.CreateObject("YesNo", p.SceneObject);
        });
        // Starting with yes and no hidden makes the rows that expect them prove that they were
        // switched on.
        popUp.buttonsYesNo!.SetActive(false);
        popUp.FillPopupContent("Sure?", okFlag, yesNoFlag, true, null);
        Assert.Equal("Sure?", popUp.mainText!.Text);
        Assert.Equal((okShown, yesNoShown), (popUp.buttonOk!.ActiveSelf, popUp.buttonsYesNo.ActiveSelf));
    }

    [Fact]
    public void Yes_on_the_pop_up_ends_the_program_and_close_moves_it_out()
    {
        using var f = new ShellFixture();
        var popUp = f.Add<PopUp>("PopUpComponent");
        MenuManager.OpenMenu(Menu.POPUP_MENU, null, true, false);
        // Closing comes first, to show that it moves the panel out without asking the program to
        // quit; only Yes does that.
        popUp.ClosePopup();
        Assert.False(MenuManager.IsOpen(Menu.POPUP_MENU));
        Assert.False(f.World.QuitRequested);
        popUp.OnClickYes();
        Assert.True(f.World.QuitRequested);
    }

    [Fact]
    public void The_season_bonus_screen_opens_4_s_after_it_is_asked_for_with_sound_6_and_close_plays_sound_1()
    {
        using var f = new ShellFixture();
        var clips = new[] { new AudioClip("select", new float[44100]), new AudioClip("passed", new float[44100]) };
        var ui = f.Add<UISounds>("UISounds", author: s =>
        {
            s.SceneObject.AddComponent<AudioSource>();
            (s.sound_1, s.sound_6) = (clips[0], clips[1]);
        });
        var info = f.Add<ExtraInfo>("ExtraInfo", author: e =>
        {
            e.seasonPlaceText = f.World.CreateObject("Place", e.SceneObject).AddComponent<TextLabel>();
            e.seasonBonusText = f.World.CreateObject("Bonus", e.SceneObject).AddComponent<TextLabel>();
            e.seasonBonusText.SceneObject.AddComponent<DigitsAnimatedChange>();
            // The label starts with a leftover number so that the later "0" proves the screen
            // resets it on opening.
            e.seasonBonusText.Text = "777";
        });
        f.Frames(1);
        info.ShowExtraInfo();
        // The two runs bracket the 4 s delay: closed at 3.95 s, open at 4.05 s.
        f.World.RunFor(3.95);
        Assert.False(MenuManager.IsOpen(Menu.EXTRA_INFO_MENU));
        f.World.RunFor(0.1);
        Assert.True(MenuManager.IsOpen(Menu.EXTRA_INFO_MENU));
        Assert.Equal("In", f.Animator(Menu.EXTRA_INFO_MENU).CurrentState());
        Assert.Equal("0", info.seasonBonusText!.Text);
        // The list is fetched once and read again after the click, so it has to be the source's
        // own growing list. Its single entry at this point shows that no other sound played while
        // waiting or opening.
        var shots = ui.GetComponent<AudioSource>()!.OneShots;
        Assert.Same(clips[1], Assert.Single(shots).Clip);

        info.OnClickClose();
        Assert.False(MenuManager.IsOpen(Menu.EXTRA_INFO_MENU));
        Assert.Same(clips[0], shots[^1].Clip);
    }

    [Fact]
    public void A_second_screen_component_destroys_its_own_object_and_the_first_stays_the_instance()
    {
        using var f = new ShellFixture();
        var first = f.Add<MainMenu>("First");
        var second = f.Add<MainMenu>("Second");
        // The duplicate's destruction is checked after a frame, which gives start-up and removal
        // time to happen.
        f.Frames(1);
        Assert.Same(first, MainMenu.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.True(first.SceneObject.SurvivesSceneLoads);
    }

    /// <summary>
    /// The buttons only record a name and close nothing, so the test opens and closes the screens
    /// itself. With main and settings both open, settings gets the key; the pop-up then takes over,
    /// and main answers once both are closed.
    /// </summary>
    [Fact]
    public void Escape_presses_the_back_control_of_the_screen_in_front()
    {
        using var f = new ShellFixture();
        var presses = new List<string>();
        foreach (var m in new[] { Menu.MAIN_MENU, Menu.SETTINGS_MENU, Menu.POPUP_MENU })
        {
            f.World.Build(() =>
            {
                var b = f.World.CreateObject("ButtonBack", f.Panel(m));
                b.AddComponent<Button>().OnClick.Add(() => presses.Add(m.ToString()));
                b.AddComponent<BackControl>();
            });
        }
        f.Add<EscapeKey>("EscapeKey");
        MenuManager.OpenMenu(Menu.MAIN_MENU, null, true, false);
        MenuManager.OpenMenu(Menu.SETTINGS_MENU, null, true, false);

        void Escape()
        {
            f.World.Input.Tap("escape");
            f.Frames(2);
        }

        Escape();
        MenuManager.OpenMenu(Menu.POPUP_MENU, null, true, false);
        Escape();
        MenuManager.CloseMenu(Menu.POPUP_MENU);
        MenuManager.CloseMenu(Menu.SETTINGS_MENU);
        Escape();
        // The loading screen has no back control, so Escape must do nothing. Passing the key on to
        // MAIN_MENU, which is still open, would add a fourth entry to the list.
        MenuManager.OpenMenu(Menu.LOADING_SCREEN_MENU, null, true, false);
        Escape();
        Assert.Equal(new[] { "SETTINGS_MENU", "POPUP_MENU", "MAIN_MENU" }, presses);
    }
}

/// <summary>
/// Music tracks are addressed by their index in the Music array, and 0.2 is the full volume a track
/// reaches. Interface sounds are addressed by numbers starting at 1.
/// </summary>
public class MusicTests
{
    /// <summary>
    /// Builds a player with the race track at index 0 and the menu track at index 1. Both start
    /// muted, so a track that is heard later was unmuted by the player.
    /// </summary>
    private static (MusicManager Music, AudioSource Race, AudioSource Menu) Player(ShellFixture f)
    {
        AudioSource race = null!, menu = null!;
        var clip = new AudioClip("loop", new float[44100 * 4]);
        var music = f.Add<MusicManager>("MusicManager", author: m =>
        {
            race = f.World.CreateObject("Track0", m.SceneObject).AddComponent<AudioSource>();
            menu = f.World.CreateObject("Track1", m.SceneObject).AddComponent<AudioSource>();
            foreach (var s in new[] { race, menu })
            {
                s.Clip = clip;
                s.Loop = true;
                s.Mute = true;
            }
            m.Music = new AudioSource?[] { race, menu };
        });
        f.Frames(1);
        return (music, race, menu);
    }

    [Fact]
    public void An_instant_change_mutes_the_old_track_and_starts_both_from_the_beginning()
    {
        using var f = new ShellFixture();
        var (music, race, menu) = Player(f);
        music.InstantMusicChange(0, 1);
        Assert.Equal((true, false, 0.2f, 1), (race.Mute, menu.Mute, menu.Volume, music.nowPlayingId));
        Assert.True(race.IsPlaying && menu.IsPlaying);
        Assert.Equal((0f, 0f), (race.Time, menu.Time));
    }

    /// <summary>
    /// Speed 3 at 60 frames a second is 3/60 = 0.05 a frame. The fade-in count fits closing 5% of
    /// the remaining gap per frame: 0.95 to the power 58 is about 0.051 and to the power 59 about
    /// 0.049, so frame 59 is the first above 95% of full volume.
    /// </summary>
    [Fact]
    public void At_speed_3_and_60_frames_a_second_the_fade_out_takes_28_frames_and_the_fade_in_59()
    {
        using var f = new ShellFixture();
        var (music, race, menu) = Player(f);
        music.InstantMusicChange(1, 0);
        f.Frames(10);
        music.CrossFadeMusic(0, 1, 3);
        // The new track is unmuted at volume 0 and already counts as the one playing, before the
        // old one has begun to fade.
        Assert.Equal((0f, false, 1), (menu.Volume, menu.Mute, music.nowPlayingId));

        // Checking at 27 and again one frame later fixes the length exactly, so a change in rate
        // or in the stopping limit shows up here.
        f.Frames(27);
        Assert.True(music.fadingOut);
        f.Frames(1);
        Assert.False(music.fadingOut);
        Assert.True(race.Mute);
        Assert.True(music.fadingIn);
        // The fade-in's first step ran in the same tick as the fade-out's last: 58 more to go.
        f.Frames(57);
        Assert.True(music.fadingIn);
        f.Frames(1);
        Assert.False(music.fadingIn);
        Assert.InRange(menu.Volume, 0.95f * 0.2f, 0.2f);
    }

    /// <summary>
    /// The old and the new track are one source here, so muting it when the fade-out ends must not
    /// leave it muted. After one frame the fade-in is already running, because the volume was set
    /// to 0 at the call.
    /// </summary>
    [Fact]
    public void A_cross_fade_to_the_same_track_silences_it_at_once_and_fades_it_back_in()
    {
        using var f = new ShellFixture();
        var (music, _, menu) = Player(f);
        music.InstantMusicChange(0, 1);
        f.Frames(5);
        music.CrossFadeMusic(1, 1, 4);
        Assert.Equal(0f, menu.Volume);
        f.Frames(1);
        Assert.True(music.fadingIn);
        f.Frames(120);
        Assert.False(music.fadingIn || music.fadingOut);
        Assert.False(menu.Mute);
        Assert.True(menu.Volume > 0.19f);
    }

    /// <summary>
    /// The rows test both ends of the range and the numbers just outside it. Sound n must play the
    /// clip at index n - 1, so a shifted mapping fails as well.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(1, 1)]
    [InlineData(8, 1)]
    public void Interface_sounds_1_to_8_play_once_and_other_numbers_are_silent(int sound, int played)
    {
        using var f = new ShellFixture();
        var clips = Enumerable.Range(1, 8).Select(i => new AudioClip("ui" + i, new float[100])).ToArray();
        var ui = f.Add<UISounds>("UISounds", author: s =>
        {
            s.SceneObject.AddComponent<AudioSource>();
            (s.sound_1, s.sound_2, s.sound_3, s.sound_4) = (clips[0], clips[1], clips[2], clips[3]);
            (s.sound_5, s.sound_6, s.sound_7, s.sound_8) = (clips[4], clips[5], clips[6], clips[7]);
        });
        f.Frames(1);
        ui.PlayButtonSound(sound);
        var shots = ui.GetComponent<AudioSource>()!.OneShots;
        Assert.Equal(played, shots.Count);
        if (played == 1) Assert.Same(clips[sound - 1], shots[0].Clip);
    }
}

/// <summary>
/// The news line is one label whose text is joined with five spaces and whose rectangle moves left
/// until it is out of view.
/// </summary>
public class NewsTickerTests
{
    private static NewsManager Ticker(ShellFixture f, params string[] news) => f.Add<NewsManager>("News", author: n =>
    {
        var text = f.World.CreateObject("Text", n.SceneObject);
        n.textRect = text.AddComponent<UiRect>();
        n.textRect.SizeDelta = new Vector2(100, 30);
        n.newsAllText = text.AddComponent<TextLabel>();
        n.news = news;
    });

    [Fact]
    public void A_single_text_gives_the_text_the_separator_and_the_text_again()
    {
        using var f = new ShellFixture();
        var n = Ticker(f, "Drift season opens");
        f.Frames(1);
        Assert.Equal("Drift season opens     Drift season opens", n.newsAllText!.Text);
    }

    [Fact]
    public void The_line_starts_with_the_last_shuffled_text_and_a_new_fill_replaces_the_old_line()
    {
        using var f = new ShellFixture();
        // The seed is set before the ticker exists, because the first shuffle happens during its
        // start-up; this keeps the order the same from run to run.
        f.World.Random.Seed(7);
        var n = Ticker(f, "A", "B", "C", "D");
        f.Frames(1);
        var parts = n.newsAllText!.Text.Split("     ");
        Assert.Equal(5, parts.Length);
        // Four texts give five pieces, because the last one is repeated in front.
        Assert.Equal(parts[4], parts[0]);
        Assert.Equal(new[] { "A", "B", "C", "D" }, parts.Skip(1).Order());
        // The order is also compared with the news array itself, so the shuffle has to rearrange
        // that array in place.
        Assert.Equal(n.news, parts.Skip(1));

        n.ShuffleAndFill();
        // Still five pieces: a refill that added to the old line would leave more.
        Assert.Equal(5, n.newsAllText.Text.Split("     ").Length);
        // The label's rectangle takes the text's width at once.
        Assert.Equal(n.newsAllText.MeasuredWidth, n.textRect!.Width);
    }

    [Fact]
    public void The_line_scrolls_left_at_100_units_a_second_and_restarts_at_480_once_out()
    {
        using var f = new ShellFixture();
        var n = Ticker(f, "x");
        f.Frames(1);
        float w = n.textRect!.Width;
        // One unit before the line is fully out, a step of 100/60, about 1.67, takes it past the
        // edge. That frame keeps the moved position, and only the next one restarts at exactly
        // 480, so the edge is tested before moving and the restart frame does not move as well.
        n.textRect.AnchoredPosition = new Vector2(-w + 1, 0);
        f.Frames(1);
        Assert.Equal(-w + 1 - 100f / 60f, n.textRect.AnchoredPosition.X, 3);
        f.Frames(1);
        Assert.Equal(new Vector2(480, 0), n.textRect.AnchoredPosition);
    }
}

public class LayoutHelperTests
{
    /// <summary>
    /// The row with multiplier 0.1 shows a lower limit of 2 pixels, since a tenth of 5 would be
    /// less than one. A density of zero or below gives 8 instead of a useless threshold.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f, 5)]
    [InlineData(130f, 1f, 8)]
    [InlineData(440f, 1f, 25)]
    [InlineData(90f, 0.1f, 2)]
    [InlineData(0f, 1f, 8)]
    [InlineData(-5f, 1f, 8)]
    public void The_drag_threshold_follows_the_screen_density(float dpi, float multiplier, int pixels)
    {
        using var f = new ShellFixture();
        // The density is set before the component is added, because the threshold is worked out by
        // the end of the first frame.
        f.World.Input.ScreenDpi = dpi;
        f.Add<DPIDragThresholdFixer>("Fixer", author: d => d.fixerValueMultiplier = multiplier);
        f.Frames(1);
        Assert.Equal(pixels, f.World.Ui.DragThreshold);
    }

    [Fact]
    public void The_grid_cells_fill_its_rectangle_once()
    {
        using var f = new ShellFixture();
        var grid = f.Add<GridResize>("Grid", f.Canvas, g =>
        {
            g.SceneObject.AddComponent<UiRect>().SizeDelta = new Vector2(1000, 600);
            g.columns = 4;
            g.rows = 3;
        });
        f.Frames(1);
        // The cell is 1000 / 4 by 600 / 3. The test never assigns gridlayout, so the component has
        // to supply it during start-up.
        Assert.Equal(new Vector2(250, 200), grid.gridlayout!.CellSize);
        // Recomputing for 400 by 400 would give cells 100 wide, so an unchanged 250 by 200 proves
        // the size is set only once.
        grid.GetComponent<UiRect>()!.SizeDelta = new Vector2(400, 400);
        f.Frames(1);
        Assert.Equal(new Vector2(250, 200), grid.gridlayout.CellSize);
    }

    [Fact]
    public void Hiding_a_toggle_switches_it_off()
    {
        using var f = new ShellFixture();
        var off = f.Add<ToggleOff>("Toggle", f.Canvas, t => t.SceneObject.AddComponent<Toggle>());
        var toggle = off.GetComponent<Toggle>()!;
        toggle.IsOn = true;
        // No frame runs between hiding and checking, so the toggle has to switch off within the
        // SetActive call itself.
        off.SceneObject.SetActive(false);
        Assert.False(toggle.IsOn);
    }
}

/*
 * Checks the top bar, the pop-up, the season bonus screen, the rule of one instance per screen
 * component, and the Escape key. Each test builds a ShellFixture, adds the component it needs, and
 * wires that component's fields in the author callback. It then calls the component as a button
 * would, or runs the world's time. Results are read from active flags, MenuManager.IsOpen,
 * recorded sounds and the quit request.
 */
using Countersteer.Game.AudioFx;
using Countersteer.Game.Shell;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

public class TopBarAndDialogTests
{
    /// <summary>
    /// State 0 gives the same bar as state 4: no shop button, but a way back.
    /// </summary>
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
        // The button starts hidden, so states 1 and 3 must really switch it on.
        top.plusButton!.SetActive(false);
        top.SetTopMenuState(state);
        Assert.Equal((plus, back), (top.plusButton.ActiveSelf, top.backButton!.ActiveSelf));
    }

    /// <summary>
    /// With neither flag set OK is still shown, so the player is not left without a button.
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
        // Starting hidden, the pair can only be seen if FillPopupContent switches it on.
        popUp.buttonsYesNo!.SetActive(false);
        popUp.FillPopupContent("Sure?", okFlag, yesNoFlag, true, null);
        Assert.Equal("Sure?", popUp.mainText!.Text);
        Assert.Equal((okShown, yesNoShown), (popUp.buttonOk!.ActiveSelf, popUp.buttonsYesNo.ActiveSelf));
    }

    [Fact]
    public void Yes_on_the_pop_up_ends_the_program_and_close_moves_it_out()
    {
        using var f = new ShellFixture();
        // FillPopupContent is not called, so this is what yes does on a pop-up that was given no
        // other purpose. Closing alone must not ask the program to quit.
        var popUp = f.Add<PopUp>("PopUpComponent");
        MenuManager.OpenMenu(Menu.POPUP_MENU, null, true, false);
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
            // The source sits on the same object as UISounds, and the one-shots are read from it
            // below.
            s.SceneObject.AddComponent<AudioSource>();
            (s.sound_1, s.sound_6) = (clips[0], clips[1]);
        });
        var info = f.Add<ExtraInfo>("ExtraInfo", author: e =>
        {
            e.seasonPlaceText = f.World.CreateObject("Place", e.SceneObject).AddComponent<TextLabel>();
            e.seasonBonusText = f.World.CreateObject("Bonus", e.SceneObject).AddComponent<TextLabel>();
            e.seasonBonusText.SceneObject.AddComponent<DigitsAnimatedChange>();
            // A leftover figure, which must have been replaced by 0 when the screen opens.
            e.seasonBonusText.Text = "777";
        });
        f.Frames(1);
        info.ShowExtraInfo();
        // 3.95 s and then 0.1 s more bracket the 4 s delay: still closed just before it, open at
        // 4.05 s.
        f.World.RunFor(3.95);
        Assert.False(MenuManager.IsOpen(Menu.EXTRA_INFO_MENU));
        f.World.RunFor(0.1);
        Assert.True(MenuManager.IsOpen(Menu.EXTRA_INFO_MENU));
        Assert.Equal("In", f.Animator(Menu.EXTRA_INFO_MENU).CurrentState());
        Assert.Equal("0", info.seasonBonusText!.Text);
        var shots = ui.GetComponent<AudioSource>()!.OneShots;
        Assert.Same(clips[1], Assert.Single(shots).Clip);

        info.OnClickClose();
        Assert.False(MenuManager.IsOpen(Menu.EXTRA_INFO_MENU));
        // The list fetched before the close is the source's live one, so its last entry is now the
        // sound of the close.
        Assert.Same(clips[0], shots[^1].Clip);
    }

    [Fact]
    public void A_second_screen_component_destroys_its_own_object_and_the_first_stays_the_instance()
    {
        using var f = new ShellFixture();
        var first = f.Add<MainMenu>("First");
        var second = f.Add<MainMenu>("Second");
        // The duplicate is gone only after a frame has run, so the checks wait for one.
        f.Frames(1);
        Assert.Same(first, MainMenu.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        // The first object outlives scene loads, so a copy arriving later still finds it as the
        // instance.
        Assert.True(first.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void Escape_presses_the_back_control_of_the_screen_in_front()
    {
        using var f = new ShellFixture();
        var presses = new List<string>();
        // The loop variable is new on each pass, so every handler keeps its own screen and records
        // the right name.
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
        // No caller is passed, so MAIN_MENU stays open behind the settings, and Escape has to
        // choose between two open screens.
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
        // The loading screen was given no back control. This fourth Escape must not fall through
        // to the main menu open behind it, so only three presses are recorded.
        MenuManager.OpenMenu(Menu.LOADING_SCREEN_MENU, null, true, false);
        Escape();
        Assert.Equal(new[] { "SETTINGS_MENU", "POPUP_MENU", "MAIN_MENU" }, presses);
    }
}

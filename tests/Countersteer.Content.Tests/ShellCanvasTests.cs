/*
 * Drives the installed shell by pointer and keyboard and reads back which screens are open and
 * what they show. Each test builds its own ShellGame on a temporary folder; those that need the
 * main menu use a folder with a profile and run to 5.6 s, past the 5.2 s at which that menu slides
 * in. The using declarations dispose in reverse, so the game is gone before its folder is deleted.
 */
using Countersteer.Content.Interface;
using Countersteer.Content.Scenes;
using Countersteer.Game.Shell;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Tests;

public class ShellCanvasTests
{
    [Fact]
    public void The_canvas_holds_every_screen_once_and_the_screens_with_an_opening_state_can_play_it()
    {
        using var folder = GameFolder.Empty();
        using var g = new ShellGame(folder);
        g.RunUntil(0.1);
        var canvas = g.World.Find("Canvas")!;
        var names = canvas.Transform.Children.Select(t => t.SceneObject.Name).ToArray();
        // Both sides are sorted, so the order of the panels under the canvas is free, while a
        // missing, extra or doubled panel fails.
        Assert.Equal(Enum.GetValues<Menu>().Select(MenuManager.PanelName).Order(), names.Order());
        foreach (var m in Enum.GetValues<Menu>())
        {
            var state = MenuManager.AnimationState(m);
            var animator = MenuManager.Panel(m)!.GetComponent<Countersteer.Platform.Media.Animator>();
            // A null state means the screen has no opening animation and is skipped. A missing
            // animator fails too, because the null-conditional call then yields null rather than
            // true.
            if (state != null) Assert.True(animator?.HasState(state), $"{m} cannot play {state}");
        }
        Assert.NotNull(canvas.FindChild("MainMenu/ChapterCard/ChapterLocation"));
        Assert.NotNull(g.World.Find("LeaderboardContent"));
    }

    [Fact]
    public void The_quit_question_comes_from_the_main_menu_or_escape_and_yes_ends_the_program()
    {
        using var folder = GameFolder.WithProfile();
        using var g = new ShellGame(folder);
        g.RunUntil(5.6);
        Assert.True(g.World.Ui.Click("Canvas/MainMenu/ButtonSettings"));
        Assert.True(g.IsOpen(Menu.SETTINGS_MENU));
        g.World.Input.Tap("escape");
        g.World.RunFor(2.0 / 60);
        Assert.False(g.IsOpen(Menu.SETTINGS_MENU));

        // With the settings closed, the same key now raises the quit question; a third tap
        // dismisses it and leaves the main menu open.
        g.World.Input.Tap("escape");
        g.World.RunFor(2.0 / 60);
        Assert.True(g.IsOpen(Menu.POPUP_MENU));
        Assert.Equal(MainMenu.QuitQuestion, PopUp.Instance!.mainText!.Text);
        Assert.True(g.World.Find("Canvas/PopUp/ButtonsYesNo/ButtonYes") != null);
        Assert.Null(g.World.Find("Canvas/PopUp/ButtonOk"));
        g.World.Input.Tap("escape");
        g.World.RunFor(2.0 / 60);
        Assert.False(g.IsOpen(Menu.POPUP_MENU));
        Assert.True(g.IsOpen(Menu.MAIN_MENU));

        g.World.Ui.Click("Canvas/MainMenu/ButtonQuit");
        // The menu's button only asks; the request to quit is set by the yes below.
        Assert.False(g.World.QuitRequested);
        g.World.Ui.Click("Canvas/PopUp/ButtonsYesNo/ButtonYes");
        Assert.True(g.World.QuitRequested);
    }

    [Fact]
    public void The_news_file_holds_at_least_ten_texts_and_the_ticker_shows_them_as_one_line()
    {
        Assert.True(ShellData.News.Count >= 10);
        using var folder = GameFolder.Empty();
        using var g = new ShellGame(folder);
        g.RunUntil(0.2);
        var ticker = g.World.Find("NewsTicker")!.GetComponent<NewsManager>()!;
        var line = ticker.newsAllText!.Text.Split(NewsManager.Separator);
        // The extra piece is what stands before the first separator, so ten texts split into
        // eleven pieces. It is skipped below, and sorting leaves the ticker free to choose its
        // order.
        Assert.Equal(ShellData.News.Count + 1, line.Length);
        Assert.Equal(ShellData.News.Order(), line.Skip(1).Order());
    }

    [Fact]
    public void A_button_lightens_under_the_pointer_and_darkens_and_sinks_while_pressed()
    {
        using var folder = GameFolder.WithProfile();
        using var g = new ShellGame(folder);
        g.RunUntil(5.6);
        var button = g.World.Find("Canvas/MainMenu/ButtonGarage")!;
        var look = button.GetComponent<ButtonLook>()!;
        var body = look.Body!;
        var canvas = g.World.Find("Canvas")!.GetComponent<Countersteer.Platform.Ui.Canvas>()!;
        // The pointer works in screen coordinates, so the button's centre has to be converted from
        // canvas coordinates first.
        g.World.Input.PointerPosition = canvas.CanvasToScreen(button.GetComponent<UiRect>()!.CanvasRect.Center);
        g.World.Frame(ShellGame.Frame);
        Assert.True(body.Color.R > look.BaseColor.R);

        g.World.Input.PointerHeld = true;
        g.World.Frame(ShellGame.Frame);
        Assert.True(body.Color.R < look.BaseColor.R);
        Assert.Equal(-Style.PressedSink, body.Rect.AnchoredPosition.Y);

        g.World.Input.PointerHeld = false;
        g.World.Frame(ShellGame.Frame);
        // Letting go over the button does two things in one frame: the body rises back and the
        // press counts as a click.
        Assert.Equal(0f, body.Rect.AnchoredPosition.Y);
        Assert.True(g.IsOpen(Menu.GARAGE_MENU));
    }
}

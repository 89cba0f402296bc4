/*
 * Covers ScriptPlayer from text to effect: Parse turns lines into steps or throws a
 * UsageException, the player puts the steps in time order, and Apply carries out those that are
 * due on a GameWorld. The tests that play a script call Apply before each world.Frame and give it
 * the time the coming frame will have, so a step acts within the frame it falls due in.
 * ButtonWorld and Play give the click tests a small canvas and a short frame loop.
 */
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Tests;

public class ScriptTests
{
    [Fact]
    public void Steps_are_read_in_time_order_with_comments_and_blank_lines_skipped()
    {
        // The times are out of order on purpose (12, 6, 9.5, 20), and one line ends in \r\n, which
        // must not spoil the number before it.
        var steps = ScriptPlayer.Parse("# a run\n\n12 press O\n6.0 click MainMenu/ButtonMap\n9.5 hold w 3.0\r\n20 quit\n");
        Assert.Equal(4, steps.Count);
        var player = new ScriptPlayer(steps);
        Assert.Equal(new[] { ScriptAction.Click, ScriptAction.Hold, ScriptAction.Press, ScriptAction.Quit }, player.Steps.Select(s => s.Action));
        Assert.Equal(new ScriptStep(9.5, ScriptAction.Hold, "w", 3.0, 5), player.Steps[1]);
        // A key name is lowered to "o", while a click path keeps its case.
        Assert.Equal("o", player.Steps[2].Argument);
        Assert.Equal("MainMenu/ButtonMap", player.Steps[0].Argument);
    }

    [Theory]
    [InlineData("soon click A", "steps.txt:1: a step starts with its time")]
    [InlineData("1 jump", "steps.txt:1: unknown action 'jump'")]
    [InlineData("1", "steps.txt:1: a time needs an action")]
    [InlineData("\n2 hold w", "steps.txt:2: hold takes a key and seconds")]
    [InlineData("1 hold w long", "steps.txt:1: hold takes a key and seconds")]
    [InlineData("1 click", "steps.txt:1: click takes one path")]
    [InlineData("1 press", "steps.txt:1: press takes one key")]
    [InlineData("1 quit now", "steps.txt:1: quit takes nothing after it")]
    [InlineData("-1 quit", "steps.txt:1: a step starts with its time")]
    public void A_bad_line_names_the_file_and_line(string text, string message)
    {
        var e = Assert.Throws<UsageException>(() => ScriptPlayer.Parse(text, "steps.txt"));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void Hold_keeps_a_key_down_for_its_seconds_and_press_taps_for_one_frame()
    {
        using var world = new GameWorld(CommandLineTests.TempDir());
        var player = new ScriptPlayer(ScriptPlayer.Parse("0.5 hold w 1.0\n1 press o"));
        var held = new List<bool>();
        var pressed = new List<bool>();
        for (int i = 0; i < 120; i++)
        {
            player.Apply(world, world.Time.UnscaledTime + 1 / 60.0);
            // Held keys reach the input only through this copy, made after Apply and before the
            // frame. The loop never sets "o", so a press must come from Apply itself.
            foreach (var k in new[] { "w" }) world.Input.SetKey(k, player.HeldKeys.Contains(k));
            world.Frame(1 / 60f);
            held.Add(world.Input.GetKey("w"));
            pressed.Add(world.Input.GetKey("o"));
        }
        // Frame n (from 1) has time n/60: held from frame 30 (0.5 s) until frame 90 (1.5 s) exclusive.
        Assert.Equal(60, held.Count(h => h));
        // Index i holds frame i + 1: held[29] is frame 30, the first with the key down, and
        // held[89] is frame 90, the first with it up again.
        Assert.False(held[28]);
        Assert.True(held[29]);
        Assert.True(held[88]);
        Assert.False(held[89]);
        Assert.Equal(1, pressed.Count(p => p));
        // Index 59 is frame 60, at 1 s, and the count above shows it is the only frame with the
        // key down.
        Assert.True(pressed[59]);
    }

    /// <summary>A world with one button, <paramref name="button"/>, on a screen <paramref name="screen"/> placed at
    /// <paramref name="screenX"/> on the canvas; each click calling <paramref name="onClick"/>.</summary>
    private static GameWorld ButtonWorld(string screen, string button, float screenX, Action onClick)
    {
        // The world is handed over open, and the caller disposes of it.
        var world = new GameWorld(CommandLineTests.TempDir());
        world.Build(() =>
        {
            var canvas = world.CreateObject("Canvas");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            var menu = world.CreateObject(screen, canvas);
            // The button is a child of this screen, so moving the screen carries the button along.
            menu.AddComponent<UiRect>().AnchoredPosition = new System.Numerics.Vector2(screenX, 0);
            var go = world.CreateObject(button, menu);
            go.AddComponent<UiRect>();
            go.AddComponent<UiImage>();
            go.AddComponent<Button>().OnClick.Add(onClick);
        });
        return world;
    }

    /// <summary>
    /// Runs at most 20 frames, a third of a second, so steps must fall within that time. A quit
    /// ends the loop after the frame in which it was requested.
    /// </summary>
    private static void Play(GameWorld world, string script)
    {
        var player = new ScriptPlayer(ScriptPlayer.Parse(script));
        for (int i = 0; i < 20 && !world.QuitRequested; i++)
        {
            player.Apply(world, world.Time.UnscaledTime + 1 / 60.0);
            world.Frame(1 / 60f);
        }
    }

    [Theory]
    [InlineData("Canvas/Menu/Go")]
    [InlineData("Menu/Go")]
    public void Click_takes_a_full_path_or_one_under_the_canvas(string path)
    {
        int clicks = 0;
        using var world = ButtonWorld("Menu", "Go", 0f, () => clicks++);
        Play(world, $"0 click {path}\n0.1 click Menu/Missing\n0.2 quit");
        Assert.Equal(1, clicks);
        // A path that leads nowhere is logged and the script goes on, which the quit that follows
        // shows.
        Assert.True(world.Log.Contains("nothing to click at 'Menu/Missing'"));
        Assert.True(world.QuitRequested);
        // The quit at 0.2 s falls due in frame 12 (12/60 = 0.2), and that frame still runs and is
        // counted.
        Assert.Equal(12, world.Time.FrameCount);
    }

    [Theory]
    [InlineData(0f, 1, false)]
    [InlineData(5000f, 0, true)] // its screen aside: a pointer could not reach it
    public void A_click_on_a_closed_screen_is_refused_and_said(float screenX, int expectedClicks, bool refused)
    {
        int clicks = 0;
        using var world = ButtonWorld("MainMenu", "ButtonMap", screenX, () => clicks++);
        Play(world, "0 click MainMenu/ButtonMap\n0.1 quit");
        Assert.Equal(expectedClicks, clicks);
        // Checked both ways: the refusal must be logged when the screen is out of reach and must
        // be absent when the click lands.
        Assert.Equal(refused, world.Log.Contains("nothing to click at 'MainMenu/ButtonMap' (line 1): MainMenu is not open"));
    }
}

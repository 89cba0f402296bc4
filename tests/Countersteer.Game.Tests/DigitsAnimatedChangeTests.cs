/*
 * Checks how a number in a text label counts frame by frame to a new value after a change of money
 * or level. TopBar builds a TopMenu whose two labels each carry a DigitsAnimatedChange. Requests
 * go in through UpdateMoney or UpdateLevel, frames are run by hand, and the label's text is read
 * back. Requests come after TopBar's first frame, and the text moves once the delay has run out.
 */
using System.Globalization;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Shell;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

public class DigitsAnimatedChangeTests
{
    /// <summary>
    /// The author callback has to run before Add returns, because the labels it stores in the
    /// locals are handed out right after. The start texts matter: a count begins from the number in
    /// the text.
    /// </summary>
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
        f.Frames(1);
        return (top, money, level);
    }

    /// <summary>
    /// Reads the text after each frame, so the first entry is one frame later than the call.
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
    /// A step of 0 counts in tens, as 100 to 137 shows. The text "1,200" counts from 0 because of
    /// its separator. The last row splits into three empty strings: a change of 0 leaves the text
    /// alone and updateDone false.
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
        Assert.Equal(change != 0, money.SceneObject.GetComponent<DigitsAnimatedChange>()!.updateDone);
    }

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
        using var f = new ShellFixture();
        var (top, money, _) = TopBar(f, start);
        var counter = money.SceneObject.GetComponent<DigitsAnimatedChange>()!;
        var steps = requests.Split(' ').Select(r => r.Split(':')).ToList();
        // The longest count, 2010 in steps of 35, needs 58 frames, so this loop outlasts it. A
        // request goes in before its frame runs.
        for (int frame = 0; frame <= 200; frame++)
        {
            foreach (var r in steps.Where(r => int.Parse(r[0], CultureInfo.InvariantCulture) == frame))
            {
                if (r[1].StartsWith('=')) counter.ShowNow(int.Parse(r[1][1..], CultureInfo.InvariantCulture));
                else top.UpdateMoney(int.Parse(r[1], CultureInfo.InvariantCulture), int.Parse(r[2], CultureInfo.InvariantCulture), float.Parse(r[3], CultureInfo.InvariantCulture));
            }
            f.Frames(1);
        }
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), money.Text);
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

        // The fall adds no sound. The rise adds one at the request itself, before its delay has
        // passed.
        top.UpdateMoney(-20, 10, 0.5f);
        Assert.Empty(source.OneShots);
        top.UpdateMoney(40, 10, 0.5f);
        Assert.Single(source.OneShots);

        f.Frames(29);
        Assert.Equal("50", money.Text);
        // The two changes leave a net rise of 20, so two steps of 10 after the delay reach 50 - 20
        // + 40 = 70.
        f.Frames(3);
        Assert.Equal("70", money.Text);
        Assert.Same(clip, Assert.Single(source.OneShots).Clip);
    }
}

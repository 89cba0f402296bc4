/*
 * Checks the news line that NewsManager builds from its texts and moves across the screen. Ticker
 * sets up the manager with one object that carries both the label and its rectangle, and the tests
 * then run a frame before they read the text or the width.
 */
using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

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

    /// <summary>
    /// Four texts give five parts, because the last one is also put in front: an order of C, A, D,
    /// B reads B, C, A, D, B. The seed makes the shuffle repeatable.
    /// </summary>
    [Fact]
    public void The_line_starts_with_the_last_shuffled_text_and_a_new_fill_replaces_the_old_line()
    {
        using var f = new ShellFixture();
        f.World.Random.Seed(7);
        var n = Ticker(f, "A", "B", "C", "D");
        f.Frames(1);
        var parts = n.newsAllText!.Text.Split("     ");
        Assert.Equal(5, parts.Length);
        Assert.Equal(parts[4], parts[0]);
        Assert.Equal(new[] { "A", "B", "C", "D" }, parts.Skip(1).Order());
        // After the fill, news itself holds the shuffled order.
        Assert.Equal(n.news, parts.Skip(1));

        // Still five parts after a second fill; appending to the old line would give more.
        n.ShuffleAndFill();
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
        n.textRect.AnchoredPosition = new Vector2(-w + 1, 0);
        f.Frames(1);
        Assert.Equal(-w + 1 - 100f / 60f, n.textRect.AnchoredPosition.X, 3);
        f.Frames(1);
        Assert.Equal(new Vector2(480, 0), n.textRect.AnchoredPosition);
    }
}

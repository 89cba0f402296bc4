using Countersteer.Window;

namespace Countersteer.Tests;

public sealed class ShortClickTests
{
    [Theory]
    // Pressed and let go between two frames: raylib saw nothing, the counted press makes it a click.
    [InlineData(new[] { 1, 0 }, false, false, true)]
    // Pressed and still down: raylib sees the press itself.
    [InlineData(new[] { 1 }, true, true, false)]
    // Let go only (the press came a frame before), or nothing at all: no click.
    [InlineData(new[] { 0 }, false, false, false)]
    [InlineData(new int[0], false, false, false)]
    public void A_click_shorter_than_a_frame_still_counts_once(int[] actions, bool downNow, bool pressedSeen, bool click)
    {
        ShortClicks.TakeShortClick(false, false);
        foreach (var a in actions) ShortClicks.Note(0, a);
        // Another button's press is not the pointer's.
        ShortClicks.Note(1, 1);
        Assert.Equal(click, ShortClicks.TakeShortClick(downNow, pressedSeen));
        // Taken once: the next frame has no click of its own.
        Assert.False(ShortClicks.TakeShortClick(false, false));
    }
}

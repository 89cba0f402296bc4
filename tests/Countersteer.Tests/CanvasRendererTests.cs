using Countersteer.Window;
using Raylib_cs;

namespace Countersteer.Tests;

public class CanvasRendererTests
{
    [Theory]
    // A panel on the screen, one of a screen put away to the right, one half off the left edge.
    [InlineData(100, 100, 200, 50, false, false, true)]
    [InlineData(5024, 96, 400, 176, false, false, false)]
    [InlineData(-100, 10, 150, 40, false, false, true)]
    [InlineData(1281, 10, 100, 40, false, false, false)]
    // A label just off the edge may still spill its text onto the screen; one far off may not.
    [InlineData(1290, 10, 100, 40, true, false, true)]
    [InlineData(1500, 10, 100, 40, true, false, false)]
    // On the screen but outside the scrolled list that clips it.
    [InlineData(100, 600, 200, 50, false, true, false)]
    [InlineData(100, 150, 200, 50, false, true, true)]
    public void Only_what_can_land_on_the_screen_and_inside_its_clip_is_drawn(float x, float y, float w, float h, bool text, bool clipped, bool shown)
    {
        Rectangle? clip = clipped ? new Rectangle(0, 100, 1280, 300) : null;
        Assert.Equal(shown, CanvasRenderer.MayShow(new Rectangle(x, y, w, h), text, clip, 1280, 720));
    }
}

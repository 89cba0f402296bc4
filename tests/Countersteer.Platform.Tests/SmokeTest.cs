/*
 * Checks that a single Frame call on a new GameWorld counts as exactly one frame.
 */
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Tests;

public class WorldSmokeTests
{
    [Fact]
    public void A_frame_advances_time()
    {
        using var w = new GameWorld();
        w.Frame(1f / 60f);
        Assert.Equal(1, w.Time.FrameCount);
    }
}

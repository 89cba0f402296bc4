/*
 * Checks that a trace whose writer starts to fail is switched off with a single log line while the
 * world keeps running its frames.
 */
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Tests;

public class TraceTests
{
    /// <summary>A writer on a disk that fills after a few hundred characters.</summary>
    private sealed class FillingWriter(int room) : StringWriter
    {
        private int _left = room;

        public override void Write(char value)
        {
            // Counts down before writing: with room for 300 characters the 301st throws, and with
            // 0 the first does.
            if (--_left < 0) throw new IOException("No space left on device");
            base.Write(value);
        }

        public override void Write(string? value)
        {
            // Goes character by character, so a string can be cut off in the middle; null writes
            // nothing.
            foreach (var c in value ?? "") Write(c);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void A_trace_that_can_no_longer_be_written_is_one_log_line_and_the_game_goes_on(int room)
    {
        using var world = new GameWorld();
        var writer = new FillingWriter(room);
        world.Trace.Open(writer);
        for (int i = 0; i < 60; i++)
        {
            world.Trace.Write("step", ("i", i));
            world.Frame(1 / 60f);
        }
        // Flushing and closing after the failure must neither throw nor add a second log line.
        world.Trace.Flush();
        world.Trace.Close();

        Assert.Single(world.Log.Lines, l => l.StartsWith("trace: cannot write it any more", StringComparison.Ordinal));
        Assert.False(world.Trace.Enabled);
        Assert.Equal(60, world.Time.FrameCount);
        Assert.True(writer.ToString().Length <= room);
    }
}

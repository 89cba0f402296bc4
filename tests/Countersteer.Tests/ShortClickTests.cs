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

    [Fact]
    public void The_window_librarys_callback_setter_is_found_in_raylibs_symbol_table_and_nothing_in_a_file_that_is_none()
    {
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!File.Exists(lib)) lib = Directory.GetFiles(AppContext.BaseDirectory, "libraylib.so", SearchOption.AllDirectories).First();
        var found = ElfSymbols.Find(lib, "InitWindow", "glfwSetMouseButtonCallback", "no such function");
        Assert.Equal(["InitWindow", "glfwSetMouseButtonCallback"], found.Keys.Order());
        Assert.All(found.Values, v => Assert.True(v > 0));
        Assert.NotEqual(found["InitWindow"], found["glfwSetMouseButtonCallback"]);

        var notElf = Path.GetTempFileName();
        try
        {
            File.WriteAllText(notElf, "not a library");
            Assert.Empty(ElfSymbols.Find(notElf, "InitWindow"));
            Assert.Empty(ElfSymbols.Find(notElf + ".missing", "InitWindow"));
        }
        finally { File.Delete(notElf); }
    }
}

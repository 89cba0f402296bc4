/*
 * Tests DataFolder against real files in a temporary folder: reads with a size limit, detection of
 * special files, and moves that refuse to overwrite. The constructor makes the folder and Dispose
 * deletes it with its contents. The test framework builds a new instance for each case, so no case
 * sees another's files.
 */
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Tests;

public class DataFolderTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "cs-data-" + Guid.NewGuid().ToString("N"));
    private readonly DataFolder _data;

    public DataFolderTests()
    {
        Directory.CreateDirectory(_path);
        _data = new DataFolder(_path);
    }

    public void Dispose() => Directory.Delete(_path, true);

    [Theory]
    [InlineData(10, "0123456789")]
    [InlineData(9, null)] // one byte too many
    public void A_read_stops_at_its_limit_whatever_the_file_holds(int limit, string? expected)
    {
        File.WriteAllText(Path.Combine(_path, "f"), "0123456789");
        // The limit is inclusive: 10 bytes pass a limit of 10, while a limit of 9 gives null
        // rather than a shortened text.
        Assert.Equal(expected, _data.ReadAllTextUpTo("f", limit));
    }

    [Fact]
    public void A_device_that_reports_no_length_is_special_and_still_read_only_up_to_the_limit()
    {
        File.CreateSymbolicLink(Path.Combine(_path, "zero"), "/dev/zero");
        File.WriteAllText(Path.Combine(_path, "plain"), "x");
        // A length of 0 would pass any size check made beforehand, yet the device never stops
        // supplying bytes, so the limit has to hold during the read itself.
        Assert.Equal(0, new FileInfo("/dev/zero").Length);
        Assert.True(_data.IsSpecialFile("zero"));
        Assert.False(_data.IsSpecialFile("plain"));
        Assert.Null(_data.ReadAllTextUpTo("zero", 4096));
    }

    [Fact]
    public void Any_entry_counts_as_taken_even_a_folder_or_a_broken_link_and_a_move_never_replaces_one()
    {
        Directory.CreateDirectory(Path.Combine(_path, "folder"));
        File.CreateSymbolicLink(Path.Combine(_path, "broken"), Path.Combine(_path, "nowhere"));
        File.WriteAllText(Path.Combine(_path, "a"), "a");
        File.WriteAllText(Path.Combine(_path, "b"), "b");
        Assert.True(_data.HasEntry("folder") && _data.HasEntry("broken") && _data.HasEntry("a"));
        // The link's target was never created; only the link counts as an entry.
        Assert.False(_data.HasEntry("nowhere"));

        Assert.Throws<IOException>(() => _data.Move("a", "b"));
        Assert.Equal(("a", "b"), (File.ReadAllText(Path.Combine(_path, "a")), File.ReadAllText(Path.Combine(_path, "b"))));
    }
}

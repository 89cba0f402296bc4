/*
 * Checks the profile store against real files in a ProfileFixture: Save turns the text into UTF-8
 * and then Base64, and Load and TryLoad reverse that. The failures tried here come back as a log
 * line, or as an outcome with a reason, not as an exception. The tests compare file bytes, log and
 * trace from the same fixture, so they create it before they use the store.
 */
using System.Text;
using Countersteer.Game.Profile;

namespace Countersteer.Game.Tests;

public class StorageSystemTests
{
    [Fact]
    public void No_file_and_an_empty_profile_both_read_as_the_empty_text()
    {
        using var f = new ProfileFixture();
        var storage = StorageSystem.GetStorageSystem();
        Assert.True(storage.Load("savedata.dat", out var text));
        Assert.Equal("", text);

        // Base64 of zero bytes is the empty string, so this leaves a file of length zero, where
        // the first half had no file.
        File.WriteAllText(f.SavePath, Convert.ToBase64String(Array.Empty<byte>()));
        Assert.True(storage.Load("savedata.dat", out text));
        Assert.Equal("", text);
    }

    [Fact]
    public void Writes_plain_Base64_of_the_UTF8_text_and_traces_the_byte_count()
    {
        using var f = new ProfileFixture();
        const string json = "{\"name\":\"Łukasz über\"}";
        StorageSystem.GetStorageSystem().Save("savedata.dat", json, false);

        var bytes = File.ReadAllBytes(f.SavePath);
        var expected = Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
        Assert.Equal(Encoding.ASCII.GetBytes(expected), bytes); // no byte order mark, no line break
        // The traced figure is the length of the file, not of the text: these 22 characters make
        // 24 UTF-8 bytes and 32 Base64 characters. Single also fails if anything else was traced.
        Assert.Contains($"\"kind\":\"save\",\"bytes\":{bytes.Length}", f.World.Trace.Recorded!.Single());
        Assert.True(StorageSystem.GetStorageSystem().Load("savedata.dat", out var back));
        Assert.Equal(json, back);
        Assert.Empty(Directory.GetFiles(f.Folder, "*.tmp"));
    }

    [Fact]
    public void A_failed_write_is_logged_and_leaves_the_old_file_as_it_was()
    {
        using var f = new ProfileFixture();
        var storage = StorageSystem.GetStorageSystem();
        storage.Save("savedata.dat", "{\"old\":1}", false);
        var before = File.ReadAllBytes(f.SavePath);
        // A folder where the temporary file would go makes the write fail before the rename.
        Directory.CreateDirectory(f.SavePath + ".tmp");

        storage.Save("savedata.dat", "{\"new\":2}", false);

        Assert.Equal(before, File.ReadAllBytes(f.SavePath));
        Assert.Contains(f.World.Log.Lines, l => l.StartsWith("Saving savedata.dat failed", StringComparison.Ordinal));
        // The one save entry belongs to the first write, so a failed write must leave no trace
        // entry.
        Assert.Single(f.World.Trace.Recorded!, l => l.Contains("\"kind\":\"save\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not base64!", "not valid Base64")]
    [InlineData("/w==", "not UTF-8")] // one byte 0xFF
    public void Undecodable_files_are_refused_with_a_reason(string fileText, string reason)
    {
        using var f = new ProfileFixture();
        File.WriteAllText(f.SavePath, fileText);
        Assert.Equal(LoadOutcome.Broken, StorageSystem.GetStorageSystem().TryLoad("savedata.dat", out var text, out var fault));
        Assert.Equal("", text);
        Assert.Contains(reason, fault);
    }
}

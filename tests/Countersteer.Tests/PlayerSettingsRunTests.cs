/*
 * Plays race 0 headless through RunRace, with a data folder that the test picks, and reads the
 * outcome from the returned trace events and from what is left in that folder. The two tests on
 * binding names start no run: they hold the name tables of InputBindings against those of
 * RaylibInput, which must agree.
 */
using System.Text.Json;
using Countersteer.Platform.Input;

namespace Countersteer.Tests;

/// <summary>The player's settings file and the screenshot key through the whole program.</summary>
public class PlayerSettingsRunTests
{
    /// <summary>
    /// The script and trace go to a folder of their own, while data belongs to the caller, who can
    /// plant a settings file before the run and inspect the folder after it. The steps must include
    /// a quit, as no --quit-after is passed.
    /// </summary>
    private static List<JsonElement> RunRace(string data, string steps)
    {
        var dir = CommandLineTests.TempDir();
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "steps.txt");
        File.WriteAllText(script, steps);
        var trace = Path.Combine(dir, "trace.jsonl");
        var (code, _, stderr) = CommandLineTests.Run(new[] { "--headless", "--race", "0", "--data-dir", data, "--trace", trace, "--script", script });
        Assert.True(code == 0, stderr);
        return File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
    }

    /// <summary>
    /// Max throws on an empty sequence of doubles, so a trace without car events counts as a top
    /// speed of 0.
    /// </summary>
    private static double TopSpeed(List<JsonElement> events) =>
        events.Where(e => e.GetProperty("kind").GetString() == "car").Select(e => e.GetProperty("speed").GetDouble()).DefaultIfEmpty(0).Max();

    [Theory]
    [InlineData("up", true)]
    [InlineData("w", false)]
    public void A_key_bound_in_the_settings_file_drives_the_car_in_the_next_run(string held, bool moves)
    {
        var data = Path.Combine(CommandLineTests.TempDir(), "data");
        Directory.CreateDirectory(data);
        // Throttle is bound to "up" alone. The "w" case then shows that the setting replaces the
        // key instead of adding one.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"keys\":{\"" + InputBindings.Throttle + "\":\"up\"}}");
        var events = RunRace(data, $"9 hold {held} 5\n14 quit\n");
        Assert.Equal(moves, TopSpeed(events) > 5);
    }

    [Fact]
    public void F12_without_a_window_says_no_picture_was_taken_and_the_run_goes_on()
    {
        var data = Path.Combine(CommandLineTests.TempDir(), "data");
        var events = RunRace(data, "3 press f12\n4 quit\n");
        var logs = events.Where(e => e.GetProperty("kind").GetString() == "log").Select(e => e.GetProperty("text").GetString()).ToList();
        Assert.Contains("Screenshot not saved: there is no window to take a picture of", logs);
        // GetFiles throws when the folder is missing, so the screenshots folder must exist and be
        // empty.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "screenshots")));
    }

    [Fact]
    public void Every_standard_gamepad_binding_is_a_button_the_program_reads()
    {
        var read = RaylibInput.PadButtons.Select(b => b.Name).ToList();
        Assert.Equal(read.Count, read.Distinct().Count());
        Assert.All(read, n => Assert.True(InputBindings.IsPadButton(n) && InputBindings.IsValidName(n), n));
        // Checked one way only: each default must be a button that is read, but a button may be
        // read without being a default.
        Assert.All(InputBindings.DefaultPad.Values, n => Assert.Contains(n, read));
    }

    [Fact]
    public void The_names_a_binding_may_take_are_exactly_the_keys_and_buttons_the_program_reads()
    {
        // Both sides are sorted, so the order of the tables doesn't matter, but a name found on
        // one side only fails.
        Assert.Equal(InputBindings.KnownKeys.Order(StringComparer.Ordinal), RaylibInput.KeyNames.Select(k => k.Name).Order(StringComparer.Ordinal));
        Assert.Equal(InputBindings.KnownPadButtons.Order(StringComparer.Ordinal), RaylibInput.PadButtons.Select(b => b.Name).Order(StringComparer.Ordinal));
    }
}

/*
 * Drives the whole program in headless mode through CommandLineTests.Run and judges it from
 * outside: by its exit code, its stderr and the trace file it leaves. The trace holds one JSON
 * object per line, each read by its "kind", and is opened only once Run has returned. Where a test
 * needs input during the run, it writes a steps file of "time action" lines first and passes it
 * with --script. Each test works under its own TempDir path, and creates that folder itself before
 * writing a script there.
 */
using System.Text.Json;

namespace Countersteer.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_of_three_seconds_exits_0_with_a_trace_and_its_frames_line()
    {
        var dir = CommandLineTests.TempDir();
        // Only the parent folder is created here, so the later check that data exists shows that
        // the run made it.
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(dir);
        var trace = Path.Combine(dir, "trace.jsonl");
        var (code, _, stderr) = CommandLineTests.Run(new[] { "--headless", "--quit-after", "3", "--scene", "99", "--data-dir", data, "--trace", trace });
        Assert.True(code == 0, stderr);
        Assert.True(Directory.Exists(data));
        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Single throws on no match as well as on two, so the run must load exactly one scene.
        var loaded = lines.Single(l => l.GetProperty("kind").GetString() == "scene.loaded");
        Assert.Equal(99, loaded.GetProperty("index").GetInt32());
        // The load is stamped with the end of the first frame, 1/60 s, not with 0.
        Assert.Equal(1 / 60.0, loaded.GetProperty("t").GetDouble(), 3);
        var frames = lines.Last();
        Assert.Equal("frames", frames.GetProperty("kind").GetString());
        // Three seconds at 60 frames a second: 3 x 60 = 180.
        Assert.Equal(180, frames.GetProperty("count").GetInt32());
        Assert.Equal(3.0, frames.GetProperty("t").GetDouble(), 3);
        foreach (var key in new[] { "updateMedianMs", "updateP99Ms", "drawMedianMs", "drawP99Ms" })
            Assert.True(frames.GetProperty(key).GetDouble() >= 0);
    }

    [Fact]
    public void A_script_drives_the_run_and_its_quit_ends_it()
    {
        var dir = CommandLineTests.TempDir();
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "steps.txt");
        File.WriteAllText(script, "0.5 hold w 0.25\n1.0 quit\n");
        var trace = Path.Combine(dir, "trace.jsonl");
        // No --quit-after is passed, so the script's quit at 1.0 s is what ends the run, after 1 x
        // 60 = 60 frames.
        var (code, _, stderr) = CommandLineTests.Run(new[] { "--headless", "--scene", "99", "--data-dir", Path.Combine(dir, "data"), "--trace", trace, "--script", script });
        Assert.True(code == 0, stderr);
        var frames = JsonDocument.Parse(File.ReadLines(trace).Last()).RootElement;
        Assert.Equal(60, frames.GetProperty("count").GetInt32());
    }

    [Theory]
    [InlineData(0, 6.5)]
    [InlineData(1, 12.0)]
    public void A_race_quit_from_the_pause_screen_comes_back_to_the_main_menu(int level, double pauseAt)
    {
        var dir = CommandLineTests.TempDir();
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "steps.txt");
        // With pauseAt 6.5 the steps fall at 6.5 (escape), 7 (the quit button) and 8.5 (end of
        // run), which leaves 1.5 s for the menu to come back.
        File.WriteAllText(script, $"{pauseAt} press escape\n{pauseAt + 0.5} click PauseMenu/ButtonQuit\n{pauseAt + 2} quit\n");
        var trace = Path.Combine(dir, "trace.jsonl");
        var (code, _, stderr) = CommandLineTests.Run(new[] { "--headless", "--race", level.ToString(), "--data-dir", Path.Combine(dir, "data"), "--trace", trace, "--script", script });
        Assert.True(code == 0, stderr);
        var events = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // First throws if the pause menu never opened. The kind is tested before "menu" is read
        // because GetProperty throws on an event that lacks the property.
        double paused = events.First(e => e.GetProperty("kind").GetString() == "menu.open" && e.GetProperty("menu").GetString() == "PAUSE_MENU").GetProperty("t").GetDouble();
        // Keeps only events later than the pause, so a menu or scene from the start of the run
        // can't satisfy the two checks below.
        var after = events.Where(e => e.GetProperty("t").GetDouble() > paused).ToList();
        Assert.Contains(after, e => e.GetProperty("kind").GetString() == "scene.loaded" && e.GetProperty("index").GetInt32() == 2);
        Assert.Contains(after, e => e.GetProperty("kind").GetString() == "menu.open" && e.GetProperty("menu").GetString() == "MAIN_MENU");
        Assert.DoesNotContain(events, e => e.GetProperty("kind").GetString() == "log" && e.GetProperty("text").GetString()!.Contains("Exception"));

        // Each scene's frames are summed up on their own as it is left, the frame that built it apart: the shell, the
        // race, the menu it came back to.
        var scenes = events.Where(e => e.GetProperty("kind").GetString() == "scene.frames").ToList();
        var loads = events.Where(e => e.GetProperty("kind").GetString() == "scene.loaded").Select(e => e.GetProperty("index").GetInt32()).ToList();
        // Compares in order: one summary for each load, in the order the scenes were loaded.
        Assert.Equal(loads, scenes.Select(e => e.GetProperty("scene").GetInt32()));
        Assert.All(scenes, e => Assert.True(e.GetProperty("loadMs").GetDouble() > 0));
        // The last event carries the total for the run. The frame that built a scene is missing
        // from that scene's own count, so one frame per load is added back: three loads add 3.
        Assert.Equal(events[^1].GetProperty("count").GetInt32(), scenes.Sum(e => e.GetProperty("count").GetInt32()) + loads.Count);
    }

    [Fact]
    public void The_same_script_run_twice_gives_the_same_race_result_and_car_lines()
    {
        var dir = CommandLineTests.TempDir();
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "steps.txt");
        // Level 26, a race against the rival, driven by our own driver to past its finish.
        File.WriteAllText(script, "75 quit\n");
        // Both runs share the script, but each has its own data folder and trace, so nothing the
        // first run saves can reach the second.
        string[] Run(string name)
        {
            var trace = Path.Combine(dir, name + ".jsonl");
            var (code, _, stderr) = CommandLineTests.Run(new[] { "--headless", "--race", "26", "--autopilot", "--data-dir", Path.Combine(dir, name), "--trace", trace, "--script", script });
            Assert.True(code == 0, stderr);
            // Lines are kept as raw text, not parsed, so the comparison below covers every
            // character of them. The match relies on the trace having no space after the colon.
            return File.ReadLines(trace).Where(l => l.Contains("\"kind\":\"race.result\"", StringComparison.Ordinal)
                || l.Contains("\"kind\":\"car\"", StringComparison.Ordinal)).ToArray();
        }
        var first = Run("first");
        var second = Run("second");
        Assert.Single(first, l => l.Contains("race.result", StringComparison.Ordinal));
        // Guards the comparison: two runs with hardly any car lines would agree without showing
        // much.
        Assert.True(first.Length > 50, $"only {first.Length} car lines");
        Assert.Equal(first, second);
    }

    [Fact]
    public void An_unknown_scene_is_an_error()
    {
        // The scene number is well formed but unknown, so the run must end with exit code 2 and
        // name the number on stderr.
        var (code, _, stderr) = CommandLineTests.Run(new[] { "--headless", "--scene", "4242", "--quit-after", "1", "--data-dir", CommandLineTests.TempDir() });
        Assert.Equal(2, code);
        Assert.Contains("there is no scene 4242", stderr);
    }
}

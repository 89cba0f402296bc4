/*
 * Checks the command line at two levels. Some tests call CommandLine directly and compare what it
 * reads; the others go through Run, which starts the whole program inside the test process and
 * hands back its exit code and both output streams. A refusal there means exit code 2 and a
 * message on stderr. Runs that get past parsing are given a folder name from TempDir, so they work
 * on a data folder of their own.
 */
namespace Countersteer.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // A value may follow as the next argument or after an equals sign; --race=4 covers the
        // second form.
        var o = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--headless", "--quit-after", "2.5", "--screenshot", "s.png", "--trace", "t.jsonl",
            "--script", "s.txt", "--autopilot", "--autopilot-pace", "0.4", "--scene", "99", "--race=4", "--dev",
            "--fixed-step",
        });
        // The options are compared as one value, so an option that is set without being listed
        // here fails the test too.
        Assert.Equal(new ProgramOptions
        {
            DataDir = "/tmp/d", Headless = true, QuitAfter = 2.5, Screenshot = "s.png", Trace = "t.jsonl",
            Script = "s.txt", Autopilot = true, AutopilotPace = 0.4f, Scene = 99, Race = 4, Dev = true,
            FixedStep = true,
        }, o);
    }

    [Fact]
    public void No_options_mean_the_window_and_the_start_scene()
    {
        // Scene and QuitAfter are null when not given, which keeps "no scene asked for" apart from
        // scene 0.
        var o = CommandLine.Parse(Array.Empty<string>());
        Assert.False(o.Headless);
        Assert.False(o.Dev);
        Assert.Null(o.Scene);
        Assert.Null(o.QuitAfter);
    }

    /// <summary>
    /// The message comes first because the params array must be last. After --trace, the word
    /// --headless counts as another option, so the value is missing; after --quit-after, -1 is
    /// taken as the value and refused as a number.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("option --quit-after needs a value S", "--quit-after")]
    [InlineData("option --trace needs a value FILE", "--trace", "--headless")]
    [InlineData("option --quit-after needs a number of seconds, not 'soon'", "--quit-after", "soon")]
    [InlineData("option --quit-after needs a number of seconds, not '-1'", "--quit-after", "-1")]
    [InlineData("option --scene needs a whole number, not '2.5'", "--scene", "2.5")]
    [InlineData("option --race needs a whole number, not 'x'", "--race", "x")]
    [InlineData("option --headless takes no value", "--headless=yes")]
    [InlineData("option --autopilot-pace needs a share from 0.1 to 1, not '2'", "--autopilot-pace", "2")]
    [InlineData("option --autopilot-pace needs a share from 0.1 to 1, not 'slow'", "--autopilot-pace", "slow")]
    [InlineData("option --scene is given twice", "--scene", "1", "--scene", "2")]
    [InlineData("--screenshot writes a PNG", "--screenshot", "shot.jpg")]
    [InlineData("option --window needs a size WIDTHxHEIGHT from 320x180 to 16384x16384, such as 1920x1080, not 'big'", "--window", "big")]
    [InlineData("such as 1920x1080, not '1920x'", "--window", "1920x")]
    [InlineData("such as 1920x1080, not '100x100'", "--window", "100x100")]
    [InlineData("such as 1920x1080, not '1920x1080x2'", "--window=1920x1080x2")]
    [InlineData("--fullscreen needs the window; there is none with --headless", "--fullscreen", "--headless")]
    [InlineData("--icon writes a PNG", "--icon", "icon.bmp")]
    public void A_wrong_command_line_gives_one_line_on_stderr_and_exit_code_2(string message, params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        // The closing newline is trimmed first, or the split would yield an empty second piece and
        // Single would fail.
        Assert.Single(stderr.TrimEnd('\n').Split('\n'));
        Assert.Equal("", stdout);
    }

    /// <summary>
    /// The last value decides whether --headless is added. Without it the file's own message is
    /// still required, so a missing display must not be reported first.
    /// </summary>
    [Theory]
    [InlineData("--script", "/nonexistent/steps.txt", "cannot read script", true)]
    [InlineData("--trace", "/nonexistent/folder/trace.jsonl", "cannot write the trace", true)]
    [InlineData("--screenshot", "/nonexistent/folder/shot.png", "cannot write the screenshot", false)]
    [InlineData("--script", "{fifo}", "cannot read script '{fifo}': it is not a regular file", true)]
    [InlineData("--script", "/dev/zero", "cannot read script '/dev/zero': it is not a regular file", true)]
    [InlineData("--script", "{big}", "cannot read script '{big}': it holds 5242881 bytes; at most 4194304 (4 MiB) are read", true)]
    [InlineData("--script", "{folder}", "cannot read script '{folder}': it is a folder", true)]
    [InlineData("--trace", "/dev/full", "cannot write the trace '/dev/full': it is not a regular file", true)]
    [InlineData("--trace", "{fifo}", "cannot write the trace '{fifo}': it is not a regular file", false)]
    [InlineData("--trace", "{folder}", "cannot write the trace '{folder}': it is a folder", true)]
    [InlineData("--trace", "/proc/trace.jsonl", "cannot write the trace '/proc/trace.jsonl'", true)]
    [InlineData("--screenshot", "/proc/shot.png", "cannot write the screenshot '/proc/shot.png'", false)]
    public void An_unusable_file_gives_exit_code_2(string option, string path, string message, bool headless)
    {
        // This must look at the path before Fixture replaces {fifo}. The early return makes the
        // case pass elsewhere than on Linux.
        if (!OperatingSystem.IsLinux() && (path.StartsWith("/dev/") || path.StartsWith("/proc/") || path == "{fifo}")) return;
        var data = TempDir();
        var fixtures = Directory.CreateDirectory(TempDir()).FullName;
        // Replace evaluates its arguments even when the text lacks the mark, so each call makes
        // the pipe and the big file. The big file's size is 4194304 + 1048576 + 1 = 5242881 bytes,
        // the number its message quotes.
        string Fixture(string text) => text
            .Replace("{fifo}", MakeFifo(Path.Combine(fixtures, "steps.fifo")))
            .Replace("{big}", MakeFile(Path.Combine(fixtures, "big.txt"), (4 << 20) + (1 << 20) + 1))
            .Replace("{folder}", fixtures);
        path = Fixture(path);
        message = Fixture(message);
        // Should the program accept the file by mistake, --quit-after ends the run after a tenth
        // of a second.
        var args = new List<string> { "--quit-after", "0.1", "--data-dir", data, option, path };
        if (headless) args.Add("--headless");
        var (code, _, stderr) = Run(args.ToArray());
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        Assert.Single(stderr.TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// The separator may be a capital X, and 320x180 is the smallest size allowed, so the lower
    /// limit itself is accepted.
    /// </summary>
    [Theory]
    [InlineData("1920x1080", 1920, 1080)]
    [InlineData("1024X768", 1024, 768)]
    [InlineData("320x180", 320, 180)]
    public void A_window_size_is_read_as_width_by_height(string value, int width, int height)
    {
        Assert.Equal((width, height), CommandLine.Parse(new[] { "--window", value }).Window);
        Assert.True(CommandLine.Parse(new[] { "--fullscreen" }).Fullscreen);
    }

    [Fact]
    public void Help_lists_every_option_one_a_line()
    {
        var (code, stdout, _) = Run(new[] { "--help" });
        Assert.Equal(0, code);
        // The space after the name keeps the --autopilot-pace line from counting for --autopilot.
        // A help line therefore needs a space after its option's name.
        foreach (var name in new[] { "--data-dir", "--headless", "--quit-after", "--screenshot", "--trace", "--script", "--autopilot", "--autopilot-pace", "--fixed-step", "--scene", "--race", "--dev", "--window", "--fullscreen", "--icon", "--help" })
            Assert.Single(stdout.Split('\n'), l => l.TrimStart().StartsWith(name + " ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A relative XDG_DATA_HOME is treated as if it were unset, and the folder under HOME is used.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/p", "/xdg/Countersteer")]
    [InlineData(null, "/home/p", "/home/p/.local/share/Countersteer")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/Countersteer")]
    public void The_default_data_folder_follows_the_base_directory_rules(string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        // The variables come from this lookup function, so the test leaves the process's real
        // environment alone.
        var path = CommandLine.DefaultDataFolder(name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null });
        Assert.Equal(expected, path);
    }

    [Fact]
    public void Without_a_display_the_window_is_not_opened_and_the_exit_code_is_2()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Environment variables belong to the whole process, so both are saved here and put back
        // in the finally block even when an assertion fails.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var (code, _, stderr) = Run(new[] { "--quit-after", "0.1", "--data-dir", TempDir() });
            Assert.Equal(2, code);
            Assert.Contains("no display", stderr);
            Assert.Contains("--headless", stderr);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void A_race_outside_the_catalogue_is_refused_with_exit_code_2()
    {
        // 9999 is a whole number and passes the parser; the refusal comes from looking it up among
        // the races.
        var (code, _, stderr) = Run(new[] { "--headless", "--race", "9999", "--quit-after", "0.1", "--data-dir", TempDir() });
        Assert.Equal(2, code);
        Assert.Contains("--race 9999", stderr);
        Assert.Single(stderr.Trim().Split('\n'));
    }

    /// <summary>
    /// Returns 0 on success. The mode 0x1B6 is octal 666, read and write for everyone before the
    /// umask is applied.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MkFifo(string path, uint mode);

    private static string MakeFifo(string path)
    {
        // mkfifo fails on a path that exists, and Fixture asks for the same pipe twice in one
        // test.
        if (!File.Exists(path)) Assert.Equal(0, MkFifo(path, 0x1B6));
        return path;
    }

    private static string MakeFile(string path, long length)
    {
        // SetLength gives the file its size without writing the bytes, and the using closes it
        // before the program opens it.
        using (var f = File.Create(path)) f.SetLength(length);
        return path;
    }

    internal static (int Code, string Stdout, string Stderr) Run(string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Only makes up a unique name; the folder is not created. ContentFaultTests depends on that to
    /// see whether the program made it.
    /// </summary>
    internal static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "countersteer-tests-" + Guid.NewGuid().ToString("N"));
        return d;
    }
}

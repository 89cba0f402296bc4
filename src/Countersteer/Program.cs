using Countersteer.Content;

namespace Countersteer;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.CancelKeyPress += (_, e) =>
        {
            // The first Ctrl+C quits cleanly (trace, screenshot); a second one ends the process at once.
            if (GameRunner.Interrupted) return;
            e.Cancel = true;
            GameRunner.Interrupt();
        };
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>Runs the program: 0 when it ends normally, 2 with one line on stderr for a fault in the options or files.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) =>
        Run(args, stdout, stderr, ContentFiles.BuiltIn);

    /// <summary>As <see cref="Run(IReadOnlyList{string}, TextWriter, TextWriter)"/>, checking <paramref name="content"/>
    /// before anything opens (tests hand in broken copies of the built-in files).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, ContentFiles content)
    {
        try
        {
            var options = CommandLine.Parse(args);
            if (options.Help)
            {
                stdout.Write(CommandLine.HelpText);
                return 0;
            }
            if (options.Icon != null)
            {
                OptionFiles.Writable(options.Icon, "cannot write the icon");
                if (Window.WindowIcon.Write(options.Icon)) return 0;
                stderr.WriteLine($"countersteer: cannot write the icon '{options.Icon}'");
                return CommandLine.UsageExitCode;
            }
            if (options.Headless && options.Screenshot != null)
                stderr.WriteLine("countersteer: --screenshot needs the window; no screenshot is written with --headless");
            return new GameRunner(options, stdout, content).Run();
        }
        catch (ContentException e)
        {
            stderr.WriteLine("countersteer: " + e.Message);
            return CommandLine.UsageExitCode;
        }
        catch (UsageException e)
        {
            stderr.WriteLine("countersteer: " + e.Message);
            return CommandLine.UsageExitCode;
        }
    }
}

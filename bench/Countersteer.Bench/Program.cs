/*
 * Prints one of three sets of figures to the console when the arguments ask for it, and otherwise
 * hands them to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Countersteer.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Not a benchmark: the driving figures as tables, for tuning the car's set-up.
        if (args is ["--driving-figures"])
        {
            DrivingFigures.Run(Console.Out);
            return;
        }
        if (args is ["--keyboard-figures", ..])
        {
            // The second argument is optional and goes in as null when absent; any after it are
            // ignored.
            KeyboardFigures.Run(Console.Out, args.Length > 1 ? args[1] : null);
            return;
        }
        if (args is ["--garage-figures"])
        {
            GarageFigures.Run(Console.Out);
            return;
        }
        // An extra argument after --driving-figures or --garage-figures also lands here, as those
        // patterns match one argument exactly.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

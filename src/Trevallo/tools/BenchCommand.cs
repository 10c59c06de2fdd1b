using System.Globalization;

namespace Trevallo.Tools;

/// <summary>
/// <c>trevallo bench [--hands N] [--repeat N]</c>: the frame loop idle, a busy interface screen, then
/// the table played at every game speed, all on the headless host. Per-hand progress goes to the
/// terminal's error stream (only when that is a terminal).
/// </summary>
public static class BenchCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        int hands = 50, repetitions = 5;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] is "--hands" or "--repeat" && i + 1 < args.Count
                && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                if (args[i] == "--hands")
                    hands = n;
                else
                    repetitions = n;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"Unknown bench argument \"{args[i]}\"; the bench takes --hands N and --repeat N.");
                return 2;
            }
        }
        FrameLoopBenchmark.Run(output);
        UiBenchmark.Run(output);
        output.WriteLine($"The table, {repetitions} runs of {hands} hands at each game speed through the real buttons, after warm-up hands until the compiler settles:");
        GameBench.Run(hands, output, Console.IsErrorRedirected ? null : Console.Error, repetitions);
        return 0;
    }
}

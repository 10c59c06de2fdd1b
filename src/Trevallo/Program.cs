using Trevallo.Engine;

namespace Trevallo;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return options.Command switch
        {
            "analyze" => AnalyzeCommand.Run([.. options.CommandArgs], Console.Out),
            "bench" => RunBench(options.CommandArgs),
            _ => GameApp.Run(options),
        };
    }

    private static int RunBench(IReadOnlyList<string> args)
    {
        int hands = 50, repetitions = 5;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] is "--hands" or "--repeat" && i + 1 < args.Count
                && int.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0)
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
        FrameLoopBenchmark.Run(Console.Out);
        Console.Out.WriteLine($"The table, {repetitions} runs of {hands} hands at each game speed through the real buttons, after warm-up hands until the compiler settles:");
        GameBench.Run(hands, Console.Out, Console.IsErrorRedirected ? null : Console.Error, repetitions);
        return 0;
    }
}

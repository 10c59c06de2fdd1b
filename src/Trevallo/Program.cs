/*
 * Turns the command line into the process's exit code. Main parses the arguments, answers a parse
 * error with 2 and a help request with 0, and otherwise passes on the code of the command it runs;
 * any Command value without an arm of its own opens the game. The tool commands get their
 * arguments unread, except the monkey's, which RunMonkey parses before it starts GameMonkey.
 */
using Trevallo.Scenes;
using Trevallo.Shell;
using Trevallo.Table;
using Trevallo.Tools;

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
            "bench" => BenchCommand.Run(options.CommandArgs, Console.Out),
            "monkey" => RunMonkey(options.CommandArgs),
            "shots" => ShotsCommand.Run(options.CommandArgs, Console.Out),
            _ => GameApp.Run(options),
        };
    }

    private static int RunMonkey(IReadOnlyList<string> args)
    {
        var hands = 200;
        var seed = Random.Shared.Next();
        GameSpeed.SpeedType? speed = null;
        for (var i = 0; i < args.Count; i++)
        {
            // An option at the end of the list gets "", which fails each guard below and so ends
            // in the usage error.
            var value = i + 1 < args.Count ? args[i + 1] : "";
            switch (args[i])
            {
                // NumberStyles.None takes digits only, so "-5" and "+5" are refused, and "0" fails
                // n > 0.
                case "--hands" when int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0:
                    hands = n;
                    break;
                case "--seed" when int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    break;
                // Enum.TryParse also takes numbers, so "1" is turned away by its first character;
                // an empty value has failed the parse before value[0] is read.
                case "--speed" when Enum.TryParse<GameSpeed.SpeedType>(value, ignoreCase: true, out var chosen) && Enum.IsDefined(chosen) && !char.IsDigit(value[0]):
                    speed = chosen;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown monkey argument \"{args[i]}\"; the monkey takes --hands N, --seed S and --speed normal|fast|superfast.");
                    return 2;
            }
            // Steps over the value, as the loop steps over the option: "--hands 50 --seed 7" is
            // read at 0 and 2.
            i++;
        }
        Console.Out.WriteLine($"Seed {seed}; {hands} hands at {(speed is { } fixedSpeed ? fixedSpeed.ToString() : "every speed, changed at random")}.");
        var result = GameMonkey.Run(hands, seed, speed, Console.Out);
        if (result.Stalls > 0)
            Console.Out.WriteLine($"{result.Stalls} stalls between hands (no chips on the table; the table was opened again).");
        Console.Out.WriteLine($"{result.Hands} hands, {result.Frames} frames, {result.Violations} violations");
        if (result.Violations > 0)
            Console.Out.WriteLine($"Replay with: trevallo monkey --hands {hands} --seed {seed}{(speed is { } s2 ? " --speed " + s2.ToString().ToLowerInvariant() : "")}");
        // Stalls are reported but leave the exit code at 0.
        return result.Violations > 0 ? 1 : 0;
    }
}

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
            "bench" => RunBench(),
            _ => GameApp.Run(options),
        };
    }

    private static int RunBench()
    {
        FrameLoopBenchmark.Run(Console.Out);
        return 0;
    }
}

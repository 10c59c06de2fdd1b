using Microsoft.Extensions.Configuration.Json;
using Trevallo.Backend.Hosting;
using Trevallo.Backend.Store;

namespace Trevallo.Backend;

/// <summary>
/// The standalone service: <c>dotnet run --project src/Trevallo.Backend</c> serves it;
/// <c>… -- title-data set KEY VALUE</c> (also <c>get KEY</c>, <c>list</c>) lets the operator tune title data;
/// <c>… -- store …</c> runs the store's catalogue, ask-to-buy approvals and sales report.
/// </summary>
public sealed class Program
{
    private Program()
    {
    }

    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == TitleDataCommand.Name)
            return await TitleDataCommand.RunAsync(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == StoreCommand.Name)
            return await StoreCommand.RunAsync(args[1..], Console.Out, Console.Error);

        var builder = CreateBuilder(args);
        BackendApp.ConfigureConsoleLogging(builder);
        var app = builder.Build();
        BackendApp.ConfigurePipeline(app);
        await app.RunAsync();
        return 0;
    }

    /// <summary>
    /// The builder with the service's settings: appsettings.json beside the program (also when run from
    /// another folder), environment, command line, and an extra file named by <c>--settings FILE</c>.
    /// </summary>
    internal static WebApplicationBuilder CreateBuilder(string[] args)
    {
        // Settings are read once at start, so the settings files are not watched: a watcher on the content
        // root wakes on every write to a database kept there. Given first, so the command line may still turn it on.
        var builder = WebApplication.CreateBuilder(["--hostBuilder:reloadConfigOnChange=false", .. args]);
        var beside = Path.Combine(AppContext.BaseDirectory, "appsettings.json");
        var sources = builder.Configuration.Sources;
        var first = sources.OfType<JsonConfigurationSource>().FirstOrDefault();
        if (first is not null && Path.GetFullPath(builder.Environment.ContentRootPath) != Path.GetFullPath(AppContext.BaseDirectory))
        {
            var source = new JsonConfigurationSource { Path = beside, Optional = true, ReloadOnChange = false };
            source.ResolveFileProvider();
            sources.Insert(sources.IndexOf(first), source);
        }
        if (builder.Configuration["settings"] is { Length: > 0 } settingsFile)
        {
            builder.Configuration.AddJsonFile(Path.GetFullPath(settingsFile), optional: false);
            builder.Configuration.AddCommandLine(args);
        }
        BackendApp.ConfigureServices(builder);
        return builder;
    }
}

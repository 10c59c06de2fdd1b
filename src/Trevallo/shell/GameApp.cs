using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// Runs the game in a window: opens the data directory (settings store, log), makes the
/// culture-independent text forms the default, prepares the art and the sounds, registers the
/// scenes and starts at build position 0.
/// </summary>
public static class GameApp
{
    public static int Run(CommandLine options)
    {
        var dataDir = DataDirectory.Resolve(options.DataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data directory {dataDir} cannot be created: {e.Message}");
            return 1;
        }

        Application.DataPath = dataDir;
        using var log = FileLog.Open(Path.Combine(dataDir, "trevallo.log"));
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Log.Error($"Unhandled exception: {e.ExceptionObject}");
        Log.Info($"Trevallo starting; data directory {dataDir}");

        // Numbers and dates are written the same way whatever the player's region.
        ValueText.MakeProcessDefault();

        using var settings = SettingsStore.Open(Path.Combine(dataDir, "settings.db"));
        SettingsStore.Current = settings;

        GameAssets.Load();
        GameScenes.RegisterAll();

        var host = WindowHost.TryOpen(new WindowHostOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
        }, out var failure);
        if (host is null)
        {
            Log.Error(failure ?? "The window could not be opened.");
            Console.Error.WriteLine(failure);
            return 1;
        }

        using (host)
        {
            SceneLoader.LoadSceneAsync(0);
            host.Run();
        }
        Log.Info("Trevallo closed.");
        return 0;
    }
}

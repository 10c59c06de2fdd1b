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

        MainThread.BindToCurrentThread();
        Application.DataPath = dataDir;
        using var log = FileLog.Open(Path.Combine(dataDir, "trevallo.log"));
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Log.Error($"Unhandled exception: {e.ExceptionObject}");
        Log.Info($"Trevallo starting; data directory {dataDir}");

        var config = GameConfig.Load(AppContext.BaseDirectory, dataDir);
        if (config.FontRegular.Length > 0 || config.FontBold.Length > 0)
            FontLibrary.Configure(NullIfEmpty(config.FontRegular), NullIfEmpty(config.FontBold));

        // Numbers and dates are written the same way whatever the player's region.
        ValueText.MakeProcessDefault();

        using var settings = SettingsStore.Open(Path.Combine(dataDir, "settings.db"));
        SettingsStore.Current = settings;

        // Start-up runs side by side so the window opens at once: the cloud back-end starts on a
        // worker while the window opens, the sprites are painted on workers from then on, and the
        // sounds are synthesized on workers only when there is an audio device to play them.
        var cloudStart = Task.Run(() => StartCloud(options, config, dataDir));
        _ = GameAssets.Art;
        GameResources.RegisterAll();
        GameScenes.RegisterAll();

        var host = WindowHost.TryOpen(new WindowHostOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
            Multisampling = config.Multisampling,
            RendererNoteFile = Path.Combine(dataDir, "renderer.txt"),
            SpriteCacheFolder = Path.Combine(dataDir, "sprite-cache"),
            SpriteCacheStamp = GameAssets.ArtStamp,
        }, out var failure);
        GameAssets.LoadSoundsInBackground(host?.HasAudioDevice ?? false);

        // The cloud save: the configured back-end, or one started inside the game.
        using var cloud = cloudStart.GetAwaiter().GetResult();
        cloud?.Install();
        WarmUpInBackground(cloud);

        if (host is null)
        {
            // The log repeats errors on the console, so the player sees why.
            Log.Error(failure ?? "The window could not be opened.");
            return 1;
        }

        using (host)
        {
            StartupFigures.Watch();
            SceneLoader.LoadSceneAsync(0);
            host.Run();
        }
        Log.Info("Trevallo closed.");
        return 0;
    }

    /// <summary>
    /// Without a cloud back-end the game still plays and saves on this machine, so a back-end that
    /// cannot start is logged and the game goes on without it.
    /// </summary>
    private static CloudBootstrap? StartCloud(CommandLine options, GameConfig config, string dataDir)
    {
        var backend = options.Backend ?? NullIfEmpty(config.Backend);
        try
        {
            return CloudBootstrap.Start(new CloudOptions
            {
                DataDirectory = dataDir,
                TitleId = config.TitleId,
                BackendAddress = backend is null ? null : new Uri(backend),
                Timeout = TimeSpan.FromSeconds(config.BackendTimeoutSeconds),
            });
        }
        catch (Exception e)
        {
            Log.Error($"The cloud back-end could not be started ({e.Message}); progress is saved on this machine only.");
            return null;
        }
    }

    /// <summary>
    /// One request to a back-end inside the game while the window opens, so the first login does
    /// not pay for compiling the web stack on both sides.
    /// </summary>
    private static void WarmUpInBackground(CloudBootstrap? cloud)
    {
        if (cloud is not { IsEmbedded: true })
            return;
        var health = new Uri(cloud.BackendAddress, "health");
        _ = Task.Run(async () =>
        {
            try
            {
                using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
                using var answer = await http.GetAsync(health);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                Log.Info($"The back-end's warm-up request failed ({e.Message}); the login will tell.");
            }
        });
    }

    private static string? NullIfEmpty(string text) => text.Length == 0 ? null : text;
}

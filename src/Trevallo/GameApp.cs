using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Trevallo.Art;
using Trevallo.Cloud;
using Trevallo.Engine.Core;
using Trevallo.Engine.Host;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Settings;
using Trevallo.Engine.Ui;
using Trevallo.Kits.Backend;
using Trevallo.Kits.Store;
using Trevallo.Profile;
using Trevallo.Scenes;
using Trevallo.Shell;
using Trevallo.Util;

namespace Trevallo;

/// <summary>
/// Runs the game in a window: opens the data directory (settings store, log), makes the
/// culture-independent text forms the default, prepares the art and the sounds, registers the
/// scenes and starts at build position 0.
/// </summary>
public static class GameApp
{
    /// <summary>The end signal that closed the game, if one did (set on the signal's thread).</summary>
    private static volatile string? endSignal;

    public static int Run(CommandLine options)
    {
        var dataDir = DataDirectory.Resolve(options.DataDir);
        if (!CreateDataDirectory(dataDir))
            return 1;

        MainThread.BindToCurrentThread();
        Application.DataPath = dataDir;
        using var log = FileLog.Open(Path.Combine(dataDir, "trevallo.log"));
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Log.Error($"Unhandled exception: {e.ExceptionObject}");
        // SIGTERM and SIGINT end the game as the window's close button does, also one that comes
        // while the game is still starting: the main loop then closes at its first frame.
        using var endSignals = ListenForEndSignals();
        Log.Info($"Trevallo starting; data directory {dataDir}");

        var config = GameConfig.Load(AppContext.BaseDirectory, dataDir);
        if (config.FontRegular.Length > 0 || config.FontBold.Length > 0)
            FontLibrary.Configure(NullIfEmpty(config.FontRegular), NullIfEmpty(config.FontBold));

        // Numbers and dates are written the same way whatever the player's region.
        ValueText.MakeProcessDefault();

        // Start-up runs side by side so the window opens at once: the cloud back-end starts (and its
        // login path is warmed) on a worker, the settings store opens and the fonts are found on
        // workers while the window opens, the sprites are painted on workers from then on, and the
        // sounds are synthesized on workers only when there is an audio device to play them.
        var cloudStart = Task.Run(() => StartCloud(options, config, dataDir));
        var settingsOpen = Task.Run(() => SettingsStore.Open(Path.Combine(dataDir, "settings.db")));
        var artStamp = Task.Run(() => GameAssets.ArtStamp);
        // The invariant culture's date tables, which the start scene's first read of a stored date would otherwise build on the main thread.
        _ = Task.Run(() => DateTime.TryParse("01/01/2000 00:00:00", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
        _ = GameAssets.Art;
        GameResources.RegisterAll();
        GameScenes.RegisterAll(config.Addresses);

        var host = WindowHost.TryOpen(WindowOptions(options, config, dataDir, artStamp), out var failure);
        GameAssets.LoadSoundsInBackground(host?.HasAudioDevice ?? false);

        // Nothing before this point reads or writes the settings; the scenes and the cloud save do.
        using var settings = settingsOpen.GetAwaiter().GetResult();
        SettingsStore.Current = settings;

        if (host is null)
        {
            // The log repeats errors on the console, so the player sees why.
            Log.Error(failure ?? "The window could not be opened.");
            cloudStart.GetAwaiter().GetResult()?.Dispose();
            return 1;
        }

        // The cloud save: the configured back-end, or one started inside the game. The start scene
        // begins with its login, so it is built once the cloud save is ready, at the start of a
        // frame after the first; the window shows its first frames meanwhile instead of waiting.
        var cloudInstalled = false;
        void StartFirstScene()
        {
            if (host.FramesDrawn == 0)
            {
                MainThread.Post(StartFirstScene);
                return;
            }
            var started = cloudStart.GetAwaiter().GetResult();
            started?.Install();
            if (started is not null)
                StandardPurchasingModule.Instance().Bind(started.Client, started.Client.Timeout);
            var startup = StartupServices.Offline() with { Zumo = config.Zumo };
            StartsceneBuilder.Register(started is null ? startup : startup with { Login = CloudBootstrap.Login });
            VelTime.OnGameStarted(TrustedTimeStart.Sources(config.Geolocation.Length > 0 ? new Uri(config.Geolocation) : started?.BackendAddress, config.GeolocationTimeKey, TimeSpan.FromSeconds(config.BackendTimeoutSeconds)));
            cloudInstalled = true;
            SceneLoader.LoadScene(SceneNames.Startscene);
        }

        CloudBootstrap? cloud = null;
        try
        {
            using (host)
            {
                StartupFigures.Watch();
                _ = cloudStart.ContinueWith(_ => MainThread.Post(StartFirstScene), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
                host.Run();
                cloud = cloudStart.GetAwaiter().GetResult();
                if (cloudInstalled)
                    FlushCloudSave(cloud);
            }
        }
        finally
        {
            cloud?.Dispose();
        }

        // The close path, for the close button and the end signals alike: the table has settled
        // (or given back) a running hand in its quit call; the cloud save's last upload is waited
        // for here; then the back-end stops, and the settings store and the log are closed as
        // their scopes end.
        if (endSignal is { } signal)
            Log.Info($"Closed on {signal}.");
        Log.Info("Trevallo closed.");
        return 0;
    }

    private static bool CreateDataDirectory(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data directory {dataDir} cannot be created: {e.Message}");
            return false;
        }
    }

    private static WindowHostOptions WindowOptions(CommandLine options, GameConfig config, string dataDir, Task<string> artStamp) => new()
    {
        Width = options.WindowWidth,
        Height = options.WindowHeight,
        Fullscreen = options.Fullscreen,
        ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
        Multisampling = config.Multisampling,
        RendererNoteFile = Path.Combine(dataDir, "renderer.txt"),
        SpriteCacheFolder = Path.Combine(dataDir, "sprite-cache"),
        SpriteCacheStamp = () => artStamp.GetAwaiter().GetResult(),
    };

    /// <summary>The end signals ask the main loop to close after its frame instead of killing the process.</summary>
    private static IDisposable ListenForEndSignals()
    {
        // Runs on a thread of its own: it only sets what the main loop reads.
        static void End(PosixSignalContext context)
        {
            context.Cancel = true;
            endSignal = context.Signal.ToString();
            Application.Quit();
        }
        return new SignalListeners(
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, End),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, End),
        ]);
    }

    private sealed class SignalListeners(PosixSignalRegistration[] registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var registration in registrations)
                registration.Dispose();
        }
    }

    /// <summary>
    /// Without a cloud back-end the game still plays and saves on this machine, so a back-end that
    /// cannot start is logged and the game goes on without it.
    /// </summary>
    private static CloudBootstrap? StartCloud(CommandLine options, GameConfig config, string dataDir)
    {
        var backend = options.Backend ?? NullIfEmpty(config.Backend);
        // The client's half of the login path is warmed while the built-in back-end starts.
        var clientWarmUp = backend is null ? WarmUpClientAsync(config.TitleId) : Task.CompletedTask;
        try
        {
            var cloud = CloudBootstrap.Start(new CloudOptions
            {
                DataDirectory = dataDir,
                TitleId = config.TitleId,
                BackendAddress = backend is null ? null : new Uri(backend),
                Timeout = TimeSpan.FromSeconds(config.BackendTimeoutSeconds),
            });
            if (cloud.IsEmbedded)
                _ = WarmUpLoginPathAsync(cloud.BackendAddress, config.TitleId, clientWarmUp);
            return cloud;
        }
        catch (Exception e)
        {
            Log.Error($"The cloud back-end could not be started ({e.Message}); progress is saved on this machine only.");
            CloudBackend.Status.Set(CloudStatus.State.Refused, "the cloud back-end could not be started; progress is saved on this machine only.");
            return null;
        }
    }

    /// <summary>How long closing waits for the last change to reach the cloud.</summary>
    public static readonly TimeSpan CloseFlushPatience = TimeSpan.FromSeconds(3);

    /// <summary>The close path (window or signal): the change not yet in the cloud goes up now, or at the next start.</summary>
    private static void FlushCloudSave(CloudBootstrap? cloud)
    {
        if (cloud is not null)
            PlayFabDataSync.FlushOnClose(CloseFlushPatience);
    }

    /// <summary>The device id the warm-up signs in with: an account of its own, never the player's.</summary>
    internal const string WarmUpDeviceId = "trevallo-start-up-warm-up";

    /// <summary>
    /// The start-up login's calls (device login, title data, save download) made once on a worker
    /// against the back-end inside the game while the window opens, with a client of its own, so the
    /// player's login does not pay for compiling that path on both sides. The warm-up account stays
    /// in the built-in back-end's database; the player's account and session are not touched.
    /// </summary>
    private static async Task WarmUpLoginPathAsync(Uri backend, string titleId, Task clientWarmUp)
    {
        await clientWarmUp;
        var started = Stopwatch.GetTimestamp();
        using var client = new BackendClient(backend, titleId, TimeSpan.FromSeconds(2)) { AnswersOnReceivingThread = true };
        try
        {
            await Answer<LoginResult>((ok, fail) => client.LoginWithAndroidDeviceID(WarmUpDeviceId, DeviceModel.Name, createAccount: true, getAccountInfo: true, ok, fail));
            await Answer<IReadOnlyDictionary<string, string>>(client.GetTitleData);
            await Answer<UserDataResult>(client.GetUserData);
            Log.Info($"The login path was warmed up in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms.");
        }
        catch (BackendCallException e)
        {
            Log.Info($"The back-end's warm-up failed ({e.Error.GenerateErrorReport()}); the login will tell.");
        }
    }

    /// <summary>
    /// The device login sent to a loopback port this process holds without listening, so it is
    /// refused at once: the client's request, serialisation and error path are compiled before
    /// the back-end is up.
    /// </summary>
    private static async Task WarmUpClientAsync(string titleId)
    {
        await Task.Yield();
        try
        {
            using var closed = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            closed.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            var port = ((IPEndPoint)closed.LocalEndPoint!).Port;
            using var client = new BackendClient(new Uri($"http://127.0.0.1:{port}/"), titleId, TimeSpan.FromSeconds(1)) { AnswersOnReceivingThread = true };
            await Answer<LoginResult>((ok, fail) => client.LoginWithAndroidDeviceID(WarmUpDeviceId, DeviceModel.Name, createAccount: true, getAccountInfo: true, ok, fail));
        }
        catch (Exception e) when (e is BackendCallException or SocketException)
        {
            // Refused, as it should be.
        }
    }

    private static Task<T> Answer<T>(Action<Action<T>, Action<BackendError>> call)
    {
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        call(answer.SetResult, error => answer.SetException(new BackendCallException(error)));
        return answer.Task;
    }

    private static string? NullIfEmpty(string text) => text.Length == 0 ? null : text;
}

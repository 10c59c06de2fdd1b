using Trevallo.Backend.Hosting;
using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;
using Trevallo.Kits.Backend;
using Trevallo.Profile;
using ServiceLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Trevallo.Cloud;

/// <summary>
/// Connects the game to its cloud back-end for the life of the process: the configured one, or,
/// with none configured, a back-end started inside the game on a loopback port with its database
/// in the data directory, so a fresh install has cloud save with no set-up.
/// </summary>
public sealed class CloudBootstrap : IAsyncDisposable, IDisposable
{
    private readonly BackendHandle? embedded;
    private int disposed;

    private CloudBootstrap(BackendClient client, BackendHandle? embedded)
    {
        Client = client;
        this.embedded = embedded;
    }

    public BackendClient Client { get; }

    /// <summary>The save markers' name of the back-end built into the game (its port differs at every start).</summary>
    public const string BuiltInIdentity = "built-in back-end";

    /// <summary>True when the back-end runs inside this process.</summary>
    public bool IsEmbedded => embedded is not null;

    public Uri BackendAddress => Client.BaseAddress;

    /// <summary>Starts the embedded back-end when needed and makes the client. Call once, before the first frame.</summary>
    public static async Task<CloudBootstrap> StartAsync(CloudOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.BackendAddress is not null)
            return Connect(options);
        var embedded = await BackendServer.StartAsync(new BackendOptions
        {
            DataDirectory = options.DataDirectory,
            TitleId = options.TitleId,
            Port = 0,
            Log = WriteServiceLog,
        });
        Log.Info("The cloud back-end runs inside the game at " + embedded.BaseAddress);
        return new CloudBootstrap(new BackendClient(embedded.BaseAddress, options.TitleId, options.Timeout), embedded);
    }

    /// <summary>
    /// <see cref="StartAsync"/> for a synchronous start-up: blocks until the embedded back-end listens
    /// (a fraction of a second). Only for start-up, before the window opens and any frame runs.
    /// </summary>
    public static CloudBootstrap Start(CloudOptions options) => StartAsync(options).GetAwaiter().GetResult();

    /// <summary>Makes the client of a configured back-end; nothing is started.</summary>
    /// <exception cref="ArgumentException">No back-end address is configured.</exception>
    public static CloudBootstrap Connect(CloudOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var address = options.BackendAddress ?? throw new ArgumentException("Connect needs a back-end address; StartAsync runs one inside the game.", nameof(options));
        Log.Info("The cloud back-end is " + address);
        return new CloudBootstrap(new BackendClient(address, options.TitleId, options.Timeout), null);
    }

    /// <summary>
    /// Hands the client to the cloud code and gives the profile its upload (the start scene's
    /// login is in <see cref="Login"/>). Call after the host is created (a new host resets all static state) and before
    /// the start scene loads.
    /// </summary>
    public void Install()
    {
        CloudBackend.Client = Client;
        CloudBackend.Identity = IsEmbedded ? BuiltInIdentity : Client.BaseAddress.AbsoluteUri;
        ProfileServices.Use(ProfileServices.Current with { CloudUpload = new BalanceUpload() });
        GlobalsAccessor.OnMoneyDamaged.AddListener(PlayFabDataSync.CheckDamagedMoneyAgainstCloud);
        // A back-end on this machine is always reachable, whatever the network interfaces say.
        if (IsEmbedded)
            Network.ReachabilityOverride = true;
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
            return;
        if (ReferenceEquals(CloudBackend.Client, Client))
            CloudBackend.Client = null;
        Client.Dispose();
        if (embedded is not null)
            await embedded.DisposeAsync();
    }

    /// <summary>Stops the embedded back-end (waiting for it, at shutdown) and closes the client.</summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <summary>Every change of the balance uploads the save, without callbacks.</summary>
    public static void UploadOnBalanceChange() => PlayFabDataSync.UploadPlayerPrefKeys();

    /// <summary>The start scene's login through this back-end.</summary>
    public static ILoginSource Login => new CloudLogin();

    private sealed class BalanceUpload : ICloudUpload
    {
        public void UploadSynchronisedKeys() => UploadOnBalanceChange();
    }

    private sealed class CloudLogin : ILoginSource
    {
        public IStartsceneLogin? Provide(Scene scene) => StartsceneLogin.Provide(scene);
    }

    private static void WriteServiceLog(ServiceLogLevel level, string message)
    {
        var line = message;
        if (level >= ServiceLogLevel.Error)
            Log.Error(line);
        else if (level == ServiceLogLevel.Warning)
            Log.Warning(line);
        else
            Log.Info(line);
    }
}

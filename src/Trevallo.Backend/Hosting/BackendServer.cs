using System.Globalization;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Trevallo.Backend.Hosting;

/// <summary>
/// Runs the service inside the game's process on a loopback port, with its SQLite file in the game's
/// data directory, so a fresh install has cloud save with no set-up.
/// </summary>
public static class BackendServer
{
    public const string DatabaseFileName = "backend.db";
    public const string SigningKeyFileName = Identity.SigningKeys.SigningKeyFile;
    public const string DeviceIdKeyFileName = Identity.SigningKeys.DeviceIdKeyFile;

    public static async Task<BackendHandle> StartAsync(BackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!BackendApp.IsTitleId(options.TitleId))
            throw new ArgumentException("The title id must be exactly 5 letters or digits.", nameof(options));
        Directory.CreateDirectory(options.DataDirectory);
        var databasePath = Path.Combine(Path.GetFullPath(options.DataDirectory), DatabaseFileName);

        // The embedded service takes nothing from the machine's environment or files, only what the game
        // gives it, so it starts from the empty builder: no configuration sources to read and clear, no file
        // watcher on the content root (the data directory, written at every save), and plain HTTP only.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = Path.GetFullPath(options.DataDirectory),
            EnvironmentName = "Production",
        });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase)
        {
            ["Backend:TitleId"] = options.TitleId,
            ["Backend:Storage:Provider"] = "sqlite",
            ["Backend:Storage:SqlitePath"] = databasePath,
            // Its keys live beside the database, readable by this user only, so tokens and device ids outlive a restart.
            ["Backend:Identity:KeyDirectory"] = Path.GetFullPath(options.DataDirectory),
            // Only this machine's game reaches the embedded service; its limits guard against a runaway loop, not strangers.
            ["Backend:Limits:LoginPermitLimit"] = "600",
            ["Backend:Limits:DeviceLoginPermitLimit"] = "600",
            ["Backend:Limits:SignInPermitLimit"] = "600",
        };
        foreach (var (key, value) in options.Settings ?? new Dictionary<string, string?>())
            settings[key] = value;
        builder.Configuration.AddInMemoryCollection(settings);
        builder.WebHost.UseUrls("http://127.0.0.1:" + options.Port.ToString(CultureInfo.InvariantCulture));
        builder.Logging.ClearProviders();
        if (options.Log is not null)
            builder.Logging.AddProvider(new SinkLoggerProvider(options.Log));
        BackendApp.QuietFramework(builder.Logging);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Warning);
        BackendApp.ConfigureServices(builder);
        // The game owns the process and its end signals; it stops this service on its way out.
        builder.Services.AddSingleton<IHostLifetime, GameOwnedLifetime>();
        if (options.Time is not null)
            builder.Services.AddSingleton(options.Time);

        var app = builder.Build();
        BackendApp.ConfigurePipeline(app);
        try
        {
            await app.StartAsync();
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new BackendHandle(app, new Uri(address.EndsWith('/') ? address : address + "/"), databasePath);
    }

    /// <summary>
    /// The host's default lifetime listens to SIGTERM and SIGINT and stops the service by itself,
    /// which inside the game would stop it under a close path still uploading, or swallow a signal
    /// that comes before the game listens.
    /// </summary>
    private sealed class GameOwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}

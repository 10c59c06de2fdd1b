/*
 * Hosts the service through WebApplicationFactory with settings that are collected in the
 * constructor and handed over when the host is built, which the first CreateClient call brings
 * about. The clock and log capture are made here and given to the host, so a test holds the same
 * objects as the service. Disposal stops the host before its directory is released.
 */
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Trevallo.Backend.Tests.Support;

/// <summary>The real service in memory, on its own SQLite file (or PostgreSQL schema), with a test clock and captured logs.</summary>
public sealed class BackendFactory : WebApplicationFactory<Program>
{
    public const string TitleId = "TST01";
    /// <summary>
    /// The keys are constants, so a second factory over the same database can match the device
    /// hashes and tokens of the first unless a test overrides them.
    /// </summary>
    public const string SigningKey = "c2lnbmluZy1rZXktZm9yLXRlc3RzLW9ubHktMzItYnl0ZXMhIQ==";
    public const string DeviceIdKey = "ZGV2aWNlLWlkLWtleS1mb3ItdGVzdHMtb25seS0zMi1ieXRlcw==";
    public const string ReceiptKey = "cmVjZWlwdC1rZXktZm9yLXRlc3RzLW9ubHktMzItYnk=";

    private readonly TempDirectory directory = new();
    private readonly Dictionary<string, string?> settings;

    public BackendFactory(IReadOnlyDictionary<string, string?>? extra = null, string? postgresConnectionString = null)
    {
        DatabasePath = Path.Combine(directory.Path, "backend.db");
        settings = new Dictionary<string, string?>
        {
            ["Backend:TitleId"] = TitleId,
            ["Backend:Storage:Provider"] = postgresConnectionString is null ? "sqlite" : "postgres",
            ["Backend:Storage:SqlitePath"] = DatabasePath,
            ["Backend:Storage:PostgresConnectionString"] = postgresConnectionString,
            ["Backend:Identity:SigningKey"] = SigningKey,
            ["Backend:Identity:DeviceIdKey"] = DeviceIdKey,
            ["Backend:Store:ReceiptKey"] = ReceiptKey,
            ["Backend:Limits:LoginPermitLimit"] = "1000",
            ["Backend:Limits:DeviceLoginPermitLimit"] = "1000",
            ["Backend:Limits:SignInPermitLimit"] = "1000",
            ["Backend:LogFormat"] = "text",
        };
        // Applied last, so a test's values win over the defaults. DatabasePath does not follow: it
        // stays the path in this factory's own directory even when extra sets another SqlitePath.
        foreach (var (key, value) in extra ?? new Dictionary<string, string?>())
            settings[key] = value;
    }

    public TestClock Clock { get; } = new();

    /// <summary>The PostgreSQL connection string, or null on SQLite.</summary>
    public string? PostgresConnectionString => settings["Backend:Storage:PostgresConnectionString"];

    public LogCapture Logs { get; } = new();

    public string DatabasePath { get; }

    public string DirectoryPath => directory.Path;

    /// <summary>
    /// Each caller has its own client and Ticket, so callers from one factory can act as different
    /// players.
    /// </summary>
    public ApiCaller Caller() => new(CreateClient());

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (var (key, value) in settings)
            builder.UseSetting(key, value);
        builder.ConfigureServices(services => services.AddSingleton<TimeProvider>(Clock));
        builder.ConfigureLogging(logging =>
        {
            logging.ClearProviders();
            logging.AddProvider(Logs);
            logging.SetMinimumLevel(LogLevel.Trace);
        });
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing)
            directory.Dispose();
    }
}

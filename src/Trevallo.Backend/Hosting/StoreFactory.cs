using Trevallo.Backend.Settings;
using Trevallo.Backend.Storage;

namespace Trevallo.Backend.Hosting;

internal static class StoreFactory
{
    public static IBackendStore Create(StorageSettings storage) => storage.Provider.Trim().ToLowerInvariant() switch
    {
        "sqlite" or "" => new SqliteBackendStore(ResolveSqlitePath(storage.SqlitePath)),
        "postgres" or "postgresql" => string.IsNullOrWhiteSpace(storage.PostgresConnectionString)
            ? throw new InvalidOperationException("Backend:Storage:Provider is \"postgres\" but Backend:Storage:PostgresConnectionString is empty.")
            : new PostgresBackendStore(PostgresConnectionString(storage)),
        var other => throw new InvalidOperationException($"Backend:Storage:Provider \"{other}\" is unknown; use \"sqlite\" or \"postgres\"."),
    };

    /// <summary>
    /// The connection string with this instance's pool size: the setting when given, else the string's own
    /// Maximum Pool Size when it names one, else a default that leaves room for several instances.
    /// </summary>
    public static string PostgresConnectionString(StorageSettings storage)
    {
        var builder = new Npgsql.NpgsqlConnectionStringBuilder(storage.PostgresConnectionString);
        var named = System.Text.RegularExpressions.Regex.IsMatch(storage.PostgresConnectionString,
            @"(^|;)\s*max(imum)?\s*pool\s*size\s*=", System.Text.RegularExpressions.RegexOptions.IgnoreCase);
        if (storage.PostgresMaxPoolSize is { } size)
            builder.MaxPoolSize = size;
        else if (!named)
            builder.MaxPoolSize = StorageSettings.DefaultPostgresPoolSize;
        return builder.ConnectionString;
    }

    /// <summary>A relative SQLite path lies in the per-user data folder, so the service never writes into its own install folder.</summary>
    public static string ResolveSqlitePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            path = "trevallo-backend.db";
        if (Path.IsPathRooted(path))
            return path;
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(dataHome) && OperatingSystem.IsLinux()
            ? dataHome
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(root, "Trevallo", "backend", path);
    }
}

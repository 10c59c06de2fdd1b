namespace Trevallo.Backend.Settings;

public sealed class StorageSettings
{
    /// <summary>"sqlite" (default) or "postgres".</summary>
    public string Provider { get; set; } = "sqlite";

    /// <summary>The SQLite file; a relative path lies in the per-user data folder (Trevallo/backend).</summary>
    public string SqlitePath { get; set; } = "trevallo-backend.db";

    /// <summary>An Npgsql connection string, used when <see cref="Provider"/> is "postgres".</summary>
    public string PostgresConnectionString { get; set; } = "";

    /// <summary>
    /// Most PostgreSQL connections this instance opens. Unset: the connection string's Maximum Pool Size
    /// when it names one, else <see cref="DefaultPostgresPoolSize"/>.
    /// </summary>
    public int? PostgresMaxPoolSize { get; set; }

    /// <summary>Small enough that four instances stay inside PostgreSQL's default of 100 connections.</summary>
    public const int DefaultPostgresPoolSize = 20;
}

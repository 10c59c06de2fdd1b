namespace Trevallo.Backend.Tests.Support;

/// <summary>A fact that runs only when a PostgreSQL server is configured, and says why when it is skipped.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresDatabase.ServerConnectionString is null)
            Skip = PostgresDatabase.SkipReason;
    }
}

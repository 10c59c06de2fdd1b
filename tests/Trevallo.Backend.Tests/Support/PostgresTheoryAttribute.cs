namespace Trevallo.Backend.Tests.Support;

/// <summary>A theory that runs only when a PostgreSQL server is configured, and says why when it is skipped.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (PostgresDatabase.ServerConnectionString is null)
            Skip = PostgresDatabase.SkipReason;
    }
}

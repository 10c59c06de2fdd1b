using Microsoft.Data.Sqlite;
using Npgsql;

namespace Trevallo.Backend.Storage;

/// <summary>Failures that mean "the database has no room for this request now", answered 503 with Retry-After rather than 500.</summary>
internal static class StoreBusy
{
    public static bool IsBusy(Exception? error)
    {
        for (var e = error; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                // Class 53, insufficient resources (53300: too many connections), and 57P03, cannot connect now.
                case PostgresException pg when pg.SqlState.StartsWith("53", StringComparison.Ordinal) || pg.SqlState == "57P03":
                    return true;
                // No connection of this instance's pool came free in time.
                case NpgsqlException when e.InnerException is TimeoutException:
                    return true;
                case SqliteException sqlite when sqlite.SqliteErrorCode is 5 or 6: // SQLITE_BUSY, SQLITE_LOCKED
                    return true;
            }
        }
        return false;
    }
}

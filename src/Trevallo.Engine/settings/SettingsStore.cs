using System.Globalization;
using Microsoft.Data.Sqlite;
using Trevallo.Engine.Core;

namespace Trevallo.Engine.Settings;

public enum SettingKind
{
    Int = 0,
    Float = 1,
    String = 2,
}

/// <summary>
/// The key-value settings store: 32-bit integers, 32-bit floats and strings under string keys.
/// Each write reaches SQLite before the call returns (WAL journal, synchronous FULL), so a process
/// killed right after a write loses nothing. Reads are served from a write-through cache.
/// A key holds one kind at a time; reading it as another kind gives the default.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    private static SettingsStore? current;

    private readonly SqliteConnection? connection;
    private readonly Dictionary<string, (SettingKind Kind, string Value)> cache = new(StringComparer.Ordinal);
    private SqliteCommand? upsert;
    private SqliteCommand? delete;
    private SqliteTransaction? batch;
    private int batchDepth;

    static SettingsStore() => StaticState.Register(() =>
    {
        current?.Dispose();
        current = null;
    });

    /// <summary>The store the game uses. A host opens it; before that an in-memory store stands in.</summary>
    public static SettingsStore Current
    {
        get => current ??= InMemory();
        set => current = value;
    }

    public string? FilePath { get; }

    private SettingsStore(string? path)
    {
        FilePath = path;
        if (path is null)
            return;
        connection = OpenOrRecreate(path);
    }

    /// <summary>A store with no file behind it (tools and tests).</summary>
    public static SettingsStore InMemory() => new(null);

    /// <summary>
    /// Opens the store file, creating it when absent. A file that is not a readable database is
    /// set aside as "*.corrupt" with an error in the log, and a new empty store is created.
    /// </summary>
    public static SettingsStore Open(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new SettingsStore(path);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        cache.TryGetValue(key, out var e) && e.Kind == SettingKind.Int
            && int.TryParse(e.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        cache.TryGetValue(key, out var e) && e.Kind == SettingKind.Float
            && float.TryParse(e.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        cache.TryGetValue(key, out var e) && e.Kind == SettingKind.String ? e.Value : defaultValue;

    public void SetInt(string key, int value) =>
        Write(key, SettingKind.Int, value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) =>
        Write(key, SettingKind.Float, value.ToString("R", CultureInfo.InvariantCulture));

    public void SetString(string key, string value) =>
        Write(key, SettingKind.String, value ?? throw new ArgumentNullException(nameof(value)));

    public bool HasKey(string key) => cache.ContainsKey(key);

    /// <summary>
    /// Writes made until the returned scope ends reach the file together, so a process killed on the
    /// way leaves all of them or none. Scopes nest (the outermost one commits); what was written is
    /// committed even when the code inside throws, as each write would have been without the scope.
    /// </summary>
    public IDisposable Batch()
    {
        if (connection is not null && batchDepth == 0)
        {
            try
            {
                batch = connection.BeginTransaction();
            }
            catch (SqliteException ex)
            {
                Log.Error($"Settings: could not begin a batch of writes in {FilePath} ({ex.Message}); each write goes on its own.");
            }
        }
        batchDepth++;
        return new BatchScope(this);
    }

    private void EndBatch()
    {
        if (--batchDepth > 0 || batch is null)
            return;
        var ending = batch;
        batch = null;
        try
        {
            ending.Commit();
        }
        catch (SqliteException ex)
        {
            Log.Error($"Settings: could not write a batch of values to {FilePath} ({ex.Message}).");
        }
        finally
        {
            ending.Dispose();
        }
    }

    private sealed class BatchScope(SettingsStore store) : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            if (ended)
                return;
            ended = true;
            store.EndBatch();
        }
    }

    /// <summary>The kind the key currently holds, or null when absent.</summary>
    public SettingKind? KindOf(string key) => cache.TryGetValue(key, out var e) ? e.Kind : null;

    public IReadOnlyCollection<string> Keys => cache.Keys;

    public void DeleteKey(string key)
    {
        if (!cache.Remove(key) || connection is null)
            return;
        delete ??= Prepare("DELETE FROM settings WHERE key = $key");
        delete.Parameters["$key"].Value = key;
        Execute(delete, $"delete \"{key}\"");
    }

    public void DeleteAll()
    {
        cache.Clear();
        if (connection is null)
            return;
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "DELETE FROM settings";
        Execute(cmd, "delete every key");
    }

    public void Dispose()
    {
        batchDepth = 1;
        EndBatch();
        upsert?.Dispose();
        delete?.Dispose();
        connection?.Dispose();
        if (ReferenceEquals(current, this))
            current = null;
    }

    private void Write(string key, SettingKind kind, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (cache.TryGetValue(key, out var old) && old.Kind == kind && old.Value == text)
            return;
        cache[key] = (kind, text);
        if (connection is null)
            return;
        upsert ??= Prepare(
            "INSERT INTO settings(key, kind, value) VALUES($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        upsert.Parameters["$key"].Value = key;
        upsert.Parameters["$kind"].Value = (int)kind;
        upsert.Parameters["$value"].Value = text;
        Execute(upsert, $"write \"{key}\"");
    }

    /// <summary>A failed write (disk full, file gone) is logged; the value stays readable for this run.</summary>
    private void Execute(SqliteCommand command, string what)
    {
        try
        {
            command.Transaction = batch;
            command.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            Log.Error($"Settings: could not {what} in {FilePath} ({ex.Message}).");
        }
    }

    private SqliteCommand Prepare(string sql)
    {
        var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.Add("$key", SqliteType.Text);
        if (sql.Contains("$kind", StringComparison.Ordinal))
        {
            cmd.Parameters.Add("$kind", SqliteType.Integer);
            cmd.Parameters.Add("$value", SqliteType.Text);
        }
        cmd.Prepare();
        return cmd;
    }

    private void Load(SqliteConnection from)
    {
        using var cmd = from.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM settings";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var kind = reader.GetInt32(1);
            if (kind is < 0 or > 2)
            {
                Log.Warning($"Settings: key \"{reader.GetString(0)}\" has an unknown kind {kind}; it is ignored.");
                continue;
            }
            cache[reader.GetString(0)] = ((SettingKind)kind, reader.IsDBNull(2) ? "" : reader.GetString(2));
        }
    }

    /// <summary>Opens and reads the store; a file that cannot be opened or read to the end is set aside and replaced.</summary>
    private SqliteConnection OpenOrRecreate(string path)
    {
        SqliteConnection? opened = null;
        try
        {
            opened = OpenAndPrepare(path);
            Load(opened);
            return opened;
        }
        catch (SqliteException ex)
        {
            opened?.Dispose();
            cache.Clear();
            var aside = path + ".corrupt";
            Log.Error($"Settings: the store at {path} cannot be read ({ex.Message}); it is kept as {aside} and a new store is created.");
            SqliteConnection.ClearAllPools();
            foreach (var suffix in new[] { "", "-wal", "-shm" })
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, aside + suffix, overwrite: true);
            }
            return OpenAndPrepare(path);
        }
    }

    private static SqliteConnection OpenAndPrepare(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText =
                "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; " +
                "CREATE TABLE IF NOT EXISTS settings(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT); " +
                "SELECT count(*) FROM settings;";
            cmd.ExecuteScalar();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }
}

/*
 * Checks that SettingsStore keeps typed values in its file across reopening, corruption, a killed
 * process and nested batches. Most tests write through one store, dispose it and open a second on
 * the same path, so that what they read must have come from disk. The kill test runs
 * SettingsWriterProcess as a child instead, and the batch test looks at the file through a
 * separate SQLite connection while the store is still open.
 */
using System.Diagnostics;

namespace Trevallo.Engine.Tests.Settings;

// In the host collection: the log sinks it watches are reset whenever a host starts.
[Collection("Host")]
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share a directory.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "trevallo-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsStoreTests() => Directory.CreateDirectory(dir);

    private string FilePath => Path.Combine(dir, "settings.db");

    public void Dispose()
    {
        // Pooled connections can hold the database file open after they are closed, and on Windows
        // that would make the delete fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Each_kind_round_trips_and_survives_reopening()
    {
        using (var store = SettingsStore.Open(FilePath))
        {
            store.SetInt("INT", int.MinValue);
            store.SetFloat("FLOAT", 0.1f);
            // The smallest positive float turns to zero under any rounding, so it shows that the
            // exact value is stored.
            store.SetFloat("TINY", float.Epsilon);
            store.SetString("TEXT", "Ünïcode ♠ \"quoted\"\n2nd line");
            store.SetString("EMPTY", "");
        }
        using var reopened = SettingsStore.Open(FilePath);
        Assert.Equal(int.MinValue, reopened.GetInt("INT"));
        Assert.Equal(0.1f, reopened.GetFloat("FLOAT"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("TINY"));
        Assert.Equal("Ünïcode ♠ \"quoted\"\n2nd line", reopened.GetString("TEXT"));
        Assert.True(reopened.HasKey("EMPTY"));
        Assert.Equal("", reopened.GetString("EMPTY", "default"));
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_kind_give_the_default()
    {
        using var store = SettingsStore.InMemory();
        Assert.Equal(7, store.GetInt("NONE", 7));
        Assert.Equal(1.5f, store.GetFloat("NONE", 1.5f));
        Assert.Equal("d", store.GetString("NONE", "d"));
        Assert.False(store.HasKey("NONE"));

        store.SetString("MIXED", "12");
        // The text "12" is not converted to a number: the kind must match. The SetInt below then
        // replaces both value and kind, so the string read falls back in turn.
        Assert.Equal(-1, store.GetInt("MIXED", -1));
        Assert.Equal(SettingKind.String, store.KindOf("MIXED"));
        store.SetInt("MIXED", 12);
        Assert.Equal("none", store.GetString("MIXED", "none"));
        Assert.Equal(12, store.GetInt("MIXED"));
        Assert.Null(store.KindOf("NONE"));
    }

    [Fact]
    public void Deletions_are_durable()
    {
        using (var store = SettingsStore.Open(FilePath))
        {
            store.SetInt("A", 1);
            store.SetInt("B", 2);
            store.SetInt("C", 3);
            store.DeleteKey("A");
        }
        using (var store = SettingsStore.Open(FilePath))
        {
            Assert.False(store.HasKey("A"));
            Assert.Equal(2, store.GetInt("B"));
            store.DeleteAll();
        }
        using var last = SettingsStore.Open(FilePath);
        Assert.Empty(last.Keys);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("foreign table")]
    public void A_corrupt_file_is_set_aside_with_an_error_and_a_new_store_works(string damage)
    {
        if (damage == "garbage")
        {
            var garbage = new byte[4096];
            // The fixed seed yields the same bytes in each run, so a failure can be repeated.
            new Random(1).NextBytes(garbage);
            File.WriteAllBytes(FilePath, garbage);
        }
        else
        {
            // A readable database whose settings table is not ours.
            using var foreign = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={FilePath};Pooling=False");
            foreign.Open();
            using var cmd = foreign.CreateCommand();
            // The file is valid SQLite and has a table of the expected name, but without the key
            // and value columns, so the trouble shows only when the table is used.
            cmd.CommandText = "CREATE TABLE settings(name TEXT); INSERT INTO settings VALUES('x');";
            cmd.ExecuteNonQuery();
        }
        // The foreign connection is unpooled and its scope has ended, so the file is complete and
        // closed when it is read.
        var original = File.ReadAllBytes(FilePath);
        var errors = new List<string>();
        Action<LogLevel, string> sink = (level, message) =>
        {
            if (level == LogLevel.Error)
                errors.Add(message);
        };
        Log.AddSink(sink);
        try
        {
            using (var store = SettingsStore.Open(FilePath))
            {
                Assert.Empty(store.Keys);
                store.SetInt("AFTER", 1);
            }
            Assert.Contains(errors, e => e.Contains(FilePath + ".corrupt", StringComparison.Ordinal));
            // Kept for inspection (a database only gains its journal mode on the way).
            if (damage == "garbage")
                Assert.Equal(original, File.ReadAllBytes(FilePath + ".corrupt"));
            else
                Assert.True(new FileInfo(FilePath + ".corrupt").Length >= original.Length);
            // Reopening shows that the replacement store was really written to the old path and
            // isn't itself set aside.
            using var reopened = SettingsStore.Open(FilePath);
            Assert.Equal(1, reopened.GetInt("AFTER"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public async Task A_process_killed_right_after_its_writes_loses_none_of_them_and_keeps_none_of_an_unfinished_batch()
    {
        const int count = 50;
        var assembly = typeof(SettingsWriterProcess).Assembly.Location;
        // The dotnet command line sets this variable for processes it starts; when it is unset or
        // empty, dotnet is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } hostPath ? hostPath : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With exec, dotnet runs the test assembly's own Main, which receives the three arguments
        // after the assembly path. ArgumentList quotes each one, so a temp path with spaces stays
        // whole.
        foreach (var arg in new[] { "exec", assembly, SettingsWriterProcess.Verb, FilePath, count.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);

        using var child = Process.Start(start)!;
        string? line;
        try
        {
            // The child prints this line only after its last batch write, so reading it means that
            // every write was made. A child that exits early gives null, and one that hangs is cut
            // off by the timeout.
            line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2));
        }
        finally
        {
            // The child sleeps forever, so it must be killed on the timeout path too; waiting for
            // its exit makes sure it is gone before the file is opened here.
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();
        }
        if (line != SettingsWriterProcess.DoneLine)
            Assert.Fail($"The writer said \"{line}\"; its errors: {await child.StandardError.ReadToEndAsync()}");

        using var store = SettingsStore.Open(FilePath);
        // LAST is written after the loop, and the loop below then checks each of the 150 values
        // before it.
        Assert.Equal(count, store.GetInt("LAST"));
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(i, store.GetInt($"INT_{i}"));
            Assert.Equal(i + 0.25f, store.GetFloat($"FLOAT_{i}"));
            Assert.Equal($"value {i} é", store.GetString($"STRING_{i}"));
        }
        // The child never ended this batch, so its two writes were uncommitted when it died.
        Assert.False(store.HasKey("BATCH_FIRST"));
        Assert.False(store.HasKey("BATCH_SECOND"));
    }

    [Fact]
    public void A_batch_reaches_the_file_when_its_outermost_scope_ends_even_when_the_code_inside_throws()
    {
        using (var store = SettingsStore.Open(FilePath))
        {
            // Kept in a variable instead of a using, so that the file can be checked after the
            // inner scope has ended and before the outer one does.
            var outer = store.Batch();
            using (store.Batch())
                store.SetInt("A", 1);
            // The store reads its own pending write, while the other connection sees nothing yet.
            Assert.Equal(1, store.GetInt("A"));
            Assert.Null(ReadFromFile("A"));
            outer.Dispose();
            Assert.Equal("1", ReadFromFile("A"));

            void FailInside()
            {
                using (store.Batch())
                {
                    store.SetString("B", "kept");
                    store.DeleteKey("A");
                    throw new InvalidOperationException("a failure inside the batch");
                }
            }
            // The using disposes the batch as the exception leaves, which commits both the write
            // and the deletion instead of rolling them back.
            Assert.Throws<InvalidOperationException>(FailInside);
            Assert.Equal("kept", ReadFromFile("B"));
            Assert.Null(ReadFromFile("A"));
        }
        using var reopened = SettingsStore.Open(FilePath);
        Assert.Equal("kept", reopened.GetString("B"));
        Assert.False(reopened.HasKey("A"));
    }

    // What another connection sees: only what was committed.
    private string? ReadFromFile(string key)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={FilePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT value FROM settings WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        // A missing row gives null, and so would a value that isn't text; the store's integers
        // come back as text such as "1".
        return cmd.ExecuteScalar() as string;
    }
}

/*
 * Writes through the global Log into a FileLog in a temporary directory, then checks the files
 * left on disk. One test overruns the size cap within a single run, the other opens the log
 * repeatedly. Both dispose the log before reading, so the files are complete by then.
 */
using System.Globalization;

namespace Trevallo.Tests.Shell;

[Collection("Host")]
public sealed class FileLogTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string dir = Directory.CreateTempSubdirectory("trevallo-log-").FullName;

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_log_is_rotated_at_its_cap_and_only_the_newest_earlier_files_are_kept()
    {
        var path = Path.Combine(dir, "trevallo.log");
        File.WriteAllText(path, "the previous run\n");
        using (var log = FileLog.Open(path, maxBytes: 4096, keptFiles: 2)!)
        {
            // A retry loop gone wrong: far more lines than the cap allows.
            for (var i = 0; i < 2000; i++)
            {
                // Each message is 54 characters, so 2000 of them come to at least 108,000 bytes,
                // against 3 files of 4096 bytes.
                Log.Info("line " + i.ToString("D5", CultureInfo.InvariantCulture) + " of a failing login that keeps being retried");
                if (i % 60 == 0)
                    host.Step();
            }
        }

        // The file from the previous run has been pushed out too; if its text were still there,
        // the number parsing below would fail.
        Assert.Equal(["trevallo.log", "trevallo.log.1", "trevallo.log.2"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        foreach (var file in Directory.GetFiles(dir))
            Assert.InRange(new FileInfo(file).Length, 1, 4096);
        // The three files hold the newest lines, in order, with none missing between them.
        var lines = new[] { path + ".2", path + ".1", path }.SelectMany(File.ReadAllLines).ToArray();
        var numbers = lines.Select(l => int.Parse(System.Text.RegularExpressions.Regex.Match(l, @"line (\d{5})").Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(1999, numbers[^1]);
        // Consecutive numbers ending at 1999 show that rotation lost no line between files; how
        // many lines survive is left open.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.All(lines, l => Assert.StartsWith(DeviceClock.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), l, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_start_begins_a_new_file_and_keeps_the_earlier_runs()
    {
        var path = Path.Combine(dir, "trevallo.log");
        // Five starts with three kept files leave run 4 in the current file and runs 3, 2 and 1 in
        // .1 to .3, while run 0 is dropped. The log is disposed at the end of each pass, before
        // the next one opens the same path.
        for (var run = 0; run < 5; run++)
        {
            using var log = FileLog.Open(path, maxBytes: 4096, keptFiles: 3)!;
            Log.Info("run " + run.ToString(CultureInfo.InvariantCulture));
        }

        Assert.EndsWith("run 4", File.ReadAllText(path).Trim(), StringComparison.Ordinal);
        Assert.EndsWith("run 3", File.ReadAllText(path + ".1").Trim(), StringComparison.Ordinal);
        Assert.EndsWith("run 1", File.ReadAllText(path + ".3").Trim(), StringComparison.Ordinal);
        Assert.False(File.Exists(path + ".4"));
    }
}

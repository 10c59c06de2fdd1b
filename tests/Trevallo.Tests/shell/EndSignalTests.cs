/*
 * Runs the built game as a separate process and judges it from outside, by its log, its exit code
 * and the two databases it leaves behind. The tests and the process share one data directory: the
 * first test seeds settings there, Start passes its path on the command line, and the log in it
 * tells WaitFor when to go on. Input and signals go through the xdotool and kill commands. The
 * databases are read only once the process has exited.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Trevallo.Backend.Hosting;

namespace Trevallo.Tests.Shell;

/// <summary>
/// The real game under the virtual screen, driven with real input (xdotool), ended with SIGTERM in
/// the middle of a hand: it closes as through the window's close button, with the hand settled (a
/// choice was made) or its stake returned (none was), and the next start finds that balance.
/// </summary>
[Collection("Host")]
public sealed partial class EndSignalTests : IDisposable
{
    private const double Balance = 1000;
    private const double Ante = 10;

    /// <summary>
    /// Only the path is chosen here, with a random part so that runs do not share data. The hand
    /// test creates the directory itself, while the start-up test leaves that to the game.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "trevallo-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // A directory that was never created raises DirectoryNotFoundException, which is an
            // IOException, so it ends in the catch below and does not hide the test's own result.
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [SignalTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void SIGTERM_during_a_hand_ends_the_game_with_the_hand_settled_or_its_stake_returned(bool played)
    {
        Directory.CreateDirectory(dataDir);
        // The store is closed at the end of this block, before the game starts and opens the same
        // file.
        using (var store = SettingsStore.Open(Path.Combine(dataDir, "settings.db")))
        {
            store.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
            // The free bonus was just collected: its offer does not cover the table.
            store.SetString(PlayerPrefKeys.FREE_COINS_TIMESTAMP, ValueText.Write(DeviceClock.Now));
            store.SetString(PlayerPrefKeys.MONEY, ValueText.Write(Balance));
            store.SetString(PlayerPrefKeys.ANTE_BET, ValueText.Write(Ante));
            store.SetFloat(GameSpeed.SpeedKey, 1f);
        }

        using var game = Start();
        var log = Path.Combine(dataDir, "trevallo.log");
        WaitFor(() => File.Exists(log) && Read(log).Contains("Trevallo starting", StringComparison.Ordinal), 30, "the game to start", log);
        var window = WaitForWindow(game);

        // The lobby's "TAKE A SEAT" lies 255 of the 1100 canvas units below the centre of a 1280×720 window.
        Thread.Sleep(8000);
        // Integer arithmetic: 255 * 720 / 1100 is 166, so the pointer goes to y = 360 + 166 = 526,
        // with x = 640 at the middle of the window.
        Xdotool("mousemove", "--window", window, "640", (360 + 255 * 720 / 1100).ToString(CultureInfo.InvariantCulture));
        Xdotool("mousedown", "1");
        Thread.Sleep(150);
        Xdotool("mouseup", "1");
        Thread.Sleep(3000);
        Xdotool("key", "--window", window, "space");
        // The rack folds, the cards are dealt and turned: Play and Fold are up well within this.
        Thread.Sleep(4000);
        // Playing adds a second stake equal to the ante, so 20 is at risk instead of 10.
        if (played)
        {
            Xdotool("key", "--window", window, "p");
            Thread.Sleep(200);
        }
        // Without this check, a game that had ended on its own could be mistaken for one closed by
        // the signal.
        Assert.False(game.HasExited, "the game ended before the signal: " + Read(log));
        Kill(game.Id);
        Assert.True(game.WaitForExit(15_000), "the game was still running 15 s after SIGTERM");
        Assert.Equal(0, game.ExitCode);

        var text = Read(log);
        Assert.Contains("Closed on SIGTERM.", text, StringComparison.Ordinal);
        Assert.Contains("Trevallo closed.", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Chip ledger", text, StringComparison.Ordinal);
        double expected;
        if (played)
        {
            // The test does not fix the cards, so the payout is taken from the log and the balance
            // is worked out from it. With 40 paid, 1000 - 20 + 40 gives 1020, which the logged
            // balance must match.
            var settled = SettledLine().Match(text);
            Assert.True(settled.Success, "no settled hand in the log: " + text);
            var paid = double.Parse(settled.Groups["paid"].Value, CultureInfo.InvariantCulture);
            Assert.Equal(2 * Ante, double.Parse(settled.Groups["staked"].Value, CultureInfo.InvariantCulture));
            expected = Balance - 2 * Ante + paid;
            Assert.Equal(expected, double.Parse(settled.Groups["balance"].Value, CultureInfo.InvariantCulture));
        }
        else
        {
            Assert.Contains("The unsettled hand's stake of 10 is returned.", text, StringComparison.Ordinal);
            // The ante of 10 was taken and given back, so the balance is the seeded 1000 again.
            expected = Balance;
        }

        // The next start reads this.
        using var reopened = SettingsStore.Open(Path.Combine(dataDir, "settings.db"));
        Assert.Equal(ValueText.Write(expected), reopened.GetString(PlayerPrefKeys.MONEY));
        // The hand counts as played in both cases, even when its stake was returned.
        Assert.Equal(1, reopened.GetInt(PlayerPrefKeys.PLAYED_HANDS));

        // The close path sent that balance to the built-in back-end before it stopped.
        Assert.Equal(ValueText.Write(expected), CloudSaveMoney());
    }

    /// <summary>
    /// A signal while the game starts: before the window opens, and once the built-in back-end
    /// listens (whose own host once took the signal for itself and left the game running).
    /// </summary>
    [SignalTheory]
    [InlineData("Trevallo starting")]
    [InlineData("The cloud back-end runs inside the game")]
    public void SIGTERM_while_the_game_starts_closes_it(string moment)
    {
        using var game = Start();
        var log = Path.Combine(dataDir, "trevallo.log");
        try
        {
            WaitFor(() => File.Exists(log) && Read(log).Contains(moment, StringComparison.Ordinal), 30, moment, log);
            Kill(game.Id);
            Assert.True(game.WaitForExit(15_000), "the game was still running 15 s after SIGTERM: " + Read(log));
            Assert.Equal(0, game.ExitCode);
            var text = Read(log);
            Assert.Contains("Closed on SIGTERM.", text, StringComparison.Ordinal);
            Assert.Contains("Trevallo closed.", text, StringComparison.Ordinal);
        }
        finally
        {
            // A failed wait or assertion can leave the game running; it is killed with its child
            // processes so that it does not outlive the test.
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
        }
    }

    /// <summary>The balance in the save the built-in back-end holds.</summary>
    private string? CloudSaveMoney()
    {
        var database = Path.Combine(dataDir, BackendServer.DatabaseFileName);
        // Read-only mode makes a missing database an error instead of creating an empty one. With
        // pooling off, disposing the connection closes the file before Dispose deletes the
        // directory.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT data_value FROM user_data WHERE data_key = 'SaveData'";
        var save = command.ExecuteScalar() as string;
        // A save without a balance gives null, so the caller's comparison fails there with a clear
        // difference.
        return PlayfabDictionarySerializer.DeserializeJson(save).TryGetValue(PlayerPrefKeys.MONEY, out var money) ? money : null;
    }

    /// <summary>
    /// The balance group also accepts dots, so it first takes the full stop that ends the sentence
    /// and then gives it back to the final \. of the pattern: "balance 1020." yields 1020.
    /// </summary>
    [GeneratedRegex(@"Hand settled: \w+, staked (?<staked>[0-9.]+), paid (?<paid>[0-9.]+), balance (?<balance>[0-9.]+)\.")]
    private static partial Regex SettledLine();

    private Process Start()
    {
        // Climbs from the test's output directory to the one holding the solution file.
        // BaseDirectory ends with a separator, and without the trim the first GetDirectoryName
        // would remove only that.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Trevallo.slnx")))
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar))!;
        // The game is taken from the same build configuration as the tests, so it must have been
        // built in that configuration.
        var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        var game = Path.Combine(root, "src", "Trevallo", "bin", configuration, "net10.0", "trevallo.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { game, "--data-dir", dataDir, "--window", "1280x720" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start)!;
        // The output is read and thrown away. Both streams are redirected, and a pipe that nobody
        // empties would fill up and block the game.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static string WaitForWindow(Process game)
    {
        // A hundred tries with 200 ms between them allow at least 20 seconds. xdotool prints one
        // window id per line, and the last one is used.
        for (var i = 0; i < 100; i++)
        {
            var found = Run("xdotool", "search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Trim();
            if (found.Length > 0)
                return found.Split('\n')[^1].Trim();
            Thread.Sleep(200);
        }
        throw new TimeoutException("The game's window did not appear.");
    }

    private static void Xdotool(params string[] args) => Run("xdotool", args);

    private static void Kill(int pid) => Run("kill", "-TERM", pid.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The exit code is not checked: a search that finds no window just returns empty text, which
    /// WaitForWindow takes as "not yet". Output is read to its end before waiting, so a full output
    /// pipe cannot stall the command.
    /// </summary>
    private static string Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    private static string Read(string path)
    {
        // The game may still have the log open for writing, so this reader has to share write and
        // delete access or the open could fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static void WaitFor(Func<bool> condition, int seconds, string what, string log)
    {
        // The condition is tried before the time is looked at, so it is tested at least once even
        // if the limit is tiny.
        var until = Stopwatch.StartNew();
        while (!condition())
        {
            if (until.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"Waited {seconds} s for {what}. Log: {(File.Exists(log) ? Read(log) : "none")}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Runs only with a display and xdotool to drive the window; skipped, saying why, otherwise.</summary>
    private sealed class SignalTheoryAttribute : TheoryAttribute
    {
        public SignalTheoryAttribute()
        {
            // A null Skip lets the theory run; a text skips it and is shown as the reason.
            if (!OperatingSystem.IsLinux())
                Skip = "SIGTERM is a POSIX signal; this runs on Linux.";
            else
                Skip = XdotoolFactAttribute.Missing;
        }
    }
}

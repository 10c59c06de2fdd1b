using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Trevallo.Backend.Hosting;
using Xunit.Abstractions;

namespace Trevallo.Tests.Cloud;

/// <summary>
/// The real game, with its built-in back-end, killed outright (SIGKILL) at random moments of its
/// hands and started again, many times over on one data directory. The table is driven the way a
/// player does it, through the window: a click on "TAKE A SEAT", then Space to deal and P or F,
/// sent by xdotool to the game's window on the virtual screen.
/// </summary>
[Collection("Host")]
public sealed class KillTests(ITestOutputHelper output) : IDisposable
{
    private const double Ante = 10;

    /// <summary>The most one hand can move the balance either way with only an Ante of 10 (and Play): all lost, or every bonus won.</summary>
    private const double MostLost = 2 * Ante;
    private const double MostWon = 7 * Ante;

    /// <summary>
    /// The balance before a hand is read from outside while keys are in flight, so a Play sent just
    /// before the deal was seen may already have been taken: the reading may be one Ante off.
    /// </summary>
    private const double ReadingSlack = Ante;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string dir = Directory.CreateTempSubdirectory("trevallo-kill-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // Left to the system's temp cleaning.
        }
    }

    [KillFact]
    public void Killed_at_random_moments_of_its_hands_the_game_loses_at_most_the_hand_in_play_and_never_makes_money()
    {
        var runs = int.TryParse(Environment.GetEnvironmentVariable("TREVALLO_KILL_RUNS"), CultureInfo.InvariantCulture, out var n) ? n : 50;
        var seed = Environment.TickCount;
        // Each game gets a virtual screen of its own, so several can be driven side by side.
        var workers = !KillFactAttribute.HasXvfb ? 1
            : int.TryParse(Environment.GetEnvironmentVariable("TREVALLO_KILL_SCREENS"), CultureInfo.InvariantCulture, out var w) ? Math.Clamp(w, 1, 8)
            : Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        output.WriteLine($"{runs} kills on {workers} screens, seed {seed}");
        var clock = Stopwatch.StartNew();
        var screens = new List<VirtualScreen>();
        try
        {
            var players = new List<Player>();
            for (var i = 0; i < workers; i++)
            {
                var display = KillFactAttribute.HasXvfb ? StartScreen(screens) : Environment.GetEnvironmentVariable("DISPLAY")!;
                var data = Path.Combine(dir, "device" + i.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(data);
                players.Add(new Player(data, display, new Random(seed + i), Say));
            }
            var share = runs / workers;
            var tasks = players.Select((p, w) => Task.Run(() => p.Run(share + (w < runs % workers ? 1 : 0)))).ToArray();
            Task.WaitAll(tasks);
        }
        finally
        {
            foreach (var screen in screens)
                screen.Dispose();
        }
        output.WriteLine($"{runs} kills in {clock.Elapsed.TotalSeconds:0} s");
    }

    private void Say(string line)
    {
        lock (dir)
            output.WriteLine(line);
    }

    private static string StartScreen(List<VirtualScreen> screens)
    {
        var screen = VirtualScreen.Start();
        screens.Add(screen);
        return screen.Display;
    }

    /// <summary>One player on one data directory and one screen, killing and restarting the game.</summary>
    private sealed class Player(string dir, string display, Random random, Action<string> say)
    {
        public void Run(int runs)
        {
            Seed();
            var local = 5000.0;
            var clock = Stopwatch.StartNew();
            for (var run = 0; run < runs; run++)
            {
                using var game = Launch();
                WaitForLog(game, "Successfully downloaded the cloud save.", "No data was found on the playfab server.");
                Assert.False(LogHas("Conflict found"), $"{display} run {run}: the restart asked the player to settle a conflict");

                // The restart changed nothing here, and what the kill kept from the cloud reaches it now.
                Assert.Equal(local, LocalMoney());
                if (run > 0)
                    WaitFor(game, () => CloudMoney() == local, $"{display} run {run}: the cloud balance {CloudMoney()} does not come to the local {local}");

                var before = TakeASeatAndDeal(game);
                // Now and then a hand is played to its end first.
                if (random.Next(4) == 0)
                    before = DealWhenReady(game, random.Next(4) == 0 ? "f" : "p");
                // The hand in play: the player acts from some moment on, the kill comes at another.
                var killAt = random.NextDouble() * 2.5;
                var actFrom = random.NextDouble() * 1.5;
                var action = random.Next(4) == 0 ? "f" : "p";
                var dealt = Stopwatch.StartNew();
                while (dealt.Elapsed.TotalSeconds < killAt)
                {
                    if (dealt.Elapsed.TotalSeconds >= actFrom)
                        Xdotool("key", action);
                    Sleep(Math.Min(0.1, killAt - dealt.Elapsed.TotalSeconds));
                }
                game.Kill();
                game.WaitForExit();

                var kept = LocalMoney();
                say($"{display} run {run}: {before} before the hand, {kept} after the kill at {killAt:0.00} s (cloud {CloudMoney()}), {clock.Elapsed.TotalSeconds:0.0} s");
                Assert.InRange(kept, before - MostLost - ReadingSlack, before + MostWon + ReadingSlack);
                Assert.Equal(0, Math.IEEERemainder(kept, Ante), 6);
                local = kept;
            }

            // One last start: everything kept reaches the cloud.
            using (var game = Launch())
            {
                WaitForLog(game, "Successfully downloaded the cloud save.", "No data was found on the playfab server.");
                Assert.Equal(local, LocalMoney());
                WaitFor(game, () => CloudMoney() == local, $"{display}: the cloud balance does not come to the local one after the last kill");
                game.Kill();
                game.WaitForExit();
            }
        }

        /// <summary>A regular player with chips and an Ante on the table, at the fastest game speed.</summary>
        private void Seed()
        {
            using var store = SettingsStore.Open(Path.Combine(dir, HeadlessHost.SettingsFileName));
            store.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
            store.SetInt(PlayerPrefKeys.TUTORIAL_BAD_HAND_COMPLETED, 1);
            store.SetInt(PlayerPrefKeys.TUTORIAL_ANTE_BONUS_COMPLETED, 1);
            store.SetInt(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED, 1);
            store.SetString(PlayerPrefKeys.MONEY, "5000");
            store.SetString(PlayerPrefKeys.ANTE_BET, ValueText.Write(Ante));
            store.SetInt(PlayerPrefKeys.AUTO_REBET_ON, 1);
            store.SetFloat(GameSpeed.SpeedKey, GameSpeed.TypeAndMultiplier[GameSpeed.SpeedType.SuperFast]);
            // No pop-up may stop the hands: the rate-us prompt was seen, and the next level is far off.
            store.SetInt(PlayerPrefKeys.REVIEW_PROMPTED_SHOWED, 1);
            // The free bonus was just collected: its offer waits two hours.
            store.SetString(PlayerPrefKeys.FREE_COINS_TIMESTAMP, ValueText.Write(DeviceClock.Now));
            const double level = 30;
            store.SetString(PlayerPrefKeys.CURRENT_LEVEL, ValueText.Write(level));
            store.SetString(PlayerPrefKeys.REWARDED_LEVEL, ValueText.Write(level));
            store.SetString(PlayerPrefKeys.XP, ValueText.Write(LevelData.GetTotalXPForLevel(level)));
            Assert.True(LevelData.GetTotalXPForLevel(level + 1) - LevelData.GetTotalXPForLevel(level) > 200 * MostLost, "a level-up could stop the hands");
        }

        private Process Launch()
        {
            // The log of this run only: the previous run's lines must not answer for it.
            File.Delete(Path.Combine(dir, "trevallo.log"));
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "trevallo.dll"));
            foreach (var arg in new[] { "--data-dir", dir, "--window", "1600x900" })
                start.ArgumentList.Add(arg);
            start.Environment["DISPLAY"] = display;
            var game = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            return game;
        }

        /// <summary>From the lobby to the table and the first deal; the balance before that deal.</summary>
        private double TakeASeatAndDeal(Process game)
        {
            var clock = Stopwatch.StartNew();
            var hands = PlayedHands();
            while (clock.Elapsed < Patience)
            {
                Check(game);
                // The lobby's play button, at the middle of the window and a little below; then the deal key.
                Xdotool("mousemove", "800", "656", "mousedown", "1");
                Sleep(0.05);
                Xdotool("mouseup", "1");
                for (var i = 0; i < 4; i++)
                {
                    Press("space", after: 0.1);
                    if (PlayedHands() > hands)
                        return MoneyBeforeTheDeal();
                }
            }
            throw new TimeoutException("No hand was dealt at the table.");
        }

        /// <summary>Plays the hand in play to its end with the given key, then deals the next; the balance before that deal.</summary>
        private double DealWhenReady(Process game, string action)
        {
            var hands = PlayedHands();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < Patience)
            {
                Check(game);
                Press(action, after: 0.05);
                Press("space", after: 0.05);
                if (PlayedHands() > hands)
                    return MoneyBeforeTheDeal();
            }
            // What the screen showed, kept for a person to see why.
            if (TestPictures.KeptFolder is not null)
            {
                using var pictures = TestPictures.For("kill");
                var shot = pictures.PathOf($"no-next-hand-{display.TrimStart(':')}-{Environment.TickCount64}.png");
                Process.Start("import", ["-display", display, "-window", "root", shot])!.WaitForExit();
            }
            throw new TimeoutException("The next hand was not dealt.");
        }

        /// <summary>
        /// A deal has just taken the Ante (and nothing else yet, before the player acts). The hand's
        /// count is stored a moment before its debit, so the reading waits for the balance to settle.
        /// </summary>
        private double MoneyBeforeTheDeal()
        {
            var money = LocalMoney();
            for (var i = 0; i < 10; i++)
            {
                Sleep(0.05);
                var again = LocalMoney();
                if (again == money)
                    break;
                money = again;
            }
            return money + Ante;
        }

        private void Press(string key, double after)
        {
            Sleep(after);
            Xdotool("key", key);
        }

        private void Xdotool(params string[] args)
        {
            var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
            start.Environment["DISPLAY"] = display;
            foreach (var arg in args)
                start.ArgumentList.Add(arg);
            using var tool = Process.Start(start)!;
            tool.WaitForExit();
        }

        private static void Sleep(double seconds)
        {
            if (seconds > 0)
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
        }

        private static void Check(Process game)
        {
            if (game.HasExited)
                throw new InvalidOperationException($"The game ended by itself with exit code {game.ExitCode}.");
        }

        private void WaitForLog(Process game, params string[] lines)
        {
            WaitFor(game, () => lines.Any(LogHas), "the game never logged any of: " + string.Join(" | ", lines));
        }

        private static void WaitFor(Process game, Func<bool> condition, string failure)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                Check(game);
                if (clock.Elapsed > Patience)
                    Assert.Fail(failure);
                Thread.Sleep(50);
            }
        }

        private bool LogHas(string line)
        {
            try
            {
                using var stream = new FileStream(Path.Combine(dir, "trevallo.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(stream);
                return reader.ReadToEnd().Contains(line, StringComparison.Ordinal);
            }
            catch (FileNotFoundException)
            {
                return false;
            }
        }

        private double LocalMoney() =>
            ValueText.TryReadDouble(Query(Path.Combine(dir, HeadlessHost.SettingsFileName), "SELECT value FROM settings WHERE key = 'MONEY'") ?? "", out var money)
                ? money
                : double.NaN;

        private int PlayedHands() =>
            int.TryParse(Query(Path.Combine(dir, HeadlessHost.SettingsFileName), "SELECT value FROM settings WHERE key = 'PLAYED_HANDS'"), CultureInfo.InvariantCulture, out var hands)
                ? hands
                : 0;

        /// <summary>The balance in the save the built-in back-end holds; NaN before the first upload.</summary>
        private double CloudMoney()
        {
            var save = Query(Path.Combine(dir, BackendServer.DatabaseFileName), "SELECT data_value FROM user_data WHERE data_key = 'SaveData'");
            return PlayfabDictionarySerializer.DeserializeJson(save).TryGetValue(PlayerPrefKeys.MONEY, out var text) && ValueText.TryReadDouble(text, out var money)
                ? money
                : double.NaN;
        }

        private static string? Query(string database, string sql)
        {
            if (!File.Exists(database))
                return null;
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            try
            {
                return command.ExecuteScalar() as string;
            }
            catch (SqliteException)
            {
                // The table is not there yet (the back-end's schema comes with its first start).
                return null;
            }
        }
    }
}

/// <summary>The kill test needs a virtual screen (Xvfb, or a display) and xdotool; it is skipped, saying why, without them.</summary>
public sealed class KillFactAttribute : FactAttribute
{
    public KillFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "The kill test drives the game through X11 (xdotool) and runs on Linux only.";
        else if (!HasXvfb && !DisplayFactAttribute.HasDisplay)
            Skip = "Neither Xvfb nor a display: install xvfb (bash scripts/test does) to include the kill test.";
        else if (!XdotoolFactAttribute.OnPath("xdotool"))
            Skip = "xdotool is not installed (apt-get install xdotool; bash scripts/test installs it): the kill test is skipped.";
    }

    public static bool HasXvfb => OperatingSystem.IsLinux() && XdotoolFactAttribute.OnPath("Xvfb");
}

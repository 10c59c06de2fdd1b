/*
 * Takes the pictures of a whole review run from the command line. Run reads the arguments, creates
 * the output folder and owns the temporary data directory, which it deletes when Take returns or
 * throws. Take sets up the game on that directory, opens the window and leaves the screens to
 * ReviewShots. The exit code is 2 for wrong arguments, 1 when the folder or window cannot be had
 * or a part was missed, and 0 otherwise.
 */
using System.Globalization;
using Trevallo.Art;
using Trevallo.Engine.Core;
using Trevallo.Engine.Host;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Settings;
using Trevallo.Scenes;
using Trevallo.Shell;
using Trevallo.Util;

namespace Trevallo.Tools;

/// <summary>
/// <c>trevallo shots DIR [--window WxH]</c>: opens the real window on a fresh player of its own (a
/// temporary data directory, no cloud back-end) and saves a picture of every screen and pop-up
/// into DIR, for a person to review. Ends with one line saying how many pictures were saved; the
/// exit code is 1 when a screen could not be reached.
/// </summary>
public static class ShotsCommand
{
    public const string Usage = "trevallo shots DIR [--window WxH]";

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        string? folder = null;
        int width = 1600, height = 900;
        for (var i = 0; i < args.Count; i++)
        {
            // A missing or unreadable size makes this test fail, and as "--window" cannot be a
            // folder either, it ends in the usage error. A second folder name ends there too.
            if (args[i] == "--window" && i + 1 < args.Count && CommandLine.TryParseSize(args[i + 1], out var w, out var h))
            {
                (width, height) = (w, h);
                // Steps over the size, which would otherwise be read as the folder.
                i++;
            }
            else if (folder is null && !args[i].StartsWith("--", StringComparison.Ordinal))
            {
                folder = args[i];
            }
            else
            {
                Console.Error.WriteLine($"Unknown shots argument \"{args[i]}\"; usage: {Usage}");
                return 2;
            }
        }
        if (folder is null)
        {
            Console.Error.WriteLine($"The shots need a folder to write into; usage: {Usage}");
            return 2;
        }
        folder = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The folder {folder} cannot be created: {e.Message}");
            return 1;
        }

        var data = Directory.CreateTempSubdirectory("trevallo-shots-").FullName;
        try
        {
            return Take(folder, width, height, data, output);
        }
        finally
        {
            // Pooled connections can keep settings.db open after the store is disposed, and on
            // Windows an open file would stop the directory from being deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // Left to the system's temp cleaning.
            }
        }
    }

    private static int Take(string folder, int width, int height, string data, TextWriter output)
    {
        // The data path is set before the log, settings and configuration are opened, so the run
        // works on its own directory. The using declarations are undone in reverse: the window
        // closes first, then the settings, then the log, all before Run deletes the directory.
        MainThread.BindToCurrentThread();
        Application.DataPath = data;
        using var log = FileLog.Open(Path.Combine(data, "trevallo.log"));
        ValueText.MakeProcessDefault();
        using var settings = SettingsStore.Open(Path.Combine(data, "settings.db"));
        SettingsStore.Current = settings;
        // The value is discarded; the property is read only for what its getter does.
        _ = GameAssets.Art;
        GameResources.RegisterAll();
        GameScenes.RegisterAll(GameConfig.Load(AppContext.BaseDirectory, data).Addresses);

        using var window = WindowHost.TryOpen(new WindowHostOptions
        {
            Width = width,
            Height = height,
            Title = "Trevallo — shots",
            EnableAudio = false,
            ScreenshotFolder = folder,
        }, out var failure);
        if (window is null)
        {
            Console.Error.WriteLine("The window could not be opened: " + (failure ?? "no reason given"));
            return 1;
        }
        var shots = new ReviewShots(new WindowDriver(window), folder, output);
        shots.TakeAll();
        // Missed counts parts, so a part that lost three pictures adds one to the number printed.
        var line = shots.Missed.Count == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{shots.Saved.Count} pictures saved in {folder}.")
            : string.Create(CultureInfo.InvariantCulture, $"{shots.Saved.Count} pictures saved in {folder}; {shots.Missed.Count} screens could not be reached.");
        output.WriteLine(line);
        return shots.Missed.Count == 0 ? 0 : 1;
    }
}

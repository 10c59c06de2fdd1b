/*
 * Resolves the regular and bold faces on first use and keeps them until the configuration changes.
 * Both properties call Find under one lock; it tries the configured path, an exact fontconfig
 * match, the known folders and lastly fontconfig's substitute. Open remembers the result for each
 * path. Configure and Reset forget the resolved faces and raise Version, so the next read searches
 * again.
 */
using System.Diagnostics;
using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>
/// Finds the text faces: DejaVu Sans and DejaVu Sans Bold from a configured folder or file, through
/// fontconfig, or in the usual font folders; without any, text uses <see cref="FontFace.Fallback"/>
/// (the window then draws with Raylib's built-in font).
/// </summary>
public static class FontLibrary
{
    private static readonly object gate = new();
    /// <summary>
    /// Null values record files that were missing or unreadable, so they are neither retried nor
    /// logged again. Reached only through Find, which runs while the gate is held.
    /// </summary>
    private static readonly Dictionary<string, FontFace?> loaded = [];
    private static string? configuredRegular;
    private static string? configuredBold;
    private static FontFace? regular;
    private static FontFace? bold;

    static FontLibrary() => StaticState.Register(Reset);

    /// <summary>
    /// Searched in order, and the first folder with a usable file wins. GetFolderPath may give an
    /// empty string, which Find skips.
    /// </summary>
    private static readonly string[] searchFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        "/System/Library/Fonts/Supplemental",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts"),
        Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
    ];

    public static FontFace Regular
    {
        get
        {
            lock (gate)
                return regular ??= Find(configuredRegular, "DejaVu Sans", "DejaVuSans.ttf") ?? FontFace.Fallback;
        }
    }

    public static FontFace Bold
    {
        get
        {
            // Falls back to Regular, which takes the same lock again; that works because a lock
            // can be re-entered by the thread holding it.
            lock (gate)
                return bold ??= Find(configuredBold, "DejaVu Sans:bold", "DejaVuSans-Bold.ttf") ?? Regular;
        }
    }

    public static FontFace Face(bool isBold) => isBold ? Bold : Regular;

    /// <summary>Changes whenever the faces in use change, so cached layouts know to rebuild.</summary>
    public static int Version { get; private set; }

    /// <summary>Uses the given font files (from the configuration) before searching the system.</summary>
    public static void Configure(string? regularPath, string? boldPath)
    {
        lock (gate)
        {
            configuredRegular = regularPath;
            configuredBold = boldPath;
            regular = null;
            bold = null;
            Version++;
        }
    }

    private static FontFace? Find(string? configured, string pattern, string fileName)
    {
        if (!string.IsNullOrEmpty(configured))
        {
            // A folder gets the DejaVu file name added, so /opt/fonts becomes
            // /opt/fonts/DejaVuSans.ttf; anything else is taken as the font file itself.
            var path = Directory.Exists(configured) ? Path.Combine(configured, fileName) : configured;
            if (Open(path) is { } face)
                return face;
            Log.Warning($"Configured font {path} is not usable; searching the system fonts");
        }
        var matched = FontConfigMatch(pattern);
        // fc-match answers with its nearest font even when the wanted one isn't installed, so the
        // file name has to match here. Another font is kept as the last resort below.
        if (matched is not null && Path.GetFileName(matched).Equals(fileName, StringComparison.OrdinalIgnoreCase)
            && Open(matched) is { } viaFontConfig)
            return viaFontConfig;
        foreach (var folder in searchFolders)
        {
            if (string.IsNullOrEmpty(folder))
                continue;
            var path = Path.Combine(folder, fileName);
            if (File.Exists(path) && Open(path) is { } face)
                return face;
        }
        // Without DejaVu, fontconfig's closest TrueType substitute still beats the built-in bitmap font.
        if (matched is not null && matched.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && Open(matched) is { } substitute)
        {
            Log.Warning($"Font {fileName} not found; using {matched}");
            return substitute;
        }
        Log.Warning($"Font {fileName} not found (install fonts-dejavu-core); using the built-in font");
        // The properties turn null into their own fallback: the built-in metrics for regular, the
        // regular face for bold.
        return null;
    }

    private static FontFace? Open(string path)
    {
        if (!loaded.TryGetValue(path, out var face))
            loaded[path] = face = File.Exists(path) ? FontFace.Load(path) : null;
        return face;
    }

    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(info);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // A system without fc-match ends up here through Win32Exception, and Find goes on to
            // the folders.
            return null;
        }
    }

    /// <summary>
    /// Returns early when no path was configured, so Version stays put and cached layouts aren't
    /// rebuilt for nothing.
    /// </summary>
    private static void Reset()
    {
        lock (gate)
        {
            // Faces read from disk stay cached; only the configuration is per host.
            if (configuredRegular is null && configuredBold is null)
                return;
            configuredRegular = null;
            configuredBold = null;
            regular = null;
            bold = null;
            Version++;
        }
    }
}

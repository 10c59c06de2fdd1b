using System.Diagnostics;
using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// The two faces the art uses, DejaVu Sans and DejaVu Sans Bold, found through fontconfig, an
/// explicit folder, or the usual system font folders. Without a font file both fall back to the
/// built-in stroke letters, so painting never fails for want of a font.
/// </summary>
public sealed class ArtFonts
{
    private static readonly string[] searchFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        "/System/Library/Fonts/Supplemental",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts)),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "fonts"),
    ];

    private readonly Lazy<ITypeface> regular;
    private readonly Lazy<ITypeface> bold;

    /// <param name="fontFolder">A folder to look in first (from the configuration); null to search the system.</param>
    public ArtFonts(string? fontFolder = null)
    {
        regular = new Lazy<ITypeface>(() => Load("DejaVu Sans", "DejaVuSans.ttf", fontFolder));
        bold = new Lazy<ITypeface>(() => Load("DejaVu Sans:bold", "DejaVuSans-Bold.ttf", fontFolder));
    }

    /// <summary>Fonts that never touch the file system: the stroke letters only (tests of the fallback).</summary>
    public static ArtFonts StrokeOnly() => new(new StrokeFont());

    private ArtFonts(ITypeface both)
    {
        regular = new Lazy<ITypeface>(() => both);
        bold = new Lazy<ITypeface>(() => both);
    }

    internal ITypeface Regular => regular.Value;

    internal ITypeface Bold => bold.Value;

    /// <summary>True when real font files were found (false means the stroke letters are in use).</summary>
    public bool HasFontFiles => Bold is FontFaceTypeface;

    private static ITypeface Load(string pattern, string fileName, string? folder)
    {
        foreach (var candidate in Candidates(pattern, fileName, folder))
        {
            if (!File.Exists(candidate))
                continue;
            var face = FontFace.Load(candidate);
            if (face is { HasOutlines: true })
                return new FontFaceTypeface(face);
            if (face is not null)
                Log.Warning($"Art: the font '{candidate}' has no glyph outlines; looking further.");
        }
        Log.Warning($"Art: no {fileName} found (fontconfig, the configured folder, the system font folders); drawing text with the built-in stroke letters.");
        return new StrokeFont();
    }

    private static IEnumerable<string> Candidates(string pattern, string fileName, string? folder)
    {
        if (!string.IsNullOrEmpty(folder))
            yield return Path.Combine(folder, fileName);
        var matched = FontConfigMatch(pattern);
        // fontconfig answers with its best substitute when DejaVu is missing; only take DejaVu itself.
        if (matched is not null && Path.GetFileName(matched).Equals(fileName, StringComparison.OrdinalIgnoreCase))
            yield return matched;
        foreach (var dir in searchFolders)
        {
            if (!string.IsNullOrEmpty(dir))
                yield return Path.Combine(dir, fileName);
        }
    }

    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}

/*
 * Turns the argument list into one settings object, or into an error text for the caller to show.
 * Parse reads from left to right and stops at the first mistake, returning null with the error
 * set; on success the error is null. A tool command in first place ends parsing at once, while
 * options fill the properties, a repeated one overwriting the earlier value.
 */
using System.Globalization;

namespace Trevallo.Shell;

/// <summary>What the player or a tool asked for on the command line.</summary>
public sealed class CommandLine
{
    public const string Usage =
        """
        Usage: trevallo [options]            play the game in a window
               trevallo analyze [--json]     exact paytable analysis over every hand (no window)
               trevallo bench [--hands N] [--repeat N]  frame and drawing cost, allocations, idle and at the table (no window)
               trevallo monkey [--hands N] [--seed S] [--speed normal|fast|superfast]
                                             random play checked for lost or created chips (no window)
               trevallo shots DIR [--window WxH]  a picture of every screen and pop-up, saved into DIR

        Options:
          --data-dir DIR     where the settings, logs, screenshots and local cloud data live
          --backend URL      cloud back-end address (default: a private back-end inside the game)
          --window WxH       window size in pixels, e.g. 1600x900
          --fullscreen       start in full screen
          -h, --help         show this text
        """;

    public string? Command { get; private set; }

    /// <summary>
    /// Empty unless Command is set; then it holds what followed the command, not checked here.
    /// </summary>
    public IReadOnlyList<string> CommandArgs { get; private set; } = [];

    public string? DataDir { get; private set; }

    public string? Backend { get; private set; }

    public int WindowWidth { get; private set; } = 1600;

    public int WindowHeight { get; private set; } = 900;

    public bool Fullscreen { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Parses the arguments; on a mistake returns null and says what was wrong in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = new CommandLine();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                // Counts only as the first argument: "bench --hands 5" gives Command "bench" and
                // CommandArgs "--hands", "5", but "--fullscreen bench" ends as an unknown
                // argument.
                case "analyze" or "bench" or "monkey" or "shots" when i == 0:
                    result.Command = arg;
                    result.CommandArgs = args.Skip(1).ToArray();
                    return result;
                case "-h" or "--help":
                    result.Help = true;
                    break;
                case "--fullscreen":
                    result.Fullscreen = true;
                    break;
                case "--data-dir" or "--backend" or "--window":
                    // A following option counts as a missing value, so "--data-dir --fullscreen"
                    // is an error and not a folder named "--fullscreen".
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = $"{arg} needs a value.";
                        return null;
                    }
                    // Moves the index onto the value, so the loop does not read it again as an
                    // argument.
                    var value = args[++i];
                    if (arg == "--data-dir")
                        result.DataDir = value;
                    else if (arg == "--backend")
                    {
                        // An absolute URI may have another scheme, such as ftp, so the scheme is
                        // tested as well.
                        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                        {
                            error = $"--backend needs an http:// or https:// address, not \"{value}\".";
                            return null;
                        }
                        result.Backend = value;
                    }
                    else if (!TryParseSize(value, out var w, out var h))
                    {
                        error = $"--window needs a size such as 1600x900, not \"{value}\".";
                        return null;
                    }
                    else
                    {
                        result.WindowWidth = w;
                        result.WindowHeight = h;
                    }
                    break;
                default:
                    error = $"Unknown argument \"{arg}\".";
                    return null;
            }
        }
        return result;
    }

    /// <summary>
    /// The outputs are meaningful only on true: "1600x100" returns false yet leaves 1600 and 100 in
    /// them.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        // NumberStyles.None admits digits only, so signs and spaces fail; "1600x900x2" fails for
        // having three parts.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 16384 && height is >= 240 and <= 16384;
    }
}

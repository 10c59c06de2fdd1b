namespace Trevallo.Testing;

/// <summary>A window test that drives the window system through xdotool: skipped, saying why, without a display or xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute() => Skip = Missing;

    /// <summary>Why tests that send real window input are skipped here, or null when they can run.</summary>
    public static string? Missing =>
        DisplayFactAttribute.Missing
        ?? (OnPath("xdotool") ? null : "xdotool is not installed (scripts/test installs it): the tests that send real window input drive it.");

    /// <summary>True when a program of that name is in a folder of PATH.</summary>
    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));
}

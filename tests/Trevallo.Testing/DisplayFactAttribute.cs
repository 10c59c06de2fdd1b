namespace Trevallo.Testing;

/// <summary>
/// A test that opens a real window: skipped, saying why, when there is no display. The test script
/// and CI always run the tests under a virtual screen, so there they never skip.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = Missing;

    /// <summary>True when a window can be opened: any system but Linux, or Linux with an X or Wayland display.</summary>
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Why window tests are skipped here, or null when a display is there.</summary>
    public static string? Missing => HasDisplay
        ? null
        : "No display (DISPLAY is unset): run the tests under xvfb-run -a -s \"-screen 0 1600x900x24\" (bash scripts/test does) to include the window tests.";
}

/// <summary>The table-of-cases form of <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = DisplayFactAttribute.Missing;
}

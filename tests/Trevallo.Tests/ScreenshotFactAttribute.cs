namespace Trevallo.Tests;

/// <summary>
/// Writes screenshots of screens for a person to look at, into the folder named by TREVALLO_SHOTS;
/// skipped unless that is set and a display is there.
/// </summary>
public sealed class ScreenshotFactAttribute : FactAttribute
{
    public ScreenshotFactAttribute()
    {
        if (string.IsNullOrEmpty(Folder))
            Skip = "Screenshots for review: set TREVALLO_SHOTS=DIR and run under xvfb-run -a -s \"-screen 0 1600x900x24\".";
        else if (!DisplayFactAttribute.HasDisplay)
            Skip = "No display (DISPLAY is unset) for the screenshots.";
    }

    public static string? Folder => Environment.GetEnvironmentVariable("TREVALLO_SHOTS");
}

/// <summary>The table-of-cases form of <see cref="ScreenshotFactAttribute"/>.</summary>
public sealed class ScreenshotTheoryAttribute : TheoryAttribute
{
    public ScreenshotTheoryAttribute() => Skip = new ScreenshotFactAttribute().Skip;
}

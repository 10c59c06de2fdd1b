namespace Trevallo.Tests.Table;

/// <summary>A test that opens the real window; it runs only when TREVALLO_WINDOW_TESTS is set (under a display or xvfb-run).</summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TREVALLO_WINDOW_TESTS")))
            Skip = "Opens a window: set TREVALLO_WINDOW_TESTS=1 and run under a display (xvfb-run -a -s \"-screen 0 1600x900x24\").";
    }
}

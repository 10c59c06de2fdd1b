namespace Trevallo.Engine.Tests.Window;

/// <summary>A test that needs a display: skipped, saying why, when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display (DISPLAY is unset): run the tests under xvfb-run -a -s \"-screen 0 1600x900x24\" to include the window tests.";
    }
}

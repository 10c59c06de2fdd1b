using Trevallo.Engine.Platform;

namespace Trevallo.Shell;

/// <summary>
/// The two screen classes the layouts correct for, from the window's size in pixels. Both use
/// the long-to-short ratio, so portrait and landscape windows are classed alike.
/// </summary>
public static class DeviceScreen
{
    /// <summary>Long side at most 1.6 times the short side (tablet-like, such as 4:3); a square is not.</summary>
    public static bool IsIPad => IsTabletLike(Screen.Width, Screen.Height);

    /// <summary>Long side at least twice the short side (2:1 and longer).</summary>
    public static bool IsLargeScreen => IsVeryLong(Screen.Width, Screen.Height);

    public static bool IsTabletLike(int width, int height)
    {
        if (width < height)
            return (double)height / width <= 1.6;
        if (height >= width)
            return false;
        return (double)width / height <= 1.6;
    }

    public static bool IsVeryLong(int width, int height) =>
        (float)Math.Max(width, height) / Math.Min(width, height) >= 2.0f;
}

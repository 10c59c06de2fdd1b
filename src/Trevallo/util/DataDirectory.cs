/*
 * Works out the data directory's path without creating it: a requested path wins, then the XDG
 * location on Linux, then the local application data folder.
 */
namespace Trevallo.Util;

/// <summary>Where one installation keeps its settings, logs and local data. Two directories are two devices.</summary>
public static class DataDirectory
{
    public static string Resolve(string? requested)
    {
        if (!string.IsNullOrWhiteSpace(requested))
            return Path.GetFullPath(requested);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // An unset, empty or relative XDG_DATA_HOME is passed over, giving
            // .local/share/Trevallo under the user's home.
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, "Trevallo");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Trevallo");
    }
}

using System.Security.Cryptography;

namespace Trevallo.Backend.Identity;

/// <summary>Keys the service makes for itself when none is configured, kept in files only this user can read.</summary>
internal static class KeyFiles
{
    /// <summary>The base64 key in the file, or a new random one written there first. Instances starting together end up with the same key.</summary>
    public static string LoadOrCreate(string path, int bytes = SigningKeys.MinimumBytes)
    {
        if (TryRead(path, bytes) is { } existing)
            return existing;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes));
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(key);
        try
        {
            // Whoever moves first wins and the others read the winner's key; an unreadable file is replaced
            // (tokens signed with it stop working, accounts do not).
            File.Move(temporary, path, overwrite: File.Exists(path));
        }
        catch (IOException)
        {
            File.Delete(temporary);
        }
        return TryRead(path, bytes) ?? throw new InvalidOperationException("The key file " + path + " could not be written.");
    }

    private static string? TryRead(string path, int bytes)
    {
        if (!File.Exists(path))
            return null;
        var text = File.ReadAllText(path).Trim();
        try
        {
            return Convert.FromBase64String(text).Length >= bytes ? text : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}

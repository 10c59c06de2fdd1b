using System.Text.Json;
using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// The device's key store: a small file of named secrets in the data directory that only this
/// user may read or write. It outlives a reinstall of the game as long as the file is kept, so
/// identities pinned here (the device id) survive. Without a data directory (a test host with
/// an in-memory store) the entries live in memory for the life of the process.
/// </summary>
public static class DeviceKeyStore
{
    public const string FileName = "keystore.json";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static Dictionary<string, string>? memory;
    private static Dictionary<string, string>? unsaved;

    static DeviceKeyStore() => StaticState.Register(() =>
    {
        memory = null;
        unsaved = null;
    });

    /// <summary>The key store file, or null when there is no data directory.</summary>
    public static string? FilePath => Application.DataPath.Length == 0 ? null : Path.Combine(Application.DataPath, FileName);

    /// <summary>The stored value, or null when the key store has none (or cannot be read).</summary>
    public static string? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (unsaved is not null && unsaved.TryGetValue(name, out var kept))
            return kept;
        return Read().TryGetValue(name, out var value) ? value : null;
    }

    /// <summary>Keeps a value for the rest of this run only, when the file cannot be written.</summary>
    public static void Remember(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        unsaved ??= new(StringComparer.Ordinal);
        unsaved[name] = value;
    }

    /// <summary>Stores a value; the file is replaced in one step, so a crash leaves the old or the new file.</summary>
    public static void Set(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        var entries = Read();
        entries[name] = value;
        var path = FilePath;
        if (path is null)
        {
            memory = entries;
            return;
        }
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temp, options))
            JsonSerializer.Serialize(stream, entries);
        File.Move(temp, path, overwrite: true);
    }

    private static Dictionary<string, string> Read()
    {
        var path = FilePath;
        if (path is null)
            return memory is null ? new(StringComparer.Ordinal) : new(memory, StringComparer.Ordinal);
        if (!File.Exists(path))
            return new(StringComparer.Ordinal);
        TightenPermissions(path);
        try
        {
            var text = File.ReadAllText(path);
            var entries = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            return entries is null ? new(StringComparer.Ordinal) : new(entries, StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for inspection rather than overwrite what may be the only copy of an id.
            var aside = path + ".unreadable";
            Log.Error($"The key store {path} cannot be read ({ex.Message}); it is kept as {aside} and a new one is started.");
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (IOException moveError)
            {
                Log.Error($"The unreadable key store could not be moved aside: {moveError.Message}");
            }
            return new(StringComparer.Ordinal);
        }
    }

    // A copy restored by hand may come with the usual 644; the key store is for this user only.
    private static void TightenPermissions(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            if ((File.GetUnixFileMode(path) & ~OwnerOnly) == 0)
                return;
            File.SetUnixFileMode(path, OwnerOnly);
            Log.Warning($"The key store {path} was readable by others; it is now readable by this user only.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The permissions of the key store {path} cannot be tightened: {ex.Message}");
        }
    }
}

using System.Text.Json;
using System.Text.Json.Serialization;
using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;

namespace Trevallo.Cloud;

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
        WasLost = false;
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

    /// <summary>
    /// Stores a value. The file is replaced in one step (written beside it, flushed to disk, then
    /// renamed over it), after the current file has been kept as the previous copy the same way, so
    /// a crash or a damaged disk block leaves at least one readable copy.
    /// </summary>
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
        if (TryReadFile(path, out _, out _) == FileState.Readable)
        {
            var previous = PreviousPath(path);
            File.Copy(path, previous + ".tmp", overwrite: true);
            File.Move(previous + ".tmp", previous, overwrite: true);
        }
        WriteAtomically(path, entries);
    }

    /// <summary>True when this run found the key store and its previous copy both lost while the game had signed in before.</summary>
    public static bool WasLost { get; private set; }

    private static string PreviousPath(string path) => path + ".previous";

    private static void WriteAtomically(string path, Dictionary<string, string> entries)
    {
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temp, options))
        {
            JsonSerializer.Serialize(stream, entries, KeyStoreJson.Default.DictionaryStringString);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private enum FileState
    {
        Missing,
        Readable,
        Unreadable,
    }

    private static FileState TryReadFile(string path, out Dictionary<string, string> entries, out string problem)
    {
        entries = new(StringComparer.Ordinal);
        problem = "";
        if (!File.Exists(path))
            return FileState.Missing;
        try
        {
            var read = JsonSerializer.Deserialize(File.ReadAllText(path), KeyStoreJson.Default.DictionaryStringString);
            if (read is not null)
                entries = new(read, StringComparer.Ordinal);
            return FileState.Readable;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return FileState.Unreadable;
        }
    }

    private static Dictionary<string, string> Read()
    {
        var path = FilePath;
        if (path is null)
            return memory is null ? new(StringComparer.Ordinal) : new(memory, StringComparer.Ordinal);
        if (File.Exists(path))
            TightenPermissions(path);
        var state = TryReadFile(path, out var entries, out var problem);
        if (state == FileState.Readable)
            return entries;
        if (state == FileState.Unreadable)
            MoveAside(path, problem);
        var previous = PreviousPath(path);
        var previousState = TryReadFile(previous, out var kept, out var previousProblem);
        if (previousState == FileState.Readable)
        {
            Log.Warning($"The key store {path} {(state == FileState.Missing ? "is missing" : "cannot be read")}; it is restored from its previous copy.");
            try
            {
                WriteAtomically(path, kept);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The restored key store cannot be written back ({ex.Message}); the previous copy is read instead.");
            }
            return kept;
        }
        if (state == FileState.Unreadable || previousState == FileState.Unreadable)
        {
            WasLost = true;
            Log.Error($"The key store {path} and its previous copy cannot be read ({(problem.Length > 0 ? problem : previousProblem)}); a new one is started.");
        }
        return new(StringComparer.Ordinal);
    }

    private static void MoveAside(string path, string problem)
    {
        // Keep the unreadable file for inspection rather than overwrite what may be the only copy of an id.
        var aside = path + ".unreadable";
        Log.Error($"The key store {path} cannot be read ({problem}); it is kept as {aside}.");
        try
        {
            File.Move(path, aside, overwrite: true);
        }
        catch (IOException moveError)
        {
            Log.Error($"The unreadable key store could not be moved aside: {moveError.Message}");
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

/// <summary>The key store's file format, made at build time: the start-up login reads the device id before anything else has used the serializer.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class KeyStoreJson : JsonSerializerContext;

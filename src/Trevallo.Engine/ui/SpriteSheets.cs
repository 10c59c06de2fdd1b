namespace Trevallo.Engine;

/// <summary>
/// Every sprite made, by sheet. The window host packs a sheet's sprites into atlas textures the first
/// time one of them is drawn; <see cref="Release"/> frees a sheet's textures (they are packed again
/// when next needed). Sprites are immutable handles, so the registry lives for the whole process.
/// </summary>
public static class SpriteSheets
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, List<Sprite>> sheets = new(StringComparer.Ordinal);
    private static readonly HashSet<string> released = new(StringComparer.Ordinal);
    private static readonly Queue<string> pendingRelease = new();

    /// <summary>Set by the window host: releases are queued for it to free the textures.</summary>
    internal static bool HostAttached { get; set; }

    /// <summary>Names of the sheets that have sprites and have not been released since.</summary>
    public static IReadOnlyList<string> LoadedSheets
    {
        get
        {
            lock (gate)
                return [.. sheets.Keys.Where(k => !released.Contains(k)).Order(StringComparer.Ordinal)];
        }
    }

    public static bool IsLoaded(string sheet)
    {
        lock (gate)
            return sheets.ContainsKey(sheet) && !released.Contains(sheet);
    }

    /// <summary>A copy of the sprites of a sheet.</summary>
    public static IReadOnlyList<Sprite> SpritesOf(string sheet)
    {
        lock (gate)
            return sheets.TryGetValue(sheet, out var list) ? [.. list] : [];
    }

    /// <summary>Frees a sheet's textures; its sprites stay valid and are packed again when drawn.</summary>
    public static void Release(string sheet)
    {
        lock (gate)
        {
            if (!sheets.TryGetValue(sheet, out var list) || !released.Add(sheet))
                return;
            if (HostAttached)
                pendingRelease.Enqueue(sheet);
            else
            {
                foreach (var sprite in list)
                    sprite.RenderHandle = null;
            }
        }
    }

    internal static void Add(Sprite sprite)
    {
        lock (gate)
        {
            if (!sheets.TryGetValue(sprite.Sheet, out var list))
                sheets[sprite.Sheet] = list = [];
            list.Add(sprite);
            released.Remove(sprite.Sheet);
        }
    }

    /// <summary>The host marks a sheet as in use again when it packs it.</summary>
    internal static void MarkLoaded(string sheet)
    {
        lock (gate)
            released.Remove(sheet);
    }

    internal static bool TryTakeRelease(out string sheet)
    {
        lock (gate)
            return pendingRelease.TryDequeue(out sheet!);
    }
}

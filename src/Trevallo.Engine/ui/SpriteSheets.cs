using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>
/// Every sprite made, by sheet. The window host packs a sheet's sprites into atlas textures the first
/// time one of them is drawn; <see cref="Release"/> frees a sheet's textures (they are packed again
/// when next needed). The registry holds sprites weakly: a sprite nothing else holds can never be
/// drawn, so it is forgotten.
/// </summary>
public static class SpriteSheets
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, List<WeakReference<Sprite>>> sheets = new(StringComparer.Ordinal);
    private static readonly HashSet<string> released = new(StringComparer.Ordinal);
    private static readonly Queue<string> pendingRelease = new();

    static SpriteSheets() => StaticState.Register(() => UploadOnlyWhenDrawn = false);

    /// <summary>Set by the window host: releases are queued for it to free the textures.</summary>
    internal static bool HostAttached { get; set; }

    /// <summary>
    /// While set, a prepared sheet goes up to the graphics card only when a frame draws it, not at the
    /// first still frame: a large sheet holds the main thread for tens of milliseconds, which answers
    /// awaited meanwhile (the start-up login's) would wait out. Cleared by whoever set it.
    /// </summary>
    public static bool UploadOnlyWhenDrawn { get; set; }

    /// <summary>Names of the sheets that have sprites and have not been released since.</summary>
    public static IReadOnlyList<string> LoadedSheets
    {
        get
        {
            lock (gate)
                return [.. sheets.Keys.Where(k => !released.Contains(k) && Alive(sheets[k]).Count > 0).Order(StringComparer.Ordinal)];
        }
    }

    public static bool IsLoaded(string sheet)
    {
        lock (gate)
            return sheets.TryGetValue(sheet, out var list) && !released.Contains(sheet) && Alive(list).Count > 0;
    }

    /// <summary>A copy of the sprites of a sheet.</summary>
    public static IReadOnlyList<Sprite> SpritesOf(string sheet)
    {
        lock (gate)
            return sheets.TryGetValue(sheet, out var list) ? Alive(list) : [];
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
                foreach (var sprite in Alive(list))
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
            // Forget collected sprites now and then, so the list stays as long as the live ones.
            if (list.Count >= 64 && (list.Count & (list.Count - 1)) == 0)
                list.RemoveAll(w => !w.TryGetTarget(out _));
            list.Add(new WeakReference<Sprite>(sprite));
            released.Remove(sprite.Sheet);
        }
    }

    /// <summary>The host marks a sheet as in use again when it packs it.</summary>
    internal static void MarkLoaded(string sheet)
    {
        lock (gate)
            released.Remove(sheet);
    }

    private static List<Sprite> Alive(List<WeakReference<Sprite>> list)
    {
        var alive = new List<Sprite>(list.Count);
        foreach (var weak in list)
        {
            if (weak.TryGetTarget(out var sprite))
                alive.Add(sprite);
        }
        return alive;
    }

    internal static bool TryTakeRelease(out string sheet)
    {
        lock (gate)
            return pendingRelease.TryDequeue(out sheet!);
    }
}

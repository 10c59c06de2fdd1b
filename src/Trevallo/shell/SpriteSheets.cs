using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// The sprite sheets whose atlas textures are loaded. The window host reports each atlas it builds
/// and drops an atlas's texture when the sheet is released (it is rebuilt when next drawn); the
/// headless host has no textures and reports nothing.
/// </summary>
public static class SpriteSheets
{
    private static readonly List<string> loaded = [];

    static SpriteSheets() => StaticState.Register(() =>
    {
        loaded.Clear();
        Released.RemoveAllListeners();
    });

    /// <summary>Raised with a sheet's name when it is released.</summary>
    public static GameEvent<string> Released { get; } = new();

    /// <summary>The loaded sheets in the order they were loaded.</summary>
    public static IReadOnlyList<string> Loaded => loaded;

    public static bool IsLoaded(string sheet) => loaded.Contains(sheet);

    /// <summary>Called by the host when it has built a sheet's atlas texture.</summary>
    public static void MarkLoaded(string sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        if (!loaded.Contains(sheet))
            loaded.Add(sheet);
    }

    /// <summary>Releases a loaded sheet; a sheet that is not loaded is left alone.</summary>
    public static void Release(string sheet)
    {
        if (loaded.Remove(sheet))
            Released.Invoke(sheet);
    }
}

namespace Trevallo.Engine.Ui;

/// <summary>
/// Every character any text has shown or registered: the window host loads its font atlases with
/// this set and reloads them when it grows (a character missing from an atlas would draw as '?').
/// It only grows; it is a cache of the process, not game state.
/// </summary>
public static class GlyphSet
{
    private static readonly object gate = new();
    private static readonly HashSet<int> codepoints = [];

    static GlyphSet()
    {
        for (var c = 32; c < 127; c++)
            codepoints.Add(c);
        // Everything the game's own texts use: a character first met later makes both fonts be
        // rasterised again, with a texture upload and megabytes of garbage.
        foreach (var c in "€£¥×÷·•…–—‘’“”«»°±©®™éèêëáàâäíìîïóòôöúùûüñçÉÈÁÀÓÖÜß¡¿←→↑↓▶▼✓✔✕✖★☆♠♣♥♦")
            codepoints.Add(c);
    }

    /// <summary>Changes each time a new character is added.</summary>
    public static int Version { get; private set; }

    public static int Count
    {
        get
        {
            lock (gate)
                return codepoints.Count;
        }
    }

    public static bool Contains(int codepoint)
    {
        lock (gate)
            return codepoints.Contains(codepoint);
    }

    public static void Add(int codepoint)
    {
        if (codepoint < 32)
            return;
        lock (gate)
        {
            if (codepoints.Add(codepoint))
                Version++;
        }
    }

    /// <summary>Registers every character of a text (markup included: it costs nothing to have a few extra).</summary>
    public static void AddText(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        foreach (var rune in text.EnumerateRunes())
            Add(rune.Value);
    }

    public static void CopyTo(List<int> into)
    {
        into.Clear();
        lock (gate)
            into.AddRange(codepoints);
        into.Sort();
    }
}

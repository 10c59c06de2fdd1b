#pragma warning disable RS0030 // the window host's font textures
using Raylib_cs;

namespace Trevallo.Engine;

/// <summary>
/// One face rasterised into a texture with every character of <see cref="GlyphSet"/>; reloaded when
/// the set grows. Without a font file it uses Raylib's built-in font.
/// </summary>
internal sealed unsafe class FontAtlas : IGlyphAtlas, IDisposable
{
    /// <summary>Rasterising height (ascender to descender) in pixels.</summary>
    public const int LoadSize = 96;

    private readonly FontFace face;
    private readonly Dictionary<int, int> indexByCodepoint = [];
    private readonly List<int> codepoints = [];
    private Font font;
    private bool owned;
    private int loadedVersion = -1;

    public FontAtlas(FontFace face) => this.face = face;

    public Texture2D Texture => font.Texture;

    public uint TextureId => font.Texture.Id;

    public int TextureWidth => font.Texture.Width;

    public int TextureHeight => font.Texture.Height;

    public int GlyphPadding => font.GlyphPadding;

    public int BaseSize => font.BaseSize;

    public bool IsBuiltIn => !owned;

    /// <summary>Canvas units per atlas pixel for a glyph of the given em size.</summary>
    public float UnitsPerPixel(float size) =>
        owned ? size * (face.Ascent + face.Descent) / font.BaseSize : size / Math.Max(1, font.BaseSize);

    /// <summary>Reloads when new characters appeared since the last load.</summary>
    public void Refresh()
    {
        if (loadedVersion == GlyphSet.Version && font.Texture.Id != 0)
            return;
        Unload();
        GlyphSet.CopyTo(codepoints);
        if (face.Path is not null)
        {
            var array = codepoints.ToArray();
            font = Raylib.LoadFontEx(face.Path, LoadSize, array, array.Length);
            owned = font.Texture.Id != 0;
            if (!owned)
                Log.Warning($"Font {face.Path} could not be loaded into a texture; using the built-in font");
        }
        if (!owned)
            font = Raylib.GetFontDefault();
        else
        {
            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            font.Texture = texture;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        indexByCodepoint.Clear();
        for (var i = 0; i < font.GlyphCount; i++)
            indexByCodepoint[font.Glyphs[i].Value] = i;
        loadedVersion = GlyphSet.Version;
    }

    /// <summary>
    /// The glyph's place in the texture and its offsets at <see cref="BaseSize"/>; false when the atlas
    /// does not hold it yet (a character first seen this frame is drawn from the next frame on).
    /// </summary>
    public bool TryGetGlyph(int codepoint, out Rectangle rec, out int offsetX, out int offsetY)
    {
        if (!indexByCodepoint.TryGetValue(codepoint, out var index))
        {
            rec = default;
            offsetX = offsetY = 0;
            return false;
        }
        rec = font.Recs[index];
        offsetX = font.Glyphs[index].OffsetX;
        offsetY = font.Glyphs[index].OffsetY;
        return true;
    }

    public bool Contains(int codepoint) => indexByCodepoint.ContainsKey(codepoint);

    public void Dispose() => Unload();

    private void Unload()
    {
        if (owned)
            Raylib.UnloadFont(font);
        owned = false;
        font = default;
    }
}

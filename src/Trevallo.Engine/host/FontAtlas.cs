#pragma warning disable RS0030 // the window host's font textures
using System.Numerics;
using Raylib_cs;

using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Engine.Host;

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
    private int pendingVersion = -1;
    private Task<Prepared?>? pending;

    /// <summary>Pixels around each glyph in the atlas, as LoadFontEx leaves.</summary>
    private const int Padding = 4;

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

    /// <summary>True while a rasterisation runs on a worker.</summary>
    public bool Busy => pending is not null;

    /// <summary>How many textures this atlas has installed; each leaves its pixel chain, megabytes, as garbage.</summary>
    public int Installs { get; private set; }

    /// <summary>
    /// Reloads when new characters appeared since the last load: the face is rasterised on a
    /// worker (its glyphs, the packed atlas and its mip chain) and only the upload is left to this
    /// thread, so the window's first frames do not wait for it. Until then the last texture stays
    /// (no text at all before the first); <paramref name="wait"/> waits for a running one.
    /// </summary>
    public void Refresh(bool wait = false)
    {
        if (pending is { } task)
        {
            if (!wait && !task.IsCompleted)
                return;
            pending = null;
            Prepared? prepared;
            try
            {
                prepared = task.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                Log.Error($"Font {face.Path} could not be rasterised: {e.Message}");
                prepared = null;
            }
            Install(prepared);
        }
        if (loadedVersion == GlyphSet.Version && font.Texture.Id != 0)
            return;
        GlyphSet.CopyTo(codepoints);
        pendingVersion = GlyphSet.Version;
        if (face.Path is null)
        {
            Install(null);
            return;
        }
        pending = StartRasterising(face.Path, codepoints.ToArray());
        if (wait)
            Refresh(wait: true);
    }

    // A method of its own: a lambda in Refresh would allocate its captures on every call.
    private static Task<Prepared?> StartRasterising(string path, int[] codepoints) =>
        Task.Run(() => Rasterise(path, codepoints));

    private sealed record Prepared(nint Glyphs, nint Recs, int Count, ushort[] Chain, int Width, int Height, int Levels);

    /// <summary>What LoadFontEx does short of the upload, with the mip chain made here (on the GPU side it is slow on a software renderer).</summary>
    private static Prepared? Rasterise(string path, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font {path} could not be read: {e.Message}");
            return null;
        }
        if (file.Length == 0)
            return null;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, LoadSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null)
            return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, Padding, 0);
        try
        {
            if (atlas.Data is null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                Raylib.MemFree(recs);
                return null;
            }
            int width = atlas.Width, height = atlas.Height;
            var levels = BitOperations.Log2((uint)Math.Max(width, height)) + 1;
            var total = 0;
            for (var l = 0; l < levels; l++)
                total += Math.Max(1, width >> l) * Math.Max(1, height >> l);
            var chain = new ushort[total];
            new ReadOnlySpan<ushort>(atlas.Data, width * height).CopyTo(chain);
            MakeMipmaps(chain, width, height, levels);
            // The glyphs keep their own images, as LoadFontEx leaves them: cut from the atlas.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new Prepared((nint)glyphs, (nint)recs, codepoints.Length, chain, width, height, levels);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    private void Install(Prepared? prepared)
    {
        Installs++;
        Unload();
        if (prepared is not null)
        {
            Texture2D texture;
            fixed (ushort* data = prepared.Chain)
            {
                var image = new Raylib_cs.Image
                {
                    Data = data,
                    Width = prepared.Width,
                    Height = prepared.Height,
                    Mipmaps = prepared.Levels,
                    Format = PixelFormat.UncompressedGrayAlpha,
                };
                texture = Raylib.LoadTextureFromImage(image);
            }
            font = new Font
            {
                BaseSize = LoadSize,
                GlyphCount = prepared.Count,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = (Rectangle*)prepared.Recs,
                Glyphs = (GlyphInfo*)prepared.Glyphs,
            };
            owned = texture.Id != 0;
            if (!owned)
            {
                Raylib.UnloadFont(font);
                font = default;
            }
            else
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        if (!owned)
        {
            if (face.Path is not null)
                Log.Warning($"Font {face.Path} could not be loaded into a texture; using the built-in font");
            font = Raylib.GetFontDefault();
        }
        indexByCodepoint.Clear();
        for (var i = 0; i < font.GlyphCount; i++)
            indexByCodepoint[font.Glyphs[i].Value] = i;
        loadedVersion = pendingVersion;
    }

    /// <summary>Fills the levels after the first with the average of each 2×2 block of the level above, per channel.</summary>
    private static void MakeMipmaps(ushort[] chain, int width, int height, int levels)
    {
        var source = 0;
        int w = width, h = height;
        for (var level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w >> 1), nh = Math.Max(1, h >> 1);
            var target = source + w * h;
            for (var y = 0; y < nh; y++)
            {
                var y0 = source + Math.Min(2 * y, h - 1) * w;
                var y1 = source + Math.Min(2 * y + 1, h - 1) * w;
                for (var x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = chain[y0 + x0], b = chain[y0 + x1], c = chain[y1 + x0], d = chain[y1 + x1];
                    var low = ((a & 0xFF) + (b & 0xFF) + (c & 0xFF) + (d & 0xFF) + 2) / 4;
                    var high = ((a >> 8) + (b >> 8) + (c >> 8) + (d >> 8) + 2) / 4;
                    chain[target + y * nw + x] = (ushort)(high << 8 | low);
                }
            }
            source = target;
            w = nw;
            h = nh;
        }
    }

    /// <summary>
    /// The glyph's place in the texture and its offsets at <see cref="BaseSize"/>; false when the atlas
    /// does not hold it yet (a character first seen is drawn once the atlas holding it is rasterised).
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

    public void Dispose()
    {
        if (pending is not null)
            Refresh(wait: true);
        Unload();
    }

    private void Unload()
    {
        if (owned)
            Raylib.UnloadFont(font);
        owned = false;
        font = default;
    }
}

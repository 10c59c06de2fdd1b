#pragma warning disable RS0030 // the window host's texture atlases
using Raylib_cs;

namespace Trevallo.Engine;

/// <summary>
/// Packs each sprite sheet into textures the first time one of its sprites is drawn: every sprite's
/// painter fills its pixels once, the sprites go onto shelves with padded, edge-extended borders
/// (so filtering and mipmaps do not bleed), and the pages are uploaded with mipmaps and trilinear
/// filtering. Sprites made later for a packed sheet go onto a further page.
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    private const int MaxPageSize = 4096;
    private const int Padding = 4;

    /// <summary>The largest sprite side that fits a page with its padding.</summary>
    public const int MaxSpritePixels = MaxPageSize - 2 * Padding;

    private readonly Dictionary<string, List<Texture2D>> pages = new(StringComparer.Ordinal);

    /// <summary>The slot of a sprite, packing its sheet first when needed; null if the sprite has no pixels.</summary>
    public AtlasSlot? Slot(Sprite sprite)
    {
        if (sprite.RenderHandle is AtlasSlot slot)
            return slot;
        PackSheet(sprite.Sheet);
        return sprite.RenderHandle as AtlasSlot;
    }

    /// <summary>Frees the textures of sheets released since the last call.</summary>
    public void ProcessReleases()
    {
        while (SpriteSheets.TryTakeRelease(out var sheet))
        {
            if (pages.Remove(sheet, out var list))
            {
                foreach (var texture in list)
                    Raylib.UnloadTexture(texture);
            }
            foreach (var sprite in SpriteSheets.SpritesOf(sheet))
                sprite.RenderHandle = null;
        }
    }

    public void Dispose()
    {
        foreach (var list in pages.Values)
        {
            foreach (var texture in list)
                Raylib.UnloadTexture(texture);
        }
        pages.Clear();
    }

    private void PackSheet(string sheet)
    {
        var pending = new List<Sprite>();
        foreach (var sprite in SpriteSheets.SpritesOf(sheet))
        {
            if (sprite.RenderHandle is null && sprite.Width > 0 && sprite.Height > 0)
                pending.Add(sprite);
        }
        SpriteSheets.MarkLoaded(sheet);
        if (pending.Count == 0)
            return;
        // Tallest first packs shelves tightly.
        pending.Sort((a, b) => PixelHeight(b).CompareTo(PixelHeight(a)));
        var start = 0;
        while (start < pending.Count)
            start = PackPage(sheet, pending, start);
    }

    private int PackPage(string sheet, List<Sprite> sprites, int start)
    {
        // Lay out shelves first to learn the page size.
        var positions = new List<(Sprite Sprite, int X, int Y)>();
        int x = 0, y = 0, shelf = 0, width = 0, end = start;
        for (; end < sprites.Count; end++)
        {
            var s = sprites[end];
            var w = PixelWidth(s) + 2 * Padding;
            var h = PixelHeight(s) + 2 * Padding;
            if (x + w > MaxPageSize)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (y + h > MaxPageSize && positions.Count > 0)
                break;
            positions.Add((s, x, y));
            x += w;
            shelf = Math.Max(shelf, h);
            width = Math.Max(width, x);
        }
        var pageWidth = NextPowerOfTwo(width);
        var pageHeight = NextPowerOfTwo(y + shelf);
        var pixels = new uint[pageWidth * pageHeight];
        // Sprites occupy separate regions of the page, so they can be copied in on several threads.
        Parallel.ForEach(positions, p => Paint(p.Sprite, pixels, pageWidth, p.X + Padding, p.Y + Padding));

        Texture2D texture;
        fixed (uint* data = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = pageWidth,
                Height = pageHeight,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        if (!pages.TryGetValue(sheet, out var list))
            pages[sheet] = list = [];
        list.Add(texture);

        foreach (var (sprite, px, py) in positions)
        {
            var w = PixelWidth(sprite);
            var h = PixelHeight(sprite);
            sprite.RenderHandle = new AtlasSlot(texture,
                (float)(px + Padding) / pageWidth, (float)(py + Padding) / pageHeight,
                (float)(px + Padding + w) / pageWidth, (float)(py + Padding + h) / pageHeight);
        }
        Log.Info($"Sprite sheet \"{sheet}\": {positions.Count} sprites packed into a {pageWidth}×{pageHeight} texture");
        return end;
    }

    private static void Paint(Sprite sprite, uint[] page, int pageWidth, int left, int top)
    {
        var w = SpritePixels.PixelWidth(sprite);
        var h = SpritePixels.PixelHeight(sprite);
        // The painted pixels stay cached: a sheet released at a scene change is packed again
        // from them, which takes a moment instead of painting the art anew.
        var buffer = SpritePixels.Pixels(sprite);
        // The sprite, then its edge pixels repeated into the padding.
        for (var row = -Padding; row < h + Padding; row++)
        {
            var sourceRow = Math.Clamp(row, 0, h - 1);
            var targetRow = top + row;
            for (var col = -Padding; col < w + Padding; col++)
            {
                var sourceCol = Math.Clamp(col, 0, w - 1);
                page[targetRow * pageWidth + left + col] = buffer[sourceRow * w + sourceCol];
            }
        }
    }

    private static int PixelWidth(Sprite s) => SpritePixels.PixelWidth(s);

    private static int PixelHeight(Sprite s) => SpritePixels.PixelHeight(s);

    private static int NextPowerOfTwo(int v)
    {
        var p = 1;
        while (p < v)
            p <<= 1;
        return p;
    }
}

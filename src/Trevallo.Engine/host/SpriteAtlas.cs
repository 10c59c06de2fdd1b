#pragma warning disable RS0030 // the window host's texture atlases
using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Engine.Host;

/// <summary>
/// Packs each sprite sheet into textures. A sheet is prepared on a worker (its pages read from the
/// disk cache when the cache's stamp and sprite list match, else every sprite painted and the
/// pages written to the cache) and uploaded on the main thread once it is ready; until then its
/// sprites are not drawn. Sprites go onto shelves with padded, edge-extended borders (so filtering
/// and mipmaps do not bleed) and pages are uploaded with mipmaps and trilinear filtering, once per
/// run: a released sheet keeps its textures, as the same sprites come back at the next scene.
/// Sprites made later for a packed sheet go onto a further page. A sprite painted with more pixels
/// per unit than the largest screen can show is kept halved (as its first mip level would be), so
/// a 2× picture on a 1080p screen costs a quarter of the memory and draws the same.
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    private const int MaxPageSize = 4096;
    private const int Padding = 4;
    private const int CacheFormat = 3;

    /// <summary>The largest sprite side that fits a page with its padding.</summary>
    public const int MaxSpritePixels = MaxPageSize - 2 * Padding;

    private readonly Dictionary<string, List<Texture2D>> pages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<List<Page>>> preparing = new(StringComparer.Ordinal);
    private readonly HashSet<string> wanted = new(StringComparer.Ordinal);
    private readonly string? cacheFolder;
    private readonly string stamp;
    private readonly float largestScale;

    /// <param name="cacheFolder">Where packed pages are kept between runs; null for no cache.</param>
    /// <param name="stamp">What the pictures depend on beyond the sprite list (the painting code's version); a different stamp repaints.</param>
    /// <param name="largestScale">Screen pixels per unit at most (the largest screen over the reference size); no halving when not given.</param>
    public SpriteAtlas(string? cacheFolder = null, string stamp = "", float largestScale = float.PositiveInfinity)
    {
        this.cacheFolder = cacheFolder;
        this.stamp = stamp;
        this.largestScale = largestScale;
    }

    /// <summary>True while a sheet is being prepared.</summary>
    public bool Busy => preparing.Count > 0;

    /// <summary>The slot of a sprite; null while its sheet is being prepared (which this starts) or if it has no pixels.</summary>
    public AtlasSlot? Slot(Sprite sprite)
    {
        if (sprite.RenderHandle is AtlasSlot slot)
            return slot;
        if (sprite.Width > 0 && sprite.Height > 0)
        {
            Prepare(sprite.Sheet);
            wanted.Add(sprite.Sheet);
        }
        return null;
    }

    /// <summary>Starts preparing the sprites of a sheet that have no slot yet, unless that is under way.</summary>
    public void Prepare(string sheet)
    {
        if (preparing.ContainsKey(sheet))
            return;
        var pending = new List<Sprite>();
        foreach (var sprite in SpriteSheets.SpritesOf(sheet))
        {
            if (sprite.RenderHandle is null && sprite.Width > 0 && sprite.Height > 0)
                pending.Add(sprite);
        }
        SpriteSheets.MarkLoaded(sheet);
        if (pending.Count == 0)
            return;
        // Tallest first packs shelves tightly; names and widths make the order the same every run.
        pending.Sort((a, b) =>
        {
            var byHeight = StoredHeight(b).CompareTo(StoredHeight(a));
            if (byHeight != 0)
                return byHeight;
            var byName = string.CompareOrdinal(a.Name, b.Name);
            return byName != 0 ? byName : StoredWidth(a).CompareTo(StoredWidth(b));
        });
        var folder = cacheFolder;
        var version = stamp;
        preparing[sheet] = Task.Run(() => PrepareSheet(sheet, pending, folder, version));
    }

    /// <summary>
    /// Uploads the sheets whose preparation has finished and that a frame has asked for, or any
    /// finished sheet when <paramref name="idle"/> (the frame had nothing to draw), or every sheet,
    /// waiting, when <paramref name="wait"/>; true when any was uploaded.
    /// </summary>
    public bool UploadReady(bool idle = false, bool wait = false)
    {
        if (preparing.Count == 0)
            return false;
        List<string>? done = null;
        foreach (var (sheet, task) in preparing)
        {
            if (wait || task.IsCompleted && (idle || wanted.Contains(sheet)))
                (done ??= []).Add(sheet);
        }
        if (done is null)
            return false;
        foreach (var sheet in done)
        {
            var task = preparing[sheet];
            preparing.Remove(sheet);
            wanted.Remove(sheet);
            List<Page> prepared;
            try
            {
                prepared = task.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                Log.Error($"Sprite sheet \"{sheet}\" could not be prepared: {e.Message}");
                continue;
            }
            foreach (var page in prepared)
                Upload(sheet, page);
        }
        return true;
    }

    /// <summary>
    /// Released sheets keep their textures: every scene draws the same sprites again, so freeing
    /// and uploading them at each scene change would only cost time.
    /// </summary>
    public void ProcessReleases()
    {
        while (SpriteSheets.TryTakeRelease(out _))
        {
        }
    }

    public void Dispose()
    {
        foreach (var task in preparing.Values)
        {
            try
            {
                task.GetAwaiter().GetResult();
            }
            catch (Exception)
            {
                // Reported when it would have been uploaded; the window is closing.
            }
        }
        preparing.Clear();
        foreach (var list in pages.Values)
        {
            foreach (var texture in list)
                Raylib.UnloadTexture(texture);
        }
        pages.Clear();
    }

    private void Upload(string sheet, Page page)
    {
        Texture2D texture;
        fixed (uint* data = page.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = page.Width,
                Height = page.Height,
                Mipmaps = MipLevels(page.Width, page.Height),
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The whole mip chain goes up at once; making it on the GPU side is slow on a software renderer.
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        if (!pages.TryGetValue(sheet, out var list))
            pages[sheet] = list = [];
        list.Add(texture);
        foreach (var (sprite, px, py) in page.Sprites)
        {
            sprite.RenderHandle = new AtlasSlot(texture,
                (float)(px + Padding) / page.Width, (float)(py + Padding) / page.Height,
                (float)(px + Padding + StoredWidth(sprite)) / page.Width, (float)(py + Padding + StoredHeight(sprite)) / page.Height);
        }
        Log.Info($"Sprite sheet \"{sheet}\": {page.Sprites.Count} sprites in a {page.Width}×{page.Height} texture{(page.FromCache ? " from the cache" : "")}");
    }

    private List<Page> PrepareSheet(string sheet, List<Sprite> sprites, string? folder, string stamp)
    {
        var file = folder is null ? null : Path.Combine(folder, CacheFileName(sheet));
        if (file is not null && TryReadCache(file, stamp, sprites) is { } cached)
            return cached;
        var result = new List<Page>();
        var start = 0;
        while (start < sprites.Count)
        {
            var page = Layout(sprites, ref start);
            Parallel.ForEach(page.Sprites, p => Paint(p.Sprite, page.Pixels, page.Width, p.X + Padding, p.Y + Padding));
            MakeMipmaps(page.Pixels, page.Width, page.Height);
            result.Add(page);
        }
        if (file is not null)
            WriteCache(file, stamp, sprites, result);
        return result;
    }

    /// <summary>
    /// Lays out sprites from <paramref name="start"/> on until a page is full, and returns that page
    /// (pixels cleared). Each sprite goes as low as it fits on the skyline of those before it, so
    /// small sprites fill the room beside a tall one; of a few page widths the one that takes the
    /// most sprites in the least area is kept.
    /// </summary>
    private Page Layout(List<Sprite> sprites, ref int start)
    {
        List<(Sprite Sprite, int X, int Y)>? best = null;
        int bestWidth = 0, bestHeight = 0;
        foreach (var pageWidth in (ReadOnlySpan<int>)[1024, 2048, 3072, MaxPageSize])
        {
            var (positions, width, height) = Skyline(sprites, start, pageWidth);
            if (best is null || positions.Count > best.Count ||
                positions.Count == best.Count && (long)AlignUp(width) * AlignUp(height) < (long)AlignUp(bestWidth) * AlignUp(bestHeight))
                (best, bestWidth, bestHeight) = (positions, width, height);
        }
        start += best!.Count;
        // Sizes need not be powers of two (OpenGL 3.3); a page just as large as its sprites saves
        // megabytes of texture memory.
        var w = AlignUp(bestWidth);
        var h = AlignUp(bestHeight);
        return new Page(w, h, new uint[ChainLength(w, h)], best, FromCache: false);
    }

    private (List<(Sprite Sprite, int X, int Y)> Positions, int Width, int Height) Skyline(List<Sprite> sprites, int start, int pageWidth)
    {
        var positions = new List<(Sprite Sprite, int X, int Y)>();
        // The skyline: from each x on to the next, everything below y is taken.
        var line = new List<(int X, int Y)> { (0, 0) };
        int width = 0, height = 0;
        for (var n = start; n < sprites.Count; n++)
        {
            var s = sprites[n];
            var w = StoredWidth(s) + 2 * Padding;
            var h = StoredHeight(s) + 2 * Padding;
            int bestX = -1, bestY = int.MaxValue;
            for (var i = 0; i < line.Count; i++)
            {
                var x = line[i].X;
                if (x + w > pageWidth)
                    break;
                var y = 0;
                for (var j = i; j < line.Count && line[j].X < x + w; j++)
                    y = Math.Max(y, line[j].Y);
                if (y < bestY)
                    (bestX, bestY) = (x, y);
            }
            if (bestX < 0 || bestY + h > MaxPageSize)
            {
                if (positions.Count > 0)
                    break;
                (bestX, bestY) = (0, height);
            }
            positions.Add((s, bestX, bestY));
            width = Math.Max(width, bestX + w);
            height = Math.Max(height, bestY + h);
            // The covered run now stands at bestY + h; what it hid beyond its right edge keeps its height.
            var right = bestX + w;
            var afterY = YAt(line, right);
            var from = 0;
            while (from < line.Count && line[from].X < bestX)
                from++;
            var to = from;
            while (to < line.Count && line[to].X < right)
                to++;
            line.RemoveRange(from, to - from);
            line.Insert(from, (bestX, bestY + h));
            if (right < pageWidth && (from + 1 == line.Count || line[from + 1].X != right))
                line.Insert(from + 1, (right, afterY));
        }
        return (positions, width, height);
    }

    /// <summary>The skyline's height just right of <paramref name="x"/>, read before a change.</summary>
    private static int YAt(List<(int X, int Y)> line, int x)
    {
        var y = 0;
        foreach (var (sx, sy) in line)
        {
            if (sx > x)
                break;
            y = sy;
        }
        return y;
    }

    private void Paint(Sprite sprite, uint[] page, int pageWidth, int left, int top)
    {
        var w = PixelWidth(sprite);
        var h = PixelHeight(sprite);
        // A pooled buffer: the large ones would otherwise stay behind as fragments of the large-object heap.
        var buffer = ArrayPool<uint>.Shared.Rent(w * h);
        try
        {
            var pixels = buffer.AsSpan(0, w * h);
            pixels.Clear();
            try
            {
                sprite.Painter(pixels, w, h);
            }
            catch (Exception e)
            {
                // A magenta block makes a broken picture obvious without stopping the game.
                Log.Error($"Painting sprite {sprite.Name} failed: {e.Message}");
                pixels.Fill(0xFFFF00FFu);
            }
            for (var halvings = Halvings(sprite); halvings > 0; halvings--)
            {
                Halve(pixels, w, h);
                (w, h) = ((w + 1) / 2, (h + 1) / 2);
                pixels = pixels[..(w * h)];
            }
            // The sprite, then its edge pixels repeated into the padding.
            for (var row = -Padding; row < h + Padding; row++)
            {
                var sourceRow = Math.Clamp(row, 0, h - 1);
                var target = page.AsSpan((top + row) * pageWidth + left - Padding, w + 2 * Padding);
                var source = pixels.Slice(sourceRow * w, w);
                target[..Padding].Fill(source[0]);
                source.CopyTo(target[Padding..]);
                target[(Padding + w)..].Fill(source[w - 1]);
            }
        }
        finally
        {
            ArrayPool<uint>.Shared.Return(buffer);
        }
    }

    private static string CacheFileName(string sheet)
    {
        var name = new StringBuilder(sheet.Length);
        foreach (var c in sheet)
            name.Append(char.IsAsciiLetterOrDigit(c) ? c : '-');
        return name + ".atlas";
    }

    /// <summary>The cached pages when the file's stamp and sprite list (names and pixel sizes, in packing order) match; null otherwise.</summary>
    private List<Page>? TryReadCache(string file, string stamp, List<Sprite> sprites)
    {
        try
        {
            if (!File.Exists(file))
                return null;
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var reader = new BinaryReader(stream, Encoding.UTF8);
            if (reader.ReadInt32() != CacheFormat || reader.ReadString() != stamp || reader.ReadInt32() != sprites.Count)
                return null;
            foreach (var sprite in sprites)
            {
                if (reader.ReadString() != sprite.Name || reader.ReadInt32() != StoredWidth(sprite) || reader.ReadInt32() != StoredHeight(sprite))
                    return null;
            }
            var result = new List<Page>();
            var next = 0;
            var pageCount = reader.ReadInt32();
            for (var p = 0; p < pageCount; p++)
            {
                int width = reader.ReadInt32(), height = reader.ReadInt32(), count = reader.ReadInt32();
                if (width is <= 0 or > MaxPageSize || height is <= 0 or > MaxPageSize || count <= 0 || next + count > sprites.Count)
                    return null;
                var positions = new List<(Sprite, int, int)>(count);
                for (var i = 0; i < count; i++)
                    positions.Add((sprites[next++], reader.ReadInt32(), reader.ReadInt32()));
                var pixels = GC.AllocateUninitializedArray<uint>(ChainLength(width, height));
                stream.ReadExactly(MemoryMarshal.AsBytes(pixels.AsSpan()));
                result.Add(new Page(width, height, pixels, positions, FromCache: true));
            }
            return next == sprites.Count ? result : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or InvalidDataException or OverflowException)
        {
            Log.Warning($"The sprite cache {file} could not be read ({e.Message}); the sprites are painted again");
            return null;
        }
    }

    private void WriteCache(string file, string stamp, List<Sprite> sprites, List<Page> result)
    {
        var temporary = file + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var writer = new BinaryWriter(stream, Encoding.UTF8))
            {
                writer.Write(CacheFormat);
                writer.Write(stamp);
                writer.Write(sprites.Count);
                foreach (var sprite in sprites)
                {
                    writer.Write(sprite.Name);
                    writer.Write(StoredWidth(sprite));
                    writer.Write(StoredHeight(sprite));
                }
                writer.Write(result.Count);
                foreach (var page in result)
                {
                    writer.Write(page.Width);
                    writer.Write(page.Height);
                    writer.Write(page.Sprites.Count);
                    foreach (var (_, x, y) in page.Sprites)
                    {
                        writer.Write(x);
                        writer.Write(y);
                    }
                    writer.Flush();
                    stream.Write(MemoryMarshal.AsBytes(page.Pixels.AsSpan()));
                }
            }
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The sprite cache {file} could not be written: {e.Message}");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Left for the next write to replace.
            }
        }
    }

    public static int PixelWidth(Sprite s) => Math.Clamp(s.Width * s.PixelsPerUnit, 1, MaxSpritePixels);

    public static int PixelHeight(Sprite s) => Math.Clamp(s.Height * s.PixelsPerUnit, 1, MaxSpritePixels);

    /// <summary>How often a sprite's picture is halved before it goes onto its page: while half as many pixels per unit still covers the largest screen.</summary>
    private int Halvings(Sprite s)
    {
        var halvings = 0;
        while (halvings < 4 && s.PixelsPerUnit / (float)(2 << halvings) >= largestScale && PixelWidth(s) >> (halvings + 1) > 0 && PixelHeight(s) >> (halvings + 1) > 0)
            halvings++;
        return halvings;
    }

    private int StoredWidth(Sprite s) => Halved(PixelWidth(s), Halvings(s));

    private int StoredHeight(Sprite s) => Halved(PixelHeight(s), Halvings(s));

    private static int Halved(int size, int halvings)
    {
        for (; halvings > 0; halvings--)
            size = (size + 1) / 2;
        return size;
    }

    /// <summary>Halves a w×h picture in place, each pixel the average of a 2×2 block (edges repeated), as a mip level is made.</summary>
    private static void Halve(Span<uint> pixels, int w, int h)
    {
        int nw = (w + 1) / 2, nh = (h + 1) / 2;
        for (var y = 0; y < nh; y++)
        {
            var y0 = Math.Min(2 * y, h - 1) * w;
            var y1 = Math.Min(2 * y + 1, h - 1) * w;
            for (var x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                pixels[y * nw + x] = Average(pixels[y0 + x0], pixels[y0 + x1], pixels[y1 + x0], pixels[y1 + x1]);
            }
        }
    }

    /// <summary>Levels of a full mip chain, down to one pixel.</summary>
    private static int MipLevels(int width, int height) => BitOperations.Log2((uint)Math.Max(width, height)) + 1;

    /// <summary>Pixels of a page with its whole mip chain, level after level.</summary>
    private static int ChainLength(int width, int height)
    {
        var total = 0;
        for (var level = 0; level < MipLevels(width, height); level++)
            total += Math.Max(1, width >> level) * Math.Max(1, height >> level);
        return total;
    }

    /// <summary>Fills the levels after the first with the average of each 2×2 block of the level above.</summary>
    private static void MakeMipmaps(uint[] chain, int width, int height)
    {
        var source = 0;
        int w = width, h = height;
        for (var level = 1; level < MipLevels(width, height); level++)
        {
            int nw = Math.Max(1, w >> 1), nh = Math.Max(1, h >> 1);
            var target = source + w * h;
            for (var y = 0; y < nh; y++)
            {
                var y0 = Math.Min(2 * y, h - 1) * w;
                var y1 = Math.Min(2 * y + 1, h - 1) * w;
                for (var x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    chain[target + y * nw + x] = Average(chain[source + y0 + x0], chain[source + y0 + x1], chain[source + y1 + x0], chain[source + y1 + x1]);
                }
            }
            source = target;
            w = nw;
            h = nh;
        }
    }

    private static uint Average(uint a, uint b, uint c, uint d)
    {
        uint result = 0;
        for (var shift = 0; shift < 32; shift += 8)
        {
            var sum = (a >> shift & 0xFF) + (b >> shift & 0xFF) + (c >> shift & 0xFF) + (d >> shift & 0xFF);
            result |= (sum + 2) / 4 << shift;
        }
        return result;
    }

    private static int AlignUp(int v) => (v + 15) & ~15;

    private sealed record Page(int Width, int Height, uint[] Pixels, List<(Sprite Sprite, int X, int Y)> Sprites, bool FromCache);
}

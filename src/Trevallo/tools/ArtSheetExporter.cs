/*
 * Turns the game's painted sprites into PNG files that can be looked at outside the game. Export
 * paints each sprite once into a Raster held by name, and the group sheets and both previews draw
 * from that shared dictionary instead of painting again. Rasters hold four floats per pixel with
 * colour already multiplied by alpha, and Save packs them back into one uint per pixel for the PNG
 * writer. Sheets show sprites at full pixel size, while the table preview shrinks them to one
 * pixel per unit.
 */
using Trevallo.Art;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Tools;

/// <summary>
/// Paints every picture into PNG contact sheets (one per group: table, cards, chips, dealer, ui,
/// symbols) plus two previews, the dealer's composed poses and a mock table, for looking at the art.
/// </summary>
public static class ArtSheetExporter
{
    private const int SheetWidth = 2200;
    private const int Gap = 12;
    private static readonly Rgba background = Rgba.Hex("#2F5F45");

    /// <summary>Writes the sheets into <paramref name="folder"/> (created if needed) and returns the files written.</summary>
    public static IReadOnlyList<string> Export(string folder, GameArt? art = null)
    {
        art ??= new GameArt();
        Directory.CreateDirectory(folder);
        // Names are the keys here, so two sprites with the same name make ToDictionary throw
        // before any sheet is written.
        var painted = art.All.ToDictionary(s => s.Name, PaintSprite);
        var written = new List<string>();
        foreach (var group in art.All.GroupBy(GroupOf))
        {
            var path = Path.Combine(folder, group.Key + ".png");
            WriteSheet(path, group.Select(s => painted[s.Name]).ToList());
            written.Add(path);
        }
        written.Add(WriteDealerPreview(folder, art, painted));
        written.Add(WriteTablePreview(folder, art, painted));
        Log.Info($"Art: wrote {written.Count} contact sheets to {folder}.");
        return written;
    }

    /// <summary>Paints one sprite at its own pixel size, as the window host would.</summary>
    internal static Raster PaintSprite(Sprite sprite)
    {
        var w = sprite.Width * sprite.PixelsPerUnit;
        var h = sprite.Height * sprite.PixelsPerUnit;
        var pixels = new uint[w * h];
        sprite.Painter(pixels, w, h);
        var raster = new Raster(w, h, sprite.PixelsPerUnit);
        // The painter packs each pixel into a uint with the first channel in the low byte and
        // alpha in the top byte. Colour is multiplied by alpha as it is unpacked: 0x800000FF has
        // alpha 128/255, about 0.502, so its first channel is stored as 0.502 instead of 1.
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            var a = (p >> 24) / 255f;
            raster.Pixels[i * 4] = (p & 255) / 255f * a;
            raster.Pixels[i * 4 + 1] = ((p >> 8) & 255) / 255f * a;
            raster.Pixels[i * 4 + 2] = ((p >> 16) & 255) / 255f * a;
            raster.Pixels[i * 4 + 3] = a;
        }
        return raster;
    }

    /// <summary>
    /// The first match wins, so a sprite on the symbol sheet goes to "symbols" whatever its name
    /// starts with. The result is also the sheet's file name, and names that match nothing fall to
    /// "ui".
    /// </summary>
    private static string GroupOf(Sprite s) =>
        s.Sheet == GameArt.SymbolSheet ? "symbols"
        : s.Name == "TableFelt" ? "table"
        : s.Name.StartsWith("Card", StringComparison.Ordinal) ? "cards"
        : s.Name.StartsWith("Chip", StringComparison.Ordinal) ? "chips"
        : s.Name.StartsWith("Dealer", StringComparison.Ordinal) ? "dealer"
        : "ui";

    private static void WriteSheet(string path, List<Raster> pictures)
    {
        // Shelf packing in the given order.
        var width = Math.Max(SheetWidth, pictures.Max(p => p.Width) + 2 * Gap);
        var places = new List<(Raster Picture, int X, int Y)>();
        int x = Gap, y = Gap, shelf = 0;
        foreach (var p in pictures)
        {
            // An empty shelf never wraps, because the sheet is at least as wide as the widest
            // picture plus a gap on both sides. A wrap moves down by the tallest picture of the
            // shelf just closed.
            if (x + p.Width + Gap > width)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }
            places.Add((p, x, y));
            x += p.Width + Gap;
            shelf = Math.Max(shelf, p.Height);
        }
        // The height is known only once the last shelf is filled, which is why places are
        // collected first and drawn afterwards.
        var sheet = new Raster(width, y + shelf + Gap);
        sheet.Clear(background);
        foreach (var (p, px, py) in places)
            sheet.Draw(p, px, py);
        Save(sheet, path);
    }

    private static string WriteDealerPreview(string folder, GameArt art, Dictionary<string, Raster> painted)
    {
        var poses = art.DealerPoses.Select(s => painted[s.Name]).ToArray();
        var mouths = art.DealerMouths.Select(s => painted[s.Name]).ToArray();
        var w = poses[0].Width;
        var h = poses[0].Height;
        // The 4 is the number of columns and must match the length of the layers and mouth arrays
        // below.
        var sheet = new Raster(4 * (w + Gap) + Gap, h + 2 * Gap);
        sheet.Clear(Rgba.Hex("#16703C"));
        var scale = art.DealerPoses[0].PixelsPerUnit;
        // The mouth offset is in units from the pose's centre, so it is scaled to pixels, and half
        // the mouth's size is taken off to get its top left corner. With w 400, scale 2, offset X
        // 10 and a mouth 40 wide, mouthX is 200 + 20 - 20 = 200. Y is subtracted, so a positive
        // offset moves the mouth to a lower row number.
        var mouthX = (int)((w / 2f) + GameArt.DealerMouthOffset.X * scale - mouths[0].Width / 2f);
        var mouthY = (int)((h / 2f) - GameArt.DealerMouthOffset.Y * scale - mouths[0].Height / 2f);
        // Idle, Deal, ThumbsUp with a smile, ThumbsUp with a big smile: the layers the character shows for each.
        int[][] layers = [[0, 1], [2, 3], [0, 4], [0, 4]];
        // One entry per column: an index into the mouths, or -1 to draw none.
        int[] mouth = [-1, -1, 0, 1];
        for (var i = 0; i < layers.Length; i++)
        {
            var ox = Gap + i * (w + Gap);
            foreach (var layer in layers[i])
                sheet.Draw(poses[layer], ox, Gap);
            if (mouth[i] >= 0)
                sheet.Draw(mouths[mouth[i]], ox + mouthX, Gap + mouthY);
        }
        var path = Path.Combine(folder, "dealer-poses.png");
        Save(sheet, path);
        return path;
    }

    private static string WriteTablePreview(string folder, GameArt art, Dictionary<string, Raster> painted)
    {
        // A mock table at one pixel per unit: where things roughly go is the scene's business, not the art's.
        var table = new Raster(art.Felt.Width, art.Felt.Height);
        table.Draw(painted[art.Felt.Name], 0, 0);
        // Takes the sprite's centre in table units. Later calls paint over earlier ones, so
        // shadows come before their cards and highlights after them. Despite its name, half
        // shrinks by the sprite's own PixelsPerUnit, not always by two.
        void Put(Sprite s, float cx, float cy, bool half = true)
        {
            var p = painted[s.Name];
            var small = half ? Downscale(p, s.PixelsPerUnit) : p;
            table.Draw(small, (int)(cx - small.Width / 2f), (int)(cy - small.Height / 2f));
        }
        Put(art.DealerPoses[0], 975, 150);
        Put(art.DealerPoses[1], 975, 150);
        Put(art.SpeechBubble, 1200, 90);
        Put(art.TableBanner, 975, 470);
        var dealerCards = new[] { art.CardBacks[0], art.CardBacks[0], art.CardBacks[0] };
        var playerCards = new[] { art.CardFace(2, 12), art.CardFace(2, 11), art.CardFace(2, 10) };
        for (var i = 0; i < 3; i++)
        {
            Put(art.CardShadow, 845 + i * 130, 375);
            Put(dealerCards[i], 845 + i * 130, 375);
            Put(art.CardShadow, 845 + i * 130, 600);
            Put(playerCards[i], 845 + i * 130, 600);
            Put(art.CardHighlight, 845 + i * 130, 600);
        }
        Put(art.SpotPlay, 975, 780);
        Put(art.SpotAnte, 975, 940);
        Put(art.SpotGlow, 975, 940);
        Put(art.SpotPairPlus, 760, 880);
        Put(art.SpotSixCardBonus, 1190, 880);
        Put(art.ChipShadow, 975, 950);
        // Each chip sits 7 pixels above the last, at 950, 943, 936 and 929, alternating between
        // chips 3 and 4.
        for (var i = 0; i < 4; i++)
            Put(art.Chips[3 + (i % 2)], 975, 950 - i * 7);
        Put(art.RackTray, 975, 1040);
        for (var i = 0; i < 5; i++)
            Put(art.Chips[i], 755 + i * 110, 1040);
        Put(art.ArrowLeft, 600, 1040);
        Put(art.ArrowRight, 1350, 1040);
        Put(art.ButtonGreen, 1600, 900);
        Put(art.ButtonRed, 1600, 1000);
        Put(art.LevelBarFrame, 200, 40);
        Put(art.LevelBarFill, 180, 40);
        Put(art.LevelBadge, 50, 40);
        Put(art.PanelPill, 1780, 40);
        Put(art.PanelDark, 170, 400);
        var path = Path.Combine(folder, "table-preview.png");
        Save(table, path);
        return path;
    }

    /// <summary>
    /// Averages each factor by factor block into one pixel. Because colour is premultiplied, clear
    /// pixels add no colour of their own: one opaque white pixel among four gives 0.25 in every
    /// channel. Rows and columns left over by the division are dropped, and a factor of 1 or less
    /// returns the source itself, not a copy.
    /// </summary>
    private static Raster Downscale(Raster source, int factor)
    {
        if (factor <= 1)
            return source;
        var result = new Raster(source.Width / factor, source.Height / factor);
        var norm = 1f / (factor * factor);
        for (var y = 0; y < result.Height; y++)
        {
            for (var x = 0; x < result.Width; x++)
            {
                var o = (y * result.Width + x) * 4;
                for (var dy = 0; dy < factor; dy++)
                {
                    for (var dx = 0; dx < factor; dx++)
                    {
                        // With factor 2 and a source 10 wide, x 3, y 1, dx 1, dy 0 gives (2 * 10 +
                        // 6 + 1) * 4 = 108.
                        var i = ((y * factor + dy) * source.Width + x * factor + dx) * 4;
                        for (var c = 0; c < 4; c++)
                            result.Pixels[o + c] += source.Pixels[i + c] * norm;
                    }
                }
            }
        }
        return result;
    }

    private static void Save(Raster raster, string path)
    {
        var pixels = new uint[raster.Width * raster.Height];
        raster.CopyTo(pixels);
        PngWriter.Write(path, pixels, raster.Width, raster.Height);
    }
}

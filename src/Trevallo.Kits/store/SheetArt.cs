using System.Numerics;
using Trevallo.Engine.Ui;

namespace Trevallo.Kits.Store;

/// <summary>The payment sheet's own pictures: a rounded, nine-sliced shape that each part tints.</summary>
internal static class SheetArt
{
    public const string SheetName = "Store Sheet";
    private const int PixelsPerUnit = 2;

    /// <summary>Radius 28 units; for the panel and its shadow.</summary>
    public static Sprite Panel { get; } = Rounded("StorePanel", 96, 28);

    /// <summary>Radius 16 units; for buttons and rows.</summary>
    public static Sprite Pill { get; } = Rounded("StoreButton", 48, 16);

    private static Sprite Rounded(string name, int size, int radius) =>
        new(name, SheetName, size, size, (rgba, width, height) => PaintRounded(rgba, width, height, radius * PixelsPerUnit), PixelsPerUnit)
        {
            Border = new Vector4(radius, radius, radius, radius),
        };

    /// <summary>White, with the corners' edge anti-aliased over one pixel.</summary>
    private static void PaintRounded(Span<uint> rgba, int width, int height, float radius)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Distance outside the rounded rectangle, measured from pixel centres.
                var dx = Math.Max(Math.Max(radius - (x + 0.5f), x + 0.5f - (width - radius)), 0f);
                var dy = Math.Max(Math.Max(radius - (y + 0.5f), y + 0.5f - (height - radius)), 0f);
                var outside = MathF.Sqrt(dx * dx + dy * dy) - radius;
                var alpha = Math.Clamp(0.5f - outside, 0f, 1f);
                rgba[y * width + x] = new Color(1f, 1f, 1f, alpha).ToRgba32();
            }
        }
    }
}

/*
 * Paints the whole catalogue once on construction and keeps the pixel arrays by sprite name, so
 * tests sharing one instance can read colours and brightness without painting again.
 */
namespace Trevallo.Tests.Art;

/// <summary>Every sprite of the catalogue painted once at its own pixel size (painting all of them takes seconds).</summary>
public sealed class PaintedArt
{
    public PaintedArt()
    {
        Art = new GameArt();
        Pictures = Art.All.ToDictionary(s => s.Name, s =>
        {
            var w = s.Width * s.PixelsPerUnit;
            var h = s.Height * s.PixelsPerUnit;
            var pixels = new uint[w * h];
            s.Painter(pixels, w, h);
            return pixels;
        });
    }

    public GameArt Art { get; }

    public Dictionary<string, uint[]> Pictures { get; }

    public static float Alpha(uint p) => (p >> 24) / 255f;

    public static float Luma(uint p) => (0.299f * (p & 255) + 0.587f * ((p >> 8) & 255) + 0.114f * ((p >> 16) & 255)) / 255f;

    /// <summary>
    /// Turns drawing units into a row-major index: at 4 pixels per unit, (1.5, 2) reads column 6 of
    /// row 8. A uy equal to the sprite's height already lies past the array.
    /// </summary>
    public uint At(Sprite s, float ux, float uy)
    {
        var w = s.Width * s.PixelsPerUnit;
        return Pictures[s.Name][(int)(uy * s.PixelsPerUnit) * w + (int)(ux * s.PixelsPerUnit)];
    }
}

namespace Trevallo.Art;

/// <summary>
/// Coverage (0..1) over a pixel rectangle of a raster, placed at (<see cref="X"/>, <see cref="Y"/>)
/// in raster pixels. Used for paths, glyphs and soft shadows.
/// </summary>
internal sealed class CoverageMask
{
    public CoverageMask(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Values = new float[Width * Height];
    }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    public float[] Values { get; }

    public float this[int x, int y] => Values[y * Width + x];

    /// <summary>Three box passes each way approximate a Gaussian of standard deviation ≈ <c>sigma</c> pixels.</summary>
    public void Blur(float sigma)
    {
        if (sigma < 0.3f || Width == 0 || Height == 0)
            return;
        // Box width giving the requested deviation after three passes.
        var radius = Math.Max(1, (int)MathF.Round((MathF.Sqrt(4f * sigma * sigma + 1f) - 1f) / 2f));
        var line = new float[Math.Max(Width, Height)];
        for (var pass = 0; pass < 3; pass++)
        {
            for (var y = 0; y < Height; y++)
                BoxLine(Values, y * Width, 1, Width, radius, line);
            for (var x = 0; x < Width; x++)
                BoxLine(Values, x, Width, Height, radius, line);
        }
    }

    private static void BoxLine(float[] v, int start, int stride, int count, int radius, float[] line)
    {
        for (var i = 0; i < count; i++)
            line[i] = v[start + i * stride];
        var sum = 0f;
        var norm = 1f / (2 * radius + 1);
        for (var i = -radius; i <= radius; i++)
            sum += i >= 0 && i < count ? line[i] : 0f;
        for (var i = 0; i < count; i++)
        {
            v[start + i * stride] = sum * norm;
            var add = i + radius + 1;
            var drop = i - radius;
            if (add < count)
                sum += line[add];
            if (drop >= 0)
                sum -= line[drop];
        }
    }
}

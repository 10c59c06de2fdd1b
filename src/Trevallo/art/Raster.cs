using System.Numerics;

namespace Trevallo.Art;

/// <summary>
/// A picture being painted: premultiplied float RGBA, drawn in units that are <see cref="Scale"/>
/// pixels wide (a sprite's UI units), y downwards. Compositing is "source over" on premultiplied
/// values, so partly covered edges blend without dark fringes.
/// </summary>
internal sealed class Raster
{
    public Raster(int width, int height, float scale = 1f)
    {
        Width = width;
        Height = height;
        Scale = scale;
        Pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels per drawing unit.</summary>
    public float Scale { get; }

    /// <summary>The picture's size in drawing units.</summary>
    public Vector2 Size => new(Width / Scale, Height / Scale);

    public float[] Pixels { get; }

    /// <summary>Straight colour of one pixel (for tests and checks).</summary>
    public Rgba GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        var a = Pixels[i + 3];
        return a <= 0f ? Rgba.Transparent : new Rgba(Pixels[i] / a, Pixels[i + 1] / a, Pixels[i + 2] / a, a);
    }

    public void Clear(Rgba colour)
    {
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = colour.R * colour.A;
            Pixels[i + 1] = colour.G * colour.A;
            Pixels[i + 2] = colour.B * colour.A;
            Pixels[i + 3] = colour.A;
        }
    }

    /// <summary>Fills a shape; coverage is 0.5 − distance (in pixels), clamped, so an edge through a pixel centre half covers it.</summary>
    public void Fill(IShape shape, Paint paint, float opacity = 1f)
    {
        var (x0, y0, x1, y1) = PixelRange(shape.Bounds, 1);
        var solid = (paint as SolidPaint)?.Colour;
        var inv = 1f / Scale;
        for (var y = y0; y < y1; y++)
        {
            var py = (y + 0.5f) * inv;
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2((x + 0.5f) * inv, py);
                var coverage = 0.5f - shape.Distance(p) * Scale;
                if (coverage <= 0f)
                    continue;
                if (coverage > 1f)
                    coverage = 1f;
                Blend(x, y, solid ?? paint.At(p), coverage * opacity);
            }
        }
    }

    public void Fill(VectorPath path, Paint paint, float opacity = 1f) =>
        Fill(PathRasterizer.Rasterize(path, Scale, Width, Height), paint, opacity);

    public void Fill(CoverageMask mask, Paint paint, float opacity = 1f)
    {
        var solid = (paint as SolidPaint)?.Colour;
        var inv = 1f / Scale;
        for (var my = 0; my < mask.Height; my++)
        {
            var y = mask.Y + my;
            if (y < 0 || y >= Height)
                continue;
            for (var mx = 0; mx < mask.Width; mx++)
            {
                var x = mask.X + mx;
                var coverage = mask.Values[my * mask.Width + mx];
                if (coverage <= 0f || x < 0 || x >= Width)
                    continue;
                if (coverage > 1f)
                    coverage = 1f;
                Blend(x, y, solid ?? paint.At(new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv)), coverage * opacity);
            }
        }
    }

    /// <summary>Coverage of a shape as a mask (for shadows and glows), padded by <paramref name="padUnits"/>.</summary>
    public CoverageMask MaskOf(IShape shape, float padUnits, float dx = 0f, float dy = 0f)
    {
        var b = shape.Bounds.Inflate(padUnits);
        var x0 = (int)MathF.Floor((b.Left + dx) * Scale);
        var y0 = (int)MathF.Floor((b.Top + dy) * Scale);
        var x1 = (int)MathF.Ceiling((b.Right + dx) * Scale);
        var y1 = (int)MathF.Ceiling((b.Bottom + dy) * Scale);
        // Shadows reaching beyond the picture only need the part inside it (plus the blur's reach).
        var reach = (int)MathF.Ceiling(padUnits * Scale);
        x0 = Math.Max(x0, -reach);
        y0 = Math.Max(y0, -reach);
        x1 = Math.Min(x1, Width + reach);
        y1 = Math.Min(y1, Height + reach);
        var mask = new CoverageMask(x0, y0, x1 - x0, y1 - y0);
        var inv = 1f / Scale;
        for (var my = 0; my < mask.Height; my++)
        {
            for (var mx = 0; mx < mask.Width; mx++)
            {
                var p = new Vector2((x0 + mx + 0.5f) * inv - dx, (y0 + my + 0.5f) * inv - dy);
                var coverage = 0.5f - shape.Distance(p) * Scale;
                mask.Values[my * mask.Width + mx] = Math.Clamp(coverage, 0f, 1f);
            }
        }
        return mask;
    }

    /// <summary>A soft shadow: the shape's coverage, offset, blurred by <paramref name="blur"/> units, in a colour.</summary>
    public void Shadow(IShape shape, float dx, float dy, float blur, Rgba colour)
    {
        var mask = MaskOf(shape, blur * 3f, dx, dy);
        mask.Blur(blur * Scale);
        Fill(mask, colour);
    }

    /// <summary>Draws another raster of the same scale with its top-left at (x, y) pixels, optionally turned half a turn.</summary>
    public void Draw(Raster source, int x, int y, bool turned = false, float opacity = 1f)
    {
        for (var sy = 0; sy < source.Height; sy++)
        {
            var ty = y + sy;
            if (ty < 0 || ty >= Height)
                continue;
            for (var sx = 0; sx < source.Width; sx++)
            {
                var tx = x + sx;
                if (tx < 0 || tx >= Width)
                    continue;
                var si = turned
                    ? ((source.Height - 1 - sy) * source.Width + (source.Width - 1 - sx)) * 4
                    : (sy * source.Width + sx) * 4;
                var a = source.Pixels[si + 3] * opacity;
                if (a <= 0f)
                    continue;
                var di = (ty * Width + tx) * 4;
                var keep = 1f - a;
                Pixels[di] = source.Pixels[si] * opacity + Pixels[di] * keep;
                Pixels[di + 1] = source.Pixels[si + 1] * opacity + Pixels[di + 1] * keep;
                Pixels[di + 2] = source.Pixels[si + 2] * opacity + Pixels[di + 2] * keep;
                Pixels[di + 3] = a + Pixels[di + 3] * keep;
            }
        }
    }

    /// <summary>Multiplies the alpha of every pixel by the shape's coverage (clipping what is painted so far).</summary>
    public void ClipTo(IShape shape)
    {
        var inv = 1f / Scale;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var coverage = Math.Clamp(0.5f - shape.Distance(new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv)) * Scale, 0f, 1f);
                if (coverage >= 1f)
                    continue;
                var i = (y * Width + x) * 4;
                Pixels[i] *= coverage;
                Pixels[i + 1] *= coverage;
                Pixels[i + 2] *= coverage;
                Pixels[i + 3] *= coverage;
            }
        }
    }

    /// <summary>Adds a signed brightness offset per pixel inside a shape (felt fibres, grain), keeping alpha.</summary>
    public void Modulate(IShape area, Func<int, int, float> offset)
    {
        var (x0, y0, x1, y1) = PixelRange(area.Bounds, 0);
        var inv = 1f / Scale;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var coverage = Math.Clamp(0.5f - area.Distance(new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv)) * Scale, 0f, 1f);
                if (coverage <= 0f)
                    continue;
                var i = (y * Width + x) * 4;
                var a = Pixels[i + 3];
                var o = offset(x, y) * coverage * a;
                Pixels[i] = Math.Clamp(Pixels[i] + o, 0f, a);
                Pixels[i + 1] = Math.Clamp(Pixels[i + 1] + o, 0f, a);
                Pixels[i + 2] = Math.Clamp(Pixels[i + 2] + o, 0f, a);
            }
        }
    }

    public void Blend(int x, int y, Rgba c, float coverage)
    {
        var a = c.A * coverage;
        if (a <= 0f)
            return;
        var i = (y * Width + x) * 4;
        var keep = 1f - a;
        Pixels[i] = c.R * a + Pixels[i] * keep;
        Pixels[i + 1] = c.G * a + Pixels[i + 1] * keep;
        Pixels[i + 2] = c.B * a + Pixels[i + 2] * keep;
        Pixels[i + 3] = a + Pixels[i + 3] * keep;
    }

    /// <summary>
    /// Writes straight-alpha RGBA8 with R in the lowest byte (little-endian RGBA, the byte order of
    /// an R8G8B8A8 texture). Fully transparent pixels take the colour of a painted neighbour so
    /// filtered edges of the texture do not darken.
    /// </summary>
    public void CopyTo(Span<uint> rgba)
    {
        if (rgba.Length < Width * Height)
            throw new ArgumentException($"The buffer holds {rgba.Length} pixels; a {Width}×{Height} picture needs {Width * Height}.", nameof(rgba));
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                var a = Pixels[i + 3];
                var r = 0f;
                var g = 0f;
                var b = 0f;
                if (a > 0f)
                {
                    r = Pixels[i] / a;
                    g = Pixels[i + 1] / a;
                    b = Pixels[i + 2] / a;
                }
                else
                {
                    (r, g, b) = NeighbourColour(x, y);
                }
                rgba[y * Width + x] = Pack(r, g, b, a);
            }
        }
    }

    public static uint Pack(float r, float g, float b, float a) =>
        Byte(r) | (Byte(g) << 8) | (Byte(b) << 16) | (Byte(a) << 24);

    private static uint Byte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private (float R, float G, float B) NeighbourColour(int x, int y)
    {
        float r = 0f, g = 0f, b = 0f, w = 0f;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var nx = x + dx;
                var ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= Width || ny >= Height)
                    continue;
                var j = (ny * Width + nx) * 4;
                var a = Pixels[j + 3];
                if (a <= 0f)
                    continue;
                r += Pixels[j];
                g += Pixels[j + 1];
                b += Pixels[j + 2];
                w += a;
            }
        }
        return w > 0f ? (r / w, g / w, b / w) : (0f, 0f, 0f);
    }

    private (int X0, int Y0, int X1, int Y1) PixelRange(Bounds b, int pad) => (
        Math.Max(0, (int)MathF.Floor(b.Left * Scale) - pad),
        Math.Max(0, (int)MathF.Floor(b.Top * Scale) - pad),
        Math.Min(Width, (int)MathF.Ceiling(b.Right * Scale) + pad),
        Math.Min(Height, (int)MathF.Ceiling(b.Bottom * Scale) + pad));
}

/*
 * Turns a VectorPath into an anti-aliased CoverageMask for Raster to paint. Rasterize fits the
 * mask to the path's scaled bounds within the raster, hands each contour edge to DrawLine in
 * mask-local pixels, then sums each row. DrawLine stores only changes in coverage, so the
 * accumulator is meaningful only after all edges are in.
 */
using System.Numerics;

namespace Trevallo.Art;

/// <summary>
/// Exact-area scanline coverage: each edge adds the signed area it covers in every pixel it
/// crosses, and a running sum along each row gives the non-zero coverage.
/// </summary>
internal static class PathRasterizer
{
    /// <summary>Coverage of <paramref name="path"/> (drawing units × <paramref name="scale"/> = pixels), clipped to the raster.</summary>
    public static CoverageMask Rasterize(VectorPath path, float scale, int rasterWidth, int rasterHeight)
    {
        var b = path.GetBounds();
        if (b.IsEmpty)
            return new CoverageMask(0, 0, 0, 0);
        var x0 = Math.Max(0, (int)MathF.Floor(b.Left * scale) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(b.Top * scale) - 1);
        var x1 = Math.Min(rasterWidth, (int)MathF.Ceiling(b.Right * scale) + 1);
        var y1 = Math.Min(rasterHeight, (int)MathF.Ceiling(b.Bottom * scale) + 1);
        var mask = new CoverageMask(x0, y0, x1 - x0, y1 - y0);
        if (mask.Width == 0 || mask.Height == 0)
            return mask;
        var w = mask.Width;
        var h = mask.Height;
        var stride = w + 2;
        // X is clamped to w, so an edge there writes columns w and w + 1; the two spare columns
        // keep that out of the next row.
        var acc = new float[stride * h + 2];
        foreach (var contour in path.Contours)
        {
            if (contour.Count < 2)
                continue;
            for (var i = 0; i < contour.Count; i++)
            {
                var a = contour[i] * scale - new Vector2(x0, y0);
                // The modulo joins the last point to the first, closing the contour.
                var c = contour[(i + 1) % contour.Count] * scale - new Vector2(x0, y0);
                DrawLine(acc, stride, w, h, a, c);
            }
        }
        for (var y = 0; y < h; y++)
        {
            var sum = 0f;
            for (var x = 0; x < w; x++)
            {
                sum += acc[y * stride + x];
                // Abs makes the winding direction irrelevant, and Min caps places where contours
                // overlap and sum beyond 1.
                mask.Values[y * w + x] = MathF.Min(MathF.Abs(sum), 1f);
            }
        }
        return mask;
    }

    private static void DrawLine(float[] acc, int stride, int w, int h, Vector2 p0, Vector2 p1)
    {
        // A level edge changes no coverage, and skipping it keeps the slope division below away
        // from zero.
        if (MathF.Abs(p0.Y - p1.Y) <= 1e-6f)
            return;
        // Everything left of the mask accumulates the same as its first column, so clamping x keeps the sums right.
        p0.X = Math.Clamp(p0.X, 0f, w);
        p1.X = Math.Clamp(p1.X, 0f, w);
        float dir;
        if (p0.Y < p1.Y)
        {
            dir = 1f;
        }
        else
        {
            dir = -1f;
            (p0, p1) = (p1, p0);
        }
        var dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        var x = p0.X;
        // Moves x to where the edge enters row 0: from y = -2 with slope 0.5, x shifts by 1.
        if (p0.Y < 0f)
            x -= p0.Y * dxdy;
        var yStart = Math.Max(0, (int)p0.Y);
        var yEnd = Math.Min(h, (int)MathF.Ceiling(p1.Y));
        for (var y = yStart; y < yEnd; y++)
        {
            var line = y * stride;
            var dy = MathF.Min(y + 1, p1.Y) - MathF.Max(y, p0.Y);
            var xNext = x + dxdy * dy;
            var d = dy * dir;
            var (xa, xb) = x < xNext ? (x, xNext) : (xNext, x);
            var xaFloor = MathF.Floor(xa);
            var xai = (int)xaFloor;
            var xbCeil = MathF.Ceiling(xb);
            var xbi = (int)xbCeil;
            if (xbi <= xai + 1)
            {
                // Within one column the mean x splits the change: x from 3.2 to 3.6 over a full
                // row adds 0.6 to pixel 3 and 0.4 to pixel 4.
                var xmf = 0.5f * (x + xNext) - xaFloor;
                acc[line + xai] += d - d * xmf;
                acc[line + xai + 1] += d * xmf;
            }
            else
            {
                var s = 1f / (xb - xa);
                var xaf = xa - xaFloor;
                // Across several columns, a0 and am are the triangles in the end pixels. For x
                // from 0.5 to 2.5 over a full row both are 0.0625, and the row sums become 0.0625,
                // 0.5, 0.9375 and 1.
                var a0 = 0.5f * s * (1f - xaf) * (1f - xaf);
                var xbf = xb - xbCeil + 1f;
                var am = 0.5f * s * xbf * xbf;
                acc[line + xai] += d * a0;
                if (xbi == xai + 2)
                {
                    acc[line + xai + 1] += d * (1f - a0 - am);
                }
                else
                {
                    var a1 = s * (1.5f - xaf);
                    acc[line + xai + 1] += d * (a1 - a0);
                    for (var xi = xai + 2; xi < xbi - 1; xi++)
                        acc[line + xi] += d * s;
                    var a2 = a1 + (xbi - xai - 3) * s;
                    acc[line + xbi - 1] += d * (1f - a2 - am);
                }
                acc[line + xbi] += d * am;
            }
            x = xNext;
        }
    }
}

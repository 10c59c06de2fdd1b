using System.Collections.Concurrent;

namespace Trevallo.Engine;

/// <summary>
/// The painted pixels of sprites. Painting is slow (the art is drawn by code), so the window host
/// starts painting every known sprite on worker threads as soon as it opens; packing a sheet then
/// takes the finished buffers, or paints what is missing, each sprite once for the process.
/// </summary>
internal static class SpritePixels
{
    private static readonly ConcurrentDictionary<Sprite, Lazy<uint[]>> cache = new(ReferenceEqualityComparer.Instance);
    private static CancellationTokenSource? prepaint;

    /// <summary>Starts painting the given sprites in the background, several at a time.</summary>
    public static void PrepaintInBackground(IReadOnlyList<Sprite> sprites)
    {
        StopPrepaint();
        var cancel = prepaint = new CancellationTokenSource();
        var token = cancel.Token;
        _ = Task.Run(() =>
        {
            try
            {
                Parallel.ForEach(sprites, new ParallelOptions { CancellationToken = token }, sprite =>
                {
                    if (sprite.RenderHandle is null)
                        _ = Pixels(sprite);
                });
            }
            catch (OperationCanceledException)
            {
                // The window closed first.
            }
        }, token);
    }

    public static void StopPrepaint()
    {
        prepaint?.Cancel();
        prepaint = null;
    }

    /// <summary>The sprite's pixels at its pixel size, painted now unless a worker has done it already.</summary>
    public static uint[] Pixels(Sprite sprite) =>
        cache.GetOrAdd(sprite, s => new Lazy<uint[]>(() => Paint(s), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    public static int PixelWidth(Sprite s) => Math.Clamp(s.Width * s.PixelsPerUnit, 1, SpriteAtlas.MaxSpritePixels);

    public static int PixelHeight(Sprite s) => Math.Clamp(s.Height * s.PixelsPerUnit, 1, SpriteAtlas.MaxSpritePixels);

    private static uint[] Paint(Sprite sprite)
    {
        var w = PixelWidth(sprite);
        var h = PixelHeight(sprite);
        var buffer = new uint[w * h];
        try
        {
            sprite.Painter(buffer, w, h);
        }
        catch (Exception e)
        {
            // A magenta block makes a broken picture obvious without stopping the game.
            Log.Error($"Painting sprite {sprite.Name} failed: {e.Message}");
            Array.Fill(buffer, 0xFFFF00FFu);
        }
        return buffer;
    }
}

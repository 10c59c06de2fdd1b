using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>
/// The pictures the markup's &lt;sprite=N&gt; tags stand for; the game registers the chip icon as index 0.
/// An index with no picture takes up space but draws nothing.
/// </summary>
public static class InlineSprites
{
    private static readonly Dictionary<int, Sprite> sprites = [];

    static InlineSprites() => StaticState.Register(sprites.Clear);

    public static void Set(int index, Sprite? sprite)
    {
        if (sprite is null)
            sprites.Remove(index);
        else
            sprites[index] = sprite;
    }

    public static Sprite? Get(int index) => sprites.TryGetValue(index, out var sprite) ? sprite : null;

    /// <summary>Width over height of the picture at an index (1 when none is registered).</summary>
    public static float Aspect(int index) =>
        sprites.TryGetValue(index, out var s) && s.Height > 0 ? (float)s.Width / s.Height : 1f;
}

using System.Numerics;
using Trevallo.Engine.Ui;

namespace Trevallo.Art;

/// <summary>
/// A font file's face as the art paints with it: each character's outline flattened once into a
/// path in em and kept, since the same few characters are painted over and over.
/// </summary>
internal sealed class FontFaceTypeface : ITypeface
{
    private readonly FontFace face;
    private readonly Dictionary<char, (VectorPath Outline, float Advance)> cache = [];

    public FontFaceTypeface(FontFace face)
    {
        ArgumentNullException.ThrowIfNull(face);
        this.face = face;
    }

    public float CapHeight => face.CapHeight;

    public float Advance(char c) => Glyph(c).Advance;

    public void AppendGlyph(VectorPath path, char c, Matrix3x2 emToDrawing) => path.Append(Glyph(c).Outline, emToDrawing);

    private (VectorPath Outline, float Advance) Glyph(char c)
    {
        // Sprites are painted on several threads at once.
        lock (cache)
        {
            if (cache.TryGetValue(c, out var g))
                return g;
            var outline = new VectorPath();
            g = (outline, face.AppendOutline(c, outline));
            cache[c] = g;
            return g;
        }
    }
}

using System.Numerics;

namespace Trevallo.Art;

/// <summary>A font as outlines in em units (y upwards, baseline at 0).</summary>
internal interface ITypeface
{
    /// <summary>Height of capital letters and digits, in em.</summary>
    float CapHeight { get; }

    float Advance(char c);

    /// <summary>Adds the glyph's outline, placed by <paramref name="emToDrawing"/>, to the path.</summary>
    void AppendGlyph(VectorPath path, char c, Matrix3x2 emToDrawing);
}

using System.Numerics;

namespace Trevallo.Engine.Ui;

/// <summary>Receives a glyph's outline: closed contours of lines and quadratic curves.</summary>
public interface IOutlineSink
{
    void MoveTo(Vector2 point);

    void LineTo(Vector2 point);

    void QuadTo(Vector2 control, Vector2 end);

    /// <summary>Ends the current contour.</summary>
    void Close();
}

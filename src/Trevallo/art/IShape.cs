using System.Numerics;

namespace Trevallo.Art;

/// <summary>
/// A shape as a signed distance in drawing units: negative inside, positive outside. The
/// rasterizer turns the distance at each pixel centre into coverage, which anti-aliases edges.
/// </summary>
internal interface IShape
{
    float Distance(Vector2 p);

    /// <summary>Every point with a negative distance lies inside these bounds.</summary>
    Bounds Bounds { get; }
}

namespace Trevallo.Engine.Ui;

/// <summary>Where content sits in a rectangle: vertical (upper, middle, lower) × horizontal (left, centre, right).</summary>
public enum Alignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

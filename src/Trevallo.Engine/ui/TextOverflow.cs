namespace Trevallo.Engine.Ui;

public enum TextOverflow
{
    /// <summary>Lines below the rectangle are still drawn.</summary>
    Overflow,

    /// <summary>Lines that do not fit wholly inside the rectangle are left out.</summary>
    Truncate,
}

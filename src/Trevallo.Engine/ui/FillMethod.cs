namespace Trevallo.Engine;

public enum FillMethod
{
    Horizontal,
    Vertical,
}

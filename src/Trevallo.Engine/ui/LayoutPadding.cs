namespace Trevallo.Engine.Ui;

/// <summary>Space kept free inside a layout group's rectangle, per side, in canvas units.</summary>
public sealed class LayoutPadding
{
    public int Left { get; set; }

    public int Right { get; set; }

    public int Top { get; set; }

    public int Bottom { get; set; }

    public void CopyTo(LayoutPadding other)
    {
        other.Left = Left;
        other.Right = Right;
        other.Top = Top;
        other.Bottom = Bottom;
    }
}

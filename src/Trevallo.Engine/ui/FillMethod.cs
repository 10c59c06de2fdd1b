/*
 * Two-way choice of axis: horizontal is 0, the default, vertical 1.
 */
namespace Trevallo.Engine.Ui;

public enum FillMethod
{
    Horizontal,
    Vertical,
}

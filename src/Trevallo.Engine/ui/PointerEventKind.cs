/*
 * Tells apart a pointer press, a movement and a release.
 */
namespace Trevallo.Engine.Ui;

public enum PointerEventKind
{
    Down,
    Move,
    Up,
}

namespace Trevallo.Engine;

public enum PointerEventKind
{
    Down,
    Move,
    Up,
}

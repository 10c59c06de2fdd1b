namespace Trevallo.Engine;

public enum TextRunKind
{
    Text,
    LineBreak,
    Sprite,
}

/*
 * Tells layout whether a run adds characters, ends a line or adds a sprite.
 */
namespace Trevallo.Engine.Ui;

public enum TextRunKind
{
    Text,
    LineBreak,
    Sprite,
}

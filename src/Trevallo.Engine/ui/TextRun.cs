namespace Trevallo.Engine.Ui;

/// <summary>
/// One piece of parsed markup: characters in one style, a line break, or an inline sprite
/// (<see cref="SpriteIndex"/>, drawn in the text colour when <see cref="SpriteTint"/>).
/// </summary>
public readonly record struct TextRun(TextRunKind Kind, string Text, TextStyle Style, int SpriteIndex = 0, bool SpriteTint = false)
{
    public override string ToString() => Kind switch
    {
        TextRunKind.LineBreak => "<br>",
        TextRunKind.Sprite => SpriteTint ? $"<sprite={SpriteIndex} tint>" : $"<sprite={SpriteIndex}>",
        _ => Text,
    };
}

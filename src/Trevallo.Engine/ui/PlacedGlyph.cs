namespace Trevallo.Engine.Ui;

/// <summary>
/// One laid-out character or inline sprite, in the text element's own space (pivot at the origin,
/// y up): its cell starts at <see cref="X"/> on the baseline <see cref="Baseline"/>.
/// </summary>
public struct PlacedGlyph
{
    public int Codepoint;
    public bool Bold;
    public bool IsSprite;
    public int SpriteIndex;
    public bool SpriteTint;
    public float X;
    public float Baseline;
    public float Size;
    public float Advance;

    /// <summary>Offset of the glyph inside its cell (fixed-advance text centres each character).</summary>
    public float InsetX;
    public bool HasColor;
    public Color Color;
    public int Line;

    public readonly bool IsSpace => !IsSprite && (Codepoint == ' ' || Codepoint == 0xA0);
}

namespace Trevallo.Engine.Ui;

/// <summary>The settings a text layout depends on.</summary>
public readonly record struct TextSettings(
    float FontSize,
    bool Bold,
    Alignment Alignment,
    bool Wrapping,
    TextOverflow Overflow,
    float LineSpacing);

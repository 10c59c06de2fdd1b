namespace Trevallo.Engine.Ui;

/// <summary>A laid-out line: its glyphs, its width without trailing spaces, and its tallest size.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width, float MaxSize, float Baseline);

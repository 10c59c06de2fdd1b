using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Art;

/// <summary>
/// The two faces the art uses: the interface's regular and bold faces (<see cref="FontLibrary"/>:
/// the configured font files, else DejaVu Sans and DejaVu Sans Bold from the system), so the
/// pictures' text is set in the faces the sprite cache's stamp names. Without a font file both fall
/// back to the built-in stroke letters, so painting never fails for want of a font.
/// </summary>
public sealed class ArtFonts
{
    private readonly Lazy<ITypeface> regular;
    private readonly Lazy<ITypeface> bold;

    public ArtFonts()
    {
        regular = new Lazy<ITypeface>(() => Typeface(FontLibrary.Regular));
        bold = new Lazy<ITypeface>(() => Typeface(FontLibrary.Bold));
    }

    /// <summary>Fonts that never touch the file system: the stroke letters only (tests of the fallback).</summary>
    public static ArtFonts StrokeOnly() => new(new StrokeFont());

    private ArtFonts(ITypeface both)
    {
        regular = new Lazy<ITypeface>(() => both);
        bold = new Lazy<ITypeface>(() => both);
    }

    internal ITypeface Regular => regular.Value;

    internal ITypeface Bold => bold.Value;

    /// <summary>True when real font files were found (false means the stroke letters are in use).</summary>
    public bool HasFontFiles => Bold is FontFaceTypeface;

    private static ITypeface Typeface(FontFace face)
    {
        if (face.HasOutlines)
            return new FontFaceTypeface(face);
        Log.Warning(face.Path is null
            ? "Art: no font file found; drawing text with the built-in stroke letters."
            : $"Art: the font {face.Path} has no glyph outlines; drawing text with the built-in stroke letters.");
        return new StrokeFont();
    }
}

namespace Trevallo.Engine.Ui;

/// <summary>
/// The markup state in force for a run of text. Sizes: <see cref="SizeAbsolute"/> (canvas units) wins
/// when above 0, else the text's font size times <see cref="SizeScale"/>. A fixed advance is given in
/// em (<see cref="MonospaceEm"/>) or canvas units (<see cref="MonospaceUnits"/>); 0 means proportional.
/// </summary>
public readonly record struct TextStyle(Color? Color, bool Bold, float SizeScale, float SizeAbsolute, float MonospaceEm, float MonospaceUnits)
{
    public static readonly TextStyle Plain = new(null, false, 1f, 0f, 0f, 0f);

    public float ResolveSize(float fontSize) => SizeAbsolute > 0f ? SizeAbsolute : fontSize * SizeScale;

    /// <summary>The fixed advance per character at the given size, or 0 for proportional spacing.</summary>
    public float ResolveMonospace(float size) => MonospaceEm > 0f ? MonospaceEm * size : MonospaceUnits;
}

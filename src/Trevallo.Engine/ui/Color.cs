/*
 * Represents a colour as four floats and converts it to packed pixels and from hex text or markup
 * names. Channels are not clamped on construction or in arithmetic; only ToRgba32 limits them to
 * the byte range. Both parsers report failure through their return value, while FromHex wraps the
 * hex one and throws instead.
 */
using System.Globalization;

namespace Trevallo.Engine.Ui;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    /// <summary>
    /// Differs from the markup name "yellow", which TryParseName maps to (1, 1, 0).
    /// </summary>
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// t is not clamped, so values outside 0..1 extrapolate: from 0 to 1 at t = 1.5 gives 1.5.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Bytes R, G, B, A as one little-endian pixel value, the layout sprite painters write.</summary>
    public uint ToRgba32()
    {
        // Rounds before clamping, so 0.5 becomes 127.5 and then 128, while 1.2 gives 306 and is
        // cut to 255; without the clamp it would spill into the next channel's bits.
        static uint Channel(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        // R takes the lowest byte, so opaque red is 0xFF0000FF.
        return Channel(R) | (Channel(G) << 8) | (Channel(B) << 16) | (Channel(A) << 24);
    }

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // Every failing return leaves the colour at all zeros, which is transparent black.
        color = default;
        if (text.Length > 0 && text[0] == '#')
            text = text[1..];
        if (text.Length is not (3 or 6 or 8))
            return false;
        // Accepts hex digits only, with no sign, spaces or 0x prefix; at most eight digits reach
        // it, so the value always fits 32 bits.
        if (!uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return false;
        switch (text.Length)
        {
            // Dividing a digit by 15 equals doubling it: 8 gives 8/15, the same as 0x88/255. Alpha
            // stays 1.
            case 3:
                color = new Color(((v >> 8) & 15) / 15f, ((v >> 4) & 15) / 15f, (v & 15) / 15f);
                return true;
            case 6:
                color = new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
                return true;
            default:
                color = new Color((v >> 24) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
                return true;
        }
    }

    public static Color FromHex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour in #RRGGBB or #RRGGBBAA form");

    /// <summary>The colour names the text markup accepts.</summary>
    public static bool TryParseName(ReadOnlySpan<char> name, out Color color)
    {
        // The last arm's negative red marks an unknown name, since every known colour has red of
        // at least 0.
        color = name switch
        {
            _ when name.Equals("white", StringComparison.OrdinalIgnoreCase) => White,
            _ when name.Equals("black", StringComparison.OrdinalIgnoreCase) => Black,
            _ when name.Equals("red", StringComparison.OrdinalIgnoreCase) => Red,
            _ when name.Equals("green", StringComparison.OrdinalIgnoreCase) => Green,
            _ when name.Equals("blue", StringComparison.OrdinalIgnoreCase) => Blue,
            _ when name.Equals("yellow", StringComparison.OrdinalIgnoreCase) => new Color(1f, 1f, 0f),
            _ when name.Equals("orange", StringComparison.OrdinalIgnoreCase) => new Color(1f, 0.5f, 0f),
            _ when name.Equals("purple", StringComparison.OrdinalIgnoreCase) => new Color(0.63f, 0.13f, 0.94f),
            _ when name.Equals("grey", StringComparison.OrdinalIgnoreCase) => Grey,
            _ when name.Equals("gray", StringComparison.OrdinalIgnoreCase) => Grey,
            _ when name.Equals("lightblue", StringComparison.OrdinalIgnoreCase) => new Color(0.68f, 0.85f, 0.9f),
            _ => new Color(-1f, 0f, 0f),
        };
        // On false the colour still holds that marker, so callers must check the result before
        // using it.
        return color.R >= 0f;
    }
}

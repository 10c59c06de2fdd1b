namespace Trevallo.Engine.Ui;

/// <summary>
/// Paints one sprite's pixels (row-major, top row first) at the given pixel size. Each value is one
/// pixel with straight alpha, bytes R, G, B, A in memory: R | G &lt;&lt; 8 | B &lt;&lt; 16 | A &lt;&lt; 24
/// (see <see cref="Color.ToRgba32"/>). Only the window host calls painters, once, when it builds the
/// sheet's atlas texture.
/// </summary>
public delegate void SpritePainter(Span<uint> rgba, int width, int height);

/// <summary>
/// A named picture of a given size in UI units. Behaviours hold and compare sprites; their pixels
/// exist only in the window host, so the headless host needs no graphics device and tests can
/// still ask which picture an image shows.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string sheet, int width, int height, SpritePainter painter, int pixelsPerUnit = 2)
    {
        Name = name;
        Sheet = sheet;
        Width = width;
        Height = height;
        Painter = painter;
        PixelsPerUnit = pixelsPerUnit;
        SpriteSheets.Add(this);
    }

    public string Name { get; }

    /// <summary>The atlas this sprite is packed into ("Game UI Atlas", "Global Symbol Sprites" …).</summary>
    public string Sheet { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Painted at this many pixels per UI unit so it stays crisp on large windows.</summary>
    public int PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in UI units (left, bottom, right, top); zero draws the sprite stretched.</summary>
    public System.Numerics.Vector4 Border { get; init; }

    public SpritePainter Painter { get; }

    /// <summary>Set by the window host when the sprite is in an atlas texture; opaque to everything else.</summary>
    public object? RenderHandle { get; set; }

    public override string ToString() => $"Sprite({Name})";
}

#pragma warning disable RS0030 // draws the user interface in the window host
using Raylib_cs;
using Trevallo.Engine.Ui;
using RColor = Raylib_cs.Color;

namespace Trevallo.Engine.Host;

/// <summary>
/// The window's drawing: <see cref="UiDrawBuilder"/> turns the canvases into a draw list against
/// the sprite atlas and the font textures, and <see cref="Submit"/> sends a list to the graphics
/// library through rlgl's batch.
/// </summary>
internal sealed class UiRenderer : IDrawResources, IDisposable
{
    private readonly SpriteAtlas atlas;
    private readonly FontAtlas regular;
    private readonly FontAtlas bold;
    private readonly UiDrawBuilder builder;

    public UiRenderer(string? spriteCacheFolder = null, string spriteCacheStamp = "")
    {
        atlas = new SpriteAtlas(spriteCacheFolder, spriteCacheStamp, LargestScale());
        regular = new FontAtlas(FontLibrary.Regular);
        bold = ReferenceEquals(FontLibrary.Bold, FontLibrary.Regular) ? regular : new FontAtlas(FontLibrary.Bold);
        builder = new UiDrawBuilder(this);
    }

    /// <summary>
    /// The most screen pixels a reference unit can cover: the largest monitor (a full-screen window)
    /// over the reference size, whichever side is matched.
    /// </summary>
    private static float LargestScale()
    {
        var reference = Canvas.DefaultReferenceResolution;
        var largest = Math.Max(Raylib.GetScreenWidth() / reference.X, Raylib.GetScreenHeight() / reference.Y);
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
            largest = Math.Max(largest, Math.Max(Raylib.GetMonitorWidth(m) / reference.X, Raylib.GetMonitorHeight(m) / reference.Y));
        return largest > 0 ? largest : float.PositiveInfinity;
    }

    public IGlyphAtlas Regular => regular;

    public IGlyphAtlas Bold => bold;

    public uint BlankTexture => Rlgl.GetTextureIdDefault();

    public SpriteAtlas Atlas => atlas;

    public void Refresh() => Refresh(wait: false);

    /// <summary>True while a font is being rasterised.</summary>
    public bool FontsBusy => regular.Busy || bold.Busy;

    /// <summary>Font textures installed so far (each leaves a large buffer behind).</summary>
    public int FontInstalls => ReferenceEquals(bold, regular) ? regular.Installs : regular.Installs + bold.Installs;

    /// <summary>Uploads what is ready; with <paramref name="wait"/> the fonts being rasterised are waited for.</summary>
    public void Refresh(bool wait)
    {
        atlas.ProcessReleases();
        regular.Refresh(wait);
        if (!ReferenceEquals(bold, regular))
            bold.Refresh(wait);
    }

    public AtlasSlot? Slot(Sprite sprite) => atlas.Slot(sprite);

    /// <summary>Builds the frame's draw list.</summary>
    public void Build(DrawList list) => builder.Build(list);

    /// <summary>Draws a list between BeginDrawing and EndDrawing; masks stay inside <paramref name="clip"/> when one is given.</summary>
    public static void Submit(DrawList list, UiRect? clip)
    {
        var scissored = false;
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Texture == DrawList.ScissorTexture)
            {
                if (c.U0 != 0f)
                {
                    var mask = new UiRect(c.TopLeft.X, c.TopLeft.Y, c.BottomLeft.X, c.BottomLeft.Y);
                    if (clip is { } outer)
                        mask = mask.Intersect(outer);
                    Raylib.BeginScissorMode((int)mask.X, (int)mask.Y, Math.Max(0, (int)mask.Width), Math.Max(0, (int)mask.Height));
                    scissored = true;
                }
                else
                {
                    if (clip is { } outer)
                        Raylib.BeginScissorMode((int)outer.X, (int)outer.Y, (int)outer.Width, (int)outer.Height);
                    else
                        Raylib.EndScissorMode();
                    scissored = false;
                }
                continue;
            }
            var rgba = c.Rgba;
            QuadBatch.Draw(c.Texture, c.TopLeft, c.BottomLeft, c.BottomRight, c.TopRight, c.U0, c.V0, c.U1, c.V1,
                new RColor((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24)));
        }
        if (scissored && clip is null)
            Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        atlas.Dispose();
        regular.Dispose();
        if (!ReferenceEquals(bold, regular))
            bold.Dispose();
    }
}

/// <summary>
/// The drawing pass without a graphics device, for the headless bench: every sprite has a slot of
/// its own and every character a glyph of a fixed size, so the pass does the walk, the layout and
/// the maths of the window's pass.
/// </summary>
internal sealed class HeadlessDrawResources : IDrawResources
{
    private static readonly AtlasSlot Whole = new(new Texture2D { Id = 2, Width = 1, Height = 1 }, 0f, 0f, 1f, 1f);
    private readonly Glyphs glyphs = new();

    public uint BlankTexture => 1;

    public IGlyphAtlas Regular => glyphs;

    public IGlyphAtlas Bold => glyphs;

    public void Refresh()
    {
    }

    public AtlasSlot? Slot(Sprite sprite) => sprite.Width > 0 && sprite.Height > 0 ? Whole : null;

    private sealed class Glyphs : IGlyphAtlas
    {
        public uint TextureId => 3;

        public int TextureWidth => 1024;

        public int TextureHeight => 1024;

        public int GlyphPadding => 4;

        public bool IsBuiltIn => false;

        public float UnitsPerPixel(float size) => size / FontAtlas.LoadSize;

        public bool TryGetGlyph(int codepoint, out Rectangle rec, out int offsetX, out int offsetY)
        {
            rec = new Rectangle(codepoint % 16 * 64, codepoint / 16 % 16 * 64, 48, 60);
            offsetX = 2;
            offsetY = 10;
            return true;
        }
    }
}

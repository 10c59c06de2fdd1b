/*
 * Turns the enabled canvases into a flat list of textured quads and scissor commands for the
 * renderer to replay. Build clears the target list, refreshes the resources and walks each canvas
 * through DrawNode, which recurses into children and hands images and texts to their draw methods.
 * Both end in AddLocal, which cuts a rectangle in local space, adjusts its texture coordinates to
 * match and transforms its corners to screen pixels. The target list and the mask stack are fields
 * shared by the walk, so one builder runs one pass at a time. List order is paint order, so
 * whatever is added later covers what came before.
 */
using System.Numerics;
using Raylib_cs;
using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Ui;
using Color = Trevallo.Engine.Ui.Color;
using Image = Trevallo.Engine.Ui.Image;
using Transform = Trevallo.Engine.Ui.Transform;
using RColor = Raylib_cs.Color;

namespace Trevallo.Engine.Host;

/// <summary>What the drawing pass needs from the graphics side: sprite slots and glyphs.</summary>
internal interface IDrawResources
{
    /// <summary>Frees released sheets and reloads fonts whose character set grew; called before each pass.</summary>
    void Refresh();

    /// <summary>The sprite's slot, packing its sheet when needed; null when it has no pixels.</summary>
    AtlasSlot? Slot(Sprite sprite);

    /// <summary>The texture of plain colour quads.</summary>
    uint BlankTexture { get; }

    IGlyphAtlas Regular { get; }

    IGlyphAtlas Bold { get; }
}

/// <summary>A face's glyphs in a texture.</summary>
internal interface IGlyphAtlas
{
    uint TextureId { get; }

    int TextureWidth { get; }

    int TextureHeight { get; }

    /// <summary>
    /// Margin in texture pixels around each glyph's rectangle; DrawText widens the quad and the
    /// texture area by the same amount, so the glyph keeps its size and place.
    /// </summary>
    int GlyphPadding { get; }

    /// <summary>
    /// When true, DrawText places the line by the fallback face's ascent instead of that of the
    /// library's face.
    /// </summary>
    bool IsBuiltIn { get; }

    /// <summary>
    /// Local units covered by one texture pixel at the given text size.
    /// </summary>
    float UnitsPerPixel(float size);

    /// <summary>
    /// The rectangle excludes the padding, and offsetY counts down from the top of the line. On
    /// false the character is not drawn.
    /// </summary>
    bool TryGetGlyph(int codepoint, out Rectangle rec, out int offsetX, out int offsetY);
}

/// <summary>
/// The drawing pass: every enabled root canvas in drawing order, a depth-first walk of active
/// objects in sibling order, images and texts with their opacity groups' alpha, masks as nested
/// scissor rectangles, all turned into a <see cref="DrawList"/> without touching the graphics
/// library. Allocates nothing per frame once atlases and fonts are loaded.
/// </summary>
internal sealed class UiDrawBuilder(IDrawResources resources)
{
    /// <summary>
    /// Runs from -1e9 to 1e9 on both axes, so the cut in AddLocal leaves ordinary rectangles whole.
    /// </summary>
    private static readonly UiRect Unclipped = new(-1e9f, -1e9f, 2e9f, 2e9f);

    /// <summary>
    /// Each entry is already intersected with the masks around it, so the top entry alone describes
    /// the visible area.
    /// </summary>
    private readonly UiRect[] scissorStack = new UiRect[32];
    private DrawList list = new();
    private int scissorDepth;

    public void Build(DrawList target)
    {
        list = target;
        list.Clear();
        // Comes before the walk because slots, texture ids and glyph rectangles are read during it
        // and copied into commands.
        resources.Refresh();
        var canvases = Canvas.DrawOrder;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            // Masks do not carry over between canvases; this also drops a depth left behind by a
            // pass that an exception cut short.
            scissorDepth = 0;
            DrawNode(canvas.SceneObject, canvas, 1f);
            if (scissorDepth > 0)
                list.EndScissor();
        }
    }

    private void DrawNode(SceneObject node, Canvas canvas, float alpha)
    {
        // ActiveSelf is enough: the walk never reaches the children of an inactive object, and
        // Build has checked the canvas.
        if (!node.ActiveSelf)
            return;
        // Nested groups multiply: 0.5 inside 0.5 gives 0.25, while a group that ignores its
        // parents gives 0.5. The parameter is a copy, so siblings are unaffected.
        if (OpacityGroup.Find(node) is { } group)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;

        var behaviours = node.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            switch (behaviours[i])
            {
                // Zero alpha skips only this object's own drawing; children are still walked,
                // since a group below may ignore its parents and be visible.
                case Image { Enabled: true } image when alpha > 0f:
                    DrawImage(image, canvas, alpha);
                    break;
                case Text { Enabled: true } text when alpha > 0f:
                    DrawText(text, canvas, alpha);
                    break;
            }
        }

        // Pushed after the object's own image and text are drawn, so a mask clips its descendants
        // but not itself.
        var masked = Mask.Find(node) is not null;
        if (masked)
            PushScissor(node.Transform.ScreenRect);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            DrawNode(children[i], canvas, alpha);
        if (masked)
            PopScissor();
    }

    /// <summary>
    /// Applies the world matrix first, then scales and flips y, because the interface counts y
    /// upwards and the screen downwards. With scale 2 and screen height 1080, world (100, 50)
    /// becomes (200, 980).
    /// </summary>
    private static Matrix3x2 ToScreen(Transform transform, Canvas canvas)
    {
        var s = canvas.ScaleFactor;
        return transform.WorldMatrix * new Matrix3x2(s, 0f, 0f, -s, 0f, Screen.Height);
    }

    private void DrawImage(Image image, Canvas canvas, float alpha)
    {
        var color = ToRaylib(image.DrawColor, alpha);
        // Tests the rounded byte, so an alpha too faint to show also stops here, before a slot is
        // requested for the sprite.
        if (color.A == 0)
            return;
        var toScreen = ToScreen(image.Transform, canvas);
        var rect = image.DrawRect;
        var clip = FillClip(image, rect);
        var sprite = image.Sprite;
        var slot = sprite is null ? null : resources.Slot(sprite);
        // Without a sprite, or when it has no slot, the rectangle is drawn as a plain quad in the
        // image's colour.
        if (slot is null)
        {
            AddLocal(resources.BlankTexture, toScreen, rect, 0f, 0f, 1f, 1f, clip, color);
            return;
        }
        var border = sprite!.Border;
        if (border == Vector4.Zero)
        {
            AddLocal(slot.Texture.Id, toScreen, rect, slot.U0, slot.V0, slot.U1, slot.V1, clip, color);
            return;
        }
        DrawSliced(slot, sprite, toScreen, rect, clip, color);
    }

    /// <summary>
    /// Returns the part of the rectangle to keep; AddLocal then crops the picture instead of
    /// squeezing it. With X 10, width 200 and fill 0.25, origin 0 keeps 10 to 60 and any other
    /// origin keeps 160 to 210.
    /// </summary>
    private static UiRect FillClip(Image image, UiRect rect)
    {
        if (image.Type != ImageType.Filled)
            return Unclipped;
        var f = image.FillAmount;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * f;
            return image.FillOrigin == 0 ? rect with { Width = w } : rect with { X = rect.X + rect.Width - w, Width = w };
        }
        var h = rect.Height * f;
        return image.FillOrigin == 0 ? rect with { Height = h } : rect with { Y = rect.Y + rect.Height - h, Height = h };
    }

    private void DrawSliced(AtlasSlot slot, Sprite sprite, in Matrix3x2 toScreen, UiRect rect, UiRect clip, RColor color)
    {
        // Borders in sprite units (left, bottom, right, top), shrunk together when the rectangle is too small.
        float left = sprite.Border.X, bottom = sprite.Border.Y, right = sprite.Border.Z, top = sprite.Border.W;
        // Borders of 30 and 30 in a width of 40 scale by 2/3 to 20 each, leaving the middle column
        // no width. The second test avoids dividing by zero when there are no borders.
        var fitX = left + right > rect.Width && left + right > 0f ? rect.Width / (left + right) : 1f;
        var fitY = bottom + top > rect.Height && bottom + top > 0f ? rect.Height / (bottom + top) : 1f;
        Span<float> xs = [rect.X, rect.X + left * fitX, rect.X + rect.Width - right * fitX, rect.X + rect.Width];
        Span<float> ys = [rect.Y, rect.Y + bottom * fitY, rect.Y + rect.Height - top * fitY, rect.Y + rect.Height];
        var du = slot.U1 - slot.U0;
        var dv = slot.V1 - slot.V0;
        // Uses the full borders, not the shrunk ones, so a small rectangle squeezes the corner art
        // rather than cropping it.
        Span<float> us = [slot.U0, slot.U0 + du * left / sprite.Width, slot.U1 - du * right / sprite.Width, slot.U1];
        // v grows downwards: the bottom row of the rectangle is the bottom of the picture.
        Span<float> vs = [slot.V1, slot.V1 - dv * bottom / sprite.Height, slot.V0 + dv * top / sprite.Height, slot.V0];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var cell = new UiRect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                // Rows go upwards while AddLocal expects the top v first, hence row + 1 before
                // row.
                AddLocal(slot.Texture.Id, toScreen, cell, us[col], vs[row + 1], us[col + 1], vs[row], clip, color);
            }
        }
    }

    private void DrawText(Text text, Canvas canvas, float alpha)
    {
        var baseColor = text.DrawColor;
        if (baseColor.A * alpha <= 0f)
            return;
        var layout = text.Layout;
        var toScreen = ToScreen(text.Transform, canvas);
        var glyphs = layout.VisibleGlyphs;
        var regularFace = FontLibrary.Regular;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            // A glyph's own colour replaces the text's, but the alphas multiply, so fading the
            // text fades coloured glyphs too.
            var color = g.HasColor ? g.Color with { A = g.Color.A * baseColor.A } : baseColor;
            if (g.IsSprite)
            {
                if (InlineSprites.Get(g.SpriteIndex) is not { } sprite || resources.Slot(sprite) is not { } slot)
                    continue;
                var height = g.Size * TextLayout.SpriteHeightEm;
                var width = height * InlineSprites.Aspect(g.SpriteIndex);
                var cell = new UiRect(g.X + g.InsetX, g.Baseline, width, height);
                // An untinted sprite keeps its own colours under white and takes only the text's
                // alpha.
                var tint = g.SpriteTint ? color : Color.White.WithAlpha(baseColor.A);
                AddLocal(slot.Texture.Id, toScreen, cell, slot.U0, slot.V0, slot.U1, slot.V1, Unclipped, ToRaylib(tint, alpha));
                continue;
            }
            if (g.IsSpace)
                continue;
            var font = g.Bold ? resources.Bold : resources.Regular;
            if (!font.TryGetGlyph(g.Codepoint, out var rec, out var offsetX, out var offsetY))
                continue;
            var k = font.UnitsPerPixel(g.Size);
            var pad = font.GlyphPadding;
            var face = g.Bold ? FontLibrary.Bold : regularFace;
            var lineTop = g.Baseline + (font.IsBuiltIn ? FontFace.Fallback.Ascent : face.Ascent) * g.Size;
            // With padding 4, offsets 2 and 10, a 48 by 60 glyph and k 0.5, the quad starts 1 unit
            // left of the pen, is 28 by 34, and its top lies 3 below the line's top.
            var x = g.X + g.InsetX + (offsetX - pad) * k;
            var w = (rec.Width + 2 * pad) * k;
            var h = (rec.Height + 2 * pad) * k;
            var yTop = lineTop - (offsetY - pad) * k;
            float texWidth = font.TextureWidth, texHeight = font.TextureHeight;
            AddLocal(font.TextureId, toScreen, new UiRect(x, yTop - h, w, h),
                (rec.X - pad) / texWidth, (rec.Y - pad) / texHeight,
                (rec.X + rec.Width + pad) / texWidth, (rec.Y + rec.Height + pad) / texHeight,
                Unclipped, ToRaylib(color, alpha));
        }
    }

    private void PushScissor(UiRect screenRect)
    {
        // Intersecting with the enclosing mask keeps an inner mask from revealing what an outer
        // one hides.
        var clip = scissorDepth > 0 ? scissorStack[scissorDepth - 1].Intersect(screenRect) : screenRect;
        if (scissorDepth < scissorStack.Length)
            scissorStack[scissorDepth] = clip;
        scissorDepth++;
        Apply(clip);
    }

    private void PopScissor()
    {
        scissorDepth--;
        // A scissor command replaces the previous one, so leaving an inner mask must issue the
        // outer clip again.
        if (scissorDepth == 0)
            list.EndScissor();
        else
            Apply(scissorStack[Math.Min(scissorDepth, scissorStack.Length) - 1]);
    }

    private void Apply(UiRect clip)
    {
        // Rounds outwards to whole pixels so edges are not lost: X 10.4 with width 5.2 gives 10 to
        // 16. A negative size becomes 0.
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(clip.X + clip.Width) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(clip.Y + clip.Height) - y);
        list.Scissor(x, y, w, h);
    }

    /// <summary>Adds the part <paramref name="clip"/> of a local rectangle (own space, y up) through a local-to-screen matrix.</summary>
    private void AddLocal(uint textureId, in Matrix3x2 toScreen, UiRect rect, float u0, float v0, float u1, float v1,
        UiRect clip, RColor color)
    {
        var x0 = MathF.Max(rect.X, clip.X);
        var x1 = MathF.Min(rect.X + rect.Width, clip.X + clip.Width);
        var y0 = MathF.Max(rect.Y, clip.Y);
        var y1 = MathF.Min(rect.Y + rect.Height, clip.Y + clip.Height);
        // Drops empty results, such as collapsed slices, and guards the divisions by width and
        // height below.
        if (x1 <= x0 || y1 <= y0 || rect.Width <= 0f || rect.Height <= 0f)
            return;
        // Texture coordinates follow the cut; v runs from the top (y1) down.
        var cu0 = u0 + (u1 - u0) * (x0 - rect.X) / rect.Width;
        // Cutting a width of 100 to its first 25 turns u 0.2 to 0.6 into 0.2 to 0.3.
        var cu1 = u0 + (u1 - u0) * (x1 - rect.X) / rect.Width;
        var top = rect.Y + rect.Height;
        var cv0 = v0 + (v1 - v0) * (top - y1) / rect.Height;
        var cv1 = v0 + (v1 - v0) * (top - y0) / rect.Height;
        // Each corner is transformed separately, so rotated objects stay correct. Red sits in the
        // lowest byte of Rgba, the order in which UiRenderer.Submit unpacks it.
        list.Add(new DrawCommand
        {
            Texture = textureId,
            TopLeft = Vector2.Transform(new Vector2(x0, y1), toScreen),
            BottomLeft = Vector2.Transform(new Vector2(x0, y0), toScreen),
            BottomRight = Vector2.Transform(new Vector2(x1, y0), toScreen),
            TopRight = Vector2.Transform(new Vector2(x1, y1), toScreen),
            U0 = cu0,
            V0 = cv0,
            U1 = cu1,
            V1 = cv1,
            Rgba = (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24),
        });
    }

    private static RColor ToRaylib(Color c, float alpha)
    {
        // Clamping before the cast keeps a channel above 1 at 255 instead of wrapping round.
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new RColor(B(c.R), B(c.G), B(c.B), B(c.A * alpha));
    }
}

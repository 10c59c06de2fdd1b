#pragma warning disable RS0030 // low-level drawing for the window host
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Trevallo.Engine;

/// <summary>Textured quads with arbitrary corners through rlgl's batch (handles rotation, squash and mirroring).</summary>
internal static class QuadBatch
{
    /// <summary>
    /// Draws a quad: corners in screen pixels (top-left, bottom-left, bottom-right, top-right of the
    /// picture) and the matching texture coordinates (v grows downwards).
    /// </summary>
    public static void Draw(uint textureId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, RColor color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // rlgl culls clockwise faces; a mirrored quad is sent the other way round.
        var cross = (bl.X - tl.X) * (br.Y - tl.Y) - (bl.Y - tl.Y) * (br.X - tl.X);
        if (cross <= 0f)
        {
            Vertex(u0, v0, tl);
            Vertex(u0, v1, bl);
            Vertex(u1, v1, br);
            Vertex(u1, v0, tr);
        }
        else
        {
            Vertex(u0, v0, tl);
            Vertex(u1, v0, tr);
            Vertex(u1, v1, br);
            Vertex(u0, v1, bl);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws the part <paramref name="clip"/> of a local rectangle (own space, y up) through a local-to-screen matrix.</summary>
    public static void DrawLocal(uint textureId, in Matrix3x2 toScreen, UiRect rect, float u0, float v0, float u1, float v1,
        UiRect clip, RColor color)
    {
        var x0 = MathF.Max(rect.X, clip.X);
        var x1 = MathF.Min(rect.X + rect.Width, clip.X + clip.Width);
        var y0 = MathF.Max(rect.Y, clip.Y);
        var y1 = MathF.Min(rect.Y + rect.Height, clip.Y + clip.Height);
        if (x1 <= x0 || y1 <= y0 || rect.Width <= 0f || rect.Height <= 0f)
            return;
        // Texture coordinates follow the cut; v runs from the top (y1) down.
        var cu0 = u0 + (u1 - u0) * (x0 - rect.X) / rect.Width;
        var cu1 = u0 + (u1 - u0) * (x1 - rect.X) / rect.Width;
        var top = rect.Y + rect.Height;
        var cv0 = v0 + (v1 - v0) * (top - y1) / rect.Height;
        var cv1 = v0 + (v1 - v0) * (top - y0) / rect.Height;
        Draw(textureId,
            Vector2.Transform(new Vector2(x0, y1), toScreen),
            Vector2.Transform(new Vector2(x0, y0), toScreen),
            Vector2.Transform(new Vector2(x1, y0), toScreen),
            Vector2.Transform(new Vector2(x1, y1), toScreen),
            cu0, cv0, cu1, cv1, color);
    }

    private static void Vertex(float u, float v, Vector2 p)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}

#pragma warning disable RS0030 // low-level drawing for the window host
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Trevallo.Engine.Host;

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

    private static void Vertex(float u, float v, Vector2 p)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}

using Raylib_cs;

namespace Trevallo.Engine.Host;

/// <summary>Where a sprite lives in an atlas texture: the texture and its texture coordinates (v grows downwards).</summary>
internal sealed class AtlasSlot(Texture2D texture, float u0, float v0, float u1, float v1)
{
    public Texture2D Texture { get; } = texture;

    public float U0 { get; } = u0;

    public float V0 { get; } = v0;

    public float U1 { get; } = u1;

    public float V1 { get; } = v1;
}

using System.Numerics;
using System.Runtime.InteropServices;

namespace Trevallo.Engine.Host;

/// <summary>
/// One quad of a frame: its texture, its corners in screen pixels (top-left, bottom-left,
/// bottom-right, top-right of the picture), texture coordinates (v grows downwards) and colour.
/// A texture of <see cref="DrawList.ScissorTexture"/> marks a scissor change instead: the rectangle
/// in the first two corners, or none when <see cref="DrawCommand.U0"/> is zero.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct DrawCommand
{
    public uint Texture;
    public Vector2 TopLeft;
    public Vector2 BottomLeft;
    public Vector2 BottomRight;
    public Vector2 TopRight;
    public float U0;
    public float V0;
    public float U1;
    public float V1;
    public uint Rgba;
}

/// <summary>
/// Every draw command of one frame, built before anything reaches the graphics library, so a frame
/// that would draw exactly what the last one drew can be skipped. Grows to the largest frame and
/// then allocates nothing.
/// </summary>
internal sealed class DrawList
{
    public const uint ScissorTexture = uint.MaxValue;

    private DrawCommand[] commands = new DrawCommand[1024];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in DrawCommand command)
    {
        if (Count == commands.Length)
            Array.Resize(ref commands, commands.Length * 2);
        commands[Count++] = command;
    }

    public void Scissor(int x, int y, int width, int height) =>
        Add(new DrawCommand { Texture = ScissorTexture, TopLeft = new Vector2(x, y), BottomLeft = new Vector2(width, height), U0 = 1f });

    public void EndScissor() => Add(new DrawCommand { Texture = ScissorTexture });

    /// <summary>True when both lists hold the same commands, byte for byte.</summary>
    public bool SameAs(DrawList other) =>
        Count == other.Count && MemoryMarshal.AsBytes(Commands).SequenceEqual(MemoryMarshal.AsBytes(other.Commands));
}

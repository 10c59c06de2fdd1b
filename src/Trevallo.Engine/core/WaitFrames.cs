namespace Trevallo.Engine.Core;

/// <summary>Yielded from a routine: resume in the routine phase this many frames later (at least one).</summary>
public sealed class WaitFrames(int frames)
{
    public int Frames { get; } = frames;
}

namespace Trevallo.Engine.Core;

/// <summary>Yielded from a routine: resume once this many real seconds have passed, whatever the time scale (at least one frame).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

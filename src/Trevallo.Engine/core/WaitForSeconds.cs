namespace Trevallo.Engine;

/// <summary>Yielded from a routine: resume once this many seconds of scaled time have passed (at least one frame).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

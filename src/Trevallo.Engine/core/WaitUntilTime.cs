namespace Trevallo.Engine.Core;

/// <summary>
/// Yielded from a routine: resume once scaled time (<see cref="Time.ElapsedTime"/>) reaches
/// <see cref="Deadline"/>, at least one frame later.
/// </summary>
/// <remarks>
/// Steps laid out on one time line keep their spacing however the frames fall. The deadline is
/// read when the wait is yielded, so a routine keeps one instance and moves its deadline on
/// before each yield.
/// </remarks>
public sealed class WaitUntilTime
{
    public double Deadline { get; set; }
}

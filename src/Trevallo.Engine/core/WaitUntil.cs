namespace Trevallo.Engine.Core;

/// <summary>Yielded from a routine: resume in the first routine phase, from the next frame on, in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

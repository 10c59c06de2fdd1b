namespace Trevallo.Engine.Tween;

/// <summary>How a tween runs: duration and delay in seconds of game time (unless <see cref="IgnoreTimeScale"/>), the ease, and its callbacks.</summary>
public sealed record TweenOptions
{
    public float Time { get; init; } = 1f;

    public float Delay { get; init; }

    public EaseType Ease { get; init; } = EaseType.EaseOutExpo;

    /// <summary>Move in the parent's space (anchored position); false moves in canvas units.</summary>
    public bool IsLocal { get; init; } = true;

    public bool IgnoreTimeScale { get; init; }

    public Action? OnStart { get; init; }

    public Action? OnUpdate { get; init; }

    public Action? OnComplete { get; init; }
}

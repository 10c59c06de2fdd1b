namespace Trevallo.Engine.Tween;

public enum TweenMode
{
    /// <summary>From the current value to the given one.</summary>
    To,

    /// <summary>Jumps to the given value, then runs back to the current one.</summary>
    From,

    /// <summary>From the current value to the current value plus the given one.</summary>
    By,
}

namespace Trevallo.Util;

/// <summary>The easings of the timed progress routines; each names a curve of <see cref="LerpEasingScriptable"/>.</summary>
public enum LerpEasing
{
    EaseIn = 0,
    EaseOut = 1,
    EaseInAndOut = 2,
    EaseOvershoot = 3,
    Linear = 4,
}

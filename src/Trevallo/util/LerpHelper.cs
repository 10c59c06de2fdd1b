using System.Collections;
using Trevallo.Engine.Core;
using Trevallo.Engine.Resources;

namespace Trevallo.Util;

/// <summary>
/// Timed routines that call back once per frame with a progress value and once more when done.
/// Run them on one of the caller's own objects (<see cref="Behaviour.StartRoutine"/>), so they stop,
/// without further calls, when that object is deactivated or destroyed.
/// Each run delivers its start value synchronously when started, and its exact end value once at the end.
/// </summary>
public static class LerpHelper
{
    /// <summary>Raw progress from 0 up to 1 over <paramref name="duration"/> seconds of scaled time.</summary>
    public static IEnumerator Interpolate(float duration, Action<float>? eachFrame, Action? done = null) =>
        Up(duration, null, eachFrame, done);

    /// <summary>The easing's curve at the progress.</summary>
    public static IEnumerator Interpolate(float duration, LerpEasing easing, Action<float>? eachFrame, Action? done = null) =>
        Up(duration, GetCurveForEaseType(easing), eachFrame, done);

    /// <summary>The curve at the progress; curve(1) at the end.</summary>
    public static IEnumerator Interpolate(float duration, AnimationCurve curve, Action<float>? eachFrame, Action? done = null)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return Up(duration, curve, eachFrame, done);
    }

    /// <summary>Raw progress from 1 down to 0.</summary>
    public static IEnumerator InterpolateToZero(float duration, Action<float>? eachFrame, Action? done = null) =>
        Down(duration, null, eachFrame, done);

    /// <summary>The easing's curve at the progress, ending with a raw 0.</summary>
    public static IEnumerator InterpolateToZero(float duration, LerpEasing easing, Action<float>? eachFrame, Action? done = null) =>
        Down(duration, GetCurveForEaseType(easing), eachFrame, done);

    /// <summary>The curve at the progress while it is above 0; the last call gets a raw 0, not curve(0).</summary>
    public static IEnumerator InterpolateToZero(float duration, AnimationCurve curve, Action<float>? eachFrame, Action? done = null)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return Down(duration, curve, eachFrame, done);
    }

    /// <summary>Waits <paramref name="delay"/> seconds of scaled time, then calls the action.</summary>
    public static IEnumerator CallAfter(float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return After(WaitForSeconds.Of(delay), action);
    }

    public static IEnumerator CallAfterOneFrame(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return AfterFrames(1, action);
    }

    public static IEnumerator CallAfterTwoFrames(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return AfterFrames(2, action);
    }

    /// <summary>
    /// On the start frame and each frame after: while the condition holds, calls the each-frame
    /// action and waits a frame; once it fails, calls the finished action and ends.
    /// </summary>
    public static IEnumerator CallWhile(Func<bool> condition, Action? eachFrame, Action? finished = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return While(condition, eachFrame, finished);
    }

    /// <summary>Waits n frames (none for n ≤ 0) and ends.</summary>
    public static IEnumerator WaitFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            yield return null;
    }

    /// <summary>
    /// The curve for an easing, read from the "LerpEasingScriptable" asset on each call: EaseIn,
    /// EaseOut, EaseOvershoot and Linear have their own; every other value gets EaseInAndOut.
    /// </summary>
    public static AnimationCurve GetCurveForEaseType(LerpEasing easing)
    {
        var asset = Resources.Load<LerpEasingScriptable>(LerpEasingScriptable.ResourceName);
        if (asset is null)
        {
            Log.Error($"The resource \"{LerpEasingScriptable.ResourceName}\" is not registered; the default easing curves are registered in its place.");
            asset = LerpEasingScriptable.Register();
        }
        return easing switch
        {
            LerpEasing.EaseIn => asset.EaseIn,
            LerpEasing.EaseOut => asset.EaseOut,
            LerpEasing.EaseOvershoot => asset.EaseOvershoot,
            LerpEasing.Linear => asset.Linear,
            _ => asset.EaseInAndOut,
        };
    }

    private static IEnumerator Up(float duration, AnimationCurve? curve, Action<float>? eachFrame, Action? done)
    {
        var t = 0f;
        eachFrame?.Invoke(curve?.Evaluate(0f) ?? 0f);
        yield return null;
        while (true)
        {
            t += Step(duration);
            if (t < 1f)
            {
                eachFrame?.Invoke(curve?.Evaluate(t) ?? t);
                yield return null;
                continue;
            }
            eachFrame?.Invoke(curve?.Evaluate(1f) ?? 1f);
            done?.Invoke();
            yield break;
        }
    }

    private static IEnumerator Down(float duration, AnimationCurve? curve, Action<float>? eachFrame, Action? done)
    {
        var t = 1f;
        eachFrame?.Invoke(curve?.Evaluate(1f) ?? 1f);
        yield return null;
        while (true)
        {
            t -= Step(duration);
            if (t > 0f)
            {
                eachFrame?.Invoke(curve?.Evaluate(t) ?? t);
                yield return null;
                continue;
            }
            eachFrame?.Invoke(0f);
            done?.Invoke();
            yield break;
        }
    }

    /// <summary>This frame's share of the duration; a duration of zero or less is over in one frame.</summary>
    private static float Step(float duration) => duration > 0f ? Time.DeltaTime / duration : float.PositiveInfinity;

    private static IEnumerator After(object wait, Action action)
    {
        yield return wait;
        action();
    }

    private static IEnumerator AfterFrames(int frames, Action action)
    {
        for (var i = 0; i < frames; i++)
            yield return null;
        action();
    }

    private static IEnumerator While(Func<bool> condition, Action? eachFrame, Action? finished)
    {
        while (condition())
        {
            eachFrame?.Invoke();
            yield return null;
        }
        finished?.Invoke();
    }
}

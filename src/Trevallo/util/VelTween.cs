/*
 * Builds the table of named values that the tweening kit takes and hands it to the kit's operation
 * for the target. The Move, Scale, Fade and Rotate methods pass their argument through BuildTable
 * and return the kit's handle, while ScaleIn, ScaleOut, FadeIn and FadeOut first fill a
 * VelTweenObject and then go through ScaleTo or FadeTo. AddIfSet keeps unset numbers out of the
 * table, so a caller fills in just the fields a motion needs. The class holds no state of its own;
 * Stop reaches running tweens through the kit by their target.
 */
using Trevallo.Engine.Core;
using Trevallo.Engine.Tween;

namespace Trevallo.Util;

/// <summary>
/// Starts motions of a scene object through the engine's tweening kit: each operation turns a
/// <see cref="VelTweenObject"/> into the kit's parameter table and starts the kit's operation of
/// the same name on the target.
/// </summary>
public static class VelTween
{
    /// <summary>The "not set" mark for coordinates and alpha (the lowest float).</summary>
    public const float NULL = -3.4028235e38f;

    /// <summary>
    /// Ease names travel to the kit as plain text under the "easeType" key, so the values, not the
    /// constant names, are what must match the kit's spelling. Nothing here checks a name before it
    /// is passed on.
    /// </summary>
    public const string EaseType_easeInQuad = "easeInQuad";
    public const string EaseType_easeOutQuad = "easeOutQuad";
    public const string EaseType_easeInOutQuad = "easeInOutQuad";
    public const string EaseType_easeInCubic = "easeInCubic";
    public const string EaseType_easeOutCubic = "easeOutCubic";
    public const string EaseType_easeInOutCubic = "easeInOutCubic";
    public const string EaseType_easeInQuart = "easeInQuart";
    public const string EaseType_easeOutQuart = "easeOutQuart";
    public const string EaseType_easeInOutQuart = "easeInOutQuart";
    public const string EaseType_easeInQuint = "easeInQuint";
    public const string EaseType_easeOutQuint = "easeOutQuint";
    public const string EaseType_easeInOutQuint = "easeInOutQuint";
    public const string EaseType_easeInSine = "easeInSine";
    public const string EaseType_easeOutSine = "easeOutSine";
    public const string EaseType_easeInOutSine = "easeInOutSine";
    public const string EaseType_easeInExpo = "easeInExpo";
    public const string EaseType_easeOutExpo = "easeOutExpo";
    public const string EaseType_easeInOutExpo = "easeInOutExpo";
    public const string EaseType_easeInCirc = "easeInCirc";
    public const string EaseType_easeOutCirc = "easeOutCirc";
    public const string EaseType_easeInOutCirc = "easeInOutCirc";
    /// <summary>
    /// Also the ease of a VelTweenObject whose easeType is left alone.
    /// </summary>
    public const string EaseType_linear = "linear";
    public const string EaseType_spring = "spring";
    public const string EaseType_easeInBounce = "easeInBounce";
    public const string EaseType_easeOutBounce = "easeOutBounce";
    public const string EaseType_easeInOutBounce = "easeInOutBounce";
    public const string EaseType_easeInBack = "easeInBack";
    public const string EaseType_easeOutBack = "easeOutBack";
    public const string EaseType_easeInOutBack = "easeInOutBack";
    public const string EaseType_easeInElastic = "easeInElastic";
    public const string EaseType_easeOutElastic = "easeOutElastic";
    public const string EaseType_easeInOutElastic = "easeInOutElastic";

    /// <summary>
    /// The table is built before the kit is called, so a null tween throws here and starts no
    /// motion. The same holds for the other operations that take a VelTweenObject.
    /// </summary>
    public static TweenHandle MoveFrom(SceneObject target, VelTweenObject tween) => Tween.MoveFrom(target, BuildTable(tween));

    public static TweenHandle MoveTo(SceneObject target, VelTweenObject tween) => Tween.MoveTo(target, BuildTable(tween));

    public static TweenHandle MoveBy(SceneObject target, VelTweenObject tween) => Tween.MoveBy(target, BuildTable(tween));

    public static TweenHandle ScaleFrom(SceneObject target, VelTweenObject tween) => Tween.ScaleFrom(target, BuildTable(tween));

    public static TweenHandle ScaleTo(SceneObject target, VelTweenObject tween) => Tween.ScaleTo(target, BuildTable(tween));

    public static TweenHandle ScaleBy(SceneObject target, VelTweenObject tween) => Tween.ScaleBy(target, BuildTable(tween));

    /// <summary>
    /// The table is built the same way as for a move, so coordinates set on the tween are passed
    /// along with alpha here too.
    /// </summary>
    public static TweenHandle FadeFrom(SceneObject target, VelTweenObject tween) => Tween.FadeFrom(target, BuildTable(tween));

    public static TweenHandle FadeTo(SceneObject target, VelTweenObject tween) => Tween.FadeTo(target, BuildTable(tween));

    public static TweenHandle RotateFrom(SceneObject target, VelTweenObject tween) => Tween.RotateFrom(target, BuildTable(tween));

    public static TweenHandle RotateTo(SceneObject target, VelTweenObject tween) => Tween.RotateTo(target, BuildTable(tween));

    public static TweenHandle RotateBy(SceneObject target, VelTweenObject tween) => Tween.RotateBy(target, BuildTable(tween));

    /// <summary>Scales to 1 on every axis.</summary>
    public static TweenHandle ScaleIn(SceneObject target, float time, float delay, string easeType) =>
        ScaleTo(target, new VelTweenObject(1f, 1f, 1f, time, delay, easeType));

    /// <summary>Scales to 0 on every axis.</summary>
    public static TweenHandle ScaleOut(SceneObject target, float time, float delay, string easeType) =>
        ScaleTo(target, new VelTweenObject(0f, 0f, 0f, time, delay, easeType));

    /// <summary>
    /// Sets alpha but no coordinates, so the table has no x, y or z. The direction comes from the
    /// alpha argument alone: the body equals that of FadeOut, and passing 0 here fades to 0.
    /// </summary>
    public static TweenHandle FadeIn(SceneObject target, float time, float delay, string easeType, float alpha) =>
        FadeTo(target, new VelTweenObject { time = time, delay = delay, easeType = easeType, alpha = alpha });

    /// <summary>
    /// The caller must pass the final opacity, usually 0; the method name does not supply it.
    /// </summary>
    public static TweenHandle FadeOut(SceneObject target, float time, float delay, string easeType, float alpha) =>
        FadeTo(target, new VelTweenObject { time = time, delay = delay, easeType = easeType, alpha = alpha });

    /// <summary>Stops every tween on the target.</summary>
    public static void Stop(SceneObject target) => Tween.Kill(target);

    /// <summary>
    /// The kit's parameter table for a tween: coordinates and alpha only when set (neither
    /// <see cref="NULL"/> nor the highest float), callbacks, their targets and arguments only when
    /// set, and always time, delay, easeType and islocal.
    /// </summary>
    internal static TweenTable BuildTable(VelTweenObject tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        var table = new TweenTable();
        // Zero counts as set. ScaleOut therefore writes x, y and z as 0, while its untouched alpha
        // is NULL and leaves no "alpha" key.
        AddIfSet(table, "x", tween.x);
        AddIfSet(table, "y", tween.y);
        AddIfSet(table, "z", tween.z);
        AddIfSet(table, "alpha", tween.alpha);
        // Callbacks, targets and arguments are tested one by one, so a target or argument set
        // without its callback still enters the table. Leaving a key out keeps null values from
        // reaching the kit.
        if (tween.onstart is not null)
            table["onstart"] = tween.onstart;
        if (tween.onupdate is not null)
            table["onupdate"] = tween.onupdate;
        if (tween.oncomplete is not null)
            table["oncomplete"] = tween.oncomplete;
        if (tween.onstarttarget is not null)
            table["onstarttarget"] = tween.onstarttarget;
        if (tween.onupdatetarget is not null)
            table["onupdatetarget"] = tween.onupdatetarget;
        if (tween.oncompletetarget is not null)
            table["oncompletetarget"] = tween.oncompletetarget;
        if (tween.onstartparams is not null)
            table["onstartparams"] = tween.onstartparams;
        if (tween.onupdateparams is not null)
            table["onupdateparams"] = tween.onupdateparams;
        if (tween.oncompleteparams is not null)
            table["oncompleteparams"] = tween.oncompleteparams;
        // These four need no "not set" mark because their defaults are usable values: time 0,
        // delay 0, "linear" and local space.
        table["time"] = tween.time;
        table["delay"] = tween.delay;
        table["easeType"] = tween.easeType;
        table["islocal"] = tween.islocal;
        return table;
    }

    /// <summary>
    /// Writes the value under the key unless it is one of the two marks for "not set"; the table is
    /// changed in place.
    /// </summary>
    private static void AddIfSet(TweenTable table, string key, float value)
    {
        // Exact comparison is right here because the marks are assigned as constants, not
        // calculated. NULL equals float.MinValue, so the two ends of the finite float range cannot
        // be used as real coordinates or opacities.
        if (value != NULL && value != float.MaxValue)
            table[key] = value;
    }
}

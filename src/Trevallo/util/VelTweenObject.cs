using Trevallo.Engine.Core;

namespace Trevallo.Util;

/// <summary>
/// The description of one tween for <see cref="VelTween"/>: target coordinates (position, scale or
/// rotation by operation) and opacity, each <see cref="VelTween.NULL"/> when not set; duration,
/// delay, ease name and space; callbacks with their targets and arguments.
/// </summary>
public sealed class VelTweenObject
{
    public float x = VelTween.NULL;
    public float y = VelTween.NULL;
    public float z = VelTween.NULL;
    public float alpha = VelTween.NULL;
    public float time;
    public float delay;
    public string easeType = VelTween.EaseType_linear;
    public bool islocal = true;
    public Action? onstart;
    public Action? onupdate;
    public Action? oncomplete;
    public SceneObject? onstarttarget;
    public SceneObject? onupdatetarget;
    public SceneObject? oncompletetarget;
    public object? onstartparams;
    public object? onupdateparams;
    public object? oncompleteparams;

    public VelTweenObject()
    {
    }

    public VelTweenObject(float x, float y, float z, float time, float delay, string easeType, bool islocal = true)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.time = time;
        this.delay = delay;
        this.easeType = easeType;
        this.islocal = islocal;
    }
}

using Trevallo.Engine.Core;
using Trevallo.Engine.Resources;

namespace Trevallo.Util;

/// <summary>
/// The configuration asset with one curve per <see cref="LerpEasing"/>, registered in the
/// resources as "LerpEasingScriptable". Each curve maps a progress in [0, 1] to a value.
/// </summary>
public sealed class LerpEasingScriptable
{
    public const string ResourceName = "LerpEasingScriptable";

    /// <summary>Starts slow, ends at full speed (quadratic-like).</summary>
    public AnimationCurve EaseIn { get; init; } = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f));

    /// <summary>Starts at full speed, settles into the end.</summary>
    public AnimationCurve EaseOut { get; init; } = new(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>Slow at both ends (smoothstep).</summary>
    public AnimationCurve EaseInAndOut { get; init; } = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>Runs past the end by about a tenth, then comes back to rest on it.</summary>
    public AnimationCurve EaseOvershoot { get; init; } = new(
        new Keyframe(0f, 0f, 2.6f, 2.6f),
        new Keyframe(0.7f, 1.1f, 0f, 0f),
        new Keyframe(1f, 1f, 0f, 0f));

    public AnimationCurve Linear { get; init; } = AnimationCurve.Linear();

    /// <summary>Registers the game's curves under <see cref="ResourceName"/> and returns them.</summary>
    public static LerpEasingScriptable Register()
    {
        var asset = new LerpEasingScriptable();
        Resources.Register(ResourceName, asset);
        return asset;
    }
}

using Trevallo.Engine.Core;
using Trevallo.Profile;
using Trevallo.Util;

namespace Trevallo.Engagement;

/// <summary>
/// The vibration service screens call on notable moments. A desktop has no haptic motor, so
/// <see cref="IsSupported"/> is false and the triggers only read the player's vibration setting.
/// One lives per process and survives scene changes.
/// </summary>
public sealed class HapticFeedbackController : Behaviour
{
    private static HapticFeedbackController? current;

    static HapticFeedbackController() => StaticState.Register(() => current = null);

    public enum FeedbackType
    {
        SelectionChange = 0,
        ImpactLight = 1,
        ImpactMedium = 2,
        ImpactHeavy = 3,
        Success = 4,
        Warning = 5,
        Failure = 6,
        None = 7,
    }

#pragma warning disable IDE1006 // the game's own name for it
    /// <summary>The live controller; looked up among the persistent objects when not yet known.</summary>
    public static HapticFeedbackController? instance
#pragma warning restore IDE1006
    {
        get
        {
            if (current is { IsDestroyed: false })
                return current;
            current = null;
            foreach (var root in SceneLoader.PersistentScene.RootObjects)
            {
                if (!root.IsDestroyed && root.GetBehaviourInChildren<HapticFeedbackController>(includeInactive: true) is { } found)
                    return current = found;
            }
            return null;
        }
    }

    /// <summary>No platform haptics here.</summary>
    public static bool IsSupported => false;

    /// <summary>The live controller, made (and kept across scenes) when there is none.</summary>
    public static HapticFeedbackController EnsureExists()
    {
        if (instance is { } live)
            return live;
        var o = new SceneObject("HapticFeedbackController");
        SceneObject.DontDestroyOnLoad(o);
        return current = o.AddBehaviour<HapticFeedbackController>();
    }

    /// <summary>Triggers <paramref name="type"/> through the live controller, if there is one.</summary>
    public static void Trigger(FeedbackType type) => instance?.TriggerFeedback(type);

    /// <summary>
    /// Reads the vibration setting as a device with haptics does; without a motor nothing follows.
    /// </summary>
    public void TriggerFeedback(FeedbackType type) => _ = GlobalsAccessor.HapticFeedbackOn && IsSupported && type != FeedbackType.None;

    public void TriggerFeedbackAfterDelay(FeedbackType type, float seconds)
    {
        if (!GlobalsAccessor.HapticFeedbackOn || !IsSupported)
            return;
        StartRoutine(LerpHelper.CallAfter(seconds, () => TriggerFeedback(type)));
    }

    public void TriggerFeedbackMultipleTimes(FeedbackType type, int count, float secondsBetween)
    {
        if (!GlobalsAccessor.HapticFeedbackOn || !IsSupported)
            return;
        for (var i = 0; i < count; i++)
            StartRoutine(LerpHelper.CallAfter(i * secondsBetween, () => TriggerFeedback(type)));
    }

    protected override void Awake()
    {
        if (current is { IsDestroyed: false } && !ReferenceEquals(current, this))
        {
            Log.Warning("A second haptic feedback controller was created; it removes itself.");
            SceneObject.Destroy(SceneObject);
            return;
        }
        current = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this))
            current = null;
    }
}

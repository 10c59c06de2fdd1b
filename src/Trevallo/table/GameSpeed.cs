using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Settings;
using Trevallo.Rules;

namespace Trevallo.Table;

/// <summary>
/// The factor every table animation time is multiplied by, chosen by the player. A tutorial runs
/// at the plain times so its notes keep pace with the table.
/// </summary>
public static class GameSpeed
{
    public enum SpeedType
    {
        Normal = 0,
        Fast = 1,
        SuperFast = 2,
    }

    public const string SpeedKey = "GAME_SPEED";

    public const float DefaultSpeed = 0.6f;

    static GameSpeed() => StaticState.Register(() => OnSpeedChange.RemoveAllListeners());

    public static IReadOnlyDictionary<SpeedType, float> TypeAndMultiplier { get; } = new Dictionary<SpeedType, float>
    {
        [SpeedType.Normal] = 1.0f,
        [SpeedType.Fast] = 0.6f,
        [SpeedType.SuperFast] = 0.3f,
    };

    /// <summary>Raised on every write of <see cref="Speed"/>; the chip mover recomputes its durations on it.</summary>
    public static GameEvent OnSpeedChange { get; } = new();

    /// <summary>The stored factor. A stored value that is not a positive finite number reads as the default.</summary>
    public static float Speed
    {
        get
        {
            var speed = SettingsStore.Current.GetFloat(SpeedKey, DefaultSpeed);
            return float.IsFinite(speed) && speed > 0 ? speed : DefaultSpeed;
        }
        set
        {
            SettingsStore.Current.SetFloat(SpeedKey, value);
            OnSpeedChange.Invoke();
        }
    }

    public static SpeedType CurrentSpeedType
    {
        get
        {
            var speed = Speed;
            if (speed <= TypeAndMultiplier[SpeedType.SuperFast])
                return SpeedType.SuperFast;
            return speed <= TypeAndMultiplier[SpeedType.Fast] ? SpeedType.Fast : SpeedType.Normal;
        }
        set => Speed = TypeAndMultiplier[value];
    }

    /// <summary>The time scaled by <see cref="Speed"/>; unchanged while a tutorial is active.</summary>
    public static float GetAnimationTime(float seconds) =>
        BetHandler.Tutorial.TutorialIsActive ? seconds : seconds * Speed;
}

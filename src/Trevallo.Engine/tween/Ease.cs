/*
 * Turns tween progress into eased progress and maps ease names to enum values and back. Both name
 * tables are built from the enum when the type initializes, so a name is the member's own with its
 * first letter in lower case. Tween resolves the name in a parameter table through Parse and calls
 * Evaluate whenever it advances a record. Evaluate settles the two ends first and then picks a
 * formula; the bounce curves share OutBounce.
 */
using Trevallo.Engine.Core;

namespace Trevallo.Engine.Tween;

/// <summary>
/// The Penner easing family plus "linear" and "spring": progress 0..1 to eased progress, exactly 0 at
/// the start and exactly 1 at the end (back, elastic and spring overshoot between).
/// </summary>
public static class Ease
{
    private static readonly Dictionary<string, EaseType> byName = BuildNames();
    private static readonly string[] names = BuildNameArray();

    /// <summary>
    /// Indexes by the numeric enum value, so an undefined value throws here, although Evaluate
    /// treats it as linear.
    /// </summary>
    public static string Name(EaseType ease) => names[(int)ease];

    /// <summary>Reads an ease name ("easeOutQuad", case-insensitive); false for an unknown name.</summary>
    public static bool TryParse(string? name, out EaseType ease)
    {
        ease = EaseType.Linear;
        return name is not null && byName.TryGetValue(name, out ease);
    }

    /// <summary>The ease for a name; an unknown or missing name is logged and gives linear.</summary>
    public static EaseType Parse(string? name)
    {
        if (TryParse(name, out var ease))
            return ease;
        // A failed lookup leaves default(EaseType) in the out value, so the fallback is returned
        // explicitly instead.
        Log.Warning($"Unknown ease \"{name}\"; using linear");
        return EaseType.Linear;
    }

    public static float Evaluate(EaseType ease, float t)
    {
        // The ends are settled before any formula because some curves miss them: easeInExpo would
        // give 2^-10, about 0.001, at t = 0. NaN counts as the start.
        if (t <= 0f || float.IsNaN(t))
            return 0f;
        if (t >= 1f)
            return 1f;
        const float back = 1.70158f;
        const float pi = MathF.PI;
        switch (ease)
        {
            case EaseType.Linear: return t;
            case EaseType.Spring:
                // At t = 0.5 this gives about (0.157 + 0.5) × 1.6 = 1.05, already past the target;
                // the (1 - t) factors fade the excess out towards the end.
                return (MathF.Sin(t * pi * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            case EaseType.EaseInQuad: return t * t;
            case EaseType.EaseOutQuad: return 1f - (1f - t) * (1f - t);
            case EaseType.EaseInOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case EaseType.EaseInCubic: return t * t * t;
            case EaseType.EaseOutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case EaseType.EaseInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case EaseType.EaseInQuart: return t * t * t * t;
            case EaseType.EaseOutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case EaseType.EaseInOutQuart: return t < 0.5f ? 8f * MathF.Pow(t, 4f) : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
            case EaseType.EaseInQuint: return MathF.Pow(t, 5f);
            case EaseType.EaseOutQuint: return 1f - MathF.Pow(1f - t, 5f);
            case EaseType.EaseInOutQuint: return t < 0.5f ? 16f * MathF.Pow(t, 5f) : 1f - MathF.Pow(-2f * t + 2f, 5f) / 2f;
            case EaseType.EaseInSine: return 1f - MathF.Cos(t * pi / 2f);
            case EaseType.EaseOutSine: return MathF.Sin(t * pi / 2f);
            case EaseType.EaseInOutSine: return -(MathF.Cos(pi * t) - 1f) / 2f;
            case EaseType.EaseInExpo: return MathF.Pow(2f, 10f * t - 10f);
            case EaseType.EaseOutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case EaseType.EaseInOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case EaseType.EaseInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseType.EaseOutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EaseType.EaseInOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            case EaseType.EaseInBounce: return 1f - OutBounce(1f - t);
            case EaseType.EaseOutBounce: return OutBounce(t);
            case EaseType.EaseInOutBounce:
                // Two bounces at double speed and half height: t = 0.25 gives (1 - OutBounce(0.5))
                // / 2 = (1 - 0.765625) / 2, about 0.117.
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // Dips below zero first: t = 0.5 gives 0.338 - 0.425, about -0.088, so users of the
            // result must accept values outside 0..1.
            case EaseType.EaseInBack: return (back + 1f) * t * t * t - back * t * t;
            case EaseType.EaseOutBack: return 1f + (back + 1f) * MathF.Pow(t - 1f, 3f) + back * MathF.Pow(t - 1f, 2f);
            case EaseType.EaseInOutBack:
            {
                const float s = back * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((s + 1f) * 2f * t - s) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((s + 1f) * (t * 2f - 2f) + s) + 2f) / 2f;
            }
            case EaseType.EaseInElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * pi / 3f));
            case EaseType.EaseOutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * pi / 3f)) + 1f;
            case EaseType.EaseInOutElastic:
            {
                // At t = 0.5 the sine's argument is -1.125 × c = -π/2, so both halves give 0.5 and
                // join without a jump.
                const float c = 2f * pi / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) / 2f + 1f;
            }
            default: return t;
        }
    }

    /// <summary>
    /// Four pieces of one parabola that meet at height 1, with lows of 0.75, 0.9375 and 0.984375
    /// between the bounces. For t = 0.5 the second piece applies: 0.5 - 0.5455 = -0.0455, squared
    /// and times 7.5625 is 0.0156, plus 0.75 gives 0.7656.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static string[] BuildNameArray()
    {
        var values = Enum.GetValues<EaseType>();
        var result = new string[values.Length];
        foreach (var value in values)
        {
            var text = value.ToString();
            // The slot is the enum value, so the values must run from 0 without gaps; a gap would
            // push an index past the array and make the type's initialization throw.
            result[(int)value] = char.ToLowerInvariant(text[0]) + text[1..];
        }
        return result;
    }

    private static Dictionary<string, EaseType> BuildNames()
    {
        var map = new Dictionary<string, EaseType>(StringComparer.OrdinalIgnoreCase);
        foreach (var value in Enum.GetValues<EaseType>())
        {
            var text = value.ToString();
            map[char.ToLowerInvariant(text[0]) + text[1..]] = value;
        }
        return map;
    }
}

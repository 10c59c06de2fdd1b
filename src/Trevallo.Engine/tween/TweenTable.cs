using System.Globalization;

namespace Trevallo.Engine.Tween;

/// <summary>
/// A tween described as named parameters, the kit's table form: "x", "y", "z", "alpha", "time",
/// "delay", "easeType" (a name), "islocal", "ignoretimescale", "onstart" / "onupdate" / "oncomplete"
/// (an <see cref="Action"/>, or an <see cref="Action{T}"/> of object that receives the matching
/// "…params" value), "onstarttarget" / "onupdatetarget" / "oncompletetarget". Keys ignore case.
/// </summary>
public sealed class TweenTable
{
    private readonly Dictionary<string, object?> values = new(StringComparer.OrdinalIgnoreCase);

    public object? this[string key]
    {
        get => values.TryGetValue(key, out var v) ? v : null;
        set => values[key] = value;
    }

    public IEnumerable<string> Keys => values.Keys;

    public int Count => values.Count;

    public bool Contains(string key) => values.ContainsKey(key);

    public TweenTable Set(string key, object? value)
    {
        values[key] = value;
        return this;
    }

    public bool Remove(string key) => values.Remove(key);

    /// <summary>A number under the key, or null when it is missing or not a number.</summary>
    public float? GetFloat(string key) => this[key] switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        long l => l,
        string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => null,
    };

    public bool GetBool(string key, bool fallback) => this[key] is bool b ? b : fallback;

    public string? GetString(string key) => this[key] as string;
}

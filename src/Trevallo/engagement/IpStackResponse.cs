namespace Trevallo.Engagement;

/// <summary>The location check's answer as the time lookup reads it; <see cref="IsError"/> for a failed lookup.</summary>
public sealed class IpStackResponse : LocationData
{
    /// <summary>The lookup failed: nothing of the answer is set.</summary>
    public bool IsError { get; private init; }

    public static IpStackResponse Error() => new() { IsError = true };

    /// <summary>The answer in <paramref name="body"/>, or null when it is not a JSON object.</summary>
    public static new IpStackResponse? Parse(string body) => Read(body, new IpStackResponse());
}

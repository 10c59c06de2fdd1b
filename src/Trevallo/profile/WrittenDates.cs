using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>Stored dates in the form the game writes them, and no other.</summary>
public sealed class WrittenDates : IDateReader
{
    public DateTime? Read(string text) => ValueText.TryReadTimestamp(text, out var written) ? written : null;
}

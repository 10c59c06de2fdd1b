namespace Trevallo.Profile;

/// <summary>Reads a stored date; null when the text is no date it accepts.</summary>
public interface IDateReader
{
    DateTime? Read(string text);
}

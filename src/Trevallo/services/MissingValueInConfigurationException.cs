namespace Trevallo.Services;

/// <summary>A configuration entry exists but has no value for the platform the game runs on.</summary>
public class MissingValueInConfigurationException : Exception
{
    public MissingValueInConfigurationException()
    {
    }

    public MissingValueInConfigurationException(string message)
        : base(message)
    {
    }

    public MissingValueInConfigurationException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

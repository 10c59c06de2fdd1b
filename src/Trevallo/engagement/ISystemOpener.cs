namespace Trevallo.Engagement;

/// <summary>The operating system's opener of web pages and mail links: the one place that leaves the game.</summary>
public interface ISystemOpener
{
    /// <summary>Hands <paramref name="address"/> to the system's handler; false when it could not be started.</summary>
    bool Open(string address);
}

namespace Trevallo.Tests.Engagement;

/// <summary>The operating system's opener, recorded instead of started: what would have been opened, in order.</summary>
internal sealed class RecordingSystemOpener : ISystemOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string address)
    {
        Opened.Add(address);
        return true;
    }
}

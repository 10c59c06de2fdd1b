namespace Trevallo.Backend.Settings;

/// <summary>The timer that removes rows no one needs any more.</summary>
public sealed class CleanupSettings
{
    public TimeSpan Interval { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Most rows of each kind removed per run.</summary>
    public int BatchSize { get; set; } = 1000;

    /// <summary>
    /// A writer's ordering row is dropped once the writer has sent nothing for this long; no upload
    /// stays in flight anywhere near that, so nothing older can arrive after it.
    /// </summary>
    public TimeSpan WriterRetention { get; set; } = TimeSpan.FromDays(7);
}

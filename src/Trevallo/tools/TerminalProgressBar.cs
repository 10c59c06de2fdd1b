namespace Trevallo.Tools;

/// <summary>
/// Redraws a one-line progress bar on the error stream a few times a second while the work runs,
/// and clears it when disposed. Only drawn when the error stream is a terminal.
/// </summary>
internal sealed class TerminalProgressBar : IDisposable
{
    private const int Width = 30;

    private readonly AnalysisProgress progress;
    private readonly Timer timer;
    private readonly object gate = new();
    private bool disposed;

    private TerminalProgressBar(AnalysisProgress progress)
    {
        this.progress = progress;
        timer = new Timer(_ => Draw(), null, TimeSpan.Zero, TimeSpan.FromMilliseconds(100));
    }

    public static IDisposable? StartIfTerminal(AnalysisProgress progress) =>
        Console.IsErrorRedirected ? null : new TerminalProgressBar(progress);

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            timer.Dispose();
            Console.Error.Write("\r" + new string(' ', Width + 60) + "\r");
        }
    }

    private void Draw()
    {
        lock (gate)
        {
            if (disposed)
                return;
            var (phase, done, total) = progress.Snapshot();
            var fraction = total > 0 ? Math.Clamp((double)done / total, 0, 1) : 0;
            var filled = (int)(fraction * Width);
            Console.Error.Write($"\r[{new string('#', filled)}{new string('.', Width - filled)}] {fraction * 100,5:0.0}% {phase,-20}");
        }
    }
}

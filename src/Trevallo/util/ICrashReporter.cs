namespace Trevallo.Util;

/// <summary>Receives exceptions the game recovered from but wants someone to look at.</summary>
public interface ICrashReporter
{
    void Report(Exception exception);
}

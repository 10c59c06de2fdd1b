using Trevallo.Engine.Core;

namespace Trevallo.Util;

/// <summary>The desktop's crash reporter: the report goes to the game's log, with its stack.</summary>
public sealed class LogCrashReporter : ICrashReporter
{
    public const string Prefix = "Crash report: ";

    public void Report(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Log.Error(Prefix + exception);
    }
}

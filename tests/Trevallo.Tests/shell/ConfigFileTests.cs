namespace Trevallo.Tests.Shell;

/// <summary>Tests of the settings file: a shipped and a data directory of their own, and the log while they run.</summary>
public abstract class ConfigFileTests : IDisposable
{
    private readonly Action<LogLevel, string> sink;

    protected ConfigFileTests(string name)
    {
        shipped = Directory.CreateTempSubdirectory("trevallo-" + name + "-shipped").FullName;
        data = Directory.CreateTempSubdirectory("trevallo-" + name + "-data").FullName;
        sink = (level, message) => log.Add((level, message));
        Log.AddSink(sink);
    }

    protected readonly string shipped;
    protected readonly string data;
    protected readonly List<(LogLevel Level, string Message)> log = [];

    public void Dispose()
    {
        Log.RemoveSink(sink);
        Directory.Delete(shipped, true);
        Directory.Delete(data, true);
        GC.SuppressFinalize(this);
    }
}

using System.Globalization;
using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// Appends the engine's log to a file in the data directory (and warnings and errors to the
/// console), one line per entry with the time. Keeps the previous run's file as ".1".
/// </summary>
public sealed class FileLog : IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter writer;
    private readonly Action<LogLevel, string> sink;

    private FileLog(StreamWriter writer)
    {
        this.writer = writer;
        sink = Write;
        Log.AddSink(sink);
    }

    public static FileLog? Open(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new FileLog(new StreamWriter(stream) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file {path} cannot be written ({e.Message}); logging to the console only.");
            Log.AddSink(WriteConsole);
            return null;
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        lock (gate)
            writer.Dispose();
    }

    private void Write(LogLevel level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DeviceClock.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Tag(level)} {message}");
        lock (gate)
            writer.WriteLine(line);
        if (level != LogLevel.Info)
            WriteConsole(level, message);
    }

    private static void WriteConsole(LogLevel level, string message) =>
        Console.Error.WriteLine($"{Tag(level)} {message}");

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}

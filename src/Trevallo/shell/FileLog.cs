using System.Globalization;
using System.Text;
using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;

namespace Trevallo.Shell;

/// <summary>
/// Appends the engine's log to a file in the data directory (and warnings and errors to the
/// console), one line per entry with the time. The file is capped: when a line would take it past
/// <see cref="MaxBytes"/>, it becomes ".1" (".1" becomes ".2", and so on) and a new file starts;
/// the newest <see cref="KeptFiles"/> earlier files are kept. Every start also begins a new file.
/// </summary>
public sealed class FileLog : IDisposable
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    private readonly object gate = new();
    private readonly string path;
    private readonly Action<LogLevel, string> sink;
    private FileStream? stream;
    private StreamWriter? writer;
    private bool rotationFailed;

    private FileLog(string path, long maxBytes, int keptFiles)
    {
        this.path = path;
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        Rotate();
        OpenFile();
        sink = Write;
        Log.AddSink(sink);
    }

    /// <summary>The size at which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>How many earlier files are kept beside the current one.</summary>
    public int KeptFiles { get; }

    public static FileLog? Open(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        try
        {
            return new FileLog(path, maxBytes, keptFiles);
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
        {
            writer?.Dispose();
            writer = null;
            stream = null;
        }
    }

    private void Write(LogLevel level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DeviceClock.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Tag(level)} {message}");
        lock (gate)
        {
            if (writer is null || stream is null)
                return;
            var bytes = Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
            if (stream.Length > 0 && stream.Length + bytes > MaxBytes && !rotationFailed)
                RotateWhileOpen();
            writer?.WriteLine(line);
        }
        if (level != LogLevel.Info)
            WriteConsole(level, message);
    }

    private void RotateWhileOpen()
    {
        writer!.Dispose();
        writer = null;
        stream = null;
        try
        {
            Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep writing to the one file rather than lose the log; the cap is given up for this run.
            rotationFailed = true;
            Console.Error.WriteLine($"The log file {path} cannot be rotated ({e.Message}); it grows past its cap.");
        }
        try
        {
            OpenFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file {path} cannot be reopened ({e.Message}); logging to the console only.");
            Log.AddSink(WriteConsole);
        }
    }

    /// <summary>Shifts the earlier files one up, dropping the oldest, and moves the current file to ".1".</summary>
    private void Rotate()
    {
        var oldest = Numbered(KeptFiles + 1);
        if (File.Exists(oldest))
            File.Delete(oldest);
        for (var i = KeptFiles; i >= 1; i--)
        {
            if (File.Exists(Numbered(i)))
                File.Move(Numbered(i), Numbered(i + 1), overwrite: true);
        }
        if (File.Exists(path))
            File.Move(path, Numbered(1), overwrite: true);
        var dropped = Numbered(KeptFiles + 1);
        if (File.Exists(dropped))
            File.Delete(dropped);
    }

    private string Numbered(int n) => path + "." + n.ToString(CultureInfo.InvariantCulture);

    private void OpenFile()
    {
        stream = new FileStream(path, rotationFailed ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read);
        writer = new StreamWriter(stream) { AutoFlush = true };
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

/*
 * Runs an Xvfb server on a display number between 140 and 399 and gives out its display string,
 * such as ":140". Start looks for an unused number, launches the process and wraps it once its
 * socket file exists. From then on the instance owns the process, and Dispose kills and releases
 * it. A static lock keeps two threads of this process from settling on the same number.
 */
using System.Diagnostics;
using System.Globalization;

namespace Trevallo.Tests.Cloud;

/// <summary>An Xvfb server of its own on a free display number, stopped on dispose.</summary>
internal sealed class VirtualScreen : IDisposable
{
    private static readonly object numbers = new();
    private readonly Process server;

    private VirtualScreen(Process server, string display)
    {
        this.server = server;
        Display = display;
    }

    public string Display { get; }

    public static VirtualScreen Start()
    {
        lock (numbers)
        {
            for (var n = 140; n < 400; n++)
            {
                // Either the lock file or the socket marks a number as taken.
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                    continue;
                var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var arg in new[] { ":" + n.ToString(CultureInfo.InvariantCulture), "-screen", "0", "1600x900x24", "-nolisten", "tcp" })
                    start.ArgumentList.Add(arg);
                var server = Process.Start(start)!;
                // The output is dropped, but both pipes must be drained: a full pipe would block
                // the server on its next write.
                server.OutputDataReceived += (_, _) => { };
                server.ErrorDataReceived += (_, _) => { };
                server.BeginOutputReadLine();
                server.BeginErrorReadLine();
                var clock = Stopwatch.StartNew();
                while (!File.Exists($"/tmp/.X11-unix/X{n}") && !server.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10))
                    Thread.Sleep(20);
                if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
                    return new VirtualScreen(server, ":" + n.ToString(CultureInfo.InvariantCulture));
                // A server that is still running here missed the ten seconds; it is killed before
                // the next number is tried.
                if (!server.HasExited)
                    server.Kill();
                server.Dispose();
            }
        }
        throw new InvalidOperationException("No free display number for Xvfb.");
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }
        server.Dispose();
    }
}

using System.ComponentModel;
using System.Diagnostics;
using Trevallo.Engine.Core;

namespace Trevallo.Engagement;

/// <summary>
/// Opens an address with the desktop's own handler (xdg-open, open, or the Windows shell), started
/// as a process with the address as its one argument, so nothing in it is read by a shell.
/// </summary>
public sealed class SystemOpener : ISystemOpener
{
    public bool Open(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo("rundll32.exe") { ArgumentList = { "url.dll,FileProtocolHandler", address } }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { address } };
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        try
        {
            var process = Process.Start(start);
            if (process is null)
                return false;
            // The handler's chatter is not ours to show; it is read off so a full pipe never stalls it,
            // and the process object is let go when the handler ends.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => process.Dispose();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"The system's opener \"{start.FileName}\" could not be started ({e.Message}).");
            return false;
        }
    }
}

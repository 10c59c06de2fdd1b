#pragma warning disable RS0030 // routes Raylib's own log into the engine's log
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

using Trevallo.Engine.Core;

namespace Trevallo.Engine.Host;

/// <summary>
/// Raylib's log lines go to <see cref="Log"/>. The native side hands over a printf format and its
/// argument list; the C library's vsnprintf formats them, and when that is not available the bare
/// format is logged. Nothing may escape the callback, so every failure is swallowed.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool formatterMissing;

    public static void Install() => Raylib.SetTraceLogCallback(&OnLog);

    /// <summary>The OpenGL renderer's name as the driver gave it when the window opened; empty before.</summary>
    public static string Renderer { get; private set; } = "";

    /// <summary>True for the drivers that draw on the CPU (Mesa's llvmpipe and softpipe, Windows' basic renderer).</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Basic Render", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Format(format, args);
            var renderer = text.IndexOf("> Renderer:", StringComparison.Ordinal);
            if (renderer >= 0)
                Renderer = text[(renderer + "> Renderer:".Length)..].Trim();
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    Log.Error("raylib: " + text);
                    break;
                // The host says once, in its own words, that there is no sound device.
                case TraceLogLevel.Warning when text.StartsWith("AUDIO: Failed to initialize playback device", StringComparison.Ordinal):
                    Log.Info("raylib: " + text);
                    break;
                case TraceLogLevel.Warning:
                    Log.Warning("raylib: " + text);
                    break;
                case TraceLogLevel.Info:
                    Log.Info("raylib: " + text);
                    break;
            }
        }
        catch
        {
            // A log line is never worth a crash inside native code.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null)
            return "";
        if (!formatterMissing)
        {
            try
            {
                const int size = 1024;
                var buffer = stackalloc byte[size];
                var written = OperatingSystem.IsWindows()
                    ? WindowsFormat(buffer, size, format, args)
                    : UnixFormat(buffer, size, format, args);
                if (written >= 0)
                    return Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(written, size - 1)) ?? "";
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                formatterMissing = true;
            }
        }
        return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}

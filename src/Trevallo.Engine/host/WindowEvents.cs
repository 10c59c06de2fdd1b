#pragma warning disable RS0030 // locates the window library inside Raylib's native library
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

using Trevallo.Engine.Core;

namespace Trevallo.Engine.Host;

/// <summary>What the window library reported, in the order it happened.</summary>
internal enum WindowEventKind : byte
{
    MouseButton,
    Key,
}

/// <summary>One press or release: a mouse button at a window position, or a key with the modifiers the library reported with it.</summary>
[StructLayout(LayoutKind.Auto)]
internal readonly record struct WindowEvent(WindowEventKind Kind, int Code, bool Pressed, int Mods, float X, float Y);

/// <summary>
/// Hooks the window library's (GLFW, built into Raylib) callbacks so every press and release is
/// seen in order: Raylib keeps only the state at the end of a poll, so a tap whose press and
/// release arrive in one poll, or a chord whose modifiers are up again by the frame, would be lost.
/// Each hook records the event and passes it on to Raylib's own callback. Raylib does not export
/// GLFW, so on Linux the functions are found in the library's symbol table; where they cannot be
/// found the hooks stay off and the host falls back to Raylib's state.
/// </summary>
internal static unsafe class WindowEvents
{
    public const int KeyF12 = 301;
    private const int Capacity = 256;
    private const int GlfwRelease = 0;
    private const int GlfwPress = 1;

    private static readonly WindowEvent[] events = new WindowEvent[Capacity];
    private static int head;
    private static int count;
    private static int dropped;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previousMouse;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> previousKey;
    private static delegate* unmanaged[Cdecl]<nint, void> previousRefresh;
    private static delegate* unmanaged[Cdecl]<nint, int, void> previousFocus;
    private static delegate* unmanaged[Cdecl]<nint, int, int, void> previousSize;
    private static delegate* unmanaged[Cdecl]<nint, double*, double*, void> getCursorPos;

    /// <summary>True once the callbacks are hooked.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Set when the window was exposed, resized or changed focus, so its picture must be drawn again.</summary>
    public static bool RedrawRequested { get; set; }

    /// <summary>Keys the game handles itself and Raylib must not see (its F12 writes a screenshot of its own).</summary>
    public static int SwallowedKey { get; set; } = KeyF12;

    private static Task<GlfwLookup?>? lookupInProgress;

    /// <summary>
    /// Starts finding the window library's functions on a worker (reading the library's symbol table
    /// takes tens of milliseconds), so it runs while the window opens. Call once Raylib is loaded.
    /// </summary>
    public static void FindFunctionsInBackground() => lookupInProgress ??= Task.Run(GlfwLookup.Open);

    /// <summary>Hooks the callbacks of the open window; false (and the reason logged once) when the library's functions are not reachable.</summary>
    public static bool Install(nint window)
    {
        if (Installed)
            return true;
        if (window == 0)
            return false;
        var lookup = lookupInProgress is { } found ? found.GetAwaiter().GetResult() : GlfwLookup.Open();
        lookupInProgress = null;
        if (lookup is null)
            return false;
        var setMouse = lookup.Find("glfwSetMouseButtonCallback");
        var setKey = lookup.Find("glfwSetKeyCallback");
        var setRefresh = lookup.Find("glfwSetWindowRefreshCallback");
        var setFocus = lookup.Find("glfwSetWindowFocusCallback");
        var setSize = lookup.Find("glfwSetWindowSizeCallback");
        var cursor = lookup.Find("glfwGetCursorPos");
        if (setMouse == 0 || setKey == 0 || setRefresh == 0 || setFocus == 0 || setSize == 0 || cursor == 0)
        {
            Log.Warning("The window library's input callbacks were not found; presses are read once a frame");
            return false;
        }
        getCursorPos = (delegate* unmanaged[Cdecl]<nint, double*, double*, void>)cursor;
        previousMouse = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)
            ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setMouse)(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        previousKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)
            ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setKey)(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        previousRefresh = (delegate* unmanaged[Cdecl]<nint, void>)
            ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setRefresh)(window, (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnRefresh);
        previousFocus = (delegate* unmanaged[Cdecl]<nint, int, void>)
            ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setFocus)(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, void>)&OnFocus);
        previousSize = (delegate* unmanaged[Cdecl]<nint, int, int, void>)
            ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setSize)(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, void>)&OnSize);
        Installed = true;
        return true;
    }

    /// <summary>Forgets the hooks when the window closes (the library drops its callbacks with the window).</summary>
    public static void Uninstall()
    {
        Installed = false;
        previousMouse = null;
        previousKey = null;
        previousRefresh = null;
        previousFocus = null;
        previousSize = null;
        getCursorPos = null;
        head = count = 0;
    }

    /// <summary>Takes the oldest recorded event.</summary>
    public static bool TryTake(out WindowEvent e)
    {
        if (count == 0)
        {
            e = default;
            return false;
        }
        e = events[head];
        head = (head + 1) % Capacity;
        count--;
        return true;
    }

    /// <summary>Events lost because the game did not take them in time (a frame longer than 256 presses).</summary>
    public static int Dropped => dropped;

    /// <summary>Records an event as a callback would; tests use it to feed the queue directly.</summary>
    internal static void Record(in WindowEvent e)
    {
        if (count == Capacity)
        {
            dropped++;
            return;
        }
        events[(head + count) % Capacity] = e;
        count++;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try
        {
            double x = 0, y = 0;
            if (getCursorPos != null)
                getCursorPos(window, &x, &y);
            if (action is GlfwPress or GlfwRelease)
                Record(new WindowEvent(WindowEventKind.MouseButton, button, action == GlfwPress, mods, (float)x, (float)y));
        }
        catch
        {
            // Nothing may escape into native code.
        }
        if (previousMouse != null)
            previousMouse(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        try
        {
            if (action is GlfwPress or GlfwRelease)
                Record(new WindowEvent(WindowEventKind.Key, key, action == GlfwPress, mods, 0f, 0f));
        }
        catch
        {
            // Nothing may escape into native code.
        }
        if (previousKey != null && key != SwallowedKey)
            previousKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        RedrawRequested = true;
        if (previousRefresh != null)
            previousRefresh(window);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnFocus(nint window, int focused)
    {
        RedrawRequested = true;
        if (previousFocus != null)
            previousFocus(window, focused);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnSize(nint window, int width, int height)
    {
        RedrawRequested = true;
        if (previousSize != null)
            previousSize(window, width, height);
    }

    /// <summary>
    /// Finds GLFW's functions: exported ones directly (a build that exports them), else through the
    /// ELF symbol table of the loaded Raylib library, placed by the offset of an exported function.
    /// </summary>
    private sealed class GlfwLookup
    {
        private readonly nint library;
        private readonly Dictionary<string, ulong>? symbols;
        private readonly long bias;

        private GlfwLookup(nint library, Dictionary<string, ulong>? symbols, long bias)
        {
            this.library = library;
            this.symbols = symbols;
            this.bias = bias;
        }

        public static GlfwLookup? Open()
        {
            var path = LoadedRaylibPath();
            nint library = 0;
            if (path is not null)
                NativeLibrary.TryLoad(path, out library);
            if (library == 0 && !NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out library))
            {
                Log.Warning("The Raylib library could not be located to hook its input callbacks");
                return null;
            }
            if (NativeLibrary.TryGetExport(library, "glfwSetMouseButtonCallback", out _))
                return new GlfwLookup(library, null, 0);
            if (path is null || !OperatingSystem.IsLinux())
                return null;
            try
            {
                var table = ReadElfSymbols(path);
                if (!table.TryGetValue("GetWindowHandle", out var local) || !NativeLibrary.TryGetExport(library, "GetWindowHandle", out var runtime))
                    return null;
                return new GlfwLookup(library, table, runtime - (long)local);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                Log.Warning($"The Raylib library's symbol table could not be read ({e.Message})");
                return null;
            }
        }

        public nint Find(string name)
        {
            if (NativeLibrary.TryGetExport(library, name, out var address))
                return address;
            return symbols is not null && symbols.TryGetValue(name, out var value) && value != 0 ? (nint)((long)value + bias) : 0;
        }

        private static string? LoadedRaylibPath()
        {
            if (!OperatingSystem.IsLinux())
                return null;
            try
            {
                foreach (var line in File.ReadLines("/proc/self/maps"))
                {
                    var slash = line.IndexOf('/', StringComparison.Ordinal);
                    if (slash >= 0 && line.Contains("/libraylib.so", StringComparison.Ordinal))
                        return line[slash..].Trim();
                }
            }
            catch (IOException)
            {
            }
            return null;
        }

        /// <summary>The function symbols of an ELF64 little-endian file: name to value.</summary>
        internal static Dictionary<string, ulong> ReadElfSymbols(string path)
        {
            var data = File.ReadAllBytes(path);
            if (data.Length < 64 || data[0] != 0x7F || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2 || data[5] != 1)
                throw new InvalidDataException("not a 64-bit little-endian ELF file");
            var span = data.AsSpan();
            var sectionOffset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]));
            var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            var result = new Dictionary<string, ulong>(StringComparer.Ordinal);
            for (var i = 0; i < sectionCount; i++)
            {
                var header = span.Slice(sectionOffset + i * sectionSize, sectionSize);
                const uint symtab = 2;
                if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != symtab)
                    continue;
                var offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]));
                var size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
                var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
                var entrySize = Math.Max(24, (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]));
                var strings = span.Slice(sectionOffset + link * sectionSize, sectionSize);
                var stringsOffset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]));
                for (var at = offset; at + entrySize <= offset + size; at += entrySize)
                {
                    var entry = span.Slice(at, entrySize);
                    const int function = 2;
                    if ((entry[4] & 0xF) != function)
                        continue;
                    var value = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
                    var nameAt = stringsOffset + (int)BinaryPrimitives.ReadUInt32LittleEndian(entry);
                    var end = span[nameAt..].IndexOf((byte)0);
                    if (end <= 0)
                        continue;
                    result.TryAdd(System.Text.Encoding.ASCII.GetString(span.Slice(nameAt, end)), value);
                }
            }
            return result;
        }
    }
}

#pragma warning disable RS0030 // the window host is where the game meets Raylib
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Trevallo.Engine;

/// <summary>
/// Runs the game in a resizable Raylib window (1600 × 900 by default, 4× multisampling): every frame
/// it feeds the window's input to <see cref="UiInput"/>, runs <see cref="FrameLoop.RunFrame"/>, then
/// draws every enabled canvas. Focus and minimising reach <see cref="Application"/>; closing the
/// window quits. Escape is the game's back key and never closes the window. F12 saves a screenshot
/// to the data directory's "screenshots" folder. Only one window host may exist at a time.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private static WindowHost? current;

    private readonly UiRenderer renderer;
    private readonly IAudioBackend audio;
    private readonly RColor clearColor;
    private readonly string? configuredScreenshotFolder;
    private int appliedFrameRate = -1;
    private bool focused = true;
    private bool minimized;
    private bool mouseDown;
    private Vector2 lastMouse;
    private bool disposed;
    private bool firstFrame = true;
    private bool backKeyPressed;
    private readonly string startFolder = Environment.CurrentDirectory;
    private bool screenshotKeyPressed;

    private WindowHost(WindowHostOptions options)
    {
        UiInput.Install();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        SpriteSheets.HostAttached = true;
        renderer = new UiRenderer();
        var background = options.ClearColor;
        clearColor = new RColor((byte)(background.R * 255), (byte)(background.G * 255), (byte)(background.B * 255), (byte)255);
        configuredScreenshotFolder = options.ScreenshotFolder;
        if (options.EnableAudio && RaylibAudioBackend.TryOpen() is { } device)
            audio = device;
        else
            audio = new SilentAudioBackend();
        Audio.Backend = audio;

        var known = new List<Sprite>();
        foreach (var sheet in SpriteSheets.LoadedSheets)
            known.AddRange(SpriteSheets.SpritesOf(sheet));
        SpritePixels.PrepaintInBackground(known);
    }

    /// <summary>The running window host, if any.</summary>
    public static WindowHost? Current => current;

    /// <summary>Where F12 saves: the configured folder, else the data directory's "screenshots" folder.</summary>
    public string ScreenshotFolder => configuredScreenshotFolder
        ?? Path.Combine(string.IsNullOrEmpty(Application.DataPath) ? Environment.CurrentDirectory : Application.DataPath, "screenshots");

    /// <summary>
    /// Opens the window; null with <paramref name="failure"/> set when no window can be opened (no
    /// display, no graphics library), so callers can say so and stop.
    /// </summary>
    public static WindowHost? TryOpen(WindowHostOptions options, out string? failure)
    {
        ArgumentNullException.ThrowIfNull(options);
        failure = null;
        if (current is not null)
        {
            failure = "A window is already open.";
            return null;
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            failure = "No display: DISPLAY and WAYLAND_DISPLAY are unset (run under a desktop session or xvfb-run).";
            return null;
        }
        try
        {
            RaylibLog.Install();
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (!Raylib.IsWindowReady())
            {
                failure = "The window could not be opened (no usable display or OpenGL driver); see the log for Raylib's reason.";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            failure = $"The graphics library could not be loaded: {e.Message}";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        if (options.Fullscreen)
        {
            // Full screen at the monitor's own size, so nothing is stretched.
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        current = new WindowHost(options);
        return current;
    }

    /// <summary>Runs frames until the window is closed or the game asks to quit.</summary>
    public void Run()
    {
        while (!disposed && !Raylib.WindowShouldClose() && !Application.QuitRequested)
            RunFrame();
        Application.NotifyQuit();
    }

    /// <summary>One frame: input, the frame loop, audio, drawing.</summary>
    public void RunFrame(string? screenshotPath = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ApplyFrameRate();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ReadWindowState();
        ReadInput();
        var capture = screenshotPath;
        if (capture is null && (screenshotKeyPressed || Raylib.IsKeyPressed(KeyboardKey.F12)))
            capture = NextScreenshotPath();

        var dt = firstFrame ? 0.0 : Raylib.GetFrameTime();
        firstFrame = false;
        FrameLoop.RunFrame(dt);
        audio.Update();
        Draw(capture);
    }

    /// <summary>Draws the current state (without running a frame) and saves it as a PNG at a full path.</summary>
    public bool SaveScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return Draw(path);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        SpritePixels.StopPrepaint();
        renderer.Dispose();
        audio.Shutdown();
        if (ReferenceEquals(Audio.Backend, audio))
            Audio.Backend = new SilentAudioBackend();
        SpriteSheets.HostAttached = false;
        foreach (var sheet in SpriteSheets.LoadedSheets)
        {
            foreach (var sprite in SpriteSheets.SpritesOf(sheet))
                sprite.RenderHandle = null;
        }
        Raylib.CloseWindow();
        if (ReferenceEquals(current, this))
            current = null;
    }

    private bool Draw(string? capturePath)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clearColor);
        renderer.Draw();
        var saved = false;
        if (capturePath is not null)
        {
            // Read the frame before it is presented; the back buffer is undefined afterwards.
            Rlgl.DrawRenderBatchActive();
            saved = Capture(capturePath);
        }
        Raylib.EndDrawing();
        if (screenshotKeyPressed)
            RemoveRaylibCapture();
        return saved;
    }

    /// <summary>
    /// Raylib saves its own copy on F12 as "screenshotNNN.png" in the folder the game was started
    /// from; the game's screenshot is the one in the data directory, so the stray copy it has just
    /// written is removed.
    /// </summary>
    private void RemoveRaylibCapture()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(startFolder, "screenshot???.png"))
            {
                // File times are wall-clock times, so the system clock is the one to compare with.
                if (File.GetLastWriteTimeUtc(file) >= DateTime.UtcNow.AddSeconds(-5))
                    File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Raylib's own screenshot copy could not be removed from {startFolder}: {e.Message}");
        }
    }

    private static bool Capture(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok)
                Log.Info($"Screenshot saved to {path}");
            else
                Log.Error($"Screenshot could not be written to {path}");
            return ok;
        }
        catch (IOException e)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private string NextScreenshotPath()
    {
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(ScreenshotFolder, $"trevallo-{n}.png");
            if (!File.Exists(path))
                return path;
        }
    }

    private void ApplyFrameRate()
    {
        var rate = Application.EffectiveFrameRate;
        if (rate == appliedFrameRate)
            return;
        appliedFrameRate = rate;
        Raylib.SetTargetFPS(rate);
    }

    private void ReadWindowState()
    {
        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            Application.NotifyFocus(nowFocused);
        }
        var nowMinimized = Raylib.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            Application.NotifyPause(nowMinimized);
        }
    }

    private void ReadInput()
    {
        var position = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !mouseDown)
        {
            mouseDown = true;
            UiInput.QueuePointer(PointerEventKind.Down, position);
        }
        else if (mouseDown && position != lastMouse)
        {
            UiInput.QueuePointer(PointerEventKind.Move, position);
        }
        if (mouseDown && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            mouseDown = false;
            UiInput.QueuePointer(PointerEventKind.Up, position);
        }
        lastMouse = position;
        ReadKeys();
        // A key pressed and released between two frames shows only in the press queue.
        UiInput.SetBackKey(Raylib.IsKeyDown(KeyboardKey.Escape) || backKeyPressed);
    }

    private void ReadKeys()
    {
        backKeyPressed = false;
        screenshotKeyPressed = false;
        var modifiers = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
            modifiers |= KeyModifiers.Control;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
            modifiers |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
            modifiers |= KeyModifiers.Alt;
        // Raylib hands out the keys pressed since the last frame one at a time, then 0.
        for (var raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
        {
            var key = ToKey((KeyboardKey)raw);
            backKeyPressed |= key == Key.Escape;
            screenshotKeyPressed |= key == Key.F12;
            Keyboard.Queue(key, modifiers);
        }
    }

    private static Key ToKey(KeyboardKey key) => key switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => (Key)('A' + (key - KeyboardKey.A)),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => (Key)('0' + (key - KeyboardKey.Zero)),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => Key.F1 + (key - KeyboardKey.F1),
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        _ => Key.None,
    };
}

#pragma warning disable RS0030 // the window host is where the game meets Raylib
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Input;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Ui;
using RColor = Raylib_cs.Color;

namespace Trevallo.Engine.Host;

using Audio = Trevallo.Engine.Audio.Audio;

/// <summary>
/// Runs the game in a resizable Raylib window (1600 × 900 by default, multisampling as configured):
/// every frame it feeds the window's input to <see cref="UiInput"/> in the order it happened, runs
/// <see cref="FrameLoop.RunFrame"/>, builds every enabled canvas's draw list, and draws only when
/// that differs from the picture shown or the window was exposed, resized or changed focus; in
/// between it sleeps to the next frame. Focus and minimising reach <see cref="Application"/>;
/// closing the window quits. Escape is the game's back key and never closes the window. F12 saves
/// a screenshot to the data directory's "screenshots" folder, each press its own file, written on
/// a worker. Only one window host may exist at a time.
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
    private int screenshotPresses;
    private int screenshotNumber;
    private bool escapeDown;
    private bool backKeyQueued;
    private DrawList shown = new();
    private DrawList next = new();
    private bool drawnOnce;
    private int stillFrames;
    private bool memoryToRelease;
    private int fontInstallsSeen;
    private long allocatedAtCollection;
    private readonly bool partialRedraw;
    private RenderTexture2D picture;
    private bool pictureValid;
    private long lastFrameStart;
    private long nextFrameDue;
    private readonly bool eventInput;
    private readonly List<Task> savesInFlight = [];
    private readonly NativeHeapTrim nativeTrim = new(TimeSpan.FromSeconds(30));

    private WindowHost(WindowHostOptions options, bool multisample)
    {
        // Without multisampling (a software renderer's default) the picture is kept in a texture
        // and only the part that changed is drawn again; a full redraw there costs several cores.
        partialRedraw = !multisample;
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        SpriteSheets.HostAttached = true;
        renderer = new UiRenderer(options.SpriteCacheFolder, options.SpriteCacheStamp?.Invoke() ?? "");
        var background = options.ClearColor;
        clearColor = new RColor((byte)(background.R * 255), (byte)(background.G * 255), (byte)(background.B * 255), (byte)255);
        configuredScreenshotFolder = options.ScreenshotFolder;
        if (options.EnableAudio && RaylibAudioBackend.TryOpen() is { } device)
            audio = device;
        else
            audio = new SilentAudioBackend();
        Audio.Backend = audio;

        // Every sheet known now is prepared on workers from the start, so it is ready when first drawn.
        foreach (var sheet in SpriteSheets.LoadedSheets)
            renderer.Atlas.Prepare(sheet);
        // With the window library's events hooked the host paces itself, polls between frames and
        // draws only frames that differ; without them Raylib paces, polls and draws every frame.
        unsafe
        {
            eventInput = WindowEvents.Install((nint)Raylib.GetWindowHandle());
        }
    }

    /// <summary>Frames actually drawn and presented; a frame that would repeat the last picture is not.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>True when every press and release reaches the game in order (the window library's callbacks are hooked).</summary>
    public bool SeesEveryEvent => eventInput;

    /// <summary>True when sound reaches a device (false: silence).</summary>
    public bool HasAudioDevice => audio is RaylibAudioBackend;

    /// <summary>Waits for the sprite sheets and fonts being prepared and uploads them, so the next frame shows every picture and character.</summary>
    public void WaitForArt()
    {
        // Building a list finds the characters on screen, whose font is then rasterised here.
        renderer.Build(next);
        renderer.Refresh(wait: true);
        renderer.Atlas.UploadReady(wait: true);
    }

    /// <summary>The renderer the graphics driver named.</summary>
    public string Renderer => RaylibLog.Renderer;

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
        var multisample = options.Multisampling switch
        {
            Multisampling.On => true,
            Multisampling.Off => false,
            _ => RememberedRenderer(options.RendererNoteFile) is { Length: > 0 } known && !RaylibLog.IsSoftwareRenderer(known),
        };
        if (!OpenWindow(options, multisample, out failure))
            return null;
        if (options.Multisampling == Multisampling.Auto)
        {
            var renderer = RaylibLog.Renderer;
            RememberRenderer(options.RendererNoteFile, renderer);
            if (!multisample && renderer.Length > 0 && !RaylibLog.IsSoftwareRenderer(renderer))
            {
                // First run on a hardware renderer: open again with multisampling, now that it is known.
                Raylib.CloseWindow();
                multisample = true;
                if (!OpenWindow(options, multisample, out failure))
                    return null;
            }
        }
        Log.Info($"Renderer: {RaylibLog.Renderer}; multisampling {(multisample ? "4×" : "off")}");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        if (options.Fullscreen)
        {
            // Full screen at the monitor's own size, so nothing is stretched.
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        current = new WindowHost(options, multisample);
        return current;
    }

    private static bool OpenWindow(WindowHostOptions options, bool multisample, out string? failure)
    {
        failure = null;
        try
        {
            RaylibLog.Install();
            WindowEvents.FindFunctionsInBackground();
            Raylib.SetConfigFlags(multisample ? ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (!Raylib.IsWindowReady())
            {
                failure = "The window could not be opened (no usable display or OpenGL driver); see the log for Raylib's reason.";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            failure = $"The graphics library could not be loaded: {e.Message}";
            return false;
        }
    }

    private static string? RememberedRenderer(string? file)
    {
        try
        {
            return file is not null && File.Exists(file) ? File.ReadAllText(file).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void RememberRenderer(string? file, string renderer)
    {
        if (file is null || renderer.Length == 0 || RememberedRenderer(file) == renderer)
            return;
        try
        {
            File.WriteAllText(file, renderer + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The renderer's name could not be kept in {file}: {e.Message}");
        }
    }

    /// <summary>Runs frames until the window is closed or the game asks to quit.</summary>
    public void Run()
    {
        while (!disposed && !Raylib.WindowShouldClose() && !Application.QuitRequested)
            RunFrame();
        Application.NotifyQuit();
    }

    /// <summary>One frame: input, the frame loop, audio, drawing when the picture changed.</summary>
    public void RunFrame(string? screenshotPath = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ApplyFrameRate();
        var frameStart = Stopwatch.GetTimestamp();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ReadWindowState();
        ReadInput();
        if (backKeyQueued)
        {
            UiInput.SetBackKey(true);
            backKeyQueued = false;
        }
        string? capture = screenshotPath;
        if (capture is null && !eventInput && (screenshotKeyPressed || Raylib.IsKeyPressed(KeyboardKey.F12)))
            capture = NextScreenshotPath();

        double dt;
        if (firstFrame)
            dt = 0.0;
        else if (eventInput)
            dt = Stopwatch.GetElapsedTime(lastFrameStart, frameStart).TotalSeconds;
        else
            dt = Raylib.GetFrameTime();
        firstFrame = false;
        lastFrameStart = frameStart;
        FrameLoop.RunFrame(dt, UiInput.Phase);
        audio.Update();
        if (renderer.Atlas.UploadReady(idle: stillFrames > 2 && !SpriteSheets.UploadOnlyWhenDrawn))
            memoryToRelease = true;
        else if (memoryToRelease && stillFrames > 30 && !renderer.Atlas.Busy && !renderer.FontsBusy)
            ReleaseLargeBuffers();
        else
            CollectYoungGarbage();
        renderer.Build(next);
        if (renderer.FontInstalls != fontInstallsSeen)
        {
            fontInstallsSeen = renderer.FontInstalls;
            memoryToRelease = true;
        }
        var changed = !drawnOnce || !eventInput || WindowEvents.RedrawRequested || !next.SameAs(shown);
        stillFrames = changed ? 0 : stillFrames + 1;
        if (changed || capture is not null || screenshotPresses > 0)
        {
            var whole = !drawnOnce || WindowEvents.RedrawRequested;
            WindowEvents.RedrawRequested = false;
            Present(next, capture, whole);
            (shown, next) = (next, shown);
            nativeTrim.AfterDrawnFrame();
        }
        if (eventInput)
            WaitForNextFrame(frameStart);
    }

    /// <summary>
    /// The sheets' and the fonts' pixels are garbage once uploaded, megabytes on the large-object
    /// heap that only a full collection frees; one compacting collection at a still moment gives
    /// them back to the system.
    /// </summary>
    private void ReleaseLargeBuffers()
    {
        memoryToRelease = false;
        var started = Stopwatch.GetTimestamp();
        var before = GC.GetTotalMemory(false);
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // The C library keeps what the driver and Raylib freed (texture staging, font images) unless asked.
        NativeHeapTrim.TrimNow();
        allocatedAtCollection = GC.GetTotalAllocatedBytes();
        Log.Info($"Large buffers released: managed heap {before >> 20} MB to {GC.GetTotalMemory(false) >> 20} MB in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms");
    }

    /// <summary>Allocation since the last collection above which the next frame collects.</summary>
    internal const long YoungGarbageBytes = 4 << 20;

    /// <summary>
    /// The runtime lets the young generation fill its budget (16 MB on a machine with a large
    /// cache) before collecting, and keeps that much memory committed for it; a table allocating
    /// about 150 KB a hand reaches it only after a hundred hands, all of it resident by then.
    /// Collected every 4 MB instead (2 to 6 ms, every half minute of play or so), it stays small.
    /// </summary>
    private void CollectYoungGarbage()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        if (allocated - allocatedAtCollection < YoungGarbageBytes)
            return;
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        allocatedAtCollection = allocated;
    }

    /// <summary>
    /// Sleeps until the next frame is due (or work is posted for the main thread) and then takes the
    /// window's events; nothing is drawn or busy-waited in between, so a still window costs next to nothing.
    /// </summary>
    private void WaitForNextFrame(long frameStart)
    {
        var period = Stopwatch.Frequency / Math.Max(1, appliedFrameRate);
        // A late frame starts the next period from now rather than rushing to catch up.
        nextFrameDue = Math.Max(nextFrameDue + period, frameStart + period / 4);
        if (nextFrameDue < frameStart || nextFrameDue > frameStart + 2 * period)
            nextFrameDue = frameStart + period;
        // A scene load counts frames, not time: its frames follow one another at once.
        if (SceneLoader.OperationAdvancing)
            nextFrameDue = Stopwatch.GetTimestamp();
        var remaining = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), nextFrameDue);
        // Work posted from another thread (a network answer) starts a frame at once instead of
        // waiting out the period; the period after it keeps its place, so posts at most double the rate.
        if (remaining > TimeSpan.Zero)
            MainThread.WaitForPost(remaining);
        Raylib.PollInputEvents();
    }

    /// <summary>The next frame sees the back key down, as if Escape were pressed (the frame after, the real key again).</summary>
    internal void QueueBackKey() => backKeyQueued = true;

    /// <summary>Draws the current state (without running a frame) and saves it as a PNG at a full path.</summary>
    public bool SaveScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // A picture asked for shows every sprite: sheets still being prepared are waited for.
        renderer.Build(next);
        // Sprites made after a sheet's preparation began are prepared after it, hence the loop.
        for (var round = 0; round < 4 && (renderer.Atlas.Busy || renderer.FontsBusy); round++)
        {
            WaitForArt();
            renderer.Build(next);
        }
        var saved = Present(next, path, whole: false);
        (shown, next) = (next, shown);
        return saved;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // Screenshots being written finish first; their image memory is the library's.
        foreach (var save in savesInFlight)
            save.GetAwaiter().GetResult();
        savesInFlight.Clear();
        WindowEvents.Uninstall();
        if (pictureValid)
            Raylib.UnloadRenderTexture(picture);
        pictureValid = false;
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

    private bool Present(DrawList list, string? capturePath, bool whole)
    {
        if (partialRedraw && eventInput)
            RedrawPicture(list, whole);
        Raylib.BeginDrawing();
        if (partialRedraw && eventInput)
        {
            // The kept picture replaces the back buffer as it is: no blending with what was there.
            var texture = picture.Texture;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), Vector2.Zero, RColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else
        {
            Raylib.ClearBackground(clearColor);
            UiRenderer.Submit(list, null);
        }
        var saved = false;
        if (capturePath is not null || screenshotPresses > 0)
        {
            // Read the frame before it is presented; the back buffer is undefined afterwards.
            Rlgl.DrawRenderBatchActive();
            if (capturePath is not null)
                saved = Capture(capturePath);
            if (screenshotPresses > 0)
                CaptureInBackground(screenshotPresses);
            screenshotPresses = 0;
        }
        Raylib.EndDrawing();
        FramesDrawn++;
        if (!drawnOnce)
            Log.Info($"First frame drawn {DeviceClock.SinceProcessStart.TotalMilliseconds:F0} ms after the process started");
        drawnOnce = true;
        if (screenshotKeyPressed && !eventInput)
            RemoveRaylibCapture();
        return saved;
    }

    /// <summary>Draws into the kept picture the region where this list differs from the last one shown (all of it when asked or when most changed).</summary>
    private void RedrawPicture(DrawList list, bool whole)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (!pictureValid || picture.Texture.Width != width || picture.Texture.Height != height)
        {
            if (pictureValid)
                Raylib.UnloadRenderTexture(picture);
            picture = LoadColorTarget(Math.Max(1, width), Math.Max(1, height));
            pictureValid = true;
            whole = true;
        }
        var region = whole ? null : ChangedRegion(list, shown, width, height);
        Raylib.BeginTextureMode(picture);
        if (region is { } r)
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        // Clearing obeys the scissor: only the changed region starts again from the background.
        Raylib.ClearBackground(clearColor);
        UiRenderer.Submit(list, region);
        if (region is not null)
            Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// A render target with a colour texture and no depth buffer: 2D drawing never tests depth, and
    /// a depth buffer the size of the screen costs as much memory as the picture itself.
    /// </summary>
    private static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
            Log.Warning("The kept picture's framebuffer is incomplete");
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>
    /// The screen rectangle covering every command that differs between the two lists, in both
    /// its old and new place; null when the lists differ in length or in a mask, or the region is
    /// most of the screen, as the whole picture is then drawn again.
    /// </summary>
    private static UiRect? ChangedRegion(DrawList now, DrawList before, int width, int height)
    {
        if (now.Count != before.Count)
            return null;
        var a = now.Commands;
        var b = before.Commands;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var any = false;
        for (var i = 0; i < a.Length; i++)
        {
            if (System.Runtime.InteropServices.MemoryMarshal.AsBytes(a.Slice(i, 1)).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(b.Slice(i, 1))))
                continue;
            if (a[i].Texture == DrawList.ScissorTexture || b[i].Texture == DrawList.ScissorTexture)
                return null;
            any = true;
            Include(a[i], ref x0, ref y0, ref x1, ref y1);
            Include(b[i], ref x0, ref y0, ref x1, ref y1);
        }
        if (!any)
            return new UiRect(0, 0, 0, 0);
        // A pixel of margin for filtering and anti-aliased edges.
        var left = Math.Clamp((int)MathF.Floor(x0) - 2, 0, width);
        var top = Math.Clamp((int)MathF.Floor(y0) - 2, 0, height);
        var right = Math.Clamp((int)MathF.Ceiling(x1) + 2, 0, width);
        var bottom = Math.Clamp((int)MathF.Ceiling(y1) + 2, 0, height);
        if ((right - left) * (long)(bottom - top) > width * (long)height / 2)
            return null;
        return new UiRect(left, top, right - left, bottom - top);
    }

    private static void Include(in DrawCommand c, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        x0 = MathF.Min(x0, MathF.Min(MathF.Min(c.TopLeft.X, c.BottomLeft.X), MathF.Min(c.BottomRight.X, c.TopRight.X)));
        x1 = MathF.Max(x1, MathF.Max(MathF.Max(c.TopLeft.X, c.BottomLeft.X), MathF.Max(c.BottomRight.X, c.TopRight.X)));
        y0 = MathF.Min(y0, MathF.Min(MathF.Min(c.TopLeft.Y, c.BottomLeft.Y), MathF.Min(c.BottomRight.Y, c.TopRight.Y)));
        y1 = MathF.Max(y1, MathF.Max(MathF.Max(c.TopLeft.Y, c.BottomLeft.Y), MathF.Max(c.BottomRight.Y, c.TopRight.Y)));
    }

    /// <summary>
    /// F12: the pixels are read now (the frame must not be presented first) and written as PNG files
    /// on a worker, one file per press, so the game does not stall while they are encoded.
    /// </summary>
    private void CaptureInBackground(int presses)
    {
        savesInFlight.RemoveAll(t => t.IsCompleted);
        var image = Raylib.LoadImageFromScreen();
        var paths = new string[presses];
        for (var i = 0; i < presses; i++)
            paths[i] = NextScreenshotPath();
        savesInFlight.Add(Task.Run(() =>
        {
            try
            {
                foreach (var path in paths)
                    Export(image, path);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }));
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
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Export(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool Export(Raylib_cs.Image image, string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var ok = Raylib.ExportImage(image, path);
            if (ok)
                Log.Info($"Screenshot saved to {path}");
            else
                Log.Error($"Screenshot could not be written to {path}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The next free name; names handed out this run count as taken while their files are still being written.</summary>
    private string NextScreenshotPath()
    {
        for (var n = screenshotNumber + 1; ; n++)
        {
            var path = Path.Combine(ScreenshotFolder, $"trevallo-{n}.png");
            if (!File.Exists(path))
            {
                screenshotNumber = n;
                return path;
            }
        }
    }

    private void ApplyFrameRate()
    {
        var rate = Application.EffectiveFrameRate;
        if (rate == appliedFrameRate)
            return;
        appliedFrameRate = rate;
        Raylib.SetTargetFPS(eventInput ? 0 : rate);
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
        if (eventInput)
            ReadEvents();
        else
            ReadPolledInput();
    }

    /// <summary>Every press and release since the last frame, in order, each at its own position and with its own modifiers.</summary>
    private void ReadEvents()
    {
        backKeyPressed = false;
        while (WindowEvents.TryTake(out var e))
        {
            if (e.Kind == WindowEventKind.MouseButton)
            {
                if (e.Code != (int)MouseButton.Left)
                    continue;
                var at = new Vector2(e.X, e.Y);
                if (e.Pressed && !mouseDown)
                {
                    mouseDown = true;
                    UiInput.QueuePointer(PointerEventKind.Down, at);
                }
                else if (!e.Pressed && mouseDown)
                {
                    mouseDown = false;
                    UiInput.QueuePointer(PointerEventKind.Up, at);
                }
                lastMouse = at;
                continue;
            }
            if (e.Code == (int)KeyboardKey.Escape)
                escapeDown = e.Pressed;
            if (!e.Pressed)
                continue;
            var key = ToKey((KeyboardKey)e.Code);
            backKeyPressed |= key == Key.Escape;
            if (key == Key.F12)
                screenshotPresses++;
            Keyboard.Queue(key, ModifiersOf(e.Mods));
        }
        var position = Raylib.GetMousePosition();
        if (mouseDown && position != lastMouse)
            UiInput.QueuePointer(PointerEventKind.Move, position);
        lastMouse = position;
        UiInput.SetBackKey(escapeDown || backKeyPressed);
    }

    private static KeyModifiers ModifiersOf(int glfwMods)
    {
        var modifiers = KeyModifiers.None;
        if ((glfwMods & 0x1) != 0)
            modifiers |= KeyModifiers.Shift;
        if ((glfwMods & 0x2) != 0)
            modifiers |= KeyModifiers.Control;
        if ((glfwMods & 0x4) != 0)
            modifiers |= KeyModifiers.Alt;
        return modifiers;
    }

    /// <summary>Raylib's state once a frame: a press and release between two frames is not seen.</summary>
    private void ReadPolledInput()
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

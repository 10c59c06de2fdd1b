using Trevallo.Engine.Ui;

namespace Trevallo.Engine.Host;

/// <summary>How the window host opens its window.</summary>
public sealed record WindowHostOptions
{
    public int Width { get; init; } = 1600;

    public int Height { get; init; } = 900;

    public string Title { get; init; } = "Trevallo";

    /// <summary>Starts in full screen at the monitor's size.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The colour behind every canvas.</summary>
    public Color ClearColor { get; init; } = Color.Black;

    /// <summary>Opens the audio device (silence when there is none).</summary>
    public bool EnableAudio { get; init; } = true;

    /// <summary>Where F12 saves screenshots; the data directory's "screenshots" folder when null.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>4× multisampling; by default on, except where the renderer draws on the CPU.</summary>
    public Multisampling Multisampling { get; init; } = Multisampling.Auto;

    /// <summary>
    /// A file that remembers the renderer's name between runs, so the automatic choice of
    /// multisampling is made before the window opens; without it a hardware renderer's window is
    /// opened a second time with multisampling on.
    /// </summary>
    public string? RendererNoteFile { get; init; }

    /// <summary>Where packed sprite sheets are kept between runs; null paints them at every start.</summary>
    public string? SpriteCacheFolder { get; init; }

    /// <summary>
    /// The version of the painting code: a cached sheet with another stamp is painted again. Asked
    /// for once the window is open, so it may still be worked out on another thread while the window opens.
    /// </summary>
    public Func<string>? SpriteCacheStamp { get; init; }
}

/// <summary>Whether the window is opened with 4× multisampling.</summary>
public enum Multisampling
{
    /// <summary>On, unless the renderer is a software one (multisampling there costs several cores).</summary>
    Auto,
    On,
    Off,
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Settings;
using Trevallo.Engine.Ui;

namespace Trevallo.Engine.Host;

/// <summary>
/// Runs the game without a window or sound device, on a fixed-rate fake clock that the caller
/// steps. Creating a host resets all static state, so each test starts clean; only one host runs
/// at a time, and creating one retires (disposes) any host still running. Exceptions thrown by
/// game code during a step fail that step. The device clock, the trusted clock's monotonic time
/// and <see cref="Time"/> all follow the fake clock. The network counts as reachable until a test
/// sets <see cref="Network.ReachabilityOverride"/>.
/// </summary>
public sealed partial class HeadlessHost : IDisposable
{
    /// <summary>The wall-clock time the fake clock starts at unless another is given.</summary>
    public static readonly DateTime DefaultStartUtc = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    private static HeadlessHost? current;

    private readonly List<string> playedSounds = [];
    private readonly List<Exception> failures = [];
    private readonly Action<Exception> onFailure;
    private readonly DateTime startUtc;
    private double elapsed;
    private bool disposed;

    /// <param name="dataDirectory">When given, the settings store is opened in it (and <see cref="Application.DataPath"/> points at it); else an in-memory store is used.</param>
    /// <param name="startUtc">The device clock's time at the start; defaults to <see cref="DefaultStartUtc"/>.</param>
    public HeadlessHost(string? dataDirectory = null, DateTime? startUtc = null)
    {
        // A host still running here was leaked by an earlier test that failed before disposing it:
        // retire it rather than fail every test after it.
        current?.Dispose();
        StaticState.ResetAll();
        current = this;
        MainThread.BindToCurrentThread();
        this.startUtc = (startUtc ?? DefaultStartUtc).ToUniversalTime();
        DeviceClock.UseSource(() => this.startUtc + RoundToTicks(elapsed));
        TrustedClock.UseMonotonicSource(() => elapsed);
        Network.ReachabilityOverride = true;
        DataDirectory = dataDirectory;
        if (dataDirectory is not null)
        {
            Directory.CreateDirectory(dataDirectory);
            Application.DataPath = Path.GetFullPath(dataDirectory);
            SettingsStore.Current = SettingsStore.Open(Path.Combine(dataDirectory, SettingsFileName));
        }
        else
        {
            SettingsStore.Current = SettingsStore.InMemory();
        }
        // Frames of any length advance scaled time fully, so Advance means the same at every FrameDelta.
        Time.MaximumDeltaTime = float.MaxValue;
        onFailure = failures.Add;
        EngineErrors.CallbackFailed.AddListener(onFailure);
        ScreenSize = new Vector2(1600, 900);
    }

    /// <summary>The settings file's name inside the data directory.</summary>
    public const string SettingsFileName = "settings.db";

    /// <summary>The host that is running, if any.</summary>
    public static HeadlessHost? Current => current;

    public string? DataDirectory { get; }

    /// <summary>Real seconds per frame of the fake clock.</summary>
    public double FrameDelta { get; set; } = 1.0 / 60.0;

    /// <summary>Fake real seconds since the host started.</summary>
    public double Elapsed => elapsed;

    /// <summary>The pretend window's size in pixels (kept in <see cref="Screen"/>).</summary>
    public Vector2 ScreenSize
    {
        get => new(Screen.Width, Screen.Height);
        set => Screen.SetSize((int)value.X, (int)value.Y);
    }

    /// <summary>When true (the default), an exception from game code during a step is rethrown at the end of that step.</summary>
    public bool ThrowOnCallbackException { get; set; } = true;

    /// <summary>Names of the sounds played, in order.</summary>
    public IReadOnlyList<string> PlayedSounds => playedSounds;

    /// <summary>The audio module calls this for every sound it plays under this host.</summary>
    public void RecordSound(string name) => playedSounds.Add(name);

    public void ClearPlayedSounds() => playedSounds.Clear();

    /// <summary>As the window does when it loses or regains focus (behaviours get OnApplicationFocus).</summary>
    public void SetFocus(bool hasFocus) => Application.NotifyFocus(hasFocus);

    /// <summary>As the window does when minimised or restored (behaviours get OnApplicationPause).</summary>
    public void SetPaused(bool paused) => Application.NotifyPause(paused);

    /// <summary>As the window does when it closes (behaviours get OnApplicationQuit).</summary>
    public void Quit() => Application.NotifyQuit();

    /// <summary>The input phase the frames dispatch; the user interface's unless a test looks at the frame order.</summary>
    internal IInputPhase Input { get; set; } = UiInput.Phase;

    /// <summary>Runs one frame of <see cref="FrameDelta"/> seconds.</summary>
    public void Step()
    {
        ThrowIfDisposed();
        elapsed += FrameDelta;
        FrameLoop.RunFrame(FrameDelta, Input);
        ThrowFailures();
    }

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Runs as many whole frames as cover <paramref name="seconds"/> of real time.</summary>
    public void Advance(double seconds)
    {
        var frames = (int)Math.Ceiling((seconds / FrameDelta) - 1e-9);
        StepFrames(Math.Max(0, frames));
    }

    /// <summary>Steps frames until the condition holds; fails, naming the condition and the call site, after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(
        Func<bool> condition,
        int maxFrames = 6000,
        [CallerArgumentExpression(nameof(condition))] string conditionText = "",
        [CallerFilePath] string file = "",
        [CallerLineNumber] int line = 0)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
                return frames;
            if (frames < maxFrames)
                Step();
        }
        throw new TimeoutException($"RunUntil({conditionText}) did not hold within {maxFrames} frames ({Path.GetFileName(file)}:{line}).");
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        EngineErrors.CallbackFailed.RemoveListener(onFailure);
        SettingsStore.Current.Dispose();
        DeviceClock.UseSource(null);
        TrustedClock.UseMonotonicSource(null);
        if (ReferenceEquals(current, this))
            current = null;
    }

    private void ThrowFailures()
    {
        if (failures.Count == 0)
            return;
        var first = failures[0];
        var count = failures.Count;
        failures.Clear();
        if (ThrowOnCallbackException)
            throw new InvalidOperationException($"Game code threw during frame {Time.FrameCount} ({count} exception(s)); the first is inner.", first);
    }

    /// <summary>Sums of frame times are a hair off whole seconds; the wall clock should not be.</summary>
    private static TimeSpan RoundToTicks(double seconds) => TimeSpan.FromTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}

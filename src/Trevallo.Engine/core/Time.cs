namespace Trevallo.Engine.Core;

/// <summary>
/// Frame time. Set once per frame at the start of <see cref="FrameLoop.RunFrame"/> and constant
/// for the rest of that frame.
/// </summary>
public static class Time
{
    private static float timeScale = 1f;

    static Time() => StaticState.Register(Reset);

    /// <summary>Scaled seconds of this frame (real time × <see cref="TimeScale"/>, at most <see cref="MaximumDeltaTime"/>).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Factor applied to scaled time; 0 freezes scaled waits and tweens.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            timeScale = value;
        }
    }

    /// <summary>A single long frame (a hitch, a minimised window) advances scaled time by at most this much.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds since the first frame, up to the start of this frame.</summary>
    public static double ElapsedTime { get; private set; }

    /// <summary>Real seconds since the first frame, up to the start of this frame.</summary>
    public static double UnscaledElapsedTime { get; private set; }

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Real seconds since start-up as the host's clock reports them.</summary>
    public static double RealtimeSinceStartup { get; private set; }

    internal static void BeginFrame(double realDeltaSeconds)
    {
        if (realDeltaSeconds < 0 || double.IsNaN(realDeltaSeconds))
            realDeltaSeconds = 0;
        var scaled = Math.Min(realDeltaSeconds * timeScale, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = (float)realDeltaSeconds;
        DeltaTime = (float)scaled;
        UnscaledElapsedTime += realDeltaSeconds;
        ElapsedTime += scaled;
        RealtimeSinceStartup += realDeltaSeconds;
    }

    private static void Reset()
    {
        timeScale = 1f;
        MaximumDeltaTime = 1f / 3f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        ElapsedTime = 0;
        UnscaledElapsedTime = 0;
        FrameCount = 0;
        RealtimeSinceStartup = 0;
    }
}

/*
 * Turns engine callbacks into "tag.Callback" entries, so a test can compare the call order of
 * several objects as one list. The list belongs to the caller, who may clear it between phases.
 */
namespace Trevallo.Engine.Tests.Core;

/// <summary>A behaviour that writes every engine call it gets into a shared list.</summary>
internal sealed class Recorder : Behaviour
{
    public Recorder(List<string> log, string tag)
    {
        Log = log;
        Tag = tag;
    }

    public List<string> Log { get; }

    public string Tag { get; }

    /// <summary>
    /// Lets a test act in the middle of a frame. It runs after the Update entry is written, so
    /// whatever it causes, even an exception, comes later in the log.
    /// </summary>
    public Action? OnUpdate { get; set; }

    protected override void Awake() => Log.Add($"{Tag}.Awake");

    protected override void OnEnable() => Log.Add($"{Tag}.OnEnable");

    protected override void Start() => Log.Add($"{Tag}.Start");

    protected override void Update()
    {
        Log.Add($"{Tag}.Update");
        OnUpdate?.Invoke();
    }

    protected override void LateUpdate() => Log.Add($"{Tag}.LateUpdate");

    protected override void OnDisable() => Log.Add($"{Tag}.OnDisable");

    protected override void OnDestroy() => Log.Add($"{Tag}.OnDestroy");

    protected override void OnApplicationFocus(bool hasFocus) => Log.Add($"{Tag}.Focus({hasFocus})");

    protected override void OnApplicationPause(bool paused) => Log.Add($"{Tag}.Pause({paused})");

    protected override void OnApplicationQuit() => Log.Add($"{Tag}.Quit");
}

using Trevallo.Engine.Events;

namespace Trevallo.Engine.Core;

/// <summary>
/// Work the engine finishes over later frames (scene loads, resource requests). A routine may
/// yield one to wait for it. Progress advances and completion happens at the end of a frame.
/// </summary>
public abstract class AsyncOperation
{
    public float Progress { get; protected set; }

    public bool IsDone { get; private set; }

    /// <summary>Raised once, when the operation is done.</summary>
    public GameEvent Completed { get; } = new();

    /// <summary>Advances the operation by one frame's worth; returns true when it is finished.</summary>
    internal abstract bool Tick();

    protected void Finish()
    {
        if (IsDone)
            return;
        Progress = 1f;
        IsDone = true;
        try
        {
            Completed.Invoke();
        }
        catch (Exception ex)
        {
            EngineErrors.Report(ex, $"a listener of {GetType().Name}.Completed");
        }
    }
}

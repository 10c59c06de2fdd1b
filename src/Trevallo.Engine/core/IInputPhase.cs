namespace Trevallo.Engine.Core;

/// <summary>The input phase of a frame: what the host hands the frame loop to dispatch pointer and keys.</summary>
public interface IInputPhase
{
    /// <summary>Dispatches the input gathered since the last frame; runs in the input phase.</summary>
    void Dispatch();
}

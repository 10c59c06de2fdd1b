namespace Trevallo.Engine.Core;

/// <summary>Where the frame loop is; <see cref="Idle"/> between frames.</summary>
public enum FramePhase
{
    Idle,
    Input,
    Update,
    Routines,
    LateUpdate,
    Destroy,
    EndOfFrame,
}

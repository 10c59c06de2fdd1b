using Trevallo.Engine.Core;

namespace Trevallo.Util;

/// <summary>
/// Marks an object that the back key (Escape) closes while it is shown. Only the topmost shown one
/// is closed per press (<see cref="BackKeyRouter"/>). Without a <see cref="close"/> action it only
/// keeps the press from reaching what lies under it: a dialog that must be answered.
/// A fallback is what a press does when nothing is open: the lobby's quit question, leaving the table.
/// </summary>
public sealed class BackKeyCloser : Behaviour
{
    /// <summary>What the back key does; null swallows the press.</summary>
    public Action? close;

    /// <summary>Whether it is open beyond being active; null means active is open.</summary>
    public Func<bool>? isOpen;

    /// <summary>Acts only when no other closer of the screen is open.</summary>
    public bool fallback;

    public bool IsOpen => IsActiveAndEnabled && (isOpen?.Invoke() ?? true);

    protected override void OnEnable() => BackKeyRouter.Add(this);

    protected override void OnDisable() => BackKeyRouter.Remove(this);

    /// <summary>Adds a closer to <paramref name="target"/> (shown and hidden with it).</summary>
    public static BackKeyCloser Attach(SceneObject target, Action? close, Func<bool>? isOpen = null) =>
        target.AddBehaviour(new BackKeyCloser { close = close, isOpen = isOpen });
}

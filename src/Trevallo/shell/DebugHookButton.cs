using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>
/// A debug menu button whose action belongs to a part of the game that may not be present: while
/// its hook is unset the button is disabled and a short note says what it waits for.
/// </summary>
public sealed class DebugHookButton : Behaviour
{
    public required Button button;
    public required SceneObject note;

    /// <summary>Whether the action's hook is set.</summary>
    public Func<bool> available = () => false;

    public bool IsAvailable => button.Interactable;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var on = available();
        if (button.Interactable == on && note.ActiveSelf != on)
            return;
        button.Interactable = on;
        note.SetActive(!on);
    }
}

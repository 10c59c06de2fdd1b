using Trevallo.Engine.Core;
using Trevallo.Engine.Events;

namespace Trevallo.Engine.Ui;

/// <summary>
/// A pressable control. <see cref="OnClick"/> is raised when the pointer goes down and comes up on it
/// (with no drag between); <see cref="OnPointerDown"/> and <see cref="OnPointerUp"/> carry press-and-hold.
/// Raised in the input phase of the frame.
/// </summary>
public sealed class Button : Selectable
{
    public GameEvent OnClick { get; } = new();

    public GameEvent OnPointerDown { get; } = new();

    public GameEvent OnPointerUp { get; } = new();

    protected override void PointerDown(PointerEventData pointer) => OnPointerDown.Invoke();

    protected override void PointerUp(PointerEventData pointer) => OnPointerUp.Invoke();

    protected override void Click(PointerEventData pointer) => OnClick.Invoke();

    protected override Behaviour? CloneFor(SceneObject copy)
    {
        var button = new Button();
        CopySelectableSettingsTo(button);
        return button;
    }
}

using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>
/// A control that the pointer presses: it tints its target graphic for the pressed and the disabled
/// look, and reacts only when <see cref="Interactable"/> and every opacity group above allow it.
/// </summary>
public abstract class Selectable : Behaviour, IPointerHandler
{
    private Color appliedTint = Color.White;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the control's state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Between the pointer going down on the control and coming up (or dragging away).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Active, enabled, <see cref="Interactable"/>, and not switched off by an opacity group.</summary>
    public bool IsInteractable() => IsActiveAndEnabled && Interactable && OpacityGroup.AllowsInteraction(SceneObject);

    void IPointerHandler.OnPointerDown(PointerEventData pointer)
    {
        if (!IsInteractable())
            return;
        IsPressed = true;
        ApplyTint();
        PointerDown(pointer);
    }

    void IPointerHandler.OnPointerUp(PointerEventData pointer)
    {
        var wasPressed = IsPressed;
        IsPressed = false;
        ApplyTint();
        if (wasPressed)
            PointerUp(pointer);
    }

    void IPointerHandler.OnPointerClick(PointerEventData pointer)
    {
        if (IsInteractable())
            Click(pointer);
    }

    protected virtual void PointerDown(PointerEventData pointer)
    {
    }

    protected virtual void PointerUp(PointerEventData pointer)
    {
    }

    protected abstract void Click(PointerEventData pointer);

    protected override void Awake() => TargetGraphic ??= SceneObject.GetBehaviour<Graphic>();

    protected override void OnDisable()
    {
        IsPressed = false;
        ApplyTint();
    }

    protected override void LateUpdate() => ApplyTint();

    /// <summary>Sets the target graphic's tint for the current state (done every frame after the updates).</summary>
    public void ApplyTint()
    {
        var target = TargetGraphic ??= SceneObject.GetBehaviour<Graphic>();
        if (target is null)
            return;
        var tint = !Interactable || !OpacityGroup.AllowsInteraction(SceneObject) ? DisabledColor
            : IsPressed ? PressedColor
            : NormalColor;
        if (tint == appliedTint && target.StateTint == tint)
            return;
        appliedTint = tint;
        target.StateTint = tint;
    }

    protected void CopySelectableSettingsTo(Selectable other)
    {
        other.Interactable = Interactable;
        other.NormalColor = NormalColor;
        other.PressedColor = PressedColor;
        other.DisabledColor = DisabledColor;
    }
}

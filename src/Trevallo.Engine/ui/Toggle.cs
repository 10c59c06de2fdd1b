using Trevallo.Engine.Core;
using Trevallo.Engine.Events;

namespace Trevallo.Engine.Ui;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>; every change of <see cref="IsOn"/> (by click or
/// by code) raises <see cref="OnValueChanged"/>, except through <see cref="SetIsOnWithoutNotify"/>.
/// The <see cref="Checkmark"/> object is shown while on.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private SceneObject? checkmark;

    public GameEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on.</summary>
    public SceneObject? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            checkmark?.SetActive(isOn);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        checkmark?.SetActive(value);
    }

    protected override void Click(PointerEventData pointer) => IsOn = !IsOn;

    protected override Behaviour? CloneFor(SceneObject copy)
    {
        var toggle = new Toggle { isOn = isOn };
        CopySelectableSettingsTo(toggle);
        return toggle;
    }
}

using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Table;

/// <summary>Locks a control from an accepted deal until the hand's payout is handled.</summary>
public sealed class NotInteractableOnDeal : Behaviour
{
    public Selectable control = null!;

    protected override void Awake()
    {
        // Unlocking at the play or fold would free the control while the hand is still being settled.
        DealButton.OnPressedPreparation.AddListener(Lock);
        TableSeams.PayoutHandled.AddListener(Unlock);
    }

    protected override void OnDestroy()
    {
        DealButton.OnPressedPreparation.RemoveListener(Lock);
        TableSeams.PayoutHandled.RemoveListener(Unlock);
    }

    private void Lock() => control.Interactable = false;

    private void Unlock() => control.Interactable = true;
}

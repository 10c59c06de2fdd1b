using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Table;

/// <summary>Locks a control from an accepted deal until the hand's payout is handled.</summary>
public sealed class NotInteractableOnDeal : Behaviour
{
    public required Selectable control;

    public required TableEvents Table { get; init; }

    /// <summary>The table's action buttons, whose presses this follows.</summary>
    public required TableButtons Buttons { get; init; }

    protected override void Awake()
    {
        // Unlocking at the play or fold would free the control while the hand is still being settled.
        Listen(Buttons.Deal.OnPressedPreparation, Lock);
        Listen(Table.OnPayoutHandled, Unlock);
    }

    private void Lock() => control.Interactable = false;

    private void Unlock() => control.Interactable = true;
}

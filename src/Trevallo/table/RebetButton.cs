/*
 * Shows and hides its own scene object as table events arrive, and passes an accepted press on
 * through OnPressed; the bets themselves are placed by whoever listens there.
 */
using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Rules;

namespace Trevallo.Table;

/// <summary>Places the previous hand's bets again; offered after a payout when auto-rebet is off.</summary>
public sealed class RebetButton : Behaviour
{
    public required Button button;

    public required TableEvents Table { get; init; }

    /// <summary>The table's other action buttons, whose presses this one follows.</summary>
    public required TableButtons Buttons { get; init; }

    public GameEvent OnPressed { get; } = new();

    public bool IsShown => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        button.OnClick.AddListener(Pressed);
        Listen(Table.OnPayoutHandled, PayoutHandled);
        Listen(Table.OnPrepareRebet, Show);
        Listen(Buttons.Deal.OnPressedPreparation, Hide);
        Listen(Buttons.X2.OnPressed, Hide);
        Listen(Table.OnChipPressedRebet, Hide);
        SceneObject.SetActive(false);
    }

    public void Pressed()
    {
        // The keyboard shortcut calls this method directly, as the click does, so the state is
        // checked here for both: a hidden button or a running hand ignores the press.
        if (!SceneObject.ActiveSelf || BetHandler.HandInProgress)
            return;
        Audio.Play(AudioNames.SND_BUTTON1);
        OnPressed.Invoke();
        // Without this, the next rack chip could still clear the bets the rebet has just restored.
        Table.OnCancelClearOnFirstChip.Invoke();
        Hide();
    }

    private void PayoutHandled()
    {
        // With auto-rebet on, only OnPrepareRebet can show the button, since that event calls Show
        // without this check.
        if (!GlobalsAccessor.AutoRebetOn)
            Show();
    }

    private void Show() => SceneObject.SetActive(true);

    private void Hide() => SceneObject.SetActive(false);
}

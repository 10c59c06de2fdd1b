using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Settings;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Rules;

namespace Trevallo.Table;

/// <summary>
/// Starts a hand when the bets allow it: an Ante placed (or re-placed) since the last hand and a
/// balance that covers twice the Ante plus both side bets.
/// </summary>
public sealed class DealButton : Behaviour
{
    public required Button button;

    public required TableEvents Table { get; init; }

    public required ITableTutorial Tutorial { get; init; }

    /// <summary>The table's other action buttons, whose presses this one follows.</summary>
    public required TableButtons Buttons { get; init; }

    /// <summary>The auto-rebet setting as it was when the button was created or last reappeared.</summary>
    public bool autoRebetOnThisMatch;

    static DealButton() => StaticState.Register(Reset);

    /// <summary>A deal has been accepted; the chip rack closes and then raises <see cref="OnPressed"/>.</summary>
    public GameEvent OnPressedPreparation { get; } = new();

    /// <summary>The deal event: a hand starts.</summary>
    public GameEvent OnPressed { get; } = new();

    /// <summary>A deal was refused for want of a placed Ante.</summary>
    public GameEvent OnNoBetSet { get; } = new();

#pragma warning disable IDE1006 // the table's own name for the flag
    /// <summary>Chips have been placed (or re-placed) since the last hand.</summary>
    public static bool manualRebetIsBetSet { get; set; }
#pragma warning restore IDE1006

    public bool IsShown => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        button.OnClick.AddListener(Pressed);
        autoRebetOnThisMatch = GlobalsAccessor.AutoRebetOn;
        Listen(Table.OnPayoutHandled, Show);
        Listen(Buttons.Rebet.OnPressed, SetManualRebet);
        Listen(Table.OnChipPressed, ChipPressed);
        Listen(Table.OnPrepareRebet, ClearManualRebet);
    }

    public void Pressed()
    {
        if (!SceneObject.ActiveSelf || BetHandler.HandInProgress || BetHandler.TableClosed)
            return;
        Audio.Play(AudioNames.SND_BUTTON1);
        var tutorial = Tutorial;
        var tutorialActive = tutorial.TutorialIsActive;
        var store = SettingsStore.Current;
        if (store.GetInt(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED, 0) != 1 && BetHandler.SixCardBonusBet > 0)
            store.SetInt(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED, 1);
        if (tutorialActive && tutorial.CurrentStep == 10 && BetHandler.PairPlusBet <= 0)
        {
            tutorial.RequestPairPlusBet();
            return;
        }
        if (tutorial.TutorialBonusIsActive && BetHandler.SixCardBonusBet <= 0)
        {
            tutorial.RequestSixCardBonusBet();
            return;
        }
        // The scripted tutorial plays on practice chips; the 6 Card Bonus lesson stakes real ones,
        // so it needs the balance for the deal like any hand.
        if ((tutorialActive && !tutorial.TutorialBonusIsActive) || BetHandler.CanDeal)
        {
            if ((manualRebetIsBetSet || autoRebetOnThisMatch) && BetHandler.AnteBet > 0)
            {
                BetHandler.AcceptDeal();
                OnPressedPreparation.Invoke();
                SceneObject.SetActive(false);
                return;
            }
            OnNoBetSet.Invoke();
        }
        else
        {
            Table.OnNotEnoughCredits.Invoke();
        }
        Show();
    }

    public void Show()
    {
        if (SceneObject.ActiveSelf)
            return;
        SceneObject.SetActive(true);
        autoRebetOnThisMatch = GlobalsAccessor.AutoRebetOn;
    }

    private static void SetManualRebet() => manualRebetIsBetSet = true;

    private static void ChipPressed(double value) => manualRebetIsBetSet = true;

    private static void ClearManualRebet() => manualRebetIsBetSet = false;

    private static void Reset() => manualRebetIsBetSet = false;
}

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
    public Button button = null!;

    /// <summary>The auto-rebet setting as it was when the button was created or last reappeared.</summary>
    public bool autoRebetOnThisMatch;

    static DealButton() => StaticState.Register(Reset);

    /// <summary>A deal has been accepted; the chip rack closes and then raises <see cref="OnPressed"/>.</summary>
    public static GameEvent OnPressedPreparation { get; } = new();

    /// <summary>The deal event: a hand starts.</summary>
    public static GameEvent OnPressed { get; } = new();

    /// <summary>A deal was refused for want of a placed Ante.</summary>
    public static GameEvent OnNoBetSet { get; } = new();

#pragma warning disable IDE1006 // the table's own name for the flag
    /// <summary>Chips have been placed (or re-placed) since the last hand.</summary>
    public static bool manualRebetIsBetSet { get; set; }
#pragma warning restore IDE1006

    public bool IsShown => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        button.OnClick.AddListener(Pressed);
        autoRebetOnThisMatch = GlobalsAccessor.AutoRebetOn;
        TableSeams.PayoutHandled.AddListener(Show);
        RebetButton.OnPressed.AddListener(SetManualRebet);
        TableSeams.ChipPressed.AddListener(ChipPressed);
        TableSeams.PrepareRebet.AddListener(ClearManualRebet);
    }

    protected override void OnDestroy()
    {
        TableSeams.PayoutHandled.RemoveListener(Show);
        RebetButton.OnPressed.RemoveListener(SetManualRebet);
        TableSeams.ChipPressed.RemoveListener(ChipPressed);
        TableSeams.PrepareRebet.RemoveListener(ClearManualRebet);
    }

    public void Pressed()
    {
        if (!SceneObject.ActiveSelf || BetHandler.HandInProgress)
            return;
        Audio.Play(AudioNames.SND_BUTTON1);
        var tutorial = TableHooks.Tutorial;
        var tutorialActive = tutorial?.TutorialIsActive == true;
        var store = SettingsStore.Current;
        if (store.GetInt(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED, 0) != 1 && BetHandler.SixCardBonusBet > 0)
            store.SetInt(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED, 1);
        if (tutorialActive && TableSeams.CurrentTutorialStep == 10 && BetHandler.PairPlusBet <= 0)
        {
            TableSeams.RequestPairPlusBet?.Invoke();
            return;
        }
        if (tutorial?.TutorialBonusIsActive == true && BetHandler.SixCardBonusBet <= 0)
        {
            TableSeams.RequestSixCardBonusBet?.Invoke();
            return;
        }
        // The scripted tutorial plays on practice chips; the 6 Card Bonus lesson stakes real ones,
        // so it needs the balance for the deal like any hand.
        if ((tutorialActive && tutorial?.TutorialBonusIsActive != true) || BetHandler.CanDeal)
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
            TableSeams.ShowNotEnoughCreditsPopup?.Invoke();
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

    private static void Reset()
    {
        OnPressedPreparation.RemoveAllListeners();
        OnPressed.RemoveAllListeners();
        OnNoBetSet.RemoveAllListeners();
        manualRebetIsBetSet = false;
    }
}

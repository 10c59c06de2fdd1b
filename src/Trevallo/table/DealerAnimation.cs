using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Ui;
using Trevallo.Rules;
using Trevallo.Util;

namespace Trevallo.Table;

/// <summary>
/// The dealer character's reactions: the pose, the mouth and the speech line follow the table's
/// events — an invitation to bet when the table starts and after each hand, a prompt once the
/// player's cards are up, and a thumbs-up (smiling the more, the more was won) after a win. While
/// cards are being dealt the bubble is away: there is nothing to bet and nothing to choose yet.
/// </summary>
public sealed class DealerAnimation : Behaviour
{
    public const string PlaceYourBetsText = "Place Your\nBets!";
    public const string PlayOrFoldText = "PLAY or FOLD!";
    public const string WonText = "Great job!\nYou've WON!";

    public required CharacterController character;
    public required Text speechText;

    /// <summary>The table's deal controller, whose reveal of the player's hand the character reacts to.</summary>
    public required Dealer TableDealer { get; init; }

    /// <summary>The table's action buttons; an accepted deal silences the dealer.</summary>
    public required TableButtons Buttons { get; init; }

    /// <summary>The bubble around <see cref="speechText"/>, hidden from an accepted deal until the dealer speaks again.</summary>
    public SceneObject? speechBubble;
    public float waitAfterLose = 1f;
    public float waitAfterFold = 1f;
    public float waitAfterWin = 4f;

    private Routine? delayedAction;

    public GameEvent OnEnter { get; } = new();

    public GameEvent OnWin { get; } = new();

    public GameEvent OnBigWin { get; } = new();

    public GameEvent OnHugeWin { get; } = new();

    /// <summary>2 after a win, 1 after a fold, 0 after a loss or a tie.</summary>
    public GameEvent<int> OnAfterGame { get; } = new();

    /// <summary>
    /// Raises the win event a settled hand earns and then <see cref="OnAfterGame"/>; the chip mover
    /// calls it when it handles a payout.
    /// </summary>
    public void RaiseResult(WinLoseData data)
    {
        switch (data.type)
        {
            case WinLoseType.PlayerWin or WinLoseType.DealerNotQualified:
                var pairPlusPaid = data.pairPlus > 0;
                var anteBonusPaid = data.anteBonus > 0;
                if (data.type == WinLoseType.PlayerWin && (data.sixCardBonus > 0 || (pairPlusPaid && anteBonusPaid)))
                    OnHugeWin.Invoke();
                else if (pairPlusPaid || anteBonusPaid)
                    OnBigWin.Invoke();
                else
                    OnWin.Invoke();
                OnAfterGame.Invoke(2);
                break;
            case WinLoseType.PlayerFold:
                OnAfterGame.Invoke(1);
                break;
            default:
                OnAfterGame.Invoke(0);
                break;
        }
    }

    protected override void Awake()
    {
        Listen(OnEnter, Enter);
        Listen(TableDealer.OnRevealPlayerHand, PlayerRevealed);
        Listen(OnWin, Win);
        Listen(OnBigWin, BigWin);
        Listen(OnHugeWin, HugeWin);
        Listen(OnAfterGame, AfterGame);
        Listen(Buttons.Deal.OnPressedPreparation, Dealing);
        Listen(Buttons.Deal.OnPressed, Dealing);
    }

    private void Enter()
    {
        character.DebugSetAnimDeal();
        character.DebugSwitchMouth(0);
        Say(PlaceYourBetsText);
    }

    /// <summary>A deal was accepted: a pending invitation to bet is dropped and the bubble goes.</summary>
    private void Dealing()
    {
        StopDelayedAction();
        speechBubble?.SetActive(false);
    }

    private void Say(string line)
    {
        speechText.Value = line;
        speechBubble?.SetActive(true);
    }

    private void PlayerRevealed(CardCombinationData data)
    {
        StopDelayedAction();
        character.DebugSetAnimIdle();
        character.DebugSwitchMouth(0);
        Say(PlayOrFoldText);
    }

    private void Win() => ThumbsUp(0);

    private void BigWin() => ThumbsUp(1);

    private void HugeWin() => ThumbsUp(2);

    private void ThumbsUp(int mouth)
    {
        character.DebugSetAnimThumbsUp();
        character.DebugSwitchMouth(mouth);
        Say(WonText);
    }

    private void AfterGame(int index)
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        var wait = index switch
        {
            1 => waitAfterFold,
            0 => waitAfterLose,
            _ => waitAfterWin,
        };
        StopDelayedAction();
        delayedAction = StartRoutine(LerpHelper.CallAfter(wait, Enter));
    }

    private void StopDelayedAction()
    {
        if (delayedAction is { IsRunning: true })
            StopRoutine(delayedAction);
        delayedAction = null;
    }
}

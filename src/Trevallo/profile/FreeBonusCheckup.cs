using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Rules;

namespace Trevallo.Profile;

/// <summary>
/// Offers the free bonus by itself: when the screen opens and at the end of every payout, once per
/// screen load, never while a tutorial runs. An offer never opens over another pop-up: it waits
/// until the others are closed (a level-up owed, a got-coins or deal pop-up, the shop) and is made
/// then if the bonus is still ready. It also waits for a hand dealt meanwhile, and after a change of
/// focus for the trusted time.
/// </summary>
public sealed class FreeBonusCheckup : Behaviour
{
    /// <summary>Frames without another pop-up before the offer opens.</summary>
    public const int QuietFramesBeforeOffer = 2;

    public required CollectFreeCoinsPopup popup;

    /// <summary>The table's end of a payout.</summary>
    public required GameEvent PayoutHandled { get; init; }

    public required ITutorialState Tutorial { get; init; }

#pragma warning disable IDE1006 // the game's own name for it
    /// <summary>The pop-up was offered since this screen was loaded.</summary>
    public bool hasSeenPopup { get; private set; }
#pragma warning restore IDE1006

    /// <summary>An offer waits for the pop-ups in front of it.</summary>
    public bool IsQueued { get; private set; }

    private int quietFrames;

    public void CheckBonus()
    {
        if (Offerable)
            IsQueued = true;
    }

    private bool Offerable => !hasSeenPopup && !Tutorial.TutorialIsActive && FreeBonus.IsClaimable;

    protected override void Awake() => Listen(PayoutHandled, CheckBonus);

    protected override void Start()
    {
        hasSeenPopup = false;
        CheckBonus();
    }

    protected override void Update()
    {
        if (!IsQueued)
            return;
        // A Deal accepted meanwhile goes first; its own payout checks again. The payout's other
        // listeners (the deals, the level bar) run after this one, so a queued offer looks again next frame.
        if (OtherPopups.Showing || FreeBonus.AwaitingTrustedTime || BetHandler.HandInProgress)
        {
            quietFrames = 0;
            return;
        }
        // Another offer waiting for the same pop-ups to close may open in the first quiet frame: it goes first.
        if (++quietFrames < QuietFramesBeforeOffer)
            return;
        quietFrames = 0;
        IsQueued = false;
        if (!Offerable)
            return;
        hasSeenPopup = true;
        popup.Show();
    }
}

using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Rules;
using Trevallo.Util;

namespace Trevallo.Table;

/// <summary>
/// Leaving the table for the lobby (the lobby button, the back key). Between hands it leaves at
/// once; during a hand, from its accepted Deal until its payout is handled, the request waits for
/// the payout, so a stake on the table is never left unsettled.
/// </summary>
public sealed class TableExit : Behaviour
{
    public required Button? button;

    public required TableEvents Table { get; init; }

    private bool pending;

    /// <summary>A leave was asked for during a hand and waits for its payout.</summary>
    public bool LeavePending => pending;

    protected override void Awake()
    {
        if (button is not null)
            Listen(button.OnClick, RequestLeave);
        Listen(Table.OnPayoutHandled, PayoutHandled);
    }

    /// <summary>Leaves for the lobby now, or once the running hand's payout is handled.</summary>
    public void RequestLeave()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        if (BetHandler.HandInProgress)
        {
            pending = true;
            return;
        }
        Leave();
    }

    /// <summary>
    /// The back key with nothing open: the lobby button's own press, taken only when that button
    /// could be tapped, so it is refused while the button is hidden or covered (as by a lesson).
    /// </summary>
    public void RequestLeaveByBackKey()
    {
        if (button is not null && TableKeyboard.CanTap(button))
            RequestLeave();
    }

    private void PayoutHandled()
    {
        if (!pending)
            return;
        pending = false;
        Leave();
    }

    private static void Leave() => SceneLoader.LoadSceneAsync(SceneNames.Lobby);
}

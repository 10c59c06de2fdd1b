using Trevallo.Rules;

namespace Trevallo.Profile;

/// <summary>
/// Asks for a review at the first winning hand after every 50 hands, and shows the prompt at most
/// once per install. The table's chip component runs it on every settlement.
/// </summary>
public static class ReviewPrompt
{
    public const int HandsBetweenPrompts = 50;

    public static void OnWinLose(WinLoseData data)
    {
        var hands = GlobalsAccessor.PlayedHands;
        if (hands - GlobalsAccessor.LastTimeReviewPromptShown < HandsBetweenPrompts)
            return;
        if (data.type is not (WinLoseType.PlayerWin or WinLoseType.DealerNotQualified))
            return;
        GlobalsAccessor.LastTimeReviewPromptShown = hands;
        if (GlobalsAccessor.ReviewPromptShowed)
            return;
        // Marked only once the prompt is really up: a table without one keeps it for later.
        if (!ProfileServices.Current.RateUs.ShowRateUsPopup())
            return;
        ProfileServices.Current.Analytics.LogReviewPromptCalled();
        GlobalsAccessor.ReviewPromptShowed = true;
    }
}

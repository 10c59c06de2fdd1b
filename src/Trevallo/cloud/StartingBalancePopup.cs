/*
 * Show hands CheckForInstance the resource name and a callback that runs Fill, which opens the
 * popup, plays the coin sound and sets both texts. The code here only displays the starting
 * balance; it does not change the player's money.
 */
using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Ui;
using Trevallo.Profile;

namespace Trevallo.Cloud;

/// <summary>Welcomes the player after the tutorial with the starting balance just credited. Loaded on demand.</summary>
public sealed class StartingBalancePopup : CoinCreditPopup<StartingBalancePopup>
{
    public const string ResourceName = "StartingBalancePopup";
    public const string SkippedHeadline = "GET STARTED";
    public const string CompletedHeadline = "WELL DONE";

    public required Text headline;

    public static string CoinMarkup(bool tutorialSkipped)
    {
        // Read from the settings store at each call, so a loaded title value shows up here, and
        // 4000 when none was ever stored.
        var amount = "<color=yellow>" + GroupedNumber.Format(PlayFabTitleData.StartingBalance) + "</color><sprite=0>";
        return tutorialSkipped
            ? "Let's get your balance up to a respectable " + amount
            : "Now that you know how to play,\nlet's get your balance up to a respectable " + amount;
    }

    public static void Show(bool tutorialSkipped) => CheckForInstance(() => instance?.Fill(tutorialSkipped), ResourceName);

    public void Fill(bool tutorialSkipped)
    {
        Open();
        Audio.Play(AudioNames.SND_ADD_COINS);
        headline.Value = tutorialSkipped ? SkippedHeadline : CompletedHeadline;
        coinText.Value = CoinMarkup(tutorialSkipped);
    }
}

/*
 * Fills a popup with a headline and the starting balance, then announces its dismissal once. Show
 * obtains the instance and passes it to Fill; the two buttons and the back key all end in
 * ClosePressed, which raises OnClosed and destroys the popup.
 */
using Trevallo.Engine;

namespace Trevallo;

/// <summary>Welcomes the player after the tutorial with the starting balance just credited. Loaded on demand.</summary>
public sealed class StartingBalancePopup : GlobalShowable<StartingBalancePopup>
{
    public const string ResourceName = "StartingBalancePopup";
    public const string SkippedHeadline = "GET STARTED";
    public const string CompletedHeadline = "WELL DONE";

    public Text headline = null!;
    public Text coinText = null!;
    public Button closeButton = null!;
    public Button collectButton = null!;

    /// <summary>
    /// Set by the first press, so a second button or back press before destruction cannot raise
    /// OnClosed again.
    /// </summary>
    private bool closing;

    /// <summary>
    /// OnClosed is static and outlives each popup, so its listeners are dropped through the
    /// registered state reset.
    /// </summary>
    static StartingBalancePopup() => StaticState.Register(() => OnClosed.RemoveAllListeners());

    public static GameEvent OnClosed { get; } = new();

    public static string CoinMarkup(bool tutorialSkipped)
    {
        var amount = "<color=yellow>" + GroupedNumber.Format(PlayFabTitleData.StartingBalance) + "</color><sprite=0>";
        return tutorialSkipped
            ? "Let's get your balance up to a respectable " + amount
            : "Now that you know how to play,\nlet's get your balance up to a respectable " + amount;
    }

    /// <summary>
    /// Fill runs in the callback because the popup may first have to be loaded by its resource
    /// name.
    /// </summary>
    public static void Show(bool tutorialSkipped) => CheckForInstance(() => instance?.Fill(tutorialSkipped), ResourceName);

    public void Fill(bool tutorialSkipped)
    {
        closing = false;
        SceneObject.SetActive(true);
        Audio.Play(AudioNames.SND_ADD_COINS);
        headline.Value = tutorialSkipped ? SkippedHeadline : CompletedHeadline;
        coinText.Value = CoinMarkup(tutorialSkipped);
    }

    public void ClosePressed()
    {
        if (closing)
            return;
        // Set before OnClosed is raised, so a listener that leads back here returns at the guard.
        closing = true;
        Audio.Play(AudioNames.SND_BUTTON1);
        OnClosed.Invoke();
        Destroy();
    }

    protected override void Awake()
    {
        closeButton.OnClick.AddListener(ClosePressed);
        collectButton.OnClick.AddListener(ClosePressed);
        UiInput.BackPressed.AddListener(ClosePressed);
    }

    protected override void OnPopupDestroyed()
    {
        closeButton.OnClick.RemoveListener(ClosePressed);
        collectButton.OnClick.RemoveListener(ClosePressed);
        // BackPressed is not owned by this popup; a listener left on it would call into a
        // destroyed one.
        UiInput.BackPressed.RemoveListener(ClosePressed);
    }
}

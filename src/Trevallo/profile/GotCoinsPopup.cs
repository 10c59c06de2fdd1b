using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// Confirms a credit of chips. Loaded on demand, it lives until closed and is destroyed then, so
/// the next credit loads it again; listeners that must wait until the player has seen a credit
/// add themselves once to <see cref="OnClosed"/>.
/// </summary>
public sealed class GotCoinsPopup : GlobalShowable<GotCoinsPopup>
{
    public const string ResourceName = "GotCoinsPopup";

    public Text coinText = null!;
    public Button closeButton = null!;
    public Button collectButton = null!;

    private bool closing;

    static GotCoinsPopup() => StaticState.Register(() => OnClosed.RemoveAllListeners());

    public static GameEvent OnClosed { get; } = new();

    /// <summary>A got-coins pop-up is loaded and visible.</summary>
    public static bool IsActive => instance is { IsDestroyed: false } popup && popup.SceneObject.ActiveInHierarchy && !popup.closing;

    /// <summary>"You just received" and the amount in yellow with the chip icon.</summary>
    public static string CoinMarkup(double coins) =>
        "You just received\n<color=yellow>" + GroupedNumber.Format(coins) + "</color><sprite=0>";

    public static void Show(double coins) => CheckForInstance(() => instance?.Fill(coins), ResourceName);

    public void Fill(double coins)
    {
        closing = false;
        SceneObject.SetActive(true);
        HapticFeedbackController.Trigger(HapticFeedbackController.FeedbackType.Success);
        coinText.Value = CoinMarkup(coins);
    }

    public void ClosePressed()
    {
        if (closing)
            return;
        Audio.Play(AudioNames.SND_BUTTON1);
        Hide();
    }

    public void Hide()
    {
        if (closing)
            return;
        closing = true;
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
        UiInput.BackPressed.RemoveListener(ClosePressed);
    }
}

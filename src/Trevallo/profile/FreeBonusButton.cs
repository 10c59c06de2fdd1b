using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Ui;
using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>
/// The free bonus's button on the table and in the lobby: "Collect FREE\nBonus" when it is ready, the
/// time left while it waits, "Connecting..." after a resume until the next trusted time, "You are
/// offline" without a network. A tap opens the shop, where the bonus is collected. The text is made
/// only when the state or the whole second changes.
/// </summary>
public sealed class FreeBonusButton : Behaviour
{
    public const string CollectText = "Collect FREE\nBonus";
    public const string NextRewardText = "Next Reward:\n";
    public const string ConnectingText = "Connecting...";
    public const string OfflineText = "You are offline";
    public const string DigitsOpen = "<mspace=0.7em>";
    public const string DigitsClose = "</mspace>";

    /// <summary>Seconds between looks at the network (each look may allocate).</summary>
    public const float NetworkCheckInterval = 1f;

    public required Button button;
    public required Image image;
    public required Text text;
    public required Sprite activeSprite;
    public required Sprite cooldownSprite;
    public required bool activeBold;
    public required bool cooldownBold;
    public required Color activeColor;
    public required Color cooldownColor;

    /// <summary>Where a tap leads.</summary>
    public required IShop Shop { get; init; }

#pragma warning disable IDE1006 // the game's own name for it
    /// <summary>Set when the app resumes; the next trusted time clears it (as it ends <see cref="FreeBonus.AwaitingTrustedTime"/> after a change of focus).</summary>
    public bool wasPausing { get; private set; }
#pragma warning restore IDE1006

    /// <summary>Null until the first look is shown.</summary>
    private FreeBonus.Look? shown;
    private int shownSeconds = -1;
    private bool reachable = true;
    private float sinceNetworkCheck;

    /// <summary>The ready look is shown (a tap still only opens the shop).</summary>
    public bool IsReady => shown == FreeBonus.Look.Ready;

    /// <summary>Hours (as many digits as needed), two-digit minutes and seconds, each number in fixed-width digits.</summary>
    public static string FormatRemaining(int seconds) => ValueText.WriteTimeLeft(seconds, DigitsOpen, DigitsClose);

    public void Pressed() => Shop.OpenShop();

    protected override void Awake()
    {
        Listen(button.OnClick, Pressed);
        Listen(VelTime.OnServerTimeReceived, TrustedTimeArrived);
    }

    protected override void Start()
    {
        reachable = Network.InternetReachable;
        Refresh();
    }

    protected override void Update()
    {
        sinceNetworkCheck += Time.UnscaledDeltaTime;
        if (sinceNetworkCheck >= NetworkCheckInterval)
        {
            sinceNetworkCheck = 0;
            reachable = Network.InternetReachable;
        }
        Refresh();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            return;
        wasPausing = true;
        Refresh();
    }

    private void TrustedTimeArrived(DateTime now)
    {
        wasPausing = false;
        if (IsActiveAndEnabled)
            Refresh();
    }

    private void Refresh()
    {
        var state = FreeBonus.Show(reachable, wasPausing, out var remaining);
        if (state == shown && (state != FreeBonus.Look.Waiting || remaining == shownSeconds))
            return;
        if (state != shown)
        {
            var ready = state == FreeBonus.Look.Ready;
            image.Sprite = ready ? activeSprite : cooldownSprite;
            text.Bold = ready ? activeBold : cooldownBold;
            text.Color = ready ? activeColor : cooldownColor;
        }
        shown = state;
        shownSeconds = remaining;
        text.Value = state switch
        {
            FreeBonus.Look.Ready => CollectText,
            FreeBonus.Look.Waiting => NextRewardText + FormatRemaining(remaining),
            FreeBonus.Look.Connecting => ConnectingText,
            _ => OfflineText,
        };
    }
}

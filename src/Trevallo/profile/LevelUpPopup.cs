using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// Offers the reward of the next level not yet collected; claiming pays it and, while more levels
/// are owed, offers the next one at once, so rewards are paid strictly in level order. The
/// behaviour sits on an always-active holder; <see cref="panel"/> is what shows and hides.
/// </summary>
public sealed class LevelUpPopup : Behaviour
{
    public SceneObject panel = null!;
    public Text levelText = null!;
    public Text rewardText = null!;
    public Button claimButton = null!;

    static LevelUpPopup() => StaticState.Register(() => OnCheckForLevelUp.RemoveAllListeners());

    public static GameEvent OnCheckForLevelUp { get; } = new();

    public bool IsShown => panel.ActiveSelf;

    /// <summary>Offers the next reward when one is owed and the pop-up is not already offering it.</summary>
    public void CheckForLevelUp()
    {
        if (LevelData.HasRewardPending() && !IsShown)
            Show();
    }

    public void Show()
    {
        levelText.Value = GroupedNumber.Format(LevelData.NextRewardLevel);
        rewardText.Value = GroupedNumber.Format(LevelData.GetRewardAmount()) + "<sprite=0>";
        Audio.Play(AudioNames.SND_LEVEL_UP);
        HapticFeedbackController.Trigger(HapticFeedbackController.FeedbackType.Success);
        panel.SetActive(true);
        panel.SetAsLastSibling();
    }

    public void ClaimPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Audio.Play(AudioNames.SND_CHIP_TAKE_MULTI);
        LevelData.ReceiveReward();
        panel.SetActive(false);
        if (LevelData.HasRewardPending())
            Show();
    }

    protected override void Awake()
    {
        panel.SetActive(false);
        // Claiming is the pop-up's only way out, and the reward is owed either way.
        BackKeyCloser.Attach(panel, ClaimPressed);
        OnCheckForLevelUp.AddListener(CheckForLevelUp);
        claimButton.OnClick.AddListener(ClaimPressed);
    }

    protected override void OnDestroy()
    {
        OnCheckForLevelUp.RemoveListener(CheckForLevelUp);
        claimButton.OnClick.RemoveListener(ClaimPressed);
    }
}

using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Ui;
using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>
/// Offers the reward of the next level not yet collected; claiming pays it and, while more levels
/// are owed, offers the next one at once, so rewards are paid strictly in level order. The
/// behaviour sits on an always-active holder; <see cref="panel"/> is what shows and hides.
/// </summary>
public sealed class LevelUpPopup : Behaviour
{
    public required SceneObject panel;
    public required Text levelText;
    public required Text rewardText;
    public required Button claimButton;

    public required IHaptics Haptics { get; init; }

    private static readonly List<LevelUpPopup> live = [];

    static LevelUpPopup() => StaticState.Register(() =>
    {
        OnCheckForLevelUp.RemoveAllListeners();
        live.Clear();
    });

    public static GameEvent OnCheckForLevelUp { get; } = new();

    public bool IsShown => panel.ActiveSelf;

    /// <summary>
    /// A level-up pop-up of the screen is offering a reward, or has one owed that it offers as soon
    /// as the level bar has filled: other pop-ups wait for it rather than open over it.
    /// </summary>
    public static bool IsOfferingOrDue
    {
        get
        {
            var due = LevelData.HasRewardPending();
            for (var i = 0; i < live.Count; i++)
            {
                if (live[i].IsShown || due && live[i].IsActiveAndEnabled)
                    return true;
            }
            return false;
        }
    }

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
        Haptics.Success();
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
        live.Add(this);
        panel.SetActive(false);
        // Claiming is the pop-up's only way out, and the reward is owed either way.
        BackKeyCloser.Attach(panel, ClaimPressed);
        Listen(OnCheckForLevelUp, CheckForLevelUp);
        Listen(claimButton.OnClick, ClaimPressed);
    }

    protected override void OnDestroy()
    {
        live.Remove(this);
    }
}

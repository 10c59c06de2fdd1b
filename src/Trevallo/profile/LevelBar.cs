using System.Collections;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Ui;
using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>
/// The level bar: the current level and the way to the next, refilled after every payout. Passing
/// a level fills the bar to its end, offers the level-up reward and refills from empty. A tap
/// opens a bubble with the XP still needed and the next reward.
/// </summary>
public sealed class LevelBar : Behaviour
{
    public const float FillTime = 0.5f;

    public required Image fill;
    public required Text levelText;
    public required Button button;
    public required SceneObject tooltipBubble;
    public required Text xpNeededText;
    public required Text nextRewardText;

    /// <summary>The full-screen catcher that closes the bubble when tapped anywhere.</summary>
    public required Button closer;

    public float oldFillAmount;
    public float newFillAmount;
    public double oldLevel;
    public double newLevel;

    private Routine? animation;
    private bool refreshWhenShown;

    static LevelBar() => StaticState.Register(() => OnRefreshBar.RemoveAllListeners());

    public static GameEvent OnRefreshBar { get; } = new();

    public bool IsAnimating => animation is { IsRunning: true };

    public bool IsBubbleOpen => tooltipBubble.ActiveSelf;

    /// <summary>"&lt;color=#e796fb&gt;" + the XP still needed for the next level + "&lt;/color&gt;".</summary>
    public static string XpNeededMarkup() =>
        "<color=#e796fb>" + GroupedNumber.Format(LevelData.GetTotalXPForLevel(LevelData.CurrentLevel + 1) - LevelData.XP) + "</color>";

    /// <summary>The next reward in yellow, followed by the chip icon.</summary>
    public static string NextRewardMarkup() =>
        "<color=yellow>" + GroupedNumber.Format(LevelData.GetRewardAmount()) + "</color><sprite=0>";

    public void Tapped()
    {
        if (IsBubbleOpen)
        {
            CloseBubble();
            return;
        }
        xpNeededText.Value = XpNeededMarkup();
        nextRewardText.Value = NextRewardMarkup();
        tooltipBubble.SetActive(true);
        closer.SceneObject.SetActive(true);
    }

    public void CloseBubble()
    {
        tooltipBubble.SetActive(false);
        closer.SceneObject.SetActive(false);
    }

    public void RefreshBar()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            // Hidden, as through the tutorial: it catches up when it shows again.
            refreshWhenShown = true;
            return;
        }
        refreshWhenShown = false;
        newFillAmount = LevelData.GetLevelProgress();
        newLevel = LevelData.CurrentLevel;
        var levelRose = newLevel > oldLevel;
        if (levelRose)
            newFillAmount = 1f;
        if (animation is { IsRunning: true })
            StopRoutine(animation);
        animation = StartRoutine(Refresh(oldFillAmount, newFillAmount, levelRose));
    }

    protected override void Awake()
    {
        Listen(OnRefreshBar, RefreshBar);
        Listen(button.OnClick, Tapped);
        Listen(closer.OnClick, CloseBubble);
        BackKeyCloser.Attach(tooltipBubble, CloseBubble);
        oldFillAmount = newFillAmount = LevelData.GetLevelProgress();
        oldLevel = newLevel = LevelData.CurrentLevel;
        fill.FillAmount = oldFillAmount;
        CloseBubble();
    }

    protected override void OnEnable()
    {
        if (refreshWhenShown)
            RefreshBar();
    }

    protected override void Start()
    {
        ShowLevel(LevelData.CurrentLevel);
        OnRefreshBar.Invoke();
    }

    private IEnumerator Refresh(float from, float to, bool levelRose)
    {
        yield return LerpHelper.Interpolate(FillTime, LerpEasing.EaseInAndOut, p => fill.FillAmount = from + (to - from) * p);
        LevelUpPopup.OnCheckForLevelUp.Invoke();
        var progress = LevelData.GetLevelProgress();
        oldFillAmount = newFillAmount = progress;
        oldLevel = newLevel;
        ShowLevel(newLevel);
        if (levelRose)
            yield return LerpHelper.Interpolate(FillTime, LerpEasing.EaseInAndOut, p => fill.FillAmount = progress * p);
        fill.FillAmount = progress;
    }

    private void ShowLevel(double level) => levelText.Value = GroupedNumber.Format(level);
}

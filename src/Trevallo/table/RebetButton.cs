using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Rules;

namespace Trevallo.Table;

/// <summary>Places the previous hand's bets again; offered after a payout when auto-rebet is off.</summary>
public sealed class RebetButton : Behaviour
{
    public Button button = null!;

    static RebetButton() => StaticState.Register(() => OnPressed.RemoveAllListeners());

    public static GameEvent OnPressed { get; } = new();

    public bool IsShown => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        button.OnClick.AddListener(Pressed);
        TableSeams.PayoutHandled.AddListener(PayoutHandled);
        TableSeams.PrepareRebet.AddListener(Show);
        DealButton.OnPressedPreparation.AddListener(Hide);
        X2Button.OnPressed.AddListener(Hide);
        TableSeams.ChipPressedRebet.AddListener(Hide);
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        TableSeams.PayoutHandled.RemoveListener(PayoutHandled);
        TableSeams.PrepareRebet.RemoveListener(Show);
        DealButton.OnPressedPreparation.RemoveListener(Hide);
        X2Button.OnPressed.RemoveListener(Hide);
        TableSeams.ChipPressedRebet.RemoveListener(Hide);
    }

    public void Pressed()
    {
        if (!SceneObject.ActiveSelf || BetHandler.HandInProgress)
            return;
        Audio.Play(AudioNames.SND_BUTTON1);
        OnPressed.Invoke();
        TableSeams.CancelClearOnFirstChip?.Invoke();
        Hide();
    }

    private void PayoutHandled()
    {
        if (!GlobalsAccessor.AutoRebetOn)
            Show();
    }

    private void Show() => SceneObject.SetActive(true);

    private void Hide() => SceneObject.SetActive(false);
}

using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Ui;
using Trevallo.Rules;

namespace Trevallo.Table;

/// <summary>Doubles the Ante; shown while an Ante is set between hands, locked during a tutorial.</summary>
public sealed class X2Button : Behaviour
{
    public required Button button;

    public required TableEvents Table { get; init; }

    public required ITableTutorial Tutorial { get; init; }

    /// <summary>The table's other action buttons, whose presses this one follows.</summary>
    public required TableButtons Buttons { get; init; }

    public GameEvent OnPressed { get; } = new();

    public bool IsShown => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        button.OnClick.AddListener(Pressed);
        Listen(BetHandler.OnAnteBetChanged, AnteChanged);
        Listen(Table.OnPayoutHandled, ShowWhenAnteSet);
        Listen(Buttons.Deal.OnPressedPreparation, Hide);
        SceneObject.SetActive(BetHandler.AnteBet > 0);
    }

    protected override void Update() => button.Interactable = !Tutorial.TutorialIsActive;

    public void Pressed()
    {
        if (!SceneObject.ActiveSelf || !button.Interactable || BetHandler.HandInProgress)
            return;
        Audio.Play(AudioNames.SND_BUTTON1);
        OnPressed.Invoke();
        Table.OnCancelClearOnFirstChip.Invoke();
    }

    // Hidden from an accepted deal until the payout is handled, whatever the Ante does meanwhile.
    private void AnteChanged(double ante) => SceneObject.SetActive(ante > 0 && !BetHandler.HandInProgress);

    private void ShowWhenAnteSet() => SceneObject.SetActive(BetHandler.AnteBet > 0);

    private void Hide() => SceneObject.SetActive(false);
}

using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Ui;
using Trevallo.Rules;
using Trevallo.Util;

namespace Trevallo.Table;

/// <summary>
/// Folds the hand. It hides as soon as Play is tapped, and a press after that is ignored, so a
/// hand always has exactly one choice even while the Play bet's chips are still on their way.
/// </summary>
public sealed class FoldButton : Behaviour
{
    public required Button button;

    /// <summary>The table's deal controller, whose reveal of the player's hand shows the button.</summary>
    public required Dealer TableDealer { get; init; }

    /// <summary>The table's other action buttons, whose presses this one follows.</summary>
    public required TableButtons Buttons { get; init; }

    private bool choiceMade;

    /// <summary>The fold event.</summary>
    public GameEvent OnPressed { get; } = new();

    /// <summary>Shows (true) or hides (false) the Fold button.</summary>
    public BoolEvent SetState { get; } = new();

    public bool IsShown => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        button.OnClick.AddListener(Pressed);
        Listen(TableDealer.OnRevealPlayerHand, Reveal);
        Listen(Buttons.Play.OnPressedPreparation, PlayChosen);
        Listen(Buttons.Play.OnPressed, PlayChosen);
        Listen(SetState, ApplyState);
        SceneObject.SetActive(false);
    }

    public void Pressed()
    {
        if (choiceMade || !SceneObject.ActiveSelf)
            return;
        choiceMade = true;
        Audio.Play(AudioNames.SND_BUTTON1);
        OnPressed.Invoke();
        SceneObject.SetActive(false);
    }

    private void Reveal(CardCombinationData player)
    {
        choiceMade = false;
        SceneObject.SetActive(true);
    }

    private void PlayChosen()
    {
        choiceMade = true;
        SceneObject.SetActive(false);
    }

    private void ApplyState(bool shown)
    {
        if (shown && choiceMade)
            return;
        SceneObject.SetActive(shown);
    }
}

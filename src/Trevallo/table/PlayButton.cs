using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Ui;
using Trevallo.Rules;

namespace Trevallo.Table;

/// <summary>
/// Plays the hand: the chip mover first copies the Ante onto the Play spot and then raises
/// <see cref="OnPressed"/>. Once tapped, a fold no longer counts in this hand.
/// </summary>
public sealed class PlayButton : Behaviour
{
    public required Button button;

    /// <summary>The table's deal controller, whose reveal of the player's hand shows the button.</summary>
    public required Dealer TableDealer { get; init; }

    /// <summary>The table's other action buttons, whose presses this one follows.</summary>
    public required TableButtons Buttons { get; init; }

    private bool choiceMade;

    /// <summary>Play was tapped; the Play bet is being placed.</summary>
    public GameEvent OnPressedPreparation { get; } = new();

    /// <summary>The play event.</summary>
    public GameEvent OnPressed { get; } = new();

    public bool IsShown => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        button.OnClick.AddListener(Pressed);
        Listen(TableDealer.OnRevealPlayerHand, Reveal);
        Listen(Buttons.Fold.OnPressed, Folded);
        SceneObject.SetActive(false);
    }

    public void Pressed()
    {
        if (choiceMade || !SceneObject.ActiveSelf)
            return;
        choiceMade = true;
        Audio.Play(AudioNames.SND_BUTTON1);
        OnPressedPreparation.Invoke();
        SceneObject.SetActive(false);
    }

    private void Reveal(CardCombinationData player)
    {
        choiceMade = false;
        SceneObject.SetActive(true);
    }

    private void Folded()
    {
        choiceMade = true;
        SceneObject.SetActive(false);
    }
}

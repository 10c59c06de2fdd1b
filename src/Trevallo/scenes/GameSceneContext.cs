using Trevallo.Art;
using Trevallo.Chips;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Shell;
using Trevallo.Table;
using Trevallo.Tutorial;

namespace Trevallo.Scenes;

/// <summary>
/// Everything the pieces of the "Game" scene need from each other, made by
/// <see cref="GameSceneBuilder"/> and handed to the chip and presentation builders. Areas are
/// empty, placed and sized objects reserved for those builders to fill.
/// </summary>
public sealed class GameSceneContext
{
    public required Scene Scene { get; init; }

    /// <summary>The happenings of this table, handed to every part that raises or hears them.</summary>
    public required TableEvents Events { get; init; }

    public required TableServices Services { get; init; }

    public required GameArt Art { get; init; }

    public required SceneObject CanvasObject { get; init; }

    public required Canvas Canvas { get; init; }

    /// <summary>The felt, the banner and the bet spots.</summary>
    public required SceneObject TableLayer { get; init; }

    /// <summary>The deck and the card slots.</summary>
    public required SceneObject CardLayer { get; init; }

    /// <summary>Chip piles on the table, above the spots and the cards.</summary>
    public required SceneObject ChipLayer { get; init; }

    /// <summary>Buttons, labels, paytables, the balance and the level bar.</summary>
    public required SceneObject UiLayer { get; init; }

    /// <summary>Pop-ups, above everything else.</summary>
    public required SceneObject PopupLayer { get; init; }

    public required BetHolder AnteSpot { get; init; }

    public required BetHolder PlaySpot { get; init; }

    public required BetHolder PairPlusSpot { get; init; }

    public required BetHolder SixCardBonusSpot { get; init; }

    /// <summary>Where lost chips go and win piles come from.</summary>
    public required SceneObject DealerSpot { get; init; }

    public required SceneObject DeckHolder { get; init; }

    public required IReadOnlyList<SceneObject> PlayerCardSlots { get; init; }

    public required IReadOnlyList<SceneObject> DealerCardSlots { get; init; }

    public required SceneObject CardTemplate { get; init; }

    public required Dealer Dealer { get; init; }

    /// <summary>The five action buttons below, as the table's parts are handed them.</summary>
    public required TableButtons Buttons { get; init; }

    public required DealButton DealButton { get; init; }

    public required PlayButton PlayButton { get; init; }

    public required FoldButton FoldButton { get; init; }

    public required RebetButton RebetButton { get; init; }

    public required X2Button X2Button { get; init; }

    public required TableKeyboard Keyboard { get; init; }

    /// <summary>The strip along the rail where the chip rack goes.</summary>
    public required SceneObject RackArea { get; init; }

    public required SceneObject BalanceArea { get; init; }

    public required SceneObject LevelBarArea { get; init; }

    public required SceneObject AnteBonusPaytableArea { get; init; }

    public required SceneObject PairPlusPaytableArea { get; init; }

    public required SceneObject SixCardBonusPaytableArea { get; init; }

    public required SceneObject PlayerCombinationLabelArea { get; init; }

    public required SceneObject DealerCombinationLabelArea { get; init; }

    public required SceneObject PlayerWinLoseLabelArea { get; init; }

    public required SceneObject DealerWinLoseLabelArea { get; init; }

    public required SceneObject TotalBetArea { get; init; }

    /// <summary>The place-your-bets tooltip's parent; the tooltip's own positions are relative to it.</summary>
    public required SceneObject TooltipArea { get; init; }

    /// <summary>The dealer character, with its pose and mouth pictures drawn at their places.</summary>
    public required SceneObject DealerCharacter { get; init; }

    /// <summary>The character's reactions, made with the table and woken with the presentation.</summary>
    public required DealerAnimation DealerAnimation { get; init; }

    /// <summary>The five pose pictures: 0 body, 1 resting arms, 2 dealing body, 3 dealing arms, 4 thumbs-up arm.</summary>
    public required IReadOnlyList<SceneObject> DealerPoses { get; init; }

    /// <summary>The two mouths: 0 smile, 1 big smile.</summary>
    public required IReadOnlyList<SceneObject> DealerMouths { get; init; }

    public required SceneObject SpeechBubble { get; init; }

    public required Text SpeechText { get; init; }

    /// <summary>The first-run tutorial and the short lessons of this table.</summary>
    public TutorialSceneParts? Tutorial { get; set; }

    /// <summary>Leaving for the lobby, deferred during a hand.</summary>
    public TableExit? Exit { get; set; }

    /// <summary>The developers' debug menu of this table.</summary>
    public DebugMenu? DebugMenu { get; set; }

    /// <summary>The chip rack, once the chip builder has made it.</summary>
    public ChipNavigation? Rack { get; set; }

    /// <summary>The table's chip component, once the chip builder has made it.</summary>
    public ChipSelectionLogic? ChipMover { get; set; }

    public BetHolder Spot(BetHolder.Type type) => type switch
    {
        BetHolder.Type.Ante => AnteSpot,
        BetHolder.Type.Play => PlaySpot,
        BetHolder.Type.PairPlus => PairPlusSpot,
        _ => SixCardBonusSpot,
    };
}

using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Tutorial;

/// <summary>The tutorial's objects in the "Game" scene, as its builder made them.</summary>
public sealed class TutorialSceneParts
{
    public required TutorialHandler Handler { get; init; }

    public required SceneObject Root { get; init; }

    /// <summary>Every arrow by the control it points at ("Rack", "Deal", "Play", "Fold", "Ante", "AntePaid", "PlaySpot", "PairPlus", "SixCardBonus", "PlayerCards", "DealerCards", "PairPlusPaytable", "AnteBonusPaytable", "SixCardBonusPaytable").</summary>
    public required IReadOnlyDictionary<string, TutorialArrow> Arrows { get; init; }

    /// <summary>Every lifted table object by the same names (plus "Cards" for the card layer).</summary>
    public required IReadOnlyDictionary<string, TutorialObject> Lifted { get; init; }

    /// <summary>The text on the practice-chips pop-up.</summary>
    public required Text NotEnoughChipsText { get; init; }

    /// <summary>Table objects built after the tutorial that it also hides while it runs.</summary>
    public void HideWhileRunning(params SceneObject[] tableObjects) => Handler.hiddenTableObjects.AddRange(tableObjects);
}

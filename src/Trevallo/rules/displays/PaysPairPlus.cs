using Trevallo.Engine.Ui;

namespace Trevallo.Rules.Displays;

/// <summary>The Pair Plus paytable: the player's combination lights its row, folded or not.</summary>
public sealed class PaysPairPlus : PaytablePanel
{
    public override PaytablePopup.Page Page => PaytablePopup.Page.PairPlus;

    private bool movedDown;

    protected override CardCombination.Type? HighlightedType(WinLoseData data) => data.combinationType;

    protected override void MakeRoomForTutorial(bool makeRoom)
    {
        if (makeRoom == movedDown)
            return;
        movedDown = makeRoom;
        Transform.AnchoredPosition += new System.Numerics.Vector2(0f, makeRoom ? -TutorialMoveDown : TutorialMoveDown);
    }
}

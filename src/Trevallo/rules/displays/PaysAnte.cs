using Trevallo.Engine.Core;

namespace Trevallo.Rules.Displays;

/// <summary>The Ante Bonus paytable: a played hand lights its combination's row; a fold lights nothing.</summary>
public sealed class PaysAnte : PaytablePanel
{
    public override PaytablePopup.Page Page => PaytablePopup.Page.Ante;

    protected override CardCombination.Type? HighlightedType(WinLoseData data) =>
        data.type == WinLoseType.PlayerFold ? null : data.combinationType;

    protected override void MakeRoomForTutorial(bool makeRoom) => SceneObject.SetActive(!makeRoom);
}

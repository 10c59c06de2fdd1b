/*
 * Switches one shared pop-up between four pages, so the paytable panels, the hold area and the
 * rules button all act on the same object. ShowPage turns on the object and a single page, and
 * Hide turns everything off. ShownPage reads the answer back from the active flags, so no separate
 * field can drift from what is on screen.
 */
using Trevallo.Engagement;
using Trevallo.Engine.Core;

namespace Trevallo.Rules.Displays;

/// <summary>The shared pop-up with the enlarged paytables and the rules page; one page shows at a time.</summary>
public sealed class PaytablePopup : Behaviour
{
    public required SceneObject anteTable;
    public required SceneObject pairPlusTable;
    public required SceneObject sixCardBonusTable;
    public required SceneObject rulesTable;

    public enum Page
    {
        Ante = 0,
        PairPlus = 1,
        SixCardBonus = 2,
        Rules = 3,
    }

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>The page on show, or null while the pop-up is hidden.</summary>
    public Page? ShownPage =>
        !IsShown ? null
        : anteTable.ActiveSelf ? Page.Ante
        : pairPlusTable.ActiveSelf ? Page.PairPlus
        : sixCardBonusTable.ActiveSelf ? Page.SixCardBonus
        : rulesTable.ActiveSelf ? Page.Rules
        : null;

    /// <summary>
    /// Replaces an open page without a Hide first, since each page's flag is set afresh from its
    /// comparison with the argument.
    /// </summary>
    public void ShowPage(Page page)
    {
        HapticFeedbackController.Trigger(HapticFeedbackController.FeedbackType.ImpactMedium);
        SceneObject.SetActive(true);
        // Draws the pop-up over its siblings, even those added or raised since it last opened.
        SceneObject.SetAsLastSibling();
        anteTable.SetActive(page == Page.Ante);
        pairPlusTable.SetActive(page == Page.PairPlus);
        sixCardBonusTable.SetActive(page == Page.SixCardBonus);
        rulesTable.SetActive(page == Page.Rules);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        anteTable.SetActive(false);
        pairPlusTable.SetActive(false);
        sixCardBonusTable.SetActive(false);
        rulesTable.SetActive(false);
    }
}

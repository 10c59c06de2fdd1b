/*
 * Plays a prepared hand up to the choice, takes one choice, then tries the other by button, key or
 * raw event and checks that the settlement follows the first. The dealer holds Jack high and does
 * not qualify, so Play and Fold lead to different settlement types and balances. Listeners on both
 * buttons count the presses that get through.
 */
namespace Trevallo.Tests.Table;

/// <summary>A hand has exactly one choice: once Play is tapped a fold no longer counts, and the other way round.</summary>
[Collection("Host")]
public sealed class ChoiceTests : TableTest
{
    private int folds;
    private int plays;

    private void Open()
    {
        deck.Then("Jc 8d 3s", "Kh 9c 2d");
        OpenTable(ante: 10);
        table.FoldButton.OnPressed.AddListener(() => folds++);
        table.PlayButton.OnPressed.AddListener(() => plays++);
        DealAndWaitForChoice();
    }

    [Fact]
    public void Tapping_Play_hides_Fold_at_once_and_a_later_fold_does_nothing()
    {
        Open();
        host.Tap(table.PlayButton.SceneObject);
        Assert.False(table.FoldButton.IsShown);
        Assert.False(table.PlayButton.IsShown);

        // Neither a direct press nor the key needs the pointer to reach the button, so both could
        // still act on a hidden Fold.
        table.FoldButton.Pressed();
        host.PressKey(TableKeyboard.FoldKey);
        WaitForSettlement();

        Assert.Equal(0, folds);
        Assert.Equal(WinLoseType.DealerNotQualified, Assert.Single(settlements).type);
        Assert.Throws<InvalidOperationException>(() => host.Tap(table.FoldButton.SceneObject));
    }

    [Fact]
    public void Tapping_Fold_hides_Play_and_a_later_play_does_nothing()
    {
        Open();
        host.Tap(table.FoldButton.SceneObject);
        Assert.False(table.PlayButton.IsShown);

        table.PlayButton.Pressed();
        host.PressKey(TableKeyboard.PlayKey);
        WaitForSettlement();

        Assert.Equal(0, plays);
        Assert.Equal(1, folds);
        Assert.Equal(WinLoseType.PlayerFold, Assert.Single(settlements).type);
        Assert.Equal(990, GlobalsAccessor.Money);
    }

    [Fact]
    public void A_fold_raised_while_the_Play_bet_is_still_on_its_way_is_ignored()
    {
        OpenWithoutChoice();
        DealAndWaitForChoice();

        host.Tap(table.PlayButton.SceneObject);
        Assert.False(table.FoldButton.IsShown);
        // Play's own event has not been raised yet, so this is the gap in which a fold could still
        // slip in. Invoking OnPressed directly goes past the button's own check and leaves the
        // refusal to the listeners.
        Assert.Equal(0, plays);
        table.FoldButton.OnPressed.Invoke();
        host.Advance(0.1);
        table.FoldButton.OnPressed.Invoke();
        WaitForSettlement();

        Assert.Equal(1, plays);
        Assert.True(Dealer.PlayPressed);
        // The fold counter is no use here, since the raw events raise it too; the dealer's flag
        // shows whether a fold was accepted.
        Assert.False(Dealer.FoldPressed);
        Assert.Equal(WinLoseType.DealerNotQualified, Assert.Single(settlements).type);
        // Ante and Play cost 20 and the unqualified dealer returns 30: 1000 - 20 + 30 = 1010.
        Assert.Equal(1010, GlobalsAccessor.Money);
    }

    [Fact]
    public void Fold_follows_its_set_state_event_but_never_reappears_after_Play()
    {
        Open();
        table.FoldButton.SetState.Invoke(false);
        Assert.False(table.FoldButton.IsShown);
        table.FoldButton.SetState.Invoke(true);
        Assert.True(table.FoldButton.IsShown);
        host.Tap(table.PlayButton.SceneObject);
        table.FoldButton.SetState.Invoke(true);
        Assert.False(table.FoldButton.IsShown);
    }

    /// <summary>
    /// Same preparation as Open, but the caller starts the deal.
    /// </summary>
    private GameSceneContext OpenWithoutChoice()
    {
        deck.Then("Jc 8d 3s", "Kh 9c 2d");
        OpenTable(ante: 10);
        table.FoldButton.OnPressed.AddListener(() => folds++);
        table.PlayButton.OnPressed.AddListener(() => plays++);
        return table;
    }
}

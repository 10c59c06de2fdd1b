/*
 * Drives the table with key presses and checks that a key acts as its button would: Space deals, P
 * plays, F folds, R rebets and X doubles. The tests that deal script the deck before opening the
 * table, then wait for a button, the settlement or the next hand between presses. Those waits
 * matter, because a key pressed while its button is hidden, locked or covered is ignored. The last
 * test checks the caption and the shortcut label on the buttons themselves.
 */
namespace Trevallo.Tests.Table;

[Collection("Host")]
public sealed class KeyboardTests : TableTest
{
    /// <summary>
    /// Letters are upper-cased and cast straight to Key, so this relies on the letter keys having
    /// the codes of the capitals: 'p' and 'P' press the same key.
    /// </summary>
    private void Press(char key) => host.PressKey(key == ' ' ? Key.Space : (Key)char.ToUpperInvariant(key));

    [Fact]
    public void Space_deals_P_plays_and_the_next_hand_follows_from_the_keyboard_alone()
    {
        // Two deals are queued because two hands are played; a shuffle takes one from the queue.
        deck.Then("Jc 8d 3s", "Kh 9c 2d").Then("Jc 8d 3s", "Kh 9c 2d");
        OpenTable(ante: 10);

        Press(' ');
        Assert.False(table.DealButton.IsShown);
        host.RunUntil(() => table.PlayButton.IsShown);
        Press('p');
        WaitForSettlement();
        Assert.Equal(WinLoseType.DealerNotQualified, settlements[0].type);

        WaitForNextHand();
        Press(' ');
        host.RunUntil(() => table.FoldButton.IsShown);
        Press('F');
        WaitForSettlement(2);
        Assert.Equal(WinLoseType.PlayerFold, settlements[1].type);
    }

    [Fact]
    public void R_rebets_and_X_doubles()
    {
        deck.Then("Jc 8d 3s", "Kh 9c 2d");
        OpenTable(ante: 10, autoRebet: false);
        var rebets = 0;
        table.RebetButton.OnPressed.AddListener(() => rebets++);
        Press(' ');
        host.RunUntil(() => table.FoldButton.IsShown);
        Press('F');
        WaitForNextHand();

        Assert.True(table.RebetButton.IsShown);
        Press('R');
        Assert.Equal(1, rebets);
        Assert.False(table.RebetButton.IsShown);
        // The rebet put the Ante of 10 back, so doubling gives 20; without R first there would be
        // no bet on the spot to double.
        Press('X');
        Assert.Equal(20, BetHandler.AnteBet);
    }

    [Fact]
    public void A_key_does_nothing_while_its_button_is_hidden_locked_or_covered()
    {
        deck.Then("Jc 8d 3s", "Kh 9c 2d");
        OpenTable(ante: 10);
        var plays = 0;
        var rebets = 0;
        table.PlayButton.OnPressedPreparation.AddListener(() => plays++);
        table.RebetButton.OnPressed.AddListener(() => rebets++);

        Press('P');
        Press('R');
        Assert.Equal((0, 0), (plays, rebets));

        (tutorialStandIn.TutorialIsActive, tutorialStandIn.TutorialBalance) = (true, 100);
        host.Step();
        // Double is locked in the tutorial, so the Ante stays at 10 instead of going to 20.
        Press('X');
        Assert.Equal(10, BetHandler.AnteBet);
        tutorialStandIn.TutorialIsActive = false;
        host.Step();

        // A pop-up over the table catches the pointer, so the key is refused as a tap would be.
        var cover = new SceneObject("cover", table.PopupLayer);
        cover.Transform.Stretch();
        cover.AddBehaviour<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        Press(' ');
        Assert.True(table.DealButton.IsShown);
        SceneObject.Destroy(cover);
        // A frame passes after the cover is destroyed, so that the next press meets a table
        // without it.
        host.Step();
        Press(' ');
        Assert.False(table.DealButton.IsShown);
    }

    [Theory]
    [InlineData("DealButton", "DEAL", "SPACE")]
    [InlineData("PlayButton", "PLAY", "P")]
    [InlineData("FoldButton", "FOLD", "F")]
    [InlineData("RebetButton", "REBET", "R")]
    [InlineData("X2Button", "×2", "X")]
    public void Every_button_shows_its_shortcut(string button, string caption, string shortcut)
    {
        OpenTable();
        var o = table.UiLayer.FindChild(button)!;
        Assert.Equal(caption, o.FindChild("Caption")!.GetBehaviour<Text>()!.Value);
        Assert.Equal(shortcut, o.FindChild("Shortcut")!.GetBehaviour<Text>()!.Value);
    }
}

/*
 * Tests the debug menu's card picker page through taps on the real scene. OpenPicker brings up the
 * table, the menu and then the page, and Choose sets one list as a user would. The results are
 * read in two places: the static cards of Debug_Deal, and the texts, card views and warning that
 * the page draws from them. Two helpers measure how much of the table shines through the menu's
 * layers. The last two tests cover the Deal button, first with a counting action and then with the
 * one the scene supplies.
 */
using System.Numerics;

namespace Trevallo.Tests.Debug;

[Collection("Host")]
public sealed class DebugDealTests : DebugTable
{
    private Debug_Deal Picker => menu.debugDeal;

    private Text PickerText(string name) => Find("Frame/DebugDeal/" + name).GetBehaviour<Text>()!;

    /// <summary>
    /// Takes the same way as a user, by shortcut and button, and checks at once that the page is
    /// visible, so a broken route fails here and not in a later assertion.
    /// </summary>
    private void OpenPicker()
    {
        OpenTable();
        OpenMenu();
        host.Tap(MenuButton("ChooseCards"));
        Assert.True(Picker.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Opens a picker's list and taps the option with that text, as a developer would.</summary>
    private void Choose(Dropdown picker, string option)
    {
        // The list must be open before one of its items can be tapped. The option has to match the
        // shown text exactly, since its position in Options picks the item.
        host.Tap(picker.SceneObject);
        var position = picker.Options.ToList().IndexOf(option);
        host.Tap(picker.ItemObject(position)!);
        Assert.Equal(option, picker.ValueText);
    }

    [Fact]
    public void The_picker_page_shows_the_default_hands_with_their_names_and_no_duplicate_warning()
    {
        OpenPicker();
        Assert.Equal("CHOOSE CARDS", Find("Frame/Headline").GetBehaviour<Text>()!.Value);
        // The picker page takes the place of the button page within the same frame.
        Assert.False(Find("Frame/Menu").ActiveInHierarchy);

        Assert.Equal(["Club", "Diamond", "Heart", "Spade"], Picker.playerSuitPickers[0].Options);
        Assert.Equal(["Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten", "Jack", "Queen", "King", "Ace"],
            Picker.dealerValuePickers[2].Options);
        Assert.Equal(["Queen", "King", "Ace"], Picker.playerValuePickers.Select(p => p.ValueText));
        Assert.Equal(["Diamond", "Diamond", "Diamond"], Picker.playerSuitPickers.Select(p => p.ValueText));
        Assert.Equal(["Queen", "King", "Ace"], Picker.dealerValuePickers.Select(p => p.ValueText));
        Assert.Equal(["Club", "Club", "Club"], Picker.dealerSuitPickers.Select(p => p.ValueText));

        Assert.Equal("Straight Flush", PickerText("PlayerCombination").Value);
        Assert.Equal("Straight Flush", PickerText("DealerCombination").Value);
        Assert.Equal("Ace High", PickerText("SixCardCombination").Value);
        Assert.False(Debug_Deal.CheckDuplicate());
        Assert.False(Picker.duplicateWarning.ActiveSelf);
        // Faces are addressed by suit and by place in the value list counted from zero: Two is 0,
        // Queen is 10 and Ace is 12.
        Assert.Equal(table.Art.CardFace((int)CardSuit.Club, 12), Picker.dealerCardViews[2].faces.face!.Sprite);
        Assert.True(Picker.dealerCardViews[2].IsFaceShown);
    }

    [Fact]
    public void Every_pickers_open_list_lies_inside_the_dialogs_frame()
    {
        OpenPicker();
        var frame = Find("Frame").Transform.ScreenRect;
        var pickers = Picker.playerSuitPickers.Concat(Picker.playerValuePickers).Concat(Picker.dealerSuitPickers).Concat(Picker.dealerValuePickers);
        foreach (var picker in pickers)
        {
            host.Tap(picker.SceneObject);
            var list = picker.ListRoot!.FindChild("Panel")!.Transform.ScreenRect;
            Assert.True(picker.IsExpanded);
            // Both are upright rectangles, so holding the list's two opposite corners means that
            // the frame holds the whole list.
            Assert.True(frame.Contains(list.Min) && frame.Contains(list.Max), $"{picker.SceneObject.Name}'s list {list} lies inside the frame {frame}");
            // Closed again so that one list at a time is open when the next picker is tapped.
            picker.Hide();
        }
    }

    [Fact]
    public void Choosing_a_players_card_for_a_dealer_position_shows_the_warning_until_it_is_changed_again()
    {
        OpenPicker();
        // The first dealer card starts as the Queen of Clubs and the player holds the Queen of
        // Diamonds, so changing this one suit makes the pair of equal cards.
        Choose(Picker.dealerSuitPickers[0], "Diamond");

        // The id stays 3 because ids follow the position and not the card: the player has 0 to 2,
        // the dealer 3 to 5.
        Assert.Equal((CardType.Queen, CardSuit.Diamond, 3), (Debug_Deal.dealerCard1.Type, Debug_Deal.dealerCard1.Suit, Debug_Deal.dealerCard1.GlobalId));
        Assert.True(Debug_Deal.CheckDuplicate());
        Assert.True(Picker.duplicateWarning.ActiveInHierarchy);
        Assert.Equal("The same card is chosen twice", Picker.duplicateWarning.GetBehaviour<Text>()!.Value);

        // The Two of Diamonds is in neither hand, so the warning must go without the suit being
        // put back.
        Choose(Picker.dealerValuePickers[0], "Two");
        Assert.False(Debug_Deal.CheckDuplicate());
        Assert.False(Picker.duplicateWarning.ActiveSelf);
    }

    [Fact]
    public void A_changed_picker_rebuilds_the_cards_and_renames_both_hands_and_the_six_card_bonus()
    {
        OpenPicker();
        // Player: Queen, King of Diamonds and the Queen of Hearts makes a pair; the dealer keeps Q K A of Clubs.
        Choose(Picker.playerValuePickers[2], "Queen");
        Choose(Picker.playerSuitPickers[2], "Heart");

        // Changing a picker must leave the ids in order, whichever cards are now chosen.
        Assert.Equal([0, 1, 2], Debug_Deal.playerCards.Select(c => c.GlobalId));
        Assert.Equal([3, 4, 5], Debug_Deal.dealerCards.Select(c => c.GlobalId));
        Assert.Equal((CardType.Queen, CardSuit.Heart), (Debug_Deal.playerCard3.Type, Debug_Deal.playerCard3.Suit));
        Assert.Equal("Pair", PickerText("PlayerCombination").Value);
        Assert.Equal("Straight Flush", PickerText("DealerCombination").Value);
        // Three Queens and two Kings among the six cards.
        Assert.Equal("Full House", PickerText("SixCardCombination").Value);
        Assert.Equal(table.Art.CardFace((int)CardSuit.Heart, 10), Picker.playerCardViews[2].faces.face!.Sprite);
        // The pickers stay paired with their cards in order.
        Assert.Equal(["Queen", "King", "Queen"], Picker.playerValuePickers.Select(p => p.ValueText));
    }

    [Fact]
    public void Reopening_the_picker_sets_every_list_to_the_chosen_cards_again()
    {
        OpenPicker();
        Choose(Picker.playerValuePickers[0], "Seven");
        // Back leads from the picker to the button page; the press of the back key after it closes
        // the whole menu.
        host.Tap(Find("Frame/DebugDeal/Back"));
        Assert.True(Find("Frame/Menu").ActiveInHierarchy);
        host.PressBack();

        OpenMenu();
        host.Tap(MenuButton("ChooseCards"));
        // Still 13 values: filling the lists again on reopening must not append to the old
        // options, which would give 26.
        Assert.Equal(13, Picker.playerValuePickers[0].Options.Count);
        Assert.Equal("Seven", Picker.playerValuePickers[0].ValueText);
        Assert.Equal(CardType.Seven, Debug_Deal.playerCard1.Type);
    }

    /// <summary>
    /// A press of back undoes one layer at a time, so two presses are needed from an open list to a
    /// closed menu.
    /// </summary>
    [Fact]
    public void Escape_first_closes_an_open_list_and_only_then_the_menu()
    {
        OpenPicker();
        var picker = Picker.playerValuePickers[1];
        host.Tap(picker.SceneObject);
        Assert.True(picker.IsExpanded);

        host.PressBack();
        Assert.False(picker.IsExpanded);
        Assert.True(menu.IsShown);

        host.PressBack();
        Assert.False(menu.IsShown);
    }

    [Fact]
    public void Behind_the_pickers_cards_and_texts_the_menu_lets_next_to_nothing_of_the_table_through()
    {
        OpenPicker();
        host.Step();
        // Samples the middle of the six cards, the three hand names and six of the pickers, the
        // places where a table card behind would disturb reading most.
        var spots = new List<(string Name, Vector2 Point)>();
        foreach (var view in Picker.playerCardViews.Concat(Picker.dealerCardViews))
            spots.Add(("card " + view.SceneObject.Name, view.SceneObject.Transform.ScreenRect.Center));
        foreach (var text in new[] { Picker.playerCombinationText, Picker.dealerCombinationText, Picker.sixCardCombinationText })
            spots.Add((text.SceneObject.Name, text.SceneObject.Transform.ScreenRect.Center));
        foreach (var picker in Picker.playerValuePickers.Concat(Picker.dealerSuitPickers))
            spots.Add((picker.SceneObject.Name, picker.SceneObject.Transform.ScreenRect.Center));

        // A white card on the table behind may add at most a level or two to the menu's dark.
        Assert.All(spots, spot => Assert.True(TableShownThrough(spot.Point) < 0.006,
            $"at the {spot.Name} the table shows through at {TableShownThrough(spot.Point):P1}"));
    }

    /// <summary>How much of the table shows through the menu's own layers (backdrop and frame) at a point on the screen.</summary>
    private double TableShownThrough(Vector2 point)
    {
        // Starts at full view and is multiplied by what each layer lets pass. Two layers of alpha
        // 0.9 leave 0.1 * 0.1 = 0.01, which would still be too much for the test. The order of the
        // layers does not change the product, so a plain stack walk is enough.
        var through = 1.0;
        var layers = new Stack<SceneObject>([menu.SceneObject]);
        var images = new List<Image>();
        while (layers.Count > 0)
        {
            var layer = layers.Pop();
            // The menu's and the picker's contents lie on top of the layers being measured.
            if (!layer.ActiveInHierarchy || layer == menu.menuPart || layer == Picker.SceneObject)
                continue;
            // The same list is passed in for each layer, so the result relies on it being refilled
            // and not added to; otherwise earlier images would count again.
            layer.GetBehaviours(images);
            foreach (var image in images.Where(i => i.Enabled && i.SceneObject.Transform.ScreenRect.Contains(point)))
                through *= 1.0 - image.Color.A * CentreAlpha(image.Sprite);
            foreach (var child in layer.Children)
                layers.Push(child);
        }
        return through;
    }

    /// <summary>The alpha of a sprite's middle, which a sliced panel stretches over its inside (a plain rectangle without one).</summary>
    private static double CentreAlpha(Sprite? sprite)
    {
        // Without a sprite the image is a plain filled rectangle, so its colour alone decides.
        if (sprite is null)
            return 1.0;
        // The sprite is painted at its full pixel size: units times pixels per unit in both
        // directions.
        var (w, h) = (sprite.Width * sprite.PixelsPerUnit, sprite.Height * sprite.PixelsPerUnit);
        var pixels = new uint[w * h];
        sprite.Painter(pixels, w, h);
        // Takes row h / 2 and column w / 2, for a 4 by 4 sprite index 2 * 4 + 2 = 10. The top
        // eight bits hold the alpha, so 230 becomes about 0.9.
        return (pixels[h / 2 * w + w / 2] >> 24) / 255.0;
    }

    [Fact]
    public void The_deal_button_runs_the_action_it_was_handed_and_never_deals_the_chosen_cards()
    {
        OpenTable();
        var runs = 0;
        // Opens the page directly with an action of the test's own in place of the scene's, so a
        // tap on Deal can be counted.
        menu.ShowDebugDeal(() => runs++);
        host.Step();
        host.Tap(Find("Frame/DebugDeal/Deal"));
        Assert.Equal(1, runs);
    }

    [Fact]
    public void The_scene_deal_action_closes_the_menu_and_deals_an_ordinary_hand_from_the_table_deck()
    {
        // Balance, ante and the finished tutorial are set before the table opens, so that an
        // ordinary hand can be dealt.
        GlobalsAccessor.AddMoneyWithEvent(1000, ChipsEarnedType.Install);
        BetHandler.AnteBet = 10;
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        OpenPicker();
        host.Tap(Find("Frame/DebugDeal/Deal"));

        Assert.False(menu.IsShown);
        // The rack folds away before the deal itself starts.
        host.RunUntil(() => table.Dealer.PlayerHand is not null);
        // One played hand and a full set of 52 pictures show that the normal deal ran.
        Assert.Equal(1, GlobalsAccessor.PlayedHands);
        Assert.Equal(52, table.Dealer.PictureCount);
        // The table's cards are its own deck's pictures, not the picker's: the chosen cards have ids 0 to 5 of no deck.
        Assert.DoesNotContain(table.Dealer.Deck, c => Picker.playerCardViews.Contains(c));
    }
}

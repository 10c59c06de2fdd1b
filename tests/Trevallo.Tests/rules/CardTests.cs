/*
 * Pins down that a card's identity is its numeric identifier alone, with rank and suit playing no
 * part in equality, hash codes or list lookups. Code that needs to match by rank and suit
 * therefore has to compare those properties itself. The text form is covered too, through both the
 * implicit string conversion and ToString.
 */
namespace Trevallo.Tests.Rules;

public class CardTests
{
    [Theory]
    [InlineData(CardType.Ace, CardSuit.Spade, 7, CardType.Two, CardSuit.Club, 7, true)]
    [InlineData(CardType.Ace, CardSuit.Spade, 7, CardType.Ace, CardSuit.Spade, 8, false)]
    [InlineData(CardType.Four, CardSuit.Heart, 0, CardType.Four, CardSuit.Heart, 0, true)]
    public void Cards_are_equal_exactly_when_their_identifiers_are(
        CardType typeA, CardSuit suitA, int idA, CardType typeB, CardSuit suitB, int idB, bool equal)
    {
        var a = new Card(typeA, suitA, idA);
        var b = new Card(typeB, suitB, idB);

        Assert.Equal(equal, a.Equals(b));
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        if (equal)
            Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void A_card_never_equals_an_absent_card_and_two_absent_cards_are_equal()
    {
        var card = new Card(CardType.Ace, CardSuit.Spade, 0);
        Card? none = null;
        Card? alsoNone = null;

        Assert.False(card.Equals(null));
        Assert.False(card == none);
        // With the absent card on the left there is no instance to call Equals on, so the operator
        // itself has to handle null.
        Assert.False(none == card);
        Assert.True(none == alsoNone);
    }

    [Fact]
    public void Lookups_by_equality_find_the_card_with_the_same_identifier()
    {
        // Identifiers count up from firstId, so the hand holds 10, 11 and 12, and the Three of
        // Diamonds numbered 11 is found at the king's index.
        var hand = TestCards.Hand("As Kh 2c", firstId: 10);
        var other = new Card(CardType.Three, CardSuit.Diamond, 11);

        Assert.Equal(1, hand.IndexOf(other));
    }

    [Fact]
    public void Text_form_names_rank_identifier_and_suit()
    {
        var card = new Card(CardType.Queen, CardSuit.Heart, 36);
        string text = card;

        Assert.Equal("(Card - Type: Queen - GlobalId: 36 - Suit: Heart)", text);
        Assert.Equal(text, card.ToString());
    }
}

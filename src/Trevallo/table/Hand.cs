using System.Collections;
using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Tween;
using Trevallo.Engine.Ui;
using Trevallo.Rules;
using Trevallo.Util;

namespace Trevallo.Table;

/// <summary>
/// A group of card pictures with the evaluation of their cards: the player's three, the dealer's
/// three, or the six-card group of the 6 Card Bonus (never dealt, flipped or cleared, only lit).
/// Dealing, turning and clearing run on the program-wide runner so they finish even if the object
/// that asked is disabled.
/// </summary>
public sealed class Hand
{
    public readonly SceneObject? deckHolder;
    public readonly List<SceneObject> cardHolders;
    public readonly List<CardUI> cards;
    public readonly List<Card> glowList;

    /// <summary>A three-card hand: brings each picture to the front and evaluates the cards.</summary>
    public Hand(SceneObject deckHolder, List<SceneObject> cardHolders, List<CardUI> cards)
    {
        this.deckHolder = deckHolder;
        this.cardHolders = cardHolders;
        this.cards = cards;
        glowList = [];
        foreach (var card in cards)
            card.SceneObject.SetAsLastSibling();
        CombinationData = CardCombination.Check(cardsData);
    }

    /// <summary>The six-card group: evaluated for the 6 Card Bonus; its marked cards are the ones to light.</summary>
    public Hand(List<CardUI> cards)
    {
        cardHolders = [];
        this.cards = cards;
        CombinationData = CardCombination.CheckSix(cardsData);
        glowList = CardCombination.IsSCCombination(CombinationData.type) ? [.. CardCombination.glowList] : [];
    }

#pragma warning disable IDE1006 // the table's own name for the hand's cards
    /// <summary>A new list of the cards of the pictures, in dealing order.</summary>
    public List<Card> cardsData
    {
        get
        {
            var list = new List<Card>(cards.Count);
            foreach (var card in cards)
                list.Add(card.CardData);
            return list;
        }
    }
#pragma warning restore IDE1006

    public CardCombinationData CombinationData { get; }

    public string CombinationName => CombinationData.name;

    /// <summary>Slides the pictures to the slots one after another, then attaches them and runs <paramref name="done"/>.</summary>
    public void Deal(Action? done) => RoutineRunner.StartGlobalRoutine(DealRoutine(done));

    /// <summary>Turns the pictures one after another, then runs <paramref name="done"/>.</summary>
    public void Flip(bool faceUp, Action? done) => RoutineRunner.StartGlobalRoutine(FlipRoutine(faceUp, done));

    /// <summary>Slides the pictures back to the deck, then runs <paramref name="done"/>.</summary>
    public void Clear(Action? done = null)
    {
        if (cards.Count == 0)
        {
            done?.Invoke();
            return;
        }
        RoutineRunner.StartGlobalRoutine(ClearRoutine(done));
    }

    /// <summary>Puts every picture back on the deck at once, face down, and returns the pictures.</summary>
    public List<CardUI> CleanUp()
    {
        foreach (var card in cards)
        {
            if (card.SceneObject.IsDestroyed || deckHolder is null || ReferenceEquals(card.SceneObject.Parent, deckHolder))
                continue;
            card.SceneObject.SetParent(deckHolder);
            Tween.Kill(card.SceneObject);
            card.Transform.LocalPosition = Vector2.Zero;
            card.FlipCard(false, 0);
            card.ShowShadow(false);
        }
        return cards;
    }

    /// <summary>Lights the pictures whose cards are marked for the 6 Card Bonus.</summary>
    public void HighlightOn()
    {
        foreach (var marked in glowList)
        {
            foreach (var card in cards)
            {
                if (card.CardData == marked)
                    card.HighlightCard(true);
            }
        }
    }

    private IEnumerator DealRoutine(Action? done)
    {
        var move = GameSpeed.GetAnimationTime(0.75f);
        var gap = GameSpeed.GetAnimationTime(0.1f);
        // Absolute deadlines, so a run of waits does not drift by a frame each.
        var deadline = new WaitUntilTime { Deadline = Time.ElapsedTime };
        for (var i = 0; i < cards.Count && i < cardHolders.Count; i++)
        {
            var card = cards[i];
            if (card.SceneObject.IsDestroyed)
                yield break;
            var slot = cardHolders[i];
            card.ShowShadow(true);
            if (move > 0)
            {
                card.MoveTo(AnchoredFor(card.Transform, slot.Transform.WorldPosition), move);
                deadline.Deadline += gap;
                yield return deadline;
            }
            else
            {
                card.Transform.WorldPosition = slot.Transform.WorldPosition;
            }
        }
        if (move > 0)
        {
            deadline.Deadline += gap + move;
            yield return deadline;
        }
        for (var i = 0; i < cards.Count && i < cardHolders.Count; i++)
        {
            var card = cards[i].SceneObject;
            if (card.IsDestroyed || cardHolders[i].IsDestroyed)
                yield break;
            Tween.Kill(card);
            card.SetParent(cardHolders[i]);
            card.Transform.LocalPosition = Vector2.Zero;
        }
        done?.Invoke();
    }

    private IEnumerator FlipRoutine(bool faceUp, Action? done)
    {
        var step = GameSpeed.GetAnimationTime(0.2f);
        // Absolute deadlines, so a run of waits does not drift by a frame each.
        var deadline = new WaitUntilTime { Deadline = Time.ElapsedTime };
        foreach (var card in cards)
        {
            if (card.SceneObject.IsDestroyed)
                yield break;
            card.FlipCard(faceUp, step);
            deadline.Deadline += step;
            yield return deadline;
        }
        deadline.Deadline += step;
        yield return deadline;
        done?.Invoke();
    }

    private IEnumerator ClearRoutine(Action? done)
    {
        var move = GameSpeed.GetAnimationTime(0.5f);
        var gap = GameSpeed.GetAnimationTime(0.01f);
        // Absolute deadlines, so a run of waits does not drift by a frame each.
        var deadline = new WaitUntilTime { Deadline = Time.ElapsedTime };
        foreach (var card in cards)
        {
            if (card.SceneObject.IsDestroyed || deckHolder is null || deckHolder.IsDestroyed)
                yield break;
            // Attached to the deck first, so the slide starts from where the card lies on screen.
            var world = card.Transform.WorldPosition;
            card.SceneObject.SetParent(deckHolder);
            card.Transform.WorldPosition = world;
            if (move > 0)
            {
                card.MoveTo(Vector2.Zero, move);
                RoutineRunner.StartGlobalRoutine(TurnDownAfter(card, move));
                deadline.Deadline += gap;
                yield return deadline;
            }
            else
            {
                card.Transform.LocalPosition = Vector2.Zero;
                card.ShowShadow(false);
            }
        }
        if (move > 0)
        {
            deadline.Deadline += gap + move;
            yield return deadline;
        }
        done?.Invoke();
    }

    private static IEnumerator TurnDownAfter(CardUI card, float seconds)
    {
        yield return WaitForSeconds.Of(seconds);
        if (card.SceneObject.IsDestroyed)
            yield break;
        card.FlipCard(false, 0);
        card.ShowShadow(false);
    }

    /// <summary>The anchored position that puts <paramref name="t"/>'s pivot at <paramref name="world"/>.</summary>
    private static Vector2 AnchoredFor(Transform t, Vector2 world)
    {
        var parent = t.Parent;
        if (parent is null || !Matrix3x2.Invert(parent.WorldMatrix, out var inverse))
            return t.AnchoredPosition + world - t.WorldPosition;
        return t.AnchoredPosition + Vector2.Transform(world, inverse) - Vector2.Transform(t.WorldPosition, inverse);
    }
}

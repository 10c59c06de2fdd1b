using System.Numerics;
using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Tween;
using Trevallo.Engine.Ui;
using Trevallo.Rules;

namespace Trevallo.Table;

/// <summary>One card picture on the table: its card, its face and back, and the glow frame.</summary>
public sealed class CardUI : Behaviour
{
    // The card shown: set by Create once the card template's factory (which knows no card) has made the picture.
#pragma warning disable IDE1006 // the game's own name for it
    public Card CardData = null!;
#pragma warning restore IDE1006
    public required CardFaces faces;
    public SceneObject? highlighter;

    /// <summary>The card's shadow on the felt; hidden while the card lies on the deck, which has one shadow for the pile.</summary>
    public SceneObject? shadow;
    public float faceUpDegree;
    public float faceDownDegree = 180f;

    // A turn in progress, advanced by Update: cards turn every hand, and a routine per turn would
    // allocate on frames where nothing else happens.
    private bool turning;
    private bool turnFaceUp;
    private bool turnSwapped;
    private double turnStart;
    private float turnTime;

    public int Value => (int)CardData.Type;

    /// <summary>True while a timed turn is running.</summary>
    public bool IsTurning => turning;

    public CardSuit Suit => CardData.Suit;

    /// <summary>True while the face is the picture shown.</summary>
    public bool IsFaceShown => faces.face?.SceneObject.ActiveSelf == true;

    /// <summary>True while the glow frame is shown.</summary>
    public bool IsHighlighted => highlighter?.ActiveSelf == true;

    /// <summary>Makes one card picture from <paramref name="template"/> under <paramref name="parent"/>, face down.</summary>
    public static CardUI Create(SceneObject template, Card card, SceneObject parent)
    {
        var copy = SceneObject.Instantiate(template, parent);
        var ui = copy.GetBehaviour<CardUI>()
            ?? throw new InvalidOperationException($"The card template \"{template.Name}\" has no CardUI.");
        copy.Name = "Card" + card.Suit + card.Type;
        copy.SetActive(true);
        ui.CardData = card;
        ui.faces.Setup((int)card.Type - 2, card.Suit, CardBack.CurrentCardback);
        ui.FlipCard(false, 0);
        ui.HighlightCard(false);
        ui.ShowShadow(false);
        return ui;
    }

    /// <summary>
    /// Turns the picture. With a time above 0 it turns over that many seconds of scaled time,
    /// swapping face and back once the angle passes 90 degrees.
    /// </summary>
    public void FlipCard(bool faceUp, float time)
    {
        turning = false;
        if (time <= 0)
        {
            Transform.RotationY = faceUp ? faceUpDegree : faceDownDegree;
            ShowFace(faceUp);
            return;
        }
        Audio.Play(AudioNames.SND_CARD_FLIP);
        turning = true;
        turnFaceUp = faceUp;
        turnSwapped = false;
        turnStart = Time.ElapsedTime;
        turnTime = time;
        AdvanceTurn();
    }

    /// <summary>Slides the picture to <paramref name="target"/> (its local position) with ease-in-and-out timing.</summary>
    public void MoveTo(Vector2 target, float time)
    {
        Audio.Play(AudioNames.SND_CARD_SLIDE);
        Tween.MoveTo(SceneObject, target, new TweenOptions { Time = time, Ease = EaseType.EaseInOutQuad });
    }

    public void HighlightCard(bool on) => highlighter?.SetActive(on);

    public void ShowShadow(bool on) => shadow?.SetActive(on);

    protected override void Update()
    {
        if (turning)
            AdvanceTurn();
    }

    private void AdvanceTurn()
    {
        var p = Math.Clamp((float)((Time.ElapsedTime - turnStart) / turnTime), 0f, 1f);
        var angle = turnFaceUp ? faceDownDegree * (1 - p) : faceDownDegree * p;
        Transform.RotationY = angle;
        if (!turnSwapped && (turnFaceUp ? angle < 90f : angle > 90f))
        {
            ShowFace(turnFaceUp);
            turnSwapped = true;
        }
        if (p >= 1f)
            turning = false;
    }

    private void ShowFace(bool faceUp)
    {
        faces.face?.SceneObject.SetActive(faceUp);
        faces.back?.SceneObject.SetActive(!faceUp);
    }
}

using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Rules;
using Trevallo.Table;

namespace Trevallo.Shell;

#pragma warning disable IDE1006 // the game's own names for the picker and its chosen cards
/// <summary>
/// The debug menu's card picker: a suit and a value picker for each of the player's and the
/// dealer's three cards, the chosen cards shown with the names of both hands and of the six-card
/// bonus, and a warning when a card is chosen twice. The chosen cards are for display only; the
/// deal button runs whatever deal action the menu handed over.
/// </summary>
public sealed class Debug_Deal : Behaviour
{
    private static readonly string[] valueNames = Enum.GetNames<CardType>();
    private static readonly string[] suitNames = Enum.GetNames<CardSuit>();

    public List<Dropdown> playerSuitPickers = [];
    public List<Dropdown> playerValuePickers = [];
    public List<Dropdown> dealerSuitPickers = [];
    public List<Dropdown> dealerValuePickers = [];
    public List<CardUI> playerCardViews = [];
    public List<CardUI> dealerCardViews = [];
    public required Text playerCombinationText;
    public required Text dealerCombinationText;
    public required Text sixCardCombinationText;
    public required SceneObject duplicateWarning;

    /// <summary>What the deal button runs; handed over by <see cref="DebugMenu.ShowDebugDeal"/>.</summary>
    public Action? OnDebugDeal;

    private Action<int>? onPickerChanged;

    static Debug_Deal()
    {
        Reset();
        StaticState.Register(Reset);
    }

    /// <summary>The menu's deal toggle; off at start.</summary>
    public static bool IsActive { get; set; }

    public static Card playerCard1 = DefaultCard(0);
    public static Card playerCard2 = DefaultCard(1);
    public static Card playerCard3 = DefaultCard(2);
    public static Card dealerCard1 = DefaultCard(3);
    public static Card dealerCard2 = DefaultCard(4);
    public static Card dealerCard3 = DefaultCard(5);

    /// <summary>The player's chosen cards, as a new list.</summary>
    public static List<Card> playerCards => [playerCard1, playerCard2, playerCard3];

    /// <summary>The dealer's chosen cards, as a new list.</summary>
    public static List<Card> dealerCards => [dealerCard1, dealerCard2, dealerCard3];

    /// <summary>True when two of the six chosen cards have the same suit and value.</summary>
    public static bool CheckDuplicate()
    {
        Span<bool> seen = stackalloc bool[4 * 15];
        foreach (var card in (ReadOnlySpan<Card>)[playerCard1, playerCard2, playerCard3, dealerCard1, dealerCard2, dealerCard3])
        {
            var slot = (int)card.Suit * 15 + (int)card.Type;
            if (seen[slot])
                return true;
            seen[slot] = true;
        }
        return false;
    }

    /// <summary>Rebuilds the six chosen cards from the pickers and shows them.</summary>
    public void DropDownWasChanged()
    {
        playerCard1 = FromPickers(playerValuePickers[0], playerSuitPickers[0], 0);
        playerCard2 = FromPickers(playerValuePickers[1], playerSuitPickers[1], 1);
        playerCard3 = FromPickers(playerValuePickers[2], playerSuitPickers[2], 2);
        dealerCard1 = FromPickers(dealerValuePickers[0], dealerSuitPickers[0], 3);
        dealerCard2 = FromPickers(dealerValuePickers[1], dealerSuitPickers[1], 4);
        dealerCard3 = FromPickers(dealerValuePickers[2], dealerSuitPickers[2], 5);
        RefreshViews();
    }

    public void DealPressed() => OnDebugDeal?.Invoke();

    protected override void Awake()
    {
        onPickerChanged = _ => DropDownWasChanged();
        foreach (var picker in AllPickers())
            Listen(picker.OnValueChanged, onPickerChanged);
    }

    protected override void OnEnable()
    {
        foreach (var picker in AllPickers())
            picker.ClearOptions();
        for (var i = 0; i < 3; i++)
        {
            playerSuitPickers[i].AddOptions(suitNames);
            dealerSuitPickers[i].AddOptions(suitNames);
            playerValuePickers[i].AddOptions(valueNames);
            dealerValuePickers[i].AddOptions(valueNames);
        }
        var player = playerCards;
        var dealer = dealerCards;
        for (var i = 0; i < 3; i++)
        {
            playerSuitPickers[i].SetValueWithoutNotify((int)player[i].Suit);
            playerValuePickers[i].SetValueWithoutNotify((int)player[i].Type - 2);
            dealerSuitPickers[i].SetValueWithoutNotify((int)dealer[i].Suit);
            dealerValuePickers[i].SetValueWithoutNotify((int)dealer[i].Type - 2);
        }
        RefreshViews();
    }

    private IEnumerable<Dropdown> AllPickers() =>
        playerSuitPickers.Concat(playerValuePickers).Concat(dealerSuitPickers).Concat(dealerValuePickers);

    private static Card FromPickers(Dropdown value, Dropdown suit, int globalId) =>
        new((CardType)(value.Value + 2), (CardSuit)suit.Value, globalId);

    private void RefreshViews()
    {
        var player = playerCards;
        var dealer = dealerCards;
        for (var i = 0; i < 3; i++)
        {
            Show(playerCardViews[i], player[i]);
            Show(dealerCardViews[i], dealer[i]);
        }
        // The evaluator sorts the lists it is given; these are fresh copies.
        playerCombinationText.Value = CardCombination.Check(playerCards).name;
        dealerCombinationText.Value = CardCombination.Check(dealerCards).name;
        sixCardCombinationText.Value = CardCombination.CheckSix([.. player, .. dealer]).name;
        duplicateWarning.SetActive(CheckDuplicate());
    }

    private static void Show(CardUI view, Card card)
    {
        view.CardData = card;
        view.faces.Setup((int)card.Type - 2, card.Suit, CardBack.CurrentCardback);
        view.FlipCard(true, 0);
    }

    private static void Reset()
    {
        IsActive = false;
        (playerCard1, playerCard2, playerCard3) = (DefaultCard(0), DefaultCard(1), DefaultCard(2));
        (dealerCard1, dealerCard2, dealerCard3) = (DefaultCard(3), DefaultCard(4), DefaultCard(5));
    }

    // The menu's starting cards: Q K A of diamonds for the player, of clubs for the dealer; new
    // ones each time, as a dealt card's id changes.
    private static Card DefaultCard(int index) =>
        new((index % 3) switch { 0 => CardType.Queen, 1 => CardType.King, _ => CardType.Ace }, index < 3 ? CardSuit.Diamond : CardSuit.Club, index);
}
#pragma warning restore IDE1006

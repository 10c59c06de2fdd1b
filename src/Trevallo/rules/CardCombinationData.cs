namespace Trevallo.Rules;

/// <summary>
/// The result of one evaluation, and through its static tables the game's only source of
/// combination names and of the Ante Bonus, Pair Plus and 6 Card Bonus paytables.
/// A multiplier m means odds of m to 1; 0 means the type does not pay on that bet.
/// </summary>
public sealed class CardCombinationData
{
    public readonly CardCombination.Type type;
    public readonly string name;

    /// <summary>The evaluated cards in the order the evaluation left them; the list it sorted.</summary>
    public readonly List<Card> cards;

    public readonly int pairPlusMultiplier;
    public readonly int anteBonusMultiplier;
    public readonly int sixCardBonusMultiplier;

    /// <summary>Three-card results only: weak enough that the tutorial advises folding.</summary>
    public readonly bool isBadHand;

    /// <summary>A three-card record.</summary>
    public CardCombinationData(CardCombination.Type type, List<Card> cards)
    {
        this.type = type;
        this.cards = cards;
        name = GetCombinationName(type);
        pairPlusMultiplier = pairPlusByType[(int)type];
        anteBonusMultiplier = anteBonusByType[(int)type];
        isBadHand = IsBadHand(type, cards);
    }

    /// <summary>A six-card record; <paramref name="sixCard"/> only selects this form.</summary>
    public CardCombinationData(CardCombination.Type type, List<Card> cards, bool sixCard)
    {
        _ = sixCard;
        this.type = type;
        this.cards = cards;
        name = GetCombinationName(type);
        sixCardBonusMultiplier = sixCardBonusByType[(int)type];
    }

    public static IReadOnlyDictionary<CardCombination.Type, string> Names { get; } =
        new Dictionary<CardCombination.Type, string>
        {
            [CardCombination.Type.TwoHigh] = "Two High",
            [CardCombination.Type.ThreeHigh] = "Three High",
            [CardCombination.Type.FourHigh] = "Four High",
            [CardCombination.Type.FiveHigh] = "Five High",
            [CardCombination.Type.SixHigh] = "Six High",
            [CardCombination.Type.SevenHigh] = "Seven High",
            [CardCombination.Type.EightHigh] = "Eight High",
            [CardCombination.Type.NineHigh] = "Nine High",
            [CardCombination.Type.TenHigh] = "Ten High",
            [CardCombination.Type.JackHigh] = "Jack High",
            [CardCombination.Type.QueenHigh] = "Queen High",
            [CardCombination.Type.KingHigh] = "King High",
            [CardCombination.Type.AceHigh] = "Ace High",
            [CardCombination.Type.Pair] = "Pair",
            [CardCombination.Type.Flush] = "Flush",
            [CardCombination.Type.LowStraight] = "Straight",
            [CardCombination.Type.Straight] = "Straight",
            [CardCombination.Type.ThreeOfAKind] = "Three Of A Kind",
            [CardCombination.Type.StraightFlush] = "Straight Flush",
            [CardCombination.Type.SCThreeOfAKind] = "Three Of A Kind",
            [CardCombination.Type.SCStraight] = "Straight",
            [CardCombination.Type.SCFlush] = "Flush",
            [CardCombination.Type.SCFullHouse] = "Full House",
            [CardCombination.Type.SCFourOfAKind] = "Four Of A Kind",
            [CardCombination.Type.SCStraightFlush] = "Straight Flush",
            [CardCombination.Type.SCRoyalFlush] = "Royal Flush",
        };

    public static IReadOnlyDictionary<CardCombination.Type, int> AnteBonusMultiplierDict { get; } =
        new Dictionary<CardCombination.Type, int>
        {
            [CardCombination.Type.LowStraight] = 1,
            [CardCombination.Type.Straight] = 1,
            [CardCombination.Type.ThreeOfAKind] = 4,
            [CardCombination.Type.StraightFlush] = 5,
        };

    public static IReadOnlyDictionary<CardCombination.Type, int> PairPlusMultiplierDict { get; } =
        new Dictionary<CardCombination.Type, int>
        {
            [CardCombination.Type.Pair] = 1,
            [CardCombination.Type.Flush] = 4,
            [CardCombination.Type.LowStraight] = 6,
            [CardCombination.Type.Straight] = 6,
            [CardCombination.Type.ThreeOfAKind] = 30,
            [CardCombination.Type.StraightFlush] = 40,
        };

    public static IReadOnlyDictionary<CardCombination.Type, int> SixCardBonusMultiplierDict { get; } =
        new Dictionary<CardCombination.Type, int>
        {
            [CardCombination.Type.SCThreeOfAKind] = 7,
            [CardCombination.Type.SCStraight] = 10,
            [CardCombination.Type.SCFlush] = 15,
            [CardCombination.Type.SCFullHouse] = 20,
            [CardCombination.Type.SCFourOfAKind] = 100,
            [CardCombination.Type.SCStraightFlush] = 200,
            [CardCombination.Type.SCRoyalFlush] = 1000,
        };

    // The tables again as arrays by type value (0 where a type has no entry): every deal builds
    // three records, and the paytable analysis some twenty million.
    private static readonly string[] nameByType = ByType(Names, "");
    private static readonly int[] anteBonusByType = ByType(AnteBonusMultiplierDict, 0);
    private static readonly int[] pairPlusByType = ByType(PairPlusMultiplierDict, 0);
    private static readonly int[] sixCardBonusByType = ByType(SixCardBonusMultiplierDict, 0);

    public static string GetCombinationName(CardCombination.Type type) =>
        (uint)type < (uint)nameByType.Length
            ? nameByType[(int)type]
            : throw new ArgumentOutOfRangeException(nameof(type), type, "Not a combination type.");

    /// <exception cref="ArgumentException">The type has no Ante Bonus entry.</exception>
    public static int GetAnteBonusMultiplier(CardCombination.Type type) => Lookup(AnteBonusMultiplierDict, type, "Ante Bonus");

    /// <exception cref="ArgumentException">The type has no Pair Plus entry.</exception>
    public static int GetPairPlusMultiplier(CardCombination.Type type) => Lookup(PairPlusMultiplierDict, type, "Pair Plus");

    /// <exception cref="ArgumentException">The type has no 6 Card Bonus entry.</exception>
    public static int GetSixCardBonusMultiplier(CardCombination.Type type) => Lookup(SixCardBonusMultiplierDict, type, "6 Card Bonus");

    /// <summary>
    /// Jack high or worse is bad; Queen high is bad when its three ranks add up to less than 22
    /// (Queen-Six-Four is the weakest hand worth playing); King high and better never are.
    /// </summary>
    public static bool IsBadHand(CardCombination.Type type, IReadOnlyList<Card> cards)
    {
        if (type < CardCombination.Type.QueenHigh)
            return true;
        if (type > CardCombination.Type.QueenHigh)
            return false;
        var sum = 0;
        for (var i = 0; i < cards.Count; i++)
            sum += (int)cards[i].Type;
        return sum < 22;
    }

    private static T[] ByType<T>(IReadOnlyDictionary<CardCombination.Type, T> table, T none)
    {
        var values = new T[(int)CardCombination.Type.SCRoyalFlush + 1];
        Array.Fill(values, none);
        foreach (var (type, value) in table)
            values[(int)type] = value;
        return values;
    }

    private static int Lookup(IReadOnlyDictionary<CardCombination.Type, int> table, CardCombination.Type type, string bet) =>
        table.TryGetValue(type, out var multiplier)
            ? multiplier
            : throw new ArgumentException($"{type} does not pay on {bet}.", nameof(type));
}

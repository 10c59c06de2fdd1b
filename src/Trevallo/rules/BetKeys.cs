namespace Trevallo.Rules;

/// <summary>
/// The settings keys the bets are stored under. They belong to the bets; the profile lists them
/// among its synchronised keys under the same names.
/// </summary>
public static class BetKeys
{
    public const string ANTE_BET = "ANTE_BET";

    public const string PAIR_PLUS_BET = "PAIR_PLUS_BET";

    public const string SIX_CARD_BONUS = "SIX_CARD_BONUS";
}

namespace Trevallo.Profile;

/// <summary>The analytics events the profile and the table report.</summary>
public interface IGameAnalytics
{
    /// <summary>"chips_economy" for a credit; called before the balance changes.</summary>
    void LogCashEarned(double amount, ChipsEarnedType type);

    /// <summary>"chips_economy" for a debit; called before the balance changes.</summary>
    void LogCashSpent(double amount, ChipsSpentType type);

    /// <summary>"purchase": a bought item was credited; called before its chips are.</summary>
    void LogPurchase(string trackingId, double price);

    /// <summary>"level_up", with the new level.</summary>
    void LogLevelUp(double level);

    /// <summary>"review_prompt_called".</summary>
    void LogReviewPromptCalled();

    /// <summary>An event without parameters, by name.</summary>
    void LogEvent(string name);

    /// <summary>An event with one text parameter.</summary>
    void LogEvent(string name, string parameter, string value);

    /// <summary>A hand at the play or fold: Ante, Play (0 on a fold), Pair Plus and 6 Card Bonus stakes.</summary>
    void LogHandsPlayed(double ante, double play, double pairPlus, double sixCardBonus);
}

using Trevallo.Rules;

namespace Trevallo.Profile;

/// <summary>The analytics events the profile and the table report (the settlement's own among them).</summary>
public interface IGameAnalytics : IHandAnalytics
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
}

/*
 * Fulfils the analytics interface without reporting anything: each method ignores its arguments
 * and only calls Used, inherited from AbsentService, which is constructed with the name
 * "Analytics".
 */
using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>No analytics in this build: nothing is reported.</summary>
public sealed class AbsentAnalytics() : AbsentService("Analytics"), IGameAnalytics
{
    public void LogCashEarned(double amount, ChipsEarnedType type)
    {
        Used();
    }

    public void LogCashSpent(double amount, ChipsSpentType type)
    {
        Used();
    }

    public void LogPurchase(string trackingId, double price)
    {
        Used();
    }

    public void LogLevelUp(double level)
    {
        Used();
    }

    public void LogReviewPromptCalled()
    {
        Used();
    }

    public void LogEvent(string name)
    {
        Used();
    }

    public void LogEvent(string name, string parameter, string value)
    {
        Used();
    }

    /// <summary>
    /// The four amounts are dropped unread, so no value is checked or rejected here.
    /// </summary>
    public void LogHandsPlayed(double ante, double play, double pairPlus, double sixCardBonus)
    {
        Used();
    }
}

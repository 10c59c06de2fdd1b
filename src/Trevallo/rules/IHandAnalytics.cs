namespace Trevallo.Rules;

/// <summary>The analytics event the settlement reports; part of the game's analytics.</summary>
public interface IHandAnalytics
{
    /// <summary>A hand at the play or fold: Ante, Play (0 on a fold), Pair Plus and 6 Card Bonus stakes.</summary>
    void LogHandsPlayed(double ante, double play, double pairPlus, double sixCardBonus);
}

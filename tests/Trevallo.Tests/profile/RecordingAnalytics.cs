/*
 * Records analytics calls twice: as typed values in a list for that kind of call, and as one line
 * of text in Lines, which keeps the order across kinds. The log methods pass through Record, which
 * also tells OnLine, so a test can sample other state at the moment of the call.
 */
namespace Trevallo.Tests;

/// <summary>Analytics that keeps what it was told, in order, as text ("earned 10 Gameplay", "hand 10 10 0 0").</summary>
internal sealed class RecordingAnalytics : IGameAnalytics
{
    public List<string> Lines { get; } = [];

    /// <summary>Runs as each line is recorded (to read the balance at that moment, say).</summary>
    public Action<string>? OnLine { get; set; }

    public List<(double Ante, double Play, double PairPlus, double SixCardBonus)> HandsPlayed { get; } = [];

    public List<double> LevelUps { get; } = [];

    public List<(double Amount, ChipsEarnedType Type)> Earned { get; } = [];

    public int ReviewPrompts { get; private set; }

    /// <summary>The named events, "name" or "name parameter=value".</summary>
    public List<string> Events { get; } = [];

    public void LogCashEarned(double amount, ChipsEarnedType type)
    {
        // The typed entry goes in before Record, so an OnLine callback already sees it.
        Earned.Add((amount, type));
        // Numbers are formatted in the current culture; whole amounts read the same, but a
        // fraction may show a decimal comma.
        Record($"earned {amount} {type}");
    }

    public void LogCashSpent(double amount, ChipsSpentType type) => Record($"spent {amount} {type}");

    public List<(string TrackingId, double Price)> Purchases { get; } = [];

    public void LogPurchase(string trackingId, double price)
    {
        Purchases.Add((trackingId, price));
        Record($"purchase {trackingId} {price}");
    }

    public void LogLevelUp(double level)
    {
        LevelUps.Add(level);
        Record($"level {level}");
    }

    public void LogReviewPromptCalled()
    {
        ReviewPrompts++;
        Record("review");
    }

    public void LogEvent(string name)
    {
        Events.Add(name);
        Record(name);
    }

    public void LogEvent(string name, string parameter, string value)
    {
        // The event text is the same in Events and Lines; Events leaves out the other kinds of
        // call.
        Events.Add(name + " " + parameter + "=" + value);
        Record(name + " " + parameter + "=" + value);
    }

    public void LogHandsPlayed(double ante, double play, double pairPlus, double sixCardBonus)
    {
        HandsPlayed.Add((ante, play, pairPlus, sixCardBonus));
        Record($"hand {ante} {play} {pairPlus} {sixCardBonus}");
    }

    private void Record(string line)
    {
        // Added before the callback runs, so a callback that reads Lines finds the new line last.
        Lines.Add(line);
        OnLine?.Invoke(line);
    }
}

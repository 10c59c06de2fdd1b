/*
 * Checks when a finished hand leads to the review popup. The constructor installs a recorder and a
 * popup that counts its calls; a test then sets PlayedHands, passes a result to
 * ReviewPrompt.OnWinLose, and compares the popup count, the analytics count and the stored mark.
 */
namespace Trevallo.Tests.Profile;

[Collection("Host")]
public class ReviewPromptTests : HostState
{
    private readonly RecordingAnalytics analytics = new();
    private int shown;

    /// <summary>
    /// xUnit builds a new instance for each test case, so both counters start at zero.
    /// </summary>
    public ReviewPromptTests() => ProfileStandIns.Use(analytics, rateUs: () => shown++);

    private int Logged => analytics.ReviewPrompts;

    /// <summary>
    /// A dealer who does not qualify counts as a win for the player; a tie does not.
    /// </summary>
    [Theory]
    [InlineData(WinLoseType.PlayerWin, true)]
    [InlineData(WinLoseType.DealerNotQualified, true)]
    [InlineData(WinLoseType.DealerWin, false)]
    [InlineData(WinLoseType.PlayerFold, false)]
    [InlineData(WinLoseType.Tie, false)]
    public void After_50_hands_only_a_winning_hand_asks_for_a_review(WinLoseType outcome, bool asks)
    {
        GlobalsAccessor.PlayedHands = 50;

        ReviewPrompt.OnWinLose(Result(outcome));

        Assert.Equal(asks ? 1 : 0, shown);
        Assert.Equal(asks ? 1 : 0, Logged);
        Assert.Equal(asks, GlobalsAccessor.ReviewPromptShowed);
        // A hand that does not ask leaves the mark at 0, so the next winning hand can still ask.
        Assert.Equal(asks ? 50 : 0, GlobalsAccessor.LastTimeReviewPromptShown);
    }

    [Fact]
    public void Before_50_hands_nothing_happens()
    {
        GlobalsAccessor.PlayedHands = 49;

        ReviewPrompt.OnWinLose(Result(WinLoseType.PlayerWin));

        Assert.Equal(0, shown);
        Assert.Equal(0, GlobalsAccessor.LastTimeReviewPromptShown);
    }

    [Fact]
    public void The_prompt_shows_once_while_its_mark_keeps_moving_every_50_hands()
    {
        // The first prompt sets the mark to 60. At 100 only 40 hands have passed, so nothing
        // moves; at 110 it is 50, and the mark moves without a second popup.
        GlobalsAccessor.PlayedHands = 60;
        ReviewPrompt.OnWinLose(Result(WinLoseType.PlayerWin));
        GlobalsAccessor.PlayedHands = 100;
        ReviewPrompt.OnWinLose(Result(WinLoseType.PlayerWin));
        GlobalsAccessor.PlayedHands = 110;
        ReviewPrompt.OnWinLose(Result(WinLoseType.PlayerWin));

        Assert.Equal(1, shown);
        Assert.Equal(1, Logged);
        Assert.Equal(110, GlobalsAccessor.LastTimeReviewPromptShown);
    }

    /// <summary>
    /// Only the outcome varies; the other values are fixed fillers.
    /// </summary>
    private static WinLoseData Result(WinLoseType outcome) =>
        new(0, 0, 0, 0, 0, 10, outcome, CardCombination.Type.AceHigh, CardCombination.Type.AceHigh);
}

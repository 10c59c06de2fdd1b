/*
 * Checks the chip self-check by the lines it writes to the log. The first test adds the tester to
 * a bare scene object and feeds it chosen amounts, so that the text can be compared line by line.
 * The second leaves it at the real table and checks when it starts. Both finish by looking for a
 * second run, which would log the first headline again.
 */
namespace Trevallo.Tests.Debug;

[Collection("Host")]
public sealed class ChipExchangeTesterTests : DebugTable
{
    private static readonly string[] PhaseOne =
    [
        "____ CHIP CHANGE TEST ____",
        "____ PHASE 1 ____",
        "EXPECTED = 0 ______ RESULT = 0",
        "EXPECTED = 50 ______ RESULT = 50",
        "EXPECTED = 78 ______ RESULT = 78",
        "EXPECTED = 465 ______ RESULT = 465",
        "EXPECTED = 786 ______ RESULT = 786",
        "EXPECTED = 6267 ______ RESULT = 6267",
        "EXPECTED = 505104 ______ RESULT = 505104",
        "EXPECTED = 45521076 ______ RESULT = 45521076",
        "____ PHASE 2 ____",
    ];

    [Fact]
    public void The_self_check_logs_the_fixed_amounts_then_fifty_random_ones_each_passed()
    {
        // Three chosen amounts come first, among them one just below the largest int; once the
        // queue is empty every further round gets 21076, so the fourth round shows the fallback.
        var amounts = new Queue<int>([2147483646, 1, 78]);
        var tester = new SceneObject("tester").AddBehaviour(new ChipExchangeTester
        {
            nextAmount = () => amounts.Count > 0 ? amounts.Dequeue() : 21076,
        });
        _ = tester;
        host.Step();

        // Lines logged earlier are skipped, and the comparison starts at the first headline.
        var start = log.IndexOf(PhaseOne[0]);
        Assert.True(start >= 0, "the self-check did not start");
        var lines = log.Skip(start).ToList();
        Assert.Equal(PhaseOne, lines.Take(PhaseOne.Length));

        var phaseTwo = lines.Skip(PhaseOne.Length).ToList();
        // A round writes two lines, the amounts and then PASSED, so the verdicts stand at the odd
        // positions checked below.
        Assert.Equal(2 * ChipExchangeTester.RandomRounds, phaseTwo.Count);
        Assert.Equal(
            ["EXPECTED = 2147483646 ______ RESULT = 2147483646", "PASSED", "EXPECTED = 1 ______ RESULT = 1", "PASSED",
             "EXPECTED = 78 ______ RESULT = 78", "PASSED", "EXPECTED = 21076 ______ RESULT = 21076", "PASSED"],
            phaseTwo.Take(8));
        Assert.All(phaseTwo.Where((_, i) => i % 2 == 1), line => Assert.Equal("PASSED", line));

        host.StepFrames(3);
        Assert.Single(log, PhaseOne[0]);
    }

    [Fact]
    public void At_the_table_the_self_check_waits_for_the_first_opening_of_the_debug_menu()
    {
        OpenTable();
        host.StepFrames(3);
        Assert.DoesNotContain(PhaseOne[0], log);

        OpenMenu();
        host.Step();
        Assert.Single(log, PhaseOne[0]);
        // Phase one logs no PASSED, so this count is exactly the rounds of phase two.
        Assert.Equal(ChipExchangeTester.RandomRounds, log.Count(l => l == "PASSED"));

        host.PressBack();
        OpenMenu();
        host.Step();
        Assert.Single(log, PhaseOne[0]);
    }
}

using System.Globalization;
using Trevallo.Chips;
using Trevallo.Engine.Core;

namespace Trevallo.Shell;

/// <summary>
/// A self-check of the chip breakdown, run once before the object's first frame: fixed amounts
/// against hand-made breakdowns, then random whole amounts, each written to the log.
/// </summary>
public sealed class ChipExchangeTester : Behaviour
{
    public const int RandomRounds = 50;

    /// <summary>Fixed amounts with the chips they must break into, as (chip, count) pairs.</summary>
    private static readonly (double Amount, (double Chip, int Count)[] Chips)[] expected =
    [
        (0, []),
        (50, [(25, 2)]),
        (78, [(1, 3), (25, 3)]),
        (465, [(5, 1), (10, 1), (25, 2), (100, 4)]),
        (786, [(1, 1), (10, 1), (25, 3), (100, 2), (500, 1)]),
        (6267, [(1, 2), (5, 1), (10, 1), (25, 2), (100, 2), (1000, 1), (5000, 1)]),
        (505104, [(1, 4), (100, 1), (5000, 1), (500000, 1)]),
        (45521076, [(1, 1), (25, 3), (1000, 1), (5000, 4), (500000, 1), (5000000, 1), (20000000, 2)]),
    ];

    /// <summary>Draws the random amounts: whole numbers from 0 up to, not including, <see cref="int.MaxValue"/>.</summary>
    public Func<int> nextAmount = () => Random.Shared.Next(int.MaxValue);

    protected override void Start()
    {
        Log.Info("____ CHIP CHANGE TEST ____");
        Log.Info("____ PHASE 1 ____");
        foreach (var (amount, chips) in expected)
        {
            double total = 0;
            foreach (var (chip, count) in chips)
                total += chip * count;
            Log.Info(Line(total, BreakdownTotal(amount)));
        }

        Log.Info("____ PHASE 2 ____");
        for (var i = 0; i < RandomRounds; i++)
        {
            double amount = nextAmount();
            var result = BreakdownTotal(amount);
            Log.Info(Line(amount, result));
            Log.Info(amount == result ? "PASSED" : "FAILED");
        }
    }

    private static double BreakdownTotal(double amount)
    {
        double total = 0;
        foreach (var chip in ChipChange.ConvertToList(ChipChange.MakeChange(amount)))
            total += chip;
        return total;
    }

    private static string Line(double expectedTotal, double result) =>
        "EXPECTED = " + expectedTotal.ToString(CultureInfo.InvariantCulture)
        + " ______ RESULT = " + result.ToString(CultureInfo.InvariantCulture);
}

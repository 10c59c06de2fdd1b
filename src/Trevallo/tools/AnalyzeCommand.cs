/*
 * Reads the options, runs the paytable analysis once and hands the finished result to one of two
 * writers. The table writer formats figures for reading, with separators and rounded percentages,
 * while the JSON writer keeps counts and returns as plain numbers. Both writers need only a result
 * and an output, so they can be called without Run. Results and requested help go to the given
 * output, but option errors go to the error stream.
 */
using System.Globalization;
using System.Text.Json;
using Trevallo.Rules;

namespace Trevallo.Tools;

/// <summary>
/// <c>trevallo analyze [--json]</c>: the exact paytable analysis, printed as a table or as JSON.
/// A progress bar goes to the terminal's error stream while it runs (only when that is a terminal).
/// </summary>
public static class AnalyzeCommand
{
    public const string Usage = "Usage: trevallo analyze [--json]";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns 0 after a finished analysis or a help request, and 2 for an unknown option.
    /// Arguments are taken in order and the first help or unknown option ends the run, so "--json
    /// --help" prints only the usage.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        var json = false;
        foreach (var arg in args)
        {
            switch (arg)
            {
                case "--json":
                    json = true;
                    break;
                case "-h" or "--help":
                    output.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"analyze: unknown option \"{arg}\".");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        var progress = new AnalysisProgress();
        PaytableAnalysisResult result;
        // The using covers just the analysis, so the progress bar is disposed before the first
        // line of the result is printed. The same progress object goes to the bar and to the
        // analysis, which is how they are connected.
        using (TerminalProgressBar.StartIfTerminal(progress))
            result = PaytableAnalysis.Run(progress);

        if (json)
            WriteJson(result, output);
        else
            WriteTable(result, output);
        return 0;
    }

    public static void WriteTable(PaytableAnalysisResult result, TextWriter output)
    {
        output.WriteLine("Trevallo paytable analysis: exhaustive, through the game's evaluator, paytables and settlement");
        output.WriteLine();
        output.WriteLine($"Three-card results over all {N(result.ThreeCardHands)} hands");
        // Each header uses the same column widths as the rows below it, negative for left-aligned
        // and positive for right-aligned; change them together.
        output.WriteLine($"  {"Result",-18} {"Hands",10} {"Probability",12} {"Pair Plus",10} {"Ante Bonus",11}");
        // Sorted by enum value, highest first, the same order WriteCounts gives the JSON.
        foreach (var (type, count) in result.ThreeCardCounts.OrderByDescending(e => e.Key))
        {
            // The cast must come before the division: a whole-number division would turn each
            // share below one into 0. With it, 1 of 4 gives 25.0000 %.
            output.WriteLine($"  {Label(type),-18} {N(count),10} {Percent((double)count / result.ThreeCardHands),12} " +
                $"{Odds(CardCombinationData.PairPlusMultiplierDict, type),10} {Odds(CardCombinationData.AnteBonusMultiplierDict, type),11}");
        }
        output.WriteLine();
        output.WriteLine($"6 Card Bonus results over all {N(result.SixCardGroups)} six-card groups");
        output.WriteLine($"  {"Result",-18} {"Groups",10} {"Probability",12} {"Pays",10}");
        foreach (var (type, count) in result.SixCardCounts.OrderByDescending(e => e.Key))
        {
            output.WriteLine($"  {Label(type),-18} {N(count),10} {Percent((double)count / result.SixCardGroups),12} " +
                $"{Odds(CardCombinationData.SixCardBonusMultiplierDict, type),10}");
        }
        output.WriteLine();
        output.WriteLine("Side bets (per chip staked)");
        output.WriteLine($"  {"Bet",-44} {"Expected return",16} {"House edge",11}");
        WriteBet(output, "Pair Plus (hand always played)", result.PairPlusAlone);
        WriteBet(output, "6 Card Bonus (paid on a fold too)", result.SixCardBonus);
        // Pair Plus is lost on a fold here, so its return depends on which hands a strategy folds
        // and each strategy gets a row. The 6 Card Bonus is paid on a fold too, so one row is
        // enough.
        foreach (var s in result.Strategies)
            WriteBet(output, $"Pair Plus, {s.Name} (lost on a fold)", s.PairPlus);
        output.WriteLine();
        // The 49 is fixed text, a 52-card deck less the player's three cards, while the number of
        // dealer hands comes from the result.
        output.WriteLine($"Ante and Play, Ante Bonus included: every player hand against all {N(result.DealerHandsPerPlayerHand)} dealer hands from the other 49 cards");
        foreach (var s in result.Strategies)
        {
            output.WriteLine($"  {s.Name}: {s.Description}");
            output.WriteLine($"    hands played {N(s.HandsPlayed)} of {N(s.Hands)} ({Percent((double)s.HandsPlayed / s.Hands)})");
            // Outcomes are shares of all the deals, player hand against dealer hand, whereas the
            // line above divides by player hands alone.
            var outcomes = string.Join(", ", s.Outcomes.Select(o => $"{o.Key} {Percent((double)o.Value / s.AnteAndPlay.Cases)}"));
            output.WriteLine($"    outcomes {outcomes}");
            output.WriteLine($"    expected return {Percent(s.AnteAndPlay.ExpectedReturn)} of the Ante; house edge {Percent(s.AnteAndPlay.HouseEdge)}; " +
                $"element of risk {Percent(s.AnteAndPlay.ElementOfRisk)} of all chips staked");
            // Whole numbers, so nothing is lost to the four decimals of the percentages above.
            output.WriteLine($"    exact: net {N(s.AnteAndPlay.NetSum)} chips over {N(s.AnteAndPlay.Cases)} deals of one-chip Antes");
        }
        output.WriteLine();
        // The invariant culture keeps a point as the decimal mark, so it can't be confused with
        // the commas between phases.
        var phases = string.Join(", ", result.PhaseTimes.Select(p => $"{p.Phase} {p.Time.TotalSeconds.ToString("0.00", Invariant)} s"));
        output.WriteLine($"{result.Classes} classes of three-card hands; {result.Threads} threads; run time {result.Elapsed.TotalSeconds.ToString("0.00", Invariant)} s ({phases})");
    }

    public static void WriteJson(PaytableAnalysisResult result, TextWriter output)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer into the stream. The text is therefore read
        // after this block; read earlier, the end of the JSON could be missing.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("threeCardHands", result.ThreeCardHands);
            WriteCounts(w, "threeCardCounts", result.ThreeCardCounts);
            w.WriteNumber("sixCardGroups", result.SixCardGroups);
            WriteCounts(w, "sixCardCounts", result.SixCardCounts);
            w.WriteNumber("dealerHandsPerPlayerHand", result.DealerHandsPerPlayerHand);
            WriteReturn(w, "pairPlus", result.PairPlusAlone);
            WriteReturn(w, "sixCardBonus", result.SixCardBonus);
            w.WriteStartArray("strategies");
            foreach (var s in result.Strategies)
            {
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                w.WriteString("description", s.Description);
                w.WriteNumber("handsPlayed", s.HandsPlayed);
                w.WriteNumber("hands", s.Hands);
                w.WriteStartObject("outcomes");
                // The outcome names become property names, so renaming one changes the JSON that
                // readers depend on.
                foreach (var (outcome, count) in s.Outcomes)
                    w.WriteNumber(outcome.ToString(), count);
                w.WriteEndObject();
                WriteReturn(w, "anteAndPlay", s.AnteAndPlay);
                WriteReturn(w, "pairPlus", s.PairPlus);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("classes", result.Classes);
            w.WriteNumber("threads", result.Threads);
            // Times are rounded to milliseconds, here and for each phase below.
            w.WriteNumber("seconds", Math.Round(result.Elapsed.TotalSeconds, 3));
            w.WriteStartObject("phaseSeconds");
            foreach (var (phase, time) in result.PhaseTimes)
                w.WriteNumber(phase, Math.Round(time.TotalSeconds, 3));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // The JSON writer produces UTF-8 bytes but the output takes text, so the bytes are decoded
        // first.
        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    /// <summary>
    /// Properties carry the enum member's own name, not the table's label: LowStraight here is
    /// "Straight A-2-3" in the table.
    /// </summary>
    private static void WriteCounts(Utf8JsonWriter w, string name, IReadOnlyDictionary<CardCombination.Type, long> counts)
    {
        w.WriteStartObject(name);
        foreach (var (type, count) in counts.OrderByDescending(e => e.Key))
            w.WriteNumber(type.ToString(), count);
        w.WriteEndObject();
    }

    /// <summary>
    /// Ratios are written as unrounded fractions, so a house edge of 0.025 here reads 2.5000 % in
    /// the table.
    /// </summary>
    private static void WriteReturn(Utf8JsonWriter w, string name, BetReturn bet)
    {
        w.WriteStartObject(name);
        w.WriteNumber("netSum", bet.NetSum);
        w.WriteNumber("cases", bet.Cases);
        w.WriteNumber("wagered", bet.Wagered);
        w.WriteNumber("expectedReturn", bet.ExpectedReturn);
        w.WriteNumber("houseEdge", bet.HouseEdge);
        w.WriteNumber("elementOfRisk", bet.ElementOfRisk);
        w.WriteEndObject();
    }

    /// <summary>
    /// The widths match the side bet header. A label longer than 44 characters isn't cut; it pushes
    /// its figures to the right.
    /// </summary>
    private static void WriteBet(TextWriter output, string label, BetReturn bet) =>
        output.WriteLine($"  {label,-44} {Percent(bet.ExpectedReturn),16} {Percent(bet.HouseEdge),11}");

    /// <summary>
    /// The low straight has its own row in the results, so it gets a label of its own; other types
    /// use the game's name.
    /// </summary>
    private static string Label(CardCombination.Type type) =>
        type == CardCombination.Type.LowStraight ? "Straight A-2-3" : CardCombinationData.GetCombinationName(type);

    /// <summary>
    /// A result missing from a paytable shows a dash, and a multiplier of 4 reads "4 to 1".
    /// </summary>
    private static string Odds(IReadOnlyDictionary<CardCombination.Type, int> table, CardCombination.Type type) =>
        table.TryGetValue(type, out var m) ? $"{m} to 1" : "-";

    /// <summary>
    /// Groups thousands with commas whatever the machine's culture: 22100 becomes "22,100".
    /// </summary>
    private static string N(long value) => value.ToString("N0", Invariant);

    /// <summary>
    /// Takes a fraction, not a percentage: 0.0337 becomes "3.3700 %", and a negative return keeps
    /// its sign.
    /// </summary>
    private static string Percent(double fraction) => (fraction * 100).ToString("0.0000", Invariant) + " %";
}

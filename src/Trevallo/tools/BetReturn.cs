namespace Trevallo.Tools;

/// <summary>
/// The exact return of one bet over a set of equally likely cases, for a stake of one chip:
/// the net result summed over the cases, the number of cases, and the chips staked over them
/// (more than the cases when a case can add a second stake, as the Play bet does).
/// </summary>
public sealed record BetReturn(string Name, long NetSum, long Cases, long Wagered)
{
    /// <summary>The expected net result per case, per chip of the first stake.</summary>
    public double ExpectedReturn => (double)NetSum / Cases;

    public double HouseEdge => -ExpectedReturn;

    /// <summary>The expected loss per chip actually staked.</summary>
    public double ElementOfRisk => -(double)NetSum / Wagered;
}

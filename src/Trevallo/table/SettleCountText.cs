using System.Text;

namespace Trevallo;

/// <summary>
/// The "stake, arrow, counted amount" line a spot or the total shows while a settled hand counts
/// up or down. A count runs for many more frames than it has figures, so the line is only built
/// again when the figure it shows changes.
/// </summary>
internal sealed class SettleCountText
{
    private readonly StringBuilder text = new(64);
    private double shownStake;
    private double shownFigure;
    private string? shownColor;
    private string? shownArrow;

    /// <summary>Something else was written in the line's place: the next step builds it anew.</summary>
    public void Forget() => shownColor = null;

    /// <summary>The line at this step of the count, or null when it would read as the last one did.</summary>
    public string? Step(double stake, double returned, string color, string arrow, float progress)
    {
        var counted = Math.Abs(BetHolder.CountedAmount(stake, returned, progress));
        // Amounts are shown to the whole unit.
        var figure = Math.Round(counted, MidpointRounding.AwayFromZero);
        if (color == shownColor && arrow == shownArrow && stake == shownStake && figure == shownFigure)
            return null;
        (shownStake, shownFigure, shownColor, shownArrow) = (stake, figure, color, arrow);
        text.Clear()
            .Append(TableSeams.Format(stake))
            .Append("<color=").Append(color).Append('>')
            .Append(arrow)
            .Append(TableSeams.Format(counted))
            .Append("</color>");
        return text.ToString();
    }
}

using System.Text;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Util;

namespace Trevallo.Table;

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

    /// <summary>The colour of the counted amount: won, lost or pushed.</summary>
    public static string ColorOf(double stake, double returned, string win, string lose, string push) =>
        returned > stake ? win : returned < stake ? lose : push;

    /// <summary>
    /// Counts <paramref name="target"/> from the stake to what came back over <paramref name="time"/>
    /// seconds on <paramref name="owner"/> with ease-out timing; a hidden owner shows the end at once
    /// and gets no routine.
    /// </summary>
    public Routine? Count(Behaviour owner, Text target, double stake, double returned, string color, string arrow, float time)
    {
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            Write(target, stake, returned, color, arrow, 1f);
            return null;
        }
        return owner.StartRoutine(LerpHelper.Interpolate(time, LerpEasing.EaseOut, p => Write(target, stake, returned, color, arrow, p)));
    }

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
            .Append(CurrencyFormatter.Format(stake, true))
            .Append("<color=").Append(color).Append('>')
            .Append(arrow)
            .Append(CurrencyFormatter.Format(counted, true))
            .Append("</color>");
        return text.ToString();
    }

    private void Write(Text target, double stake, double returned, string color, string arrow, float progress)
    {
        if (Step(stake, returned, color, arrow, progress) is { } line)
            target.Value = line;
    }
}

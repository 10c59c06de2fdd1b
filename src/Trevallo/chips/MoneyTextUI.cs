using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Table;
using Trevallo.Util;

namespace Trevallo.Chips;

/// <summary>
/// The balance counter: shows the balance in full and counts smoothly to each new one. A change
/// during a count restarts from the value the previous count was heading for.
/// </summary>
public sealed class MoneyTextUI : Behaviour
{
    /// <summary>How long a count to a new balance takes (seconds).</summary>
    public const float CountTime = 1f;

    public bool disableTicking;
    public required Text text;

    /// <summary>Whose balance is shown: the practice balance while the scripted tutorial runs.</summary>
    public required ITableTutorial Tutorial { get; init; }

    private Routine? runningCount;
    private double countFrom;
    private double countTo;
    private Action<float>? showCountStep;

    // The figure last written, so a count's frames between two figures write nothing.
    private double shownFigure = double.NaN;
    private bool shownNegative;

    /// <summary>The balance the counter is heading for.</summary>
    public double displayedValue;

#pragma warning disable IDE1006 // the counter's own name for the balance it shows
    /// <summary>The chip balance, or the practice balance while the scripted tutorial runs.</summary>
    public double currentBalance => Tutorial.Balance;
#pragma warning restore IDE1006

    public bool IsCounting => runningCount is { IsRunning: true };

    protected override void Awake()
    {
        showCountStep = ShowCountStep;
        if (disableTicking)
            return;
        SetTextToCurrentBalance();
        Listen(GlobalsAccessor.OnMoneyChanged, MoneyChanged);
        Listen(Tutorial.OnTutorialFinished, SetTextToCurrentBalance);
    }

    protected override void Start()
    {
        // A counter that does not tick shows what the scene put in it (a saved game's balance).
        if (!disableTicking)
            SetTextToCurrentBalance();
    }

    public void SetTextToCurrentBalance()
    {
        StopCount();
        displayedValue = currentBalance;
        Show(displayedValue);
    }

    public void MoneyChanged(double newMoneyValue)
    {
        StopCount();
        countFrom = displayedValue;
        countTo = newMoneyValue;
        displayedValue = newMoneyValue;
        if (SceneObject.ActiveInHierarchy)
            runningCount = StartRoutine(LerpHelper.Interpolate(CountTime, LerpEasing.EaseOut, showCountStep));
        else
            Show(newMoneyValue);
    }

    private void ShowCountStep(float progress)
    {
        var shown = countFrom + (countTo - countFrom) * progress;
        // Never past the new balance, whichever way the count runs.
        shown = countTo >= countFrom ? Math.Min(shown, countTo) : Math.Max(shown, countTo);
        if (progress >= 1f)
            shown = countTo;
        Show(shown);
    }

    private void Show(double amount)
    {
        var figure = Math.Round(Math.Abs(amount), MidpointRounding.AwayFromZero);
        if (figure == shownFigure && amount < 0 == shownNegative)
            return;
        shownFigure = figure;
        shownNegative = amount < 0;
        text.Value = CurrencyFormatter.Format(amount, false);
    }

    private void StopCount()
    {
        if (runningCount is not null)
            StopRoutine(runningCount);
        runningCount = null;
    }
}

namespace Trevallo.Tests;

/// <summary>A running tutorial the table reads; writing the practice balance announces it, as the tutorial does.</summary>
internal sealed class PracticeTutorial : FakeTutorial
{
    private double balance = 100;

    public PracticeTutorial() => TutorialIsActive = true;

    public override double TutorialBalance
    {
        get => balance;
        set
        {
            balance = value;
            GlobalsAccessor.OnMoneyChanged.Invoke(value);
        }
    }
}

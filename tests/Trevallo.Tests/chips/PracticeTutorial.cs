namespace Trevallo.Tests;

/// <summary>A tutorial state the table reads; writing the practice balance announces it, as the tutorial does.</summary>
internal sealed class PracticeTutorial : ITutorialState
{
    private double balance = 100;

    public bool TutorialIsActive { get; set; } = true;

    public bool TutorialBonusIsActive { get; set; }

    public int CurrentStep { get; set; }

    public double TutorialBalance
    {
        get => balance;
        set
        {
            balance = value;
            GlobalsAccessor.OnMoneyChanged.Invoke(value);
        }
    }

    public void Install()
    {
        TableHooks.Tutorial = this;
        TableSeams.TutorialCurrentStep = () => CurrentStep;
    }
}

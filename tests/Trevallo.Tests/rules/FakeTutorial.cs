namespace Trevallo.Tests;

/// <summary>A tutorial state the test sets directly.</summary>
internal sealed class FakeTutorial : ITutorialState
{
    public bool TutorialIsActive { get; set; }

    public bool TutorialBonusIsActive { get; set; }

    public double TutorialBalance { get; set; }
}

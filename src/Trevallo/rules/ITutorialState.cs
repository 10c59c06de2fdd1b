namespace Trevallo.Rules;

/// <summary>What the table rules need to know of the tutorial; the tutorial implements it.</summary>
public interface ITutorialState
{
    /// <summary>The first-run tutorial is not completed, or a replay or the 6 Card Bonus tutorial runs.</summary>
    bool TutorialIsActive { get; }

    /// <summary>The 6 Card Bonus tutorial runs (it plays on the real balance).</summary>
    bool TutorialBonusIsActive { get; }

    /// <summary>The practice balance of the first-run tutorial.</summary>
    double TutorialBalance { get; set; }

    /// <summary>True while the scripted first-run tutorial plays on its practice balance.</summary>
    bool FirstRunTutorialActive => TutorialIsActive && !TutorialBonusIsActive;
}

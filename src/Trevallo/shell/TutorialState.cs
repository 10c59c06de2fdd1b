using Trevallo.Tutorial;

namespace Trevallo.Shell;

/// <summary>
/// What the shell asks of the tutorial: whether it is active (not completed, or a replay or the
/// 6 Card Bonus lesson running), which decides between the table and the lobby at launch.
/// </summary>
public static class TutorialState
{
    public static bool IsActive => TutorialHandler.TutorialIsActive;
}

using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// What the shell asks of the tutorial: whether it is active, which decides between the table
/// and the lobby at launch. The tutorial's own state answers once it is present; without it the
/// stored first-run flag decides (a replay or the bonus tutorial only run once the tutorial exists).
/// </summary>
public static class TutorialState
{
    public static bool IsActive =>
        TableHooks.Tutorial?.TutorialIsActive
        ?? SettingsStore.Current.GetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 0) != 1;
}

namespace Trevallo.Tests.Presentation;

/// <summary>
/// A stored level, XP and rewarded level that cannot belong together (a damaged or edited store)
/// are bad input: they fall back to what the XP supports, the fault is logged, and no level reward
/// is paid for them. A store that agrees with itself still pays what it owes.
/// </summary>
[Collection("Host")]
public sealed class StoredLevelTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<string, string, string, double, double, bool> Stores => new()
    {
        // stored level, XP, rewarded level → level read, chips paid, error logged
        { "9999", "-5", "1", 1, 0, true },
        { "9999", "0", "1", 1, 0, true },
        { "40", "100", "1", 1, 0, true },
        { "5", "-5", "1", 1, 0, true },
        { "5", "NaN", "1", 1, 0, true },
        { "3", "2000", "9999", 3, 0, true },
        { "4", "2000", "1", 3, 0, true },
        // Consistent: levels 2 and 3 reached, both rewards owed (30 + 50).
        { "3", "2000", "1", 3, 80, false },
        // A level below what the XP reaches is left to the rules: the next stake raises it.
        { "1", "2000", "1", 1, 0, false },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Stored_level_and_XP_that_disagree_pay_no_reward(string level, string xp, string rewarded, double levelRead, double paid, bool logged)
    {
        var errors = new List<string>();
        Log.AddSink((kind, line) =>
        {
            if (kind == LogLevel.Error)
                errors.Add(line);
        });
        var store = SettingsStore.Current;
        store.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        GlobalsAccessor.AddMoneyWithEvent(1000, ChipsEarnedType.Install);
        store.SetString(PlayerPrefKeys.CURRENT_LEVEL, level);
        store.SetString(PlayerPrefKeys.XP, xp);
        store.SetString(PlayerPrefKeys.REWARDED_LEVEL, rewarded);
        GameSceneBuilder.Register();
        SceneLoader.LoadScene(GameSceneBuilder.SceneName);
        var popup = GameSceneBuilder.Current!.PopupLayer.GetBehaviourInChildren<LevelUpPopup>(includeInactive: true)!;
        host.StepFrames(5);

        // Claim whatever is offered, as a player would, closing each got-coins notice.
        for (var claims = 0; claims < 50; claims++)
        {
            host.StepFrames(40);
            if (!popup.IsShown)
                break;
            host.Tap(popup.claimButton.SceneObject);
            host.StepFrames(5);
            host.PressBack();
        }
        Assert.False(popup.IsShown);

        Assert.Equal(1000 + paid, GlobalsAccessor.Money);
        Assert.Equal(levelRead, LevelData.CurrentLevel);
        Assert.False(LevelData.HasRewardPending());
        Assert.True(LevelData.XP >= 0);
        Assert.Equal(logged, errors.Exists(e => e.Contains("level", StringComparison.OrdinalIgnoreCase)));
    }
}

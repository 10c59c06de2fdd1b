/*
 * Checks the cloud mark in a loaded scene: its icon, and the bubble that puts the state into
 * words. The tests change CloudBackend.Status directly, without a back-end, and read the mark
 * right after, so it has to follow within the call. Taps go through the host, as a player's would.
 */
namespace Trevallo.Tests.Cloud;

[Collection("Host")]
public sealed class CloudStatusMarkTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(SceneNames.Lobby)]
    [InlineData(SceneNames.Game)]
    public void The_mark_in_the_lobby_and_at_the_table_follows_the_cloud_state_and_a_tap_says_it_in_words(string sceneName)
    {
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        FreeBonusFixture.CollectedAMomentAgo();
        if (sceneName == SceneNames.Lobby)
            LobbySceneBuilder.Register();
        else
            SceneLoader.RegisterBuilder(GameSceneBuilder.SceneName, GameSceneBuilder.BuildIndex, scene => GameSceneBuilder.Build(scene, TestTables.WithoutTutorial()));
        // The scene's builder has to be registered before this load.
        SceneLoader.LoadScene(sceneName);
        host.StepFrames(3);
        var mark = SceneLoader.ActiveScene.RootObjects.Select(r => r.GetBehaviourInChildren<CloudStatusMark>()).Single(m => m is not null)!;
        var icons = GameAssets.Art.CloudIcons;

        // The mark starts on icon 2 before any state is set. Icon 1 stands for saving and icon 0
        // for synced; a refusal uses icon 2 again.
        Assert.Same(icons[2], mark.icon.Sprite);
        CloudBackend.Status.Set(CloudStatus.State.Saving);
        Assert.Same(icons[1], mark.icon.Sprite);
        CloudBackend.Status.Set(CloudStatus.State.Synced);
        Assert.Same(icons[0], mark.icon.Sprite);

        host.Tap(mark.icon.SceneObject);
        Assert.True(mark.IsBubbleOpen);
        Assert.Equal("Cloud save: up to date.", mark.bubbleText.Value);
        // The bubble is still open here, so its text must change along with the icon.
        CloudBackend.Status.Set(CloudStatus.State.Refused, "the back-end does not serve this game's title id.");
        Assert.Same(icons[2], mark.icon.Sprite);
        Assert.Equal("Cloud save is off: the back-end does not serve this game's title id.", mark.bubbleText.Value);
        // A refusal is not hidden by a later upload's outcome.
        CloudBackend.Status.Set(CloudStatus.State.Offline);
        Assert.Equal(CloudStatus.State.Refused, CloudBackend.Status.Current);

        host.Tap(mark.closer.SceneObject);
        Assert.False(mark.IsBubbleOpen);
    }

    [Fact]
    public void A_notice_opens_the_bubble_by_itself_once()
    {
        LobbySceneBuilder.Register();
        SceneLoader.LoadScene(SceneNames.Lobby);
        host.StepFrames(3);
        var mark = SceneLoader.ActiveScene.RootObjects.Select(r => r.GetBehaviourInChildren<CloudStatusMark>()).Single(m => m is not null)!;
        Assert.False(mark.IsBubbleOpen);

        CloudBackend.Status.SetNotice(PlayFabLogin.LostKeyStoreNotice);
        Assert.True(mark.IsBubbleOpen);
        Assert.EndsWith(PlayFabLogin.LostKeyStoreNotice, mark.bubbleText.Value, StringComparison.Ordinal);
        host.Tap(mark.closer.SceneObject);

        // The notice has been closed, so a later change of state must not open the bubble again.
        CloudBackend.Status.Set(CloudStatus.State.Synced);
        Assert.False(mark.IsBubbleOpen);
    }
}

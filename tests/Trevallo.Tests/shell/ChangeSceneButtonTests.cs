/*
 * Taps a button that carries a ChangeSceneButton on a headless host and checks the sound, the
 * scene that loads and the fader, once for each of three scene kinds. The test first brings the
 * game to the lobby, builds a small screen by hand in the active scene, then samples the fader's
 * opacity until that screen is gone. A second theory pins the number behind each scene kind.
 */
using System.Numerics;

namespace Trevallo.Tests.Shell;

[Collection("Host")]
public sealed class ChangeSceneButtonTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(ChangeSceneButton.SceneType.Lobby, SceneNames.Lobby)]
    [InlineData(ChangeSceneButton.SceneType.Game, SceneNames.Game)]
    [InlineData(ChangeSceneButton.SceneType.Startscene, SceneNames.Startscene)]
    public void A_tap_plays_the_button_sound_and_loads_the_scene_without_the_overlay(ChangeSceneButton.SceneType type, string expected)
    {
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        var login = ShellScenes.Launch(host);
        login.Complete();
        host.RunUntil(() => ShellScenes.ActiveName == SceneNames.Lobby, maxFrames: 300);
        var root = SceneLoader.ActiveScene.CreateRoot("Screen");
        root.AddBehaviour<Canvas>();
        var buttonObject = new SceneObject("Go", root);
        buttonObject.Transform.SizeDelta = new Vector2(400, 120);
        buttonObject.AddBehaviour<Image>();
        buttonObject.AddBehaviour<Button>();
        buttonObject.AddBehaviour(new ChangeSceneButton { scene = type });
        host.Step();
        // Empties the record after start-up, so that the first entry checked below can only come
        // from the tap or later.
        host.ClearPlayedSounds();

        host.Tap(buttonObject);
        var opacities = new List<float>();
        // In the Lobby case the active name already matches before the tap, so the old root must
        // also be destroyed to prove that a load took place.
        host.RunUntil(() =>
        {
            opacities.Add(SceneChangedFader.Instance!.Opacity);
            return root.IsDestroyed && ShellScenes.ActiveName == expected;
        }, maxFrames: 30);

        Assert.Equal(AudioNames.SND_BUTTON1, host.PlayedSounds[0]);
        Assert.Null(SceneLoader.GetSceneByName(SceneNames.EmptyLoadingScene));
        Assert.All(opacities, o => Assert.Equal(0f, o));
    }

    [Theory]
    [InlineData(ChangeSceneButton.SceneType.Startscene, 0)]
    [InlineData(ChangeSceneButton.SceneType.Lobby, 1)]
    [InlineData(ChangeSceneButton.SceneType.Game, 2)]
    public void Scene_kinds_keep_their_numbers(ChangeSceneButton.SceneType type, int value) => Assert.Equal(value, (int)type);
}

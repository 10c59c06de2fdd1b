using Trevallo.Engine;

namespace Trevallo.Tests.Shell;

[Collection("Host")]
public sealed class SpriteAtlasClearerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> released = [];
    private int assetReleases;

    public SpriteAtlasClearerTests()
    {
        SpriteSheets.Released.AddListener(released.Add);
        Resources.UnusedAssetsReleased.AddListener(() => assetReleases++);
        SceneLoader.RegisterBuilder("A", 5, scene => scene.CreateRoot("SpriteAtlasClearer").AddBehaviour<SpriteAtlasClearer>());
        SceneLoader.RegisterBuilder("B", 6, scene => scene.CreateRoot("B content"));
    }

    public void Dispose() => host.Dispose();

    private void ChangeScene(string name)
    {
        SceneLoader.LoadSceneAsync(name);
        host.RunUntil(() => SceneLoader.ActiveScene.Name == name, maxFrames: 30);
        host.Step();
    }

    [Fact]
    public void At_each_scene_change_the_named_loaded_sheets_are_released_and_others_kept()
    {
        SceneLoader.LoadScene("A");
        host.Step();
        SpriteSheets.MarkLoaded("Cards");
        SpriteSheets.MarkLoaded("Game UI Atlas");
        SpriteSheets.MarkLoaded("Global Symbol Sprites");
        assetReleases = 0;

        ChangeScene("B");

        Assert.Equal(["Game UI Atlas", "Global Symbol Sprites"], released);
        Assert.Equal(["Cards"], SpriteSheets.Loaded);
        Assert.Equal(1, assetReleases);
    }

    [Fact]
    public void With_none_of_the_named_sheets_loaded_only_unreferenced_assets_are_freed()
    {
        SceneLoader.LoadScene("A");
        host.Step();
        SpriteSheets.MarkLoaded("Cards");
        assetReleases = 0;

        ChangeScene("B");

        Assert.Empty(released);
        Assert.Equal(1, assetReleases);
    }

    [Fact]
    public void The_first_releaser_persists_and_a_later_one_removes_itself()
    {
        SceneLoader.LoadScene("A");
        host.Step();
        Assert.True(SpriteAtlasClearer.WasSetup);

        ChangeScene("A");
        SpriteSheets.MarkLoaded("Game UI Atlas");
        ChangeScene("B");

        Assert.Equal(1, ShellScenes.Count<SpriteAtlasClearer>());
        Assert.Single(SceneLoader.PersistentScene.RootObjects, o => o.GetBehaviour<SpriteAtlasClearer>() is not null);
        Assert.Equal(["Game UI Atlas"], released);
    }

    [Fact]
    public void A_releaser_placed_under_another_object_moves_to_the_top_level()
    {
        var holder = SceneLoader.ActiveScene.CreateRoot("Holder");
        var child = new SceneObject("Clearer", holder);

        child.AddBehaviour<SpriteAtlasClearer>();

        Assert.Null(child.Parent);
        Assert.Same(SceneLoader.PersistentScene, child.Scene);
    }
}

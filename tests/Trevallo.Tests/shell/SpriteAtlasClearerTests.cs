/*
 * Tests SpriteAtlasClearer, which releases certain sprite sheets at each scene change and then
 * frees unreferenced assets. Scene A is registered with a clearer and scene B without one, so a
 * change from A to B shows that the clearer lives on outside its scene. Load and Unload set up
 * which sheets are present, ChangeScene drives the change, and assetReleases counts the releases
 * of unused assets.
 */
namespace Trevallo.Tests.Shell;

[Collection("Host")]
public sealed class SpriteAtlasClearerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private int assetReleases;

    public SpriteAtlasClearerTests()
    {
        Resources.UnusedAssetsReleased.AddListener(() => assetReleases++);
        SceneLoader.RegisterBuilder("A", 5, scene => scene.CreateRoot("SpriteAtlasClearer").AddBehaviour<SpriteAtlasClearer>());
        SceneLoader.RegisterBuilder("B", 6, scene => scene.CreateRoot("B content"));
    }

    public void Dispose() => host.Dispose();

    /// <summary>A sheet has sprites, and a sprite made in it loads it again after a release.</summary>
    private static void Load(string sheet) => _ = new Sprite("test sprite", sheet, 4, 4, (_, _, _) => { });

    private static void Unload(string sheet) => SpriteSheets.Release(sheet);

    private void ChangeScene(string name)
    {
        // The load is asynchronous, so frames are run until the scene is active, and one more step
        // lets whatever reacts to the change finish.
        SceneLoader.LoadSceneAsync(name);
        host.RunUntil(() => SceneLoader.ActiveScene.Name == name, maxFrames: 30);
        host.Step();
    }

    [Fact]
    public void At_each_scene_change_the_named_loaded_sheets_are_released_and_others_kept()
    {
        SceneLoader.LoadScene("A");
        host.Step();
        Load("Test Cards");
        Load("Game UI Atlas");
        Load("Global Symbol Sprites");
        // Reset after the set-up, so that just the releases caused by the change to B are counted.
        assetReleases = 0;

        ChangeScene("B");

        Assert.False(SpriteSheets.IsLoaded("Game UI Atlas"));
        Assert.False(SpriteSheets.IsLoaded("Global Symbol Sprites"));
        Assert.True(SpriteSheets.IsLoaded("Test Cards"));
        Assert.Equal(1, assetReleases);
    }

    [Fact]
    public void With_none_of_the_named_sheets_loaded_only_unreferenced_assets_are_freed()
    {
        SceneLoader.LoadScene("A");
        host.Step();
        Load("Test Cards");
        // Loaded sheets are kept in static state, so the named ones are released explicitly
        // instead of being assumed absent.
        Unload("Game UI Atlas");
        Unload("Global Symbol Sprites");
        assetReleases = 0;

        ChangeScene("B");

        Assert.True(SpriteSheets.IsLoaded("Test Cards"));
        Assert.Equal(1, assetReleases);
    }

    [Fact]
    public void The_first_releaser_persists_and_a_later_one_removes_itself()
    {
        SceneLoader.LoadScene("A");
        host.Step();
        Assert.True(SpriteAtlasClearer.WasSetup);

        ChangeScene("A");
        Load("Game UI Atlas");
        ChangeScene("B");

        // Count looks through the loaded scenes and the persistent one and skips destroyed
        // behaviours. A result of 1, found in the persistent scene, means that the second clearer
        // is gone and the survivor is the one still releasing sheets.
        Assert.Equal(1, ShellScenes.Count<SpriteAtlasClearer>());
        Assert.Single(SceneLoader.PersistentScene.RootObjects, o => o.GetBehaviour<SpriteAtlasClearer>() is not null);
        Assert.False(SpriteSheets.IsLoaded("Game UI Atlas"));
    }

    [Fact]
    public void A_releaser_placed_under_another_object_moves_to_the_top_level()
    {
        var holder = SceneLoader.ActiveScene.CreateRoot("Holder");
        var child = new SceneObject("Clearer", holder);

        child.AddBehaviour<SpriteAtlasClearer>();

        // Adding the behaviour is enough: no step is run before the object has left its parent and
        // joined the persistent scene.
        Assert.Null(child.Parent);
        Assert.Same(SceneLoader.PersistentScene, child.Scene);
    }
}

/*
 * Checks how assets and object templates are registered, loaded, instantiated and released. Plain
 * assets are looked up by name and type, while a template is a factory whose first load builds an
 * inactive prototype that later loads share. Instantiating such a prototype runs the factory
 * again, whereas an object made by hand is copied through each behaviour's CloneFor. Asynchronous
 * requests and unloading finish when the host is stepped.
 */
namespace Trevallo.Engine.Tests.Core;

using Resources = Trevallo.Engine.Resources.Resources;

[Collection("Host")]
public sealed class ResourcesTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public void Assets_load_by_name_and_type_synchronously_and_over_a_frame()
    {
        Resources.Register("Config", new Uri("https://example.test/"));
        Assert.NotNull(Resources.Load<Uri>("Config"));
        // The name exists but the type does not match, which gives null just as an unknown name
        // does.
        Assert.Null(Resources.Load<string>("Config"));
        Assert.Null(Resources.Load<Uri>("Missing"));

        var request = Resources.LoadAsync<Uri>("Config");
        var missing = Resources.LoadAsync<Uri>("Missing");
        Assert.False(request.IsDone);
        host.Step();
        Assert.True(request.IsDone);
        Assert.NotNull(request.Asset);
        // A request for a missing asset still completes, with a null Asset, so code waiting on it
        // goes on.
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
    }

    [Fact]
    public void A_template_is_built_by_its_factory_both_by_name_and_through_its_prototype()
    {
        var built = 0;
        Resources.RegisterTemplate("Popup", parent =>
        {
            // The counter ends up in the tag, so the log tells which build awoke: 1 is the
            // prototype, 2 and 3 the instances.
            built++;
            var root = new SceneObject("Popup", parent);
            new SceneObject("Body", root).AddBehaviour(new Recorder(log, $"popup{built}"));
            return root;
        });
        var canvas = new SceneObject("canvas");

        var prototype = Resources.Load<SceneObject>("Popup")!;
        // Inactive and outside any scene, the prototype does not awake its behaviours, hence the
        // empty log.
        Assert.False(prototype.ActiveInHierarchy);
        Assert.Null(prototype.Scene);
        Assert.Empty(log);
        Assert.Same(prototype, Resources.Load<SceneObject>("Popup"));

        var first = SceneObject.Instantiate(prototype, canvas);
        var second = Resources.Instantiate("Popup", canvas);
        // Three builds mean the prototype was not copied. Recorder has no CloneFor, so a copy
        // would have failed.
        Assert.Equal(3, built);
        Assert.Same(canvas, first.Parent);
        Assert.NotNull(second.FindChild("Body"));
        Assert.Equal(["popup2.Awake", "popup2.OnEnable", "popup3.Awake", "popup3.OnEnable"], log);
        Assert.Throws<ArgumentException>(() => Resources.Instantiate("Nothing"));
    }

    [Fact]
    public void UnloadUnusedAssets_drops_prototypes_and_raises_its_event_at_the_end_of_the_frame()
    {
        var built = 0;
        Resources.RegisterTemplate("Thing", parent =>
        {
            built++;
            return new SceneObject("Thing", parent);
        });
        var prototype = Resources.Load<SceneObject>("Thing")!;
        var released = 0;
        Resources.UnusedAssetsReleased.AddListener(() => released++);
        var op = Resources.UnloadUnusedAssets();
        // Asking for the unload raises nothing yet; the event waits for the stepped frame.
        Assert.Equal(0, released);
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, released);
        // A different object and a second build show that the cached prototype was dropped while
        // its factory stayed registered.
        Assert.NotSame(prototype, Resources.Load<SceneObject>("Thing"));
        Assert.Equal(2, built);
    }

    [Fact]
    public void Instantiate_copies_a_plain_object_deeply_through_the_clone_hook()
    {
        var template = new SceneObject("Card");
        template.Transform.AnchoredPosition = new System.Numerics.Vector2(3, 4);
        template.AddBehaviour(new Tagged { Tag = "face" });
        var back = new SceneObject("Back", template);
        back.SetActive(false);
        back.AddBehaviour(new Tagged { Tag = "back" });

        var copy = SceneObject.Instantiate(template);
        Assert.NotSame(template, copy);
        Assert.Equal("Card", copy.Name);
        Assert.Equal(template.Transform.AnchoredPosition, copy.Transform.AnchoredPosition);
        Assert.Equal("face", copy.GetBehaviour<Tagged>()!.Tag);
        // The copy is active and awakes during Instantiate, while the copied "Back" keeps its
        // inactive flag and stays asleep.
        Assert.True(copy.GetBehaviour<Tagged>()!.Awoke);
        var copiedBack = copy.FindChild("Back")!;
        Assert.False(copiedBack.ActiveSelf);
        Assert.Equal("back", copiedBack.GetBehaviour<Tagged>()!.Tag);
        Assert.False(copiedBack.GetBehaviour<Tagged>()!.Awoke);

        var notClonable = new SceneObject("plain");
        notClonable.AddBehaviour(new Recorder(log, "r"));
        // Counted before the failing copy, so that a half-made object left behind in the scene
        // would be noticed.
        var roots = SceneLoader.ActiveScene.RootObjects.Count;
        var error = Assert.Throws<NotSupportedException>(() => SceneObject.Instantiate(notClonable));
        Assert.Contains("CloneFor", error.Message, StringComparison.Ordinal);
        Assert.Equal(roots, SceneLoader.ActiveScene.RootObjects.Count);
    }

    private sealed class Tagged : Behaviour
    {
        public string Tag { get; init; } = "";

        public bool Awoke { get; private set; }

        protected override void Awake() => Awoke = true;

        /// <summary>
        /// Carries over Tag alone. Awoke starts false in the new instance, so it reports whether
        /// the copy itself awoke.
        /// </summary>
        protected override Behaviour CloneFor(SceneObject copy) => new Tagged { Tag = Tag };
    }
}

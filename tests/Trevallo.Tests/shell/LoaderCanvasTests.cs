/*
 * Exercises the LoaderCanvas overlay through its static Show, Hide, IsActive and Instance, inside
 * a headless host that each test creates and disposes. Tests create the overlay in a scene, change
 * its state, step the host so that the change takes effect, then look at taps, the spinner's
 * rotation or the current instance.
 */
using System.Numerics;

namespace Trevallo.Tests.Shell;

[Collection("Host")]
public sealed class LoaderCanvasTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Show_and_hide_act_on_the_current_scene_overlay_which_blocks_taps_while_shown()
    {
        var scene = SceneLoader.ActiveScene;
        var root = scene.CreateRoot("Screen");
        root.AddBehaviour<Canvas>();
        var target = new SceneObject("Target", root);
        target.Transform.SizeDelta = new Vector2(300, 200);
        target.AddBehaviour<Image>();
        var clicks = 0;
        target.AddBehaviour<Button>().OnClick.AddListener(() => clicks++);
        LoaderCanvas.Create(scene);
        host.Step();
        // Creating the overlay does not show it; that takes a call to Show.
        Assert.False(LoaderCanvas.IsActive);

        LoaderCanvas.Show();
        host.Step();
        Assert.True(LoaderCanvas.IsActive);
        // The host's Tap throws when the target cannot be reached, so the exception is the proof
        // that the overlay covers the button.
        Assert.ThrowsAny<Exception>(() => host.Tap(target));

        LoaderCanvas.Hide();
        host.Step();
        host.Tap(target);
        Assert.False(LoaderCanvas.IsActive);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_spinner_turns_eight_degrees_clockwise_every_frame_while_shown()
    {
        var loader = LoaderCanvas.Create(SceneLoader.ActiveScene);
        var gfx = loader.fader!.GetBehaviour<Loader>()!.gfx!;
        LoaderCanvas.Show();
        host.Step();
        var before = gfx.Transform.Rotation;

        host.StepFrames(5);

        // Five frames at 8 degrees make 40, and clockwise means that the rotation falls.
        Assert.Equal(before - 40f, gfx.Transform.Rotation, 1e-3f);
    }

    [Fact]
    public void Without_an_overlay_in_the_scene_show_is_harmless_and_nothing_is_active()
    {
        LoaderCanvas.Show();
        LoaderCanvas.Hide();

        Assert.False(LoaderCanvas.IsActive);
        Assert.Null(LoaderCanvas.Instance);
    }

    [Fact]
    public void The_overlay_of_an_unloaded_scene_is_forgotten()
    {
        SceneLoader.RegisterBuilder("With", 7, scene => LoaderCanvas.Create(scene));
        SceneLoader.RegisterBuilder("Without", 8, scene => scene.CreateRoot("Nothing"));
        SceneLoader.LoadScene("With");
        Assert.NotNull(LoaderCanvas.Instance);

        // Loading the second scene replaces the first, so Instance must not go on pointing at the
        // overlay that went with it.
        SceneLoader.LoadScene("Without");

        Assert.Null(LoaderCanvas.Instance);
    }
}

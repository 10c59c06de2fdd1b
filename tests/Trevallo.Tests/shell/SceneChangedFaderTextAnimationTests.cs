/*
 * Tests the component that cycles the loading texts by activating one object at a time. The
 * constructor puts three objects named A, B and C under one root and hands their list to the
 * animation; tests start and stop it, move the host's clock and read the visible names through
 * Shown.
 */
namespace Trevallo.Tests.Shell;

[Collection("Host")]
public sealed class SceneChangedFaderTextAnimationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SceneChangedFaderTextAnimation animation;
    private readonly List<SceneObject> texts;

    public SceneChangedFaderTextAnimationTests()
    {
        var root = SceneLoader.ActiveScene.CreateRoot("Texts");
        texts = new[] { "A", "B", "C" }.Select(name => new SceneObject(name, root)).ToList();
        animation = root.AddBehaviour(new SceneChangedFaderTextAnimation { texts = texts });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Joins the names of all active texts, so two visible at once would read as "AB" and fail the
    /// comparison.
    /// </summary>
    private string Shown => string.Concat(texts.Where(t => t.ActiveSelf).Select(t => t.Name));

    [Fact]
    public void Texts_show_one_at_a_time_in_order_every_half_second_and_wrap()
    {
        var shown = new List<(double At, string Text)>();
        var last = "";

        animation.StartAnimation();
        // Shown is read before each step, so frame 150 looks at 150 / 60 = 2.5 s and still catches
        // the sixth change.
        for (var frame = 0; frame <= 150; frame++)
        {
            if (Shown != last)
            {
                last = Shown;
                shown.Add((Math.Round(host.Elapsed, 3), last));
            }
            host.Step();
        }

        Assert.Equal(["A", "B", "C", "A", "B", "C"], shown.Select(s => s.Text));
        Assert.Equal([0, 0.5, 1.0, 1.5, 2.0, 2.5], shown.Select(s => s.At));
    }

    [Fact]
    public void Starting_again_begins_from_the_first_text_and_stopping_freezes_the_text_shown()
    {
        animation.StartAnimation();
        host.Advance(0.6);
        Assert.Equal("B", Shown);

        animation.StartAnimation();
        Assert.Equal("A", Shown);
        // The counter holds the index of the text to show next, not of the one shown.
        Assert.Equal(1, animation.textCounter);

        animation.StopAnimation();
        host.Advance(2);
        Assert.Equal("A", Shown);
        Assert.False(animation.IsAnimating);
    }

    [Fact]
    public void A_counter_left_past_the_end_by_a_shorter_list_wraps_to_the_start()
    {
        animation.StartAnimation();
        host.Advance(1.1); // "C" shown, counter wrapped to 0
        animation.StopAnimation();
        animation.texts = texts.Take(2).ToList();
        // Shown still looks at the test's own list of three, while the animation now knows just
        // two, so "C" is hidden by hand.
        texts[2].SetActive(false);

        animation.StartAnimation();

        Assert.Equal("A", Shown);
    }

    [Fact]
    public void Without_texts_the_cycling_ends_at_once()
    {
        animation.texts = [];

        animation.StartAnimation();

        Assert.False(animation.IsAnimating);
    }
}

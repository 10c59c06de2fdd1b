/*
 * Checks how long a subscription made through a behaviour lasts. Tests subscribe with the nested
 * Listener, raise the two GameEvent fields by hand, and compare what was heard and how many
 * listeners remain. Listen follows the behaviour's lifetime, whereas ListenWhileEnabled also
 * follows its enabled and active state. Deferred destruction takes effect in host.Step, so tests
 * that use Destroy step once before expecting silence.
 */
namespace Trevallo.Engine.Tests.Core;

[Collection("Host")]
public sealed class ListenTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameEvent raised = new();
    private readonly GameEvent<int> counted = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_listener_ends_with_its_behaviour_and_hears_nothing_after_it_is_destroyed()
    {
        var o = new SceneObject("o");
        var heard = new List<string>();
        var listener = o.AddBehaviour(new Listener());
        listener.Hear(raised, () => heard.Add("plain"));
        listener.Hear(counted, n => heard.Add("count " + n));

        raised.Invoke();
        counted.Invoke(1);
        SceneObject.Destroy(o);
        // Destruction waits for the end of the frame; until then the listener still hears.
        raised.Invoke();
        host.Step();
        raised.Invoke();
        counted.Invoke(2);

        Assert.Equal(["plain", "count 1", "plain"], heard);
        // Zero counts show that the subscriptions were removed from the events, not just muted.
        Assert.Equal((0, 0), (raised.ListenerCount, counted.ListenerCount));
    }

    [Fact]
    public void A_listener_keeps_listening_while_its_behaviour_is_disabled_or_its_object_inactive()
    {
        var o = new SceneObject("o");
        var heard = 0;
        var listener = o.AddBehaviour(new Listener());
        listener.Hear(raised, () => heard++);

        // One raise comes with the behaviour disabled and one with its object inactive too; both
        // must be heard, giving 2.
        listener.Enabled = false;
        raised.Invoke();
        o.SetActive(false);
        raised.Invoke();

        Assert.Equal(2, heard);
    }

    [Fact]
    public void A_behaviour_destroyed_during_a_raise_is_not_called_by_that_raise_and_its_listeners_are_gone()
    {
        SceneLoader.RegisterBuilder("Elsewhere", -1, scene => scene.CreateRoot("elsewhere"));
        var heard = new List<string>();
        var first = new SceneObject("first").AddBehaviour(new Listener());
        var second = new SceneObject("second").AddBehaviour(new Listener());
        // The first listener leaves the scene, which destroys both behaviours at once, in the middle of the raise.
        first.Hear(raised, () =>
        {
            heard.Add("first");
            // LoadScene works at once, so the second behaviour is gone before the raise reaches
            // it. The raise must skip it although it was subscribed when the raise began.
            SceneLoader.LoadScene("Elsewhere");
        });
        second.Hear(raised, () => heard.Add("second"));

        raised.Invoke();

        Assert.True(second.IsDestroyed);
        Assert.Equal(["first"], heard);
        Assert.Equal(0, raised.ListenerCount);
    }

    [Fact]
    public void A_listener_while_enabled_pauses_while_its_behaviour_is_disabled_and_ends_with_it()
    {
        var o = new SceneObject("o");
        var heard = 0;
        var listener = o.AddBehaviour(new Listener());
        listener.HearWhileEnabled(raised, () => heard++);

        raised.Invoke();
        listener.Enabled = false;
        raised.Invoke();
        o.SetActive(false);
        // Enabled alone is not enough while the object is inactive, so the next raise goes unheard
        // and the count stays at 1.
        listener.Enabled = true;
        raised.Invoke();
        // Enabled again on an active object: listening again, once.
        o.SetActive(true);
        raised.Invoke();
        Assert.Equal(2, heard);
        // A count of 1 shows that pausing and resuming did not leave a duplicate subscription
        // behind.
        Assert.Equal(1, raised.ListenerCount);

        SceneObject.Destroy(o);
        host.Step();
        raised.Invoke();
        Assert.Equal(2, heard);
        Assert.Equal(0, raised.ListenerCount);
    }

    [Fact]
    public void A_destroyed_behaviour_cannot_start_listening()
    {
        var o = new SceneObject("o");
        var listener = o.AddBehaviour(new Listener());
        SceneObject.Destroy(o);
        host.Step();

        // Refusing with an exception keeps a dead behaviour from adding a listener that no later
        // destruction would remove.
        var refused = Assert.Throws<InvalidOperationException>(() => listener.Hear(raised, () => { }));
        Assert.Contains("destroyed", refused.Message, StringComparison.Ordinal);
        Assert.Equal(0, raised.ListenerCount);
    }

    /// <summary>
    /// Gives the tests a public way to the listening methods inherited from Behaviour.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public void Hear(GameEvent e, Action listener) => Listen(e, listener);

        public void Hear<T>(GameEvent<T> e, Action<T> listener) => Listen(e, listener);

        public void HearWhileEnabled(GameEvent e, Action listener) => ListenWhileEnabled(e, listener);
    }
}

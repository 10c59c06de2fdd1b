/*
 * Pins how GameEvent treats its listener list when listeners change it during a raise, and how
 * duplicate registrations are removed. Each test builds its own event, lets the listeners append
 * strings to a local list and compares that list, so both who ran and in which order are checked.
 */
namespace Trevallo.Engine.Tests.Events;

public sealed class GameEventTests
{
    [Fact]
    public void A_raise_walks_the_listeners_present_when_it_began()
    {
        var evt = new GameEvent<int>();
        var calls = new List<string>();
        // Declared before it is assigned so that the lambda can capture the variable and remove
        // itself through the same delegate.
        Action<int>? self = null;
        self = v =>
        {
            calls.Add($"once {v}");
            evt.RemoveListener(self!);
        };
        evt.AddListener(self);
        evt.AddListener(v =>
        {
            calls.Add($"adder {v}");
            if (v == 1)
                evt.AddListener(w => calls.Add($"late {w}"));
        });
        evt.AddListener(v => calls.Add($"last {v}"));

        evt.Invoke(1);
        Assert.Equal(["once 1", "adder 1", "last 1"], calls);
        calls.Clear();
        // The first raise removed the self-removing listener and appended one late listener; v is
        // now 2, so no second late one is added.
        evt.Invoke(2);
        Assert.Equal(["adder 2", "last 2", "late 2"], calls);
    }

    [Fact]
    public void A_listener_removing_a_later_one_does_not_stop_it_in_the_current_raise()
    {
        var evt = new GameEvent();
        var calls = new List<string>();
        Action second = () => calls.Add("second");
        evt.AddListener(() =>
        {
            calls.Add("first");
            evt.RemoveListener(second);
        });
        evt.AddListener(second);
        evt.Invoke();
        // Only the first listener is left, and its repeated removal of an absent one must pass
        // quietly.
        evt.Invoke();
        Assert.Equal(["first", "second", "first"], calls);
    }

    [Fact]
    public void Removing_takes_off_one_registration_and_the_argument_forms_pass_their_values()
    {
        var evt = new GameEvent<int, string, bool>();
        var calls = new List<string>();
        Action<int, string, bool> listener = (a, b, c) => calls.Add($"{a} {b} {c}");
        evt.AddListener(listener);
        evt.AddListener(listener);
        evt.RemoveListener(listener);
        evt.Invoke(7, "x", true);
        Assert.Equal(["7 x True"], calls);
        evt.RemoveAllListeners();
        evt.Invoke(8, "y", false);
        Assert.Single(calls);
        Assert.Equal(0, evt.ListenerCount);
    }
}

namespace Trevallo.Tests.Util;

public sealed class EventExtensionTests
{
    [Fact]
    public void A_one_shot_listener_added_twice_is_called_twice_on_the_next_raise_and_never_again()
    {
        var evt = new GameEvent<int>();
        var calls = new List<int>();
        evt.AddSingleCallListener(calls.Add);
        evt.AddSingleCallListener(calls.Add);
        evt.Invoke(1);
        evt.Invoke(2);
        Assert.Equal([1, 1], calls);
        Assert.Equal(0, evt.ListenerCount);
    }

    [Fact]
    public void Every_arity_passes_its_arguments_once_and_the_returned_wrapper_cancels_it()
    {
        var calls = new List<string>();
        var none = new GameEvent();
        var two = new GameEvent<int, string>();
        var three = new GameEvent<int, string, bool>();
        none.AddSingleCallListener(() => calls.Add("none"));
        two.AddSingleCallListener((a, b) => calls.Add($"{a}{b}"));
        three.AddSingleCallListener((a, b, c) => calls.Add($"{a}{b}{c}"));
        var cancelled = none.AddSingleCallListener(() => calls.Add("cancelled"));
        none.RemoveListener(cancelled);

        for (var i = 0; i < 2; i++)
        {
            none.Invoke();
            two.Invoke(2, "x");
            three.Invoke(3, "y", true);
        }
        Assert.Equal(["none", "2x", "3yTrue"], calls);
    }

    [Fact]
    public void A_one_shot_listener_that_throws_is_still_removed()
    {
        var evt = new GameEvent();
        var calls = 0;
        evt.AddSingleCallListener(() =>
        {
            calls++;
            throw new InvalidOperationException("listener fault");
        });
        Assert.Throws<InvalidOperationException>(evt.Invoke);
        evt.Invoke();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_one_shot_listener_added_during_a_raise_waits_for_the_next_one()
    {
        var evt = new GameEvent();
        var calls = new List<string>();
        evt.AddSingleCallListener(() =>
        {
            calls.Add("first");
            evt.AddSingleCallListener(() => calls.Add("second"));
        });
        evt.Invoke();
        Assert.Equal(["first"], calls);
        evt.Invoke();
        evt.Invoke();
        Assert.Equal(["first", "second"], calls);
    }
}

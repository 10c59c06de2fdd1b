/*
 * Runs the money counter on a headless host and reads the text it shows. The Counter helper builds
 * a canvas with a text and a counter on it, and the tests then change the balance through
 * GlobalsAccessor, whose events drive the counter. Host.Advance moves the count along, so the
 * assertions depend on how much time has been advanced. Two tests build the scene themselves
 * because they need another tutorial or a counter with ticking disabled.
 */
namespace Trevallo.Tests;

[Collection("Host")]
public sealed class MoneyTextUITests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it. The balance is added before the
    /// counter exists, so after the single Step the text already shows it and no count is running.
    /// </summary>
    private static (HeadlessHost Host, MoneyTextUI Counter) Counter(double balance)
    {
        var host = new HeadlessHost();
        GlobalsAccessor.AddMoneyWithEvent(balance, ChipsEarnedType.Install);
        var root = SceneLoader.ActiveScene.CreateRoot("Canvas");
        root.AddBehaviour<Canvas>();
        var o = new SceneObject("Balance", root);
        var text = o.AddBehaviour<Text>();
        var counter = o.AddBehaviour(new MoneyTextUI { text = text, Tutorial = new FakeTutorial() });
        host.Step();
        return (host, counter);
    }

    [Fact]
    public void Counts_over_one_second_with_ease_out_and_ends_exactly_on_the_new_balance()
    {
        var (host, counter) = Counter(1_000);
        using var _ = host;
        Assert.Equal("$1,000", counter.text.Value);
        GlobalsAccessor.AddMoneyWithEvent(1_000, ChipsEarnedType.Gameplay);
        host.Advance(0.25);
        // Undoes the display format so the value can be compared as a number: "$1,500" loses its
        // dollar sign and parses as 1500.
        var quarter = double.Parse(counter.text.Value.TrimStart('$'), System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        // Ease out: more than a quarter of the way after a quarter of the time, never past the end.
        Assert.InRange(quarter, 1_300, 1_999);
        // Now 0.75 s into the one-second count, so it must still run; the next 0.3 s brings it to
        // 1.05 s, just past the end.
        host.Advance(0.5);
        Assert.True(counter.IsCounting);
        host.Advance(0.3);
        Assert.False(counter.IsCounting);
        Assert.Equal("$2,000", counter.text.Value);
        Assert.Equal(2_000, counter.displayedValue);
    }

    [Fact]
    public void A_change_during_a_count_restarts_from_the_value_the_count_was_heading_for()
    {
        var (host, counter) = Counter(1_000);
        using var _ = host;
        GlobalsAccessor.AddMoneyWithEvent(9_000, ChipsEarnedType.Gameplay);
        host.Advance(0.2);
        GlobalsAccessor.RemoveMoneyWithEvent(5_000, ChipsSpentType.Gameplay);
        // The new count starts at 10,000 (where the first was heading) and falls to 5,000.
        host.Step();
        var shown = double.Parse(counter.text.Value.TrimStart('$'), System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 9_000, 10_000);
        host.Advance(1.1);
        Assert.Equal("$5,000", counter.text.Value);
    }

    [Fact]
    public void A_hidden_counter_jumps_straight_to_the_new_value()
    {
        var (host, counter) = Counter(1_000);
        using var _ = host;
        counter.SceneObject.SetActive(false);
        GlobalsAccessor.AddMoneyWithEvent(500, ChipsEarnedType.Gameplay);
        // No Step or Advance comes between the change and this check, so the hidden counter has to
        // set its text within the money event itself.
        Assert.Equal("$1,500", counter.text.Value);
        Assert.Equal(1_500, counter.displayedValue);
    }

    [Fact]
    public void The_practice_balance_shows_during_the_tutorial_and_the_real_one_after_it()
    {
        using var host = new HeadlessHost();
        GlobalsAccessor.AddMoneyWithEvent(20_000, ChipsEarnedType.Install);
        var tutorial = new PracticeTutorial();
        var root = SceneLoader.ActiveScene.CreateRoot("Canvas");
        root.AddBehaviour<Canvas>();
        var o = new SceneObject("Balance", root);
        var counter = o.AddBehaviour(new MoneyTextUI { text = o.AddBehaviour<Text>(), Tutorial = tutorial });
        host.Step();
        Assert.Equal("$100", counter.text.Value);
        // The setter raises OnMoneyChanged, which starts a count from 100 to 150; 1.1 s is enough
        // to finish it.
        tutorial.TutorialBalance = 150;
        host.Advance(1.1);
        Assert.Equal("$150", counter.text.Value);
        tutorial.TutorialIsActive = false;
        tutorial.OnTutorialFinished.Invoke();
        // Checked without advancing the host: the end of the tutorial switches to the real balance
        // at once, with no count.
        Assert.Equal("$20,000", counter.text.Value);
    }

    [Fact]
    public void With_ticking_disabled_the_counter_does_not_follow_the_balance()
    {
        using var host = new HeadlessHost();
        GlobalsAccessor.AddMoneyWithEvent(1_000, ChipsEarnedType.Install);
        var root = SceneLoader.ActiveScene.CreateRoot("Canvas");
        root.AddBehaviour<Canvas>();
        var o = new SceneObject("Balance", root);
        var text = o.AddBehaviour<Text>();
        text.Value = "saved game";
        o.AddBehaviour(new MoneyTextUI { text = text, disableTicking = true, Tutorial = new FakeTutorial() });
        host.Step();
        GlobalsAccessor.AddMoneyWithEvent(1_000, ChipsEarnedType.Gameplay);
        Assert.Equal("saved game", text.Value);
    }
}

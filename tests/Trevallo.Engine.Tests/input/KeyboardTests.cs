/*
 * Checks which frames see a key press and how modifiers are matched. KeyWatcher queries the
 * keyboard in its Update and stores the frame numbers in two lists, one for D alone and one for D
 * with Control and Shift, which the tests read after the host has stepped.
 */
namespace Trevallo.Engine.Tests.Input;

[Collection("Host")]
public sealed class KeyboardTests
{
    private sealed class KeyWatcher : Behaviour
    {
        public readonly List<int> SeenAtFrames = [];
        public readonly List<int> SeenWithControlShift = [];

        protected override void Update()
        {
            if (Keyboard.WasPressed(Key.D))
                SeenAtFrames.Add(Time.FrameCount);
            if (Keyboard.WasPressed(Key.D, KeyModifiers.Control | KeyModifiers.Shift))
                SeenWithControlShift.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void A_press_is_seen_by_every_behaviour_in_exactly_one_frame()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("first").AddBehaviour<KeyWatcher>();
        var second = new SceneObject("second").AddBehaviour<KeyWatcher>();
        host.StepFrames(2);

        host.PressKey(Key.D);
        // PressKey has already run the frame that sees the press, so this is its number; the three
        // frames after it must add nothing.
        var frame = Time.FrameCount;
        host.StepFrames(3);

        Assert.Equal([frame], first.SeenAtFrames);
        Assert.Equal([frame], second.SeenAtFrames);
    }

    [Theory]
    [InlineData(KeyModifiers.Control | KeyModifiers.Shift, true)]
    [InlineData(KeyModifiers.Control, false)]
    [InlineData(KeyModifiers.Control | KeyModifiers.Shift | KeyModifiers.Alt, false)]
    [InlineData(KeyModifiers.None, false)]
    public void Modifiers_must_match_exactly_when_asked_for(KeyModifiers held, bool seen)
    {
        using var host = new HeadlessHost();
        var watcher = new SceneObject("watcher").AddBehaviour<KeyWatcher>();
        host.Step();

        host.PressKey(Key.D, held);

        // The query without modifiers sees D whatever else is held, while the other rejects a
        // missing modifier and an extra Alt alike.
        Assert.Single(watcher.SeenAtFrames);
        Assert.Equal(seen, watcher.SeenWithControlShift.Count == 1);
    }
}

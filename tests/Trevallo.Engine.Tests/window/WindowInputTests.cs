using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trevallo.Engine.Tests.Ui;

namespace Trevallo.Engine.Tests.Window;

/// <summary>
/// The window's input driven by real window-system events (XTest through xdotool): everything
/// xdotool sends arrives while the game is between two frames, so a press and its release reach
/// the window library in the same poll.
/// </summary>
[Collection("Host")]
public sealed class WindowInputTests
{
    [XdotoolTheory]
    [InlineData("click 1", 1)]
    [InlineData("click --repeat 3 --delay 1 1", 3)]
    public void Clicks_whose_press_and_release_fall_between_two_frames_each_count_once(string command, int expected)
    {
        using var headless = new HeadlessHost();
        using var window = Open();
        var canvas = UiBuilder.Canvas();
        var (buttonObject, button) = UiBuilder.Button(canvas, "button", new Vector2(400, 300), new Vector2(400, 200));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frames(window, 3);

        var target = ScreenPoint(buttonObject.Transform.ScreenCenter);
        Xdotool($"mousemove {target.X} {target.Y} {command}");
        Frames(window, 5);

        Assert.Equal(expected, clicks);
    }

    [XdotoolFact]
    public void A_quick_chord_is_seen_once_with_its_modifiers()
    {
        using var headless = new HeadlessHost();
        using var window = Open();
        var canvas = UiBuilder.Canvas();
        var probe = canvas.AddBehaviour<ChordProbe>();
        Frames(window, 3);

        // Keys go to the window under the pointer when no window manager gives focus.
        var inside = ScreenPoint(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Xdotool($"mousemove {inside.X} {inside.Y} key --delay 1 ctrl+shift+d");
        Frames(window, 5);

        Assert.Equal(1, probe.Chords);
    }

    [DisplayFact]
    public void A_still_window_draws_no_frame_until_its_picture_changes_or_the_window_asks()
    {
        using var headless = new HeadlessHost();
        using var window = Open();
        var canvas = UiBuilder.Canvas();
        var box = UiBuilder.Box(canvas, "box", new Vector2(100, 100), new Vector2(300, 200));
        Frames(window, 3);

        var drawn = window.FramesDrawn;
        Frames(window, 30);
        Assert.Equal(drawn, window.FramesDrawn);

        box.GetBehaviour<Image>()!.Color = new Color(1f, 0f, 0f);
        Frames(window, 10);
        Assert.Equal(drawn + 1, window.FramesDrawn);

        // An expose, a resize or a focus change: the window's content must be drawn again.
        WindowEvents.RedrawRequested = true;
        Frames(window, 10);
        Assert.Equal(drawn + 2, window.FramesDrawn);
    }

    private static WindowHost Open()
    {
        var window = WindowHost.TryOpen(new WindowHostOptions { EnableAudio = false }, out var failure);
        Assert.True(window is not null, failure);
        Assert.True(window.SeesEveryEvent, "the window library's callbacks are hooked");
        return window;
    }

    private static void Frames(WindowHost window, int count)
    {
        for (var i = 0; i < count; i++)
            window.RunFrame();
    }

    private static (int X, int Y) ScreenPoint(Vector2 inWindow)
    {
        var origin = Raylib.GetWindowPosition();
        return ((int)(origin.X + inWindow.X), (int)(origin.Y + inWindow.Y));
    }

    private static void Xdotool(string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardError = true })!;
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {arguments}: {process.StandardError.ReadToEnd()}");
    }

    private sealed class ChordProbe : Behaviour
    {
        public int Chords { get; private set; }

        protected override void Update()
        {
            if (Keyboard.WasPressed(Key.D, KeyModifiers.Control | KeyModifiers.Shift))
                Chords++;
        }
    }
}

/// <summary>A window test that drives the window system through xdotool: skipped, saying why, without a display or xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute() => Skip = XdotoolTheoryAttribute.Missing();
}

/// <inheritdoc cref="XdotoolFactAttribute"/>
public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute() => Skip = Missing();

    internal static string? Missing()
    {
        if (new DisplayFactAttribute().Skip is { } noDisplay)
            return noDisplay;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, "xdotool")))
                return null;
        }
        return "xdotool is not installed (scripts/test installs it): the window input tests drive real window events through it.";
    }
}

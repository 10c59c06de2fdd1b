using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Image = Trevallo.Engine.Ui.Image;
using Color = Trevallo.Engine.Ui.Color;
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
    /// <remarks>
    /// The window runs in a child process: a second window opened in one process has been seen to
    /// crash now and then in the graphics driver's set-up (Mesa's llvmpipe under Xvfb, a stale GL
    /// entry point in InitWindow), which the game, with its one window, never does.
    /// </remarks>
    [XdotoolFact]
    public void Taps_and_a_chord_between_two_frames_each_count_once_and_a_still_window_draws_nothing()
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } hostPath ? hostPath : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "exec", typeof(WindowInputProbe).Assembly.Location, WindowInputProbe.Verb })
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        var error = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(60_000), "the probe finished");

        Assert.True(output.Contains("callbacks: hooked", StringComparison.Ordinal), $"the window library's callbacks are hooked: {output} {error.Result}");
        Assert.Contains("after one click: 1", output, StringComparison.Ordinal);
        Assert.Contains("after three more: 4", output, StringComparison.Ordinal);
        Assert.Contains("chords: 1", output, StringComparison.Ordinal);
        // A still window draws nothing until its picture changes or the window asks for it.
        Assert.Contains("still: 0 drawn, after a change: 1, after a redraw request: 1", output, StringComparison.Ordinal);
        Assert.Contains("after a driver tap: 5", output, StringComparison.Ordinal);
        Assert.Matches(@"wait: \(\) => clicks > 100 did not hold within 3 frames \(waited at WindowInputTests\.cs:\d+\)\.", output);
        var pixel = output.Split('\n').Single(l => l.StartsWith("button pixel: ", StringComparison.Ordinal))["button pixel: ".Length..].Split(" ").Select(t => int.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.True(pixel[0] > 200 && pixel[1] < 60 && pixel[2] < 60, $"the button turned red on screen: {string.Join(", ", pixel)}");
    }
}

/// <summary>The child process of the window input test: one window, XTest input between frames, the counts on its output.</summary>
internal static class WindowInputProbe
{
    public const string Verb = "--window-input-probe";

    public static int Run(TextWriter output)
    {
        using var headless = new HeadlessHost();
        using var window = WindowHost.TryOpen(new WindowHostOptions { EnableAudio = false }, out var failure);
        if (window is null)
        {
            output.WriteLine($"no window: {failure}");
            return 1;
        }
        output.WriteLine(window.SeesEveryEvent ? "callbacks: hooked" : "callbacks: polled");
        var driver = new WindowDriver(window);
        var canvas = UiBuilder.Canvas();
        var (buttonObject, button) = UiBuilder.Button(canvas, "button", new Vector2(400, 300), new Vector2(400, 200));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var probe = canvas.AddBehaviour<ChordProbe>();
        driver.Step(3);
        var target = ScreenPoint(buttonObject.Transform.ScreenCenter);

        // Each xdotool run sends its press and release while the game waits between two frames.
        Xdotool($"mousemove {target.X} {target.Y} click 1");
        driver.Step(5);
        output.WriteLine($"after one click: {clicks}");

        Xdotool("click --repeat 3 --delay 1 1");
        driver.Step(5);
        output.WriteLine($"after three more: {clicks}");

        // Keys go to the window under the pointer when no window manager gives focus.
        Xdotool("key --delay 1 ctrl+shift+d");
        driver.Step(5);
        output.WriteLine($"chords: {probe.Chords}");

        var drawn = window.FramesDrawn;
        driver.Step(30);
        var still = window.FramesDrawn - drawn;
        button.SceneObject.GetBehaviour<Image>()!.Color = new Color(1f, 0f, 0f);
        driver.Step(10);
        var changed = window.FramesDrawn - drawn - still;
        // An expose, a resize or a focus change.
        WindowEvents.RedrawRequested = true;
        driver.Step(10);
        var asked = window.FramesDrawn - drawn - still - changed;
        output.WriteLine($"still: {still} drawn, after a change: {changed}, after a redraw request: {asked}");

        // The change drawn is the one made: the button's middle is red in the window's picture.
        using var pictures = TestPictures.For("window-input");
        var shot = Raylib.LoadImage(driver.Save(pictures.PathOf("after-change.png")));
        var centre = buttonObject.Transform.ScreenCenter;
        var pixel = Raylib.GetImageColor(shot, (int)centre.X, (int)centre.Y);
        Raylib.UnloadImage(shot);
        output.WriteLine($"button pixel: {pixel.R} {pixel.G} {pixel.B}");

        // The driver's own tap goes through the same pointer input; its wait names what it waited for.
        driver.Tap(buttonObject);
        output.WriteLine($"after a driver tap: {clicks}");
        try
        {
            driver.RunUntil(() => clicks > 100, 3);
            output.WriteLine("wait: held");
        }
        catch (TimeoutException e)
        {
            output.WriteLine("wait: " + e.Message);
        }
        output.Flush();
        return 0;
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
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {arguments}: {process.StandardError.ReadToEnd()}");
    }

    internal sealed class ChordProbe : Behaviour
    {
        public int Chords { get; private set; }

        protected override void Update()
        {
            if (Keyboard.WasPressed(Key.D, KeyModifiers.Control | KeyModifiers.Shift))
                Chords++;
        }
    }
}

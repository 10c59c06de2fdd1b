using System.Globalization;
using System.Runtime.CompilerServices;
using Trevallo.Engine.Core;
using Trevallo.Engine.Input;
using Trevallo.Engine.Ui;

namespace Trevallo.Engine.Host;

/// <summary>
/// Drives a <see cref="WindowHost"/> frame by frame for the window tests and the review pictures:
/// steps counted frames, waits for a condition for at most a number of frames and, when it does
/// not come, fails naming the condition and the line that waited; taps go through the pointer
/// input the game reads, aimed at the object's centre the way the headless host aims.
/// </summary>
public sealed class WindowDriver
{
    /// <summary>Thirty seconds of frames at 60 per second: far more than any wait at the table.</summary>
    public const int DefaultMaxFrames = 1800;

    public WindowDriver(WindowHost window)
    {
        ArgumentNullException.ThrowIfNull(window);
        Window = window;
    }

    public WindowHost Window { get; }

    /// <summary>Frames run through this driver.</summary>
    public long Frames { get; private set; }

    /// <summary>Runs the given number of frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Window.RunFrame();
            Frames++;
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame, so a
    /// condition already true runs none); returns the frames run. Throws a
    /// <see cref="TimeoutException"/> naming the condition and the caller's file and line when it
    /// still does not hold after <paramref name="maxFrames"/>.
    /// </summary>
    public int RunUntil(
        Func<bool> condition,
        int maxFrames = DefaultMaxFrames,
        [CallerArgumentExpression(nameof(condition))] string conditionText = "",
        [CallerFilePath] string file = "",
        [CallerLineNumber] int line = 0)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
                return frame;
            Step();
        }
        if (condition())
            return maxFrames;
        throw new TimeoutException(string.Create(CultureInfo.InvariantCulture,
            $"{conditionText} did not hold within {maxFrames} frames (waited at {Path.GetFileName(file)}:{line})."));
    }

    /// <summary>Presses and releases on the object's centre, one frame apart, as a mouse click does.</summary>
    public void Tap(SceneObject target)
    {
        PointerAim.WaitUntilShown(target, () => Step());
        var at = PointerAim.At(target, nameof(Tap));
        UiInput.QueuePointer(PointerEventKind.Down, at);
        Step();
        UiInput.QueuePointer(PointerEventKind.Up, at);
        Step();
    }

    /// <summary>True when a tap on the object would reach it now (shown, on top, hit-testable).</summary>
    public static bool CanTap(SceneObject target)
    {
        try
        {
            PointerAim.At(target, nameof(Tap));
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Presses on the object's centre and keeps the pointer down; returns where, for <see cref="Release"/>.</summary>
    public System.Numerics.Vector2 Press(SceneObject target)
    {
        PointerAim.WaitUntilShown(target, () => Step());
        var at = PointerAim.At(target, nameof(Press));
        UiInput.QueuePointer(PointerEventKind.Down, at);
        Step();
        return at;
    }

    /// <summary>Lets go of a press made with <see cref="Press"/>.</summary>
    public void Release(System.Numerics.Vector2 at)
    {
        UiInput.QueuePointer(PointerEventKind.Up, at);
        Step();
    }

    /// <summary>Presses and releases the back key (Escape).</summary>
    public void PressBack()
    {
        Window.QueueBackKey();
        Step(2);
    }

    /// <summary>Presses a key (with modifiers held) and runs the frame that sees it.</summary>
    public void PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Keyboard.Queue(key, modifiers);
        Step();
    }

    /// <summary>Saves the window's picture as a PNG at a full path; throws, saying where, when it cannot be written.</summary>
    public string Save(string path)
    {
        if (!Window.SaveScreenshot(path))
            throw new IOException($"The window's picture could not be saved to {path}.");
        return path;
    }
}

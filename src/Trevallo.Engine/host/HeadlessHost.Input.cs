using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Input;
using Trevallo.Engine.Ui;

namespace Trevallo.Engine.Host;

/// <summary>
/// Simulated pointer input. Every gesture aims at the object's centre on screen and first checks
/// that the pointer would really reach it there, so a passing tap also proves the control is shown,
/// on top and hit-testable.
/// </summary>
public sealed partial class HeadlessHost
{
    /// <summary>Presses and releases on the object's centre (release one frame later).</summary>
    public void Tap(SceneObject target)
    {
        var at = AimAt(target, nameof(Tap));
        UiInput.QueuePointer(PointerEventKind.Down, at);
        Step();
        UiInput.QueuePointer(PointerEventKind.Up, at);
        Step();
    }

    /// <summary>Presses on the object's centre, holds for the given seconds of real time, then releases.</summary>
    public void PressAndHold(SceneObject target, double seconds)
    {
        var at = AimAt(target, nameof(PressAndHold));
        UiInput.QueuePointer(PointerEventKind.Down, at);
        Step();
        Advance(seconds);
        UiInput.QueuePointer(PointerEventKind.Up, at);
        Step();
    }

    /// <summary>
    /// Presses on the object's centre and moves the pointer by <paramref name="delta"/> (canvas units of
    /// the object's canvas, y up) in equal steps over the given number of frames, then releases.
    /// </summary>
    public void Drag(SceneObject target, Vector2 delta, int frames)
    {
        var start = AimAt(target, nameof(Drag));
        frames = Math.Max(1, frames);
        var scale = target.Transform.Canvas?.ScaleFactor ?? 1f;
        var screenDelta = new Vector2(delta.X, -delta.Y) * scale;
        UiInput.QueuePointer(PointerEventKind.Down, start);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            UiInput.QueuePointer(PointerEventKind.Move, start + screenDelta * i / frames);
            Step();
        }
        UiInput.QueuePointer(PointerEventKind.Up, start + screenDelta);
        Step();
    }

    /// <summary>Presses and releases the back key (Escape).</summary>
    public void PressBack()
    {
        UiInput.SetBackKey(true);
        Step();
        UiInput.SetBackKey(false);
        Step();
    }

    /// <summary>
    /// The screen point a gesture on the object aims at, once the picture shows what is there (a
    /// frame or two after it appeared); fails, saying why, when the pointer cannot reach the object there.
    /// </summary>
    public Vector2 AimAt(SceneObject target, string gesture = "Tap")
    {
        PointerAim.WaitUntilShown(target, Step);
        return PointerAim.At(target, gesture);
    }

    /// <summary>Presses a key (with modifiers held) and runs the frame that sees it.</summary>
    public void PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Keyboard.Queue(key, modifiers);
        Step();
    }
}

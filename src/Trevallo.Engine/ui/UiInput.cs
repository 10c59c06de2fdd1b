using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;

namespace Trevallo.Engine.Ui;

/// <summary>
/// Pointer and back-key input for the user interface, dispatched in the input phase of each frame.
/// The hosts feed it events (<see cref="QueuePointer"/>, <see cref="SetBackKey"/>); a press goes to
/// the nearest <see cref="IPointerHandler"/> above the graphic hit, a drag to the nearest
/// <see cref="IDragHandler"/>. Escape is the device's back key. A press counts for what was on
/// screen when it was made (<see cref="UiRaycast"/>): a pop-up not drawn yet neither takes it nor,
/// at the release, keeps it from being a click.
/// </summary>
public static class UiInput
{
    /// <summary>Screen pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private const int QueueCapacity = 64;

    private static readonly (PointerEventKind Kind, Vector2 Position)[] queue = new (PointerEventKind, Vector2)[QueueCapacity];
    private static readonly PointerEventData pointer = new();
    private static int queued;
    private static bool backKey;
    private static bool backKeyWasDown;
    private static bool pointerDown;
    private static IPointerHandler? pressHandler;
    private static IDragHandler? dragHandler;
    private static bool eligibleForClick;
    private static int pressFrame;
    private static Vector2 lastPosition;

    static UiInput() => StaticState.Register(Reset);

    /// <summary>Raised in the input phase of the frame in which the back key went down.</summary>
    public static GameEvent BackPressed { get; } = new();

    /// <summary>True during the frame in which the back key went down.</summary>
    public static bool BackKeyDown { get; private set; }

    /// <summary>True while the back key is held.</summary>
    public static bool BackKeyHeld => backKey;

    public static bool PointerIsDown => pointerDown;

    public static Vector2 PointerPosition => lastPosition;

    /// <summary>The dispatch the hosts hand the frame loop.</summary>
    public static IInputPhase Phase { get; } = new Dispatcher();

    private sealed class Dispatcher : IInputPhase
    {
        public void Dispatch() => Process();
    }

    /// <summary>Adds a pointer event (screen pixels, y down) to be dispatched in the next input phase.</summary>
    public static void QueuePointer(PointerEventKind kind, Vector2 position)
    {
        if (queued == QueueCapacity)
        {
            // Keep the newest movement; presses and releases are never dropped.
            if (kind == PointerEventKind.Move)
                return;
            Array.Copy(queue, 1, queue, 0, QueueCapacity - 1);
            queued--;
        }
        queue[queued++] = (kind, position);
    }

    /// <summary>The back key's state as the host read it this frame.</summary>
    public static void SetBackKey(bool down)
    {
        backKey = down;
    }

    private static void Process()
    {
        BackKeyDown = backKey && !backKeyWasDown;
        backKeyWasDown = backKey;
        if (BackKeyDown)
        {
            try
            {
                BackPressed.Invoke();
            }
            catch (Exception ex)
            {
                EngineErrors.Report(ex, "a back-key listener");
            }
        }

        for (var i = 0; i < queued; i++)
        {
            var (kind, position) = queue[i];
            try
            {
                switch (kind)
                {
                    case PointerEventKind.Down:
                        Down(position);
                        break;
                    case PointerEventKind.Move:
                        Move(position);
                        break;
                    case PointerEventKind.Up:
                        Up(position);
                        break;
                }
            }
            catch (Exception ex)
            {
                // A failing handler loses its own event, not the ones after it.
                EngineErrors.Report(ex, $"a pointer {kind} handler");
            }
        }
        queued = 0;
    }

    private static void Down(Vector2 position)
    {
        if (pointerDown)
            Up(position);
        pointerDown = true;
        lastPosition = position;
        pointer.Position = position;
        pointer.PressPosition = position;
        pointer.Delta = Vector2.Zero;
        pointer.IsDragging = false;
        pressFrame = Time.FrameCount;
        var hit = UiRaycast.HitTest(position);
        pointer.PressedGraphic = hit;
        var target = hit?.SceneObject;
        pressHandler = UiRaycast.FindHandler<IPointerHandler>(target);
        dragHandler = UiRaycast.FindHandler<IDragHandler>(target);
        eligibleForClick = pressHandler is not null;
        pressHandler?.OnPointerDown(pointer);
    }

    private static void Move(Vector2 position)
    {
        if (!pointerDown)
        {
            lastPosition = position;
            return;
        }
        pointer.Delta = position - lastPosition;
        pointer.Position = position;
        lastPosition = position;
        if (!pointer.IsDragging && dragHandler is not null
            && Vector2.Distance(position, pointer.PressPosition) >= DragThreshold)
        {
            pointer.IsDragging = true;
            if (!ReferenceEquals(pressHandler, dragHandler))
            {
                // The press turns into a drag: the pressed control lets go without a click.
                pressHandler?.OnPointerUp(pointer);
                pressHandler = null;
                eligibleForClick = false;
            }
            // The movement up to the threshold belongs to the drag.
            pointer.Delta = position - pointer.PressPosition;
            dragHandler.OnBeginDrag(pointer);
        }
        if (pointer.IsDragging)
            dragHandler?.OnDrag(pointer);
    }

    private static void Up(Vector2 position)
    {
        if (!pointerDown)
            return;
        if (position != lastPosition)
            Move(position);
        pointerDown = false;
        pointer.Position = position;
        pointer.Delta = Vector2.Zero;
        var press = pressHandler;
        var drag = pointer.IsDragging ? dragHandler : null;
        pressHandler = null;
        dragHandler = null;
        press?.OnPointerUp(pointer);
        if (press is not null && eligibleForClick)
        {
            var over = UiRaycast.HitTest(position, shownBefore: Time.FrameCount - 1, notShownAtPress: pressFrame - 1);
            var releasedOver = UiRaycast.FindHandler<IPointerHandler>(over?.SceneObject);
            if (ReferenceEquals(releasedOver, press))
                press.OnPointerClick(pointer);
        }
        if (drag is not null)
        {
            drag.OnEndDrag(pointer);
            pointer.IsDragging = false;
        }
        eligibleForClick = false;
    }

    private static void Reset()
    {
        queued = 0;
        backKey = false;
        backKeyWasDown = false;
        BackKeyDown = false;
        pointerDown = false;
        pressHandler = null;
        dragHandler = null;
        eligibleForClick = false;
        pressFrame = 0;
        lastPosition = Vector2.Zero;
        BackPressed.RemoveAllListeners();
    }
}

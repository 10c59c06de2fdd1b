using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;

namespace Trevallo.Engine.Ui;

/// <summary>
/// Moves its <see cref="Content"/> with drags that start on it or on anything inside it (a drag on a
/// button inside cancels that button's press). The content moves freely; callers that page or snap
/// do so on <see cref="OnEndDrag"/>. With <see cref="Inertia"/>, the content keeps gliding after a
/// drag and slows down by <see cref="DecelerationRate"/> per second. Disabled, it ignores drags.
/// </summary>
public sealed class ScrollView : Behaviour, IDragHandler
{
    private Vector2 lastDelta;
    private double lastDragTime;

    /// <summary>The moved element (usually a child of the view's viewport).</summary>
    public Transform? Content { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; }

    public bool Inertia { get; set; }

    /// <summary>The share of the gliding speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content units per second while gliding.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>Where the content is (its anchored position).</summary>
    public Vector2 ContentPosition
    {
        get => Content?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (Content is not null)
                Content.AnchoredPosition = value;
        }
    }

    public GameEvent OnBeginDrag { get; } = new();

    /// <summary>Raised each time a drag moves the content.</summary>
    public GameEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Raised when the pointer is released after a drag (the swipe's end).</summary>
    public GameEvent OnEndDrag { get; } = new();

    void IDragHandler.OnBeginDrag(PointerEventData pointer)
    {
        if (!IsActiveAndEnabled || Content is null)
            return;
        IsDragging = true;
        Velocity = Vector2.Zero;
        lastDelta = Vector2.Zero;
        OnBeginDrag.Invoke();
    }

    void IDragHandler.OnDrag(PointerEventData pointer)
    {
        if (!IsDragging || Content is null)
            return;
        if (!IsActiveAndEnabled)
        {
            IsDragging = false;
            return;
        }
        var delta = ScreenDeltaToContent(pointer.Delta);
        if (!Horizontal)
            delta.X = 0f;
        if (!Vertical)
            delta.Y = 0f;
        Content.AnchoredPosition += delta;
        lastDelta = delta;
        lastDragTime = Time.UnscaledElapsedTime;
        if (Time.UnscaledDeltaTime > 0f)
            Velocity = delta / Time.UnscaledDeltaTime;
        OnValueChanged.Invoke(Content.AnchoredPosition);
    }

    void IDragHandler.OnEndDrag(PointerEventData pointer)
    {
        if (!IsDragging)
            return;
        IsDragging = false;
        // A pause before release means no fling.
        if (Time.UnscaledElapsedTime - lastDragTime > 0.1 || lastDelta == Vector2.Zero)
            Velocity = Vector2.Zero;
        if (!Inertia)
            Velocity = Vector2.Zero;
        OnEndDrag.Invoke();
    }

    /// <summary>Stops any gliding.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    protected override void LateUpdate()
    {
        if (IsDragging || !Inertia || Content is null || Velocity == Vector2.Zero)
            return;
        var dt = Time.UnscaledDeltaTime;
        Velocity *= MathF.Pow(DecelerationRate, dt);
        if (Velocity.LengthSquared() < 1f)
        {
            Velocity = Vector2.Zero;
            return;
        }
        Content.AnchoredPosition += Velocity * dt;
        OnValueChanged.Invoke(Content.AnchoredPosition);
    }

    protected override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    protected override Behaviour? CloneFor(SceneObject copy) => new ScrollView
    {
        Horizontal = Horizontal,
        Vertical = Vertical,
        Inertia = Inertia,
        DecelerationRate = DecelerationRate,
    };

    private Vector2 ScreenDeltaToContent(Vector2 screenDelta)
    {
        var parent = Content!.Parent ?? Transform;
        var canvas = parent.Canvas;
        var scale = canvas?.ScaleFactor ?? 1f;
        var canvasDelta = new Vector2(screenDelta.X / scale, -screenDelta.Y / scale);
        var inverse = parent.InverseWorld;
        return Vector2.TransformNormal(canvasDelta, inverse);
    }
}

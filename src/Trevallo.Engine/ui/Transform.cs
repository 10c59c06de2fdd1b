using System.Numerics;
using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>
/// The placement of a scene object inside its parent's rectangle, in canvas units with y growing
/// upwards. The anchors mark a region of the parent's rectangle (0..1 on each axis); the element's
/// size is that region's size plus <see cref="SizeDelta"/>, and its pivot sits at
/// <see cref="AnchoredPosition"/> from the anchor point the pivot selects. Scale, then rotation about
/// the view axis, turn the element about its pivot; <see cref="RotationY"/> (a card turn) draws as a
/// horizontal squash by |cos(angle)|.
/// </summary>
/// <remarks>
/// Resolved values are cached and recomputed on first use after a change here or above
/// (<see cref="MarkDirty"/> marks the whole subtree), so reading them every frame costs nothing.
/// </remarks>
public sealed class Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 localScale = Vector2.One;
    private float rotation;
    private float rotationY;

    private bool dirty = true;
    private bool isCanvasRoot;
    private Vector2 canvasSize;
    private Canvas? canvas;
    private Vector2 size;
    private Matrix3x2 localMatrix = Matrix3x2.Identity;
    private Matrix3x2 worldMatrix = Matrix3x2.Identity;
    private Matrix3x2 inverseWorld = Matrix3x2.Identity;

    public Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>The same value as <see cref="AnchoredPosition"/>.</summary>
    public Vector2 LocalPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set => Set(ref localScale, value);
    }

    /// <summary>Degrees about the view axis, counter-clockwise.</summary>
    public float Rotation
    {
        get => rotation;
        set
        {
            if (rotation == value)
                return;
            rotation = value;
            MarkDirty();
        }
    }

    /// <summary>Degrees about the vertical axis (card turns); which face shows past 90° is the caller's choice.</summary>
    public float RotationY
    {
        get => rotationY;
        set
        {
            if (rotationY == value)
                return;
            rotationY = value;
            MarkDirty();
        }
    }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Anchors spanning the whole parent with no margins.</summary>
    public void Stretch()
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The resolved size in the parent's units; setting it adjusts <see cref="SizeDelta"/> for the current anchors.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return size;
        }
        set => SizeDelta = value - ParentSize() * (anchorMax - anchorMin);
    }

    /// <summary>The element's rectangle in its own space, the pivot at the origin.</summary>
    public UiRect Rect
    {
        get
        {
            Refresh();
            return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Own space (pivot at the origin) to the parent's own space.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            Refresh();
            return localMatrix;
        }
    }

    /// <summary>Own space to canvas units (the canvas's bottom-left corner at the origin).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    /// <summary>The canvas this element is drawn on, or null when it is not under one.</summary>
    public Canvas? Canvas
    {
        get
        {
            Refresh();
            return canvas;
        }
    }

    /// <summary>The pivot's position in canvas units; setting it moves <see cref="AnchoredPosition"/> by the matching amount.</summary>
    public Vector2 WorldPosition
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            var parent = Parent;
            var current = WorldPosition;
            if (parent is null)
            {
                AnchoredPosition += value - current;
                return;
            }
            var inverse = parent.InverseWorld;
            var delta = Vector2.Transform(value, inverse) - Vector2.Transform(current, inverse);
            AnchoredPosition += delta;
        }
    }

    /// <summary>The centre of the element's rectangle in canvas units.</summary>
    public Vector2 WorldCenter => Vector2.Transform(Rect.Center, WorldMatrix);

    internal Matrix3x2 InverseWorld
    {
        get
        {
            Refresh();
            return inverseWorld;
        }
    }

    /// <summary>Writes the rectangle's corners in canvas units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// <summary>The axis-aligned bounds of the element in screen pixels (origin top-left, y down).</summary>
    public UiRect ScreenRect
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetWorldCorners(corners);
            var c = Canvas;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < 4; i++)
            {
                var p = c is null ? corners[i] : c.CanvasToScreen(corners[i]);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>The centre of the element on screen, in pixels (origin top-left, y down).</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var c = Canvas;
            return c is null ? WorldCenter : c.CanvasToScreen(WorldCenter);
        }
    }

    /// <summary>A screen point (pixels, y down) in this element's own space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var c = Canvas;
        var world = c is null ? screen : c.ScreenToCanvas(screen);
        return Vector2.Transform(world, InverseWorld);
    }

    /// <summary>Whether a screen point (pixels, y down) lies inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out _))
            return false;
        return Rect.Contains(ScreenToLocal(screen));
    }

    /// <summary>Marks this transform and everything below it for recomputation.</summary>
    public void MarkDirty()
    {
        if (dirty)
            return;
        dirty = true;
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].Transform.MarkDirty();
    }

    /// <summary>Called by a root canvas: its rectangle is the whole screen in canvas units.</summary>
    internal void SetCanvasRoot(bool root, Vector2 sizeInCanvasUnits)
    {
        if (isCanvasRoot == root && canvasSize == sizeInCanvasUnits)
            return;
        isCanvasRoot = root;
        canvasSize = sizeInCanvasUnits;
        dirty = false;
        MarkDirtyForce();
    }

    private void MarkDirtyForce()
    {
        dirty = false;
        MarkDirty();
    }

    private Vector2 ParentSize() => Parent is { } p ? p.Size : Vector2.Zero;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty)
            return;
        var parent = Parent;
        if (isCanvasRoot)
        {
            size = canvasSize;
            canvas = SceneObject.GetBehaviour<Canvas>();
            localMatrix = Matrix3x2.CreateTranslation(pivot * size);
            worldMatrix = localMatrix;
        }
        else
        {
            Vector2 parentSize = Vector2.Zero, parentPivot = Vector2.Zero;
            if (parent is not null)
            {
                parent.Refresh();
                parentSize = parent.size;
                parentPivot = parent.pivot;
                canvas = parent.canvas;
            }
            else
            {
                canvas = null;
            }
            size = parentSize * (anchorMax - anchorMin) + sizeDelta;
            var anchorPoint = parentSize * (anchorMin + (anchorMax - anchorMin) * pivot) - parentPivot * parentSize;
            var squash = MathF.Abs(MathF.Cos(rotationY * (MathF.PI / 180f)));
            localMatrix = Matrix3x2.CreateScale(localScale.X * squash, localScale.Y)
                * Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(anchorPoint + anchoredPosition);
            worldMatrix = parent is null ? localMatrix : localMatrix * parent.worldMatrix;
        }
        if (!Matrix3x2.Invert(worldMatrix, out inverseWorld))
            inverseWorld = default;
        dirty = false;
    }
}

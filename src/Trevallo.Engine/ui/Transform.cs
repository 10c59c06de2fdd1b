using System.Numerics;

namespace Trevallo.Engine;

/// <summary>The placement of a scene object inside its parent's rectangle (y grows upwards).</summary>
public sealed class Transform
{
    public Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; }

    /// <summary>The same value as <see cref="AnchoredPosition"/>.</summary>
    public Vector2 LocalPosition
    {
        get => AnchoredPosition;
        set => AnchoredPosition = value;
    }

    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>Degrees about the view axis.</summary>
    public float Rotation { get; set; }

    /// <summary>Degrees about the vertical axis (card turns).</summary>
    public float RotationY { get; set; }

    public int Version { get; private set; }

    /// <summary>Called when the hierarchy above this transform changed, so cached layout is recomputed.</summary>
    public void MarkDirty() => Version++;
}

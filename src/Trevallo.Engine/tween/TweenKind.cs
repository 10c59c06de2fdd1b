namespace Trevallo.Engine.Tween;

public enum TweenKind
{
    /// <summary>The anchored position (or, not local, the position in canvas units).</summary>
    Move,

    /// <summary>The local scale.</summary>
    Scale,

    /// <summary>z: degrees about the view axis; y: degrees about the vertical axis.</summary>
    Rotate,

    /// <summary>The opacity of the object's opacity group, or else of its and its children's graphics.</summary>
    Fade,
}

using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>Something drawn in its rectangle with a colour: the base of <see cref="Image"/> and <see cref="Text"/>.</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The colour (and opacity) the graphic is drawn with.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (a transparent graphic still catches the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A tint set by a button or toggle for its pressed and disabled looks; multiplies <see cref="Color"/>.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with before opacity groups: <see cref="Color"/> times <see cref="StateTint"/>.</summary>
    public Color DrawColor => Color * StateTint;

    /// <summary>The colour's alpha, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>
    /// The frame in which this graphic last became active; the picture drawn at that frame's end is
    /// the first to show it. Set up between frames (a headless scene) it counts as shown already.
    /// </summary>
    public int EnabledFrame { get; private set; }

    protected override void OnEnable() =>
        EnabledFrame = FrameLoop.Phase == FramePhase.Idle ? Time.FrameCount - 1 : Time.FrameCount;

    protected void CopyGraphicSettingsTo(Graphic other)
    {
        other.Color = Color;
        other.RaycastTarget = RaycastTarget;
    }
}

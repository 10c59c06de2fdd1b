using System.Collections;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Util;

namespace Trevallo.Table;

/// <summary>
/// The fade shared by the labels beside the hands: they start see-through, fade in when they get
/// something to say and fade out when the table moves on to the next hand.
/// </summary>
public abstract class FadingLabel : Behaviour
{
    public const float FadeTime = 0.3f;

    public required Text text;
    public required OpacityGroup opacityGroup;

    public required TableEvents Table { get; init; }

    /// <summary>The table's action buttons, whose presses this follows.</summary>
    public required TableButtons Buttons { get; init; }

    public required ITableTutorial Tutorial { get; init; }

    private Routine? fade;

    public bool IsVisible => opacityGroup.Alpha > 0f;

    /// <summary>True while a fade in or out is running.</summary>
    public bool IsFading => fade is { IsRunning: true };

    protected override void Awake()
    {
        opacityGroup.Alpha = 0f;
        Listen(Buttons.Deal.OnPressed, FadeOut);
        Listen(Tutorial.OnCleanTableAfterTutorial, FadeOut);
        Listen(Table.OnChipRackPressed, FadeOut);
        Listen(Buttons.Rebet.OnPressed, FadeOut);
    }

    /// <summary>Shows <paramref name="value"/>, fading in from wherever the label is.</summary>
    protected void FadeIn(string value)
    {
        text.Value = value;
        StopFade();
        Fade(1f);
    }

    /// <summary>Fades the label out if it is showing.</summary>
    public void FadeOut()
    {
        StopFade();
        if (IsVisible && SceneObject.ActiveInHierarchy)
            Fade(0f);
    }

    private void Fade(float target)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            opacityGroup.Alpha = target;
            return;
        }
        fade = StartRoutine(FadeRoutine(opacityGroup.Alpha, target, GameSpeed.GetAnimationTime(FadeTime)));
    }

    private IEnumerator FadeRoutine(float from, float to, float duration) =>
        LerpHelper.Interpolate(duration, LerpEasing.Linear, p => opacityGroup.Alpha = from + (to - from) * p);

    private void StopFade()
    {
        if (fade is { IsRunning: true })
            StopRoutine(fade);
        fade = null;
    }
}

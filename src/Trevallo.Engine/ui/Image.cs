using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>
/// A sprite, or a plain rectangle of <see cref="Graphic.Color"/> without one, stretched over the
/// element's rectangle (nine-sliced when the sprite has borders), tinted by the colour.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int FillOrigin { get; set; }

    /// <summary>How much of the picture shows when <see cref="Type"/> is <see cref="ImageType.Filled"/>, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fits the sprite inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The part of the element's rectangle (own space) the picture covers, after preserve-aspect and fill.</summary>
    public UiRect DrawRect
    {
        get
        {
            var r = Transform.Rect;
            if (PreserveAspect && Sprite is { Width: > 0, Height: > 0 } s)
            {
                var aspect = (float)s.Width / s.Height;
                if (r.Width / MathF.Max(r.Height, 1e-6f) > aspect)
                {
                    var w = r.Height * aspect;
                    r = new UiRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
                }
                else
                {
                    var h = r.Width / aspect;
                    r = new UiRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
                }
            }
            return r;
        }
    }

    protected override Behaviour? CloneFor(SceneObject copy)
    {
        var image = new Image
        {
            Sprite = Sprite,
            Type = Type,
            FillMethod = FillMethod,
            FillOrigin = FillOrigin,
            FillAmount = FillAmount,
            PreserveAspect = PreserveAspect,
        };
        CopyGraphicSettingsTo(image);
        return image;
    }
}

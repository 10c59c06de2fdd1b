using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>The loading overlay's bar: a fill amount from 0 to 1 shown by a filled image.</summary>
public sealed class ProgressBar : Behaviour
{
    public Image? fill;

    private float progress;

    public float Progress
    {
        get => progress;
        set
        {
            progress = Math.Clamp(value, 0f, 1f);
            if (fill is not null)
                fill.FillAmount = progress;
        }
    }
}

using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Table;

namespace Trevallo.Chips;

/// <summary>Swiping between rack pages; switched off while the tutorial runs, so its steps keep page 0.</summary>
public sealed class ChipSlider : Behaviour
{
    public required ScrollView scrollView;

    public required ITableTutorial Tutorial { get; init; }

    protected override void Awake()
    {
        if (Tutorial.TutorialIsActive)
            scrollView.Enabled = false;
        Listen(Tutorial.OnTutorialStart, Disable);
        Listen(Tutorial.OnTutorialFinished, Enable);
    }

    private void Disable() => scrollView.Enabled = false;

    private void Enable() => scrollView.Enabled = true;
}

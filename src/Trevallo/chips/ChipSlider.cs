using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Chips;

/// <summary>Swiping between rack pages; switched off while the tutorial runs, so its steps keep page 0.</summary>
public sealed class ChipSlider : Behaviour
{
    public ScrollView scrollView = null!;

    protected override void Awake()
    {
        if (ChipTutorialHooks.TutorialIsActive)
            scrollView.Enabled = false;
        ChipTutorialHooks.TutorialStarted.AddListener(Disable);
        ChipTutorialHooks.TutorialFinished.AddListener(Enable);
    }

    protected override void OnDestroy()
    {
        ChipTutorialHooks.TutorialStarted.RemoveListener(Disable);
        ChipTutorialHooks.TutorialFinished.RemoveListener(Enable);
    }

    private void Disable() => scrollView.Enabled = false;

    private void Enable() => scrollView.Enabled = true;
}

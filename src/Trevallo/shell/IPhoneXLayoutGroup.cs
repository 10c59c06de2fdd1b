using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>
/// On a very long screen, on its first frame and after each resize into the class: sets (or adds to)
/// the horizontal layout group's padding.
/// </summary>
public sealed class IPhoneXLayoutGroup : ScreenClassAdapter
{
    public int offsetLeft;
    public int offsetRight;
    public int offsetTop;
    public int offsetBottom;
    public bool translate;
    private (int, int, int, int) before;

    protected override bool ScreenMatches => DeviceScreen.IsLargeScreen;

    protected override void Start() => LookAtScreen();

    protected override void Apply()
    {
        if (SceneObject.GetBehaviour<HorizontalLayoutGroup>() is not { } group)
            return;
        before = PaddingOf(group);
        Pad(group, offsetLeft, offsetRight, offsetTop, offsetBottom, translate);
    }

    protected override void Undo()
    {
        if (SceneObject.GetBehaviour<HorizontalLayoutGroup>() is { } group)
            SetPadding(group, before);
    }
}

using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

#pragma warning disable IDE1006 // the component's established name, kept as the scene data knows it
/// <summary>
/// On a very long screen, on its first frame and after each resize into the class: sets (or adds
/// to) the padding of the element's vertical layout group, else of its horizontal one (this engine
/// has no grid layout group).
/// </summary>
public sealed class iPhoneXLayoutGroupPadding : ScreenClassAdapter
#pragma warning restore IDE1006
{
    public int left;
    public int right;
    public int top;
    public int bottom;
    public bool translate;
    private (int, int, int, int) before;

    protected override bool ScreenMatches => DeviceScreen.IsLargeScreen;

    private LayoutGroup? Group => (LayoutGroup?)SceneObject.GetBehaviour<VerticalLayoutGroup>() ?? SceneObject.GetBehaviour<HorizontalLayoutGroup>();

    protected override void Start() => LookAtScreen();

    protected override void Apply()
    {
        if (Group is not { } group)
            return;
        before = PaddingOf(group);
        Pad(group, left, right, top, bottom, translate);
    }

    protected override void Undo()
    {
        if (Group is { } group)
            SetPadding(group, before);
    }
}

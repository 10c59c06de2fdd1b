using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

#pragma warning disable IDE1006 // the component's established name, kept as the scene data knows it
/// <summary>
/// On a very long screen, on its first frame: sets (or adds to) the padding of the element's
/// vertical layout group, else of its horizontal one (this engine has no grid layout group).
/// </summary>
public sealed class iPhoneXLayoutGroupPadding : Behaviour
#pragma warning restore IDE1006
{
    public int left;
    public int right;
    public int top;
    public int bottom;
    public bool translate;

    protected override void Start()
    {
        if (!DeviceScreen.IsLargeScreen)
            return;
        LayoutGroup? group = SceneObject.GetBehaviour<VerticalLayoutGroup>();
        group ??= SceneObject.GetBehaviour<HorizontalLayoutGroup>();
        if (group is not null)
            LayoutAdapters.Pad(group, left, right, top, bottom, translate);
    }
}

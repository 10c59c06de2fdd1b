using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>On a very long screen, on its first frame: sets (or adds to) the horizontal layout group's padding.</summary>
public sealed class IPhoneXLayoutGroup : Behaviour
{
    public int offsetLeft;
    public int offsetRight;
    public int offsetTop;
    public int offsetBottom;
    public bool translate;

    protected override void Start()
    {
        if (DeviceScreen.IsLargeScreen && SceneObject.GetBehaviour<HorizontalLayoutGroup>() is { } group)
            LayoutAdapters.Pad(group, offsetLeft, offsetRight, offsetTop, offsetBottom, translate);
    }
}

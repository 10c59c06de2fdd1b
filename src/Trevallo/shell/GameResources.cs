using Trevallo.Chips;
using Trevallo.Engine.Resources;
using Trevallo.Util;

namespace Trevallo.Shell;

/// <summary>Registers the configuration assets and templates that the game loads by name.</summary>
public static class GameResources
{
    /// <summary>Registers what is not registered yet; a scene built on its own (tests, tools) calls it too.</summary>
    public static void RegisterAll()
    {
        if (Resources.Load<LerpEasingScriptable>(LerpEasingScriptable.ResourceName) is null)
            LerpEasingScriptable.Register();
        if (Resources.Load<ChipContainerObject>(ChipContainerObject.ResourceName) is null)
            ChipContainerObject.Register();
    }
}

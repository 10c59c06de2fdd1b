namespace Trevallo;

/// <summary>Registers the configuration assets and templates that the game loads by name.</summary>
public static class GameResources
{
    public static void RegisterAll()
    {
        LerpEasingScriptable.Register();
        ChipContainerObject.Register();
    }
}

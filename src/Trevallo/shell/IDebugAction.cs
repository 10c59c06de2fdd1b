namespace Trevallo.Shell;

/// <summary>A debug menu action that belongs to a part of the game which may be absent from the build.</summary>
public interface IDebugAction
{
    /// <summary>The part is present; the menu's button is enabled only then.</summary>
    bool IsAvailable { get; }

    void Run();
}

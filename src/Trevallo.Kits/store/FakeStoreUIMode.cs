namespace Trevallo.Kits.Store;

/// <summary>How a simulated store would show its interface. Kept for callers; the desktop store is never simulated.</summary>
public enum FakeStoreUIMode
{
    Default,
    StandardUser,
    DeveloperUser,
}

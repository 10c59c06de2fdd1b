namespace Trevallo.Tests;

/// <summary>
/// Base of tests that touch static game state: every test starts from reset statics and an empty
/// in-memory settings store. Such tests share the "Host" collection so they never run in parallel.
/// </summary>
public abstract class HostState
{
    protected HostState()
    {
        StaticState.ResetAll();
        SettingsStore.Current = SettingsStore.InMemory();
    }

    protected static SettingsStore Store => SettingsStore.Current;
}

using Trevallo.Util;

namespace Trevallo.Shell;

/// <summary>A debug action whose part this build does not have: never available, does nothing.</summary>
public sealed class AbsentDebugAction(string service) : AbsentService(service), IDebugAction
{
    public bool IsAvailable => Told(false);

    public void Run()
    {
        Used();
    }
}

using Trevallo.Profile;

namespace Trevallo.Shell;

/// <summary>The debug menu's reset of the free bonus: the last wait started a day ago, so it is ready.</summary>
public sealed class FreeBonusReset : IDebugAction
{
    public bool IsAvailable => true;

    public void Run() => FreeBonus.Reset();
}

using Trevallo.Cloud;
using Trevallo.Engine.Core;
using Trevallo.Util;

namespace Trevallo.Shell;

/// <summary>No cloud back-end: the start scene goes on without a login.</summary>
public sealed class NoLogin() : AbsentService("The cloud login"), ILoginSource
{
    public IStartsceneLogin? Provide(Scene scene) => Told<IStartsceneLogin?>(null);
}

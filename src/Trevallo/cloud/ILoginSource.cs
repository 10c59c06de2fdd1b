using Trevallo.Engine.Core;

namespace Trevallo.Cloud;

/// <summary>Where the start scene gets the process's login object.</summary>
public interface ILoginSource
{
    /// <summary>
    /// The process's start-scene login object, created in <paramref name="scene"/> when there is
    /// none yet (it makes itself persistent); null without a cloud back-end.
    /// </summary>
    IStartsceneLogin? Provide(Scene scene);
}

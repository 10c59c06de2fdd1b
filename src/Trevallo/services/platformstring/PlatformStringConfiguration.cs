using Trevallo.Engine.Core;

namespace Trevallo.Services.Platformstring;

/// <summary>The per-platform texts, a component of the package's configuration object.</summary>
public sealed class PlatformStringConfiguration : Behaviour
{
    public PlatformStringData[] stringData = [];
}

namespace Trevallo.Tests;

/// <summary>Tests that start a host share static engine state, so they run one at a time.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public sealed class HostCollection
{
}

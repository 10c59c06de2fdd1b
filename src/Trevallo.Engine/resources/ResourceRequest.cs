using Trevallo.Engine.Core;

namespace Trevallo.Engine.Resources;

/// <summary>An asset looked up by name over a frame; done at the end of the frame after the request.</summary>
public sealed class ResourceRequest<T> : AsyncOperation
    where T : class
{
    private readonly string name;

    internal ResourceRequest(string name) => this.name = name;

    /// <summary>The asset once done; null when nothing of type T is registered under the name.</summary>
    public T? Asset { get; private set; }

    internal override bool Tick()
    {
        Asset = Resources.Load<T>(name);
        Finish();
        return true;
    }
}

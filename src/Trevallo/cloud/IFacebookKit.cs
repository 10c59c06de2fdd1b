namespace Trevallo.Cloud;

/// <summary>The Facebook kit as the start-scene login starts it beside a device login.</summary>
public interface IFacebookKit
{
    /// <summary>Starts the kit; its answer is not waited for.</summary>
    void InitializeFacebookKit();
}

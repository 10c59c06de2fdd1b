using Trevallo.Engine.Events;

namespace Trevallo.Profile;

/// <summary>The app-wide network flag and its change event.</summary>
public interface IReachability
{
    bool InternetReachable { get; }

    /// <summary>Raised with the new value whenever the flag changes.</summary>
    GameEvent<bool> OnInternetStateChanged { get; }
}

using Trevallo.Engine.Events;

namespace Trevallo.Profile;

/// <summary>The cloud back-end as a source of trusted time.</summary>
public interface IServerTimeSource
{
    bool IsLoggedIn { get; }

    /// <summary>Raised after each successful login.</summary>
    GameEvent OnLoggedIn { get; }

    /// <summary>The server's time (UTC), or the error's report; exactly one of the two, on the main thread.</summary>
    void GetTime(Action<DateTime> onResult, Action<string> onError);
}

using Trevallo.Engine.Events;

namespace Trevallo.Cloud;

/// <summary>
/// What the start scene needs of the start-scene login: a way to start it and its completion.
/// The cloud save's persistent login object implements it.
/// </summary>
public interface IStartsceneLogin
{
    /// <summary>Raised whenever the login flow finishes, also when it gives up after its retries.</summary>
    GameEvent LoginComplete { get; }

    /// <summary>Set together with every raising of <see cref="LoginComplete"/>; never set back.</summary>
    bool IsLoggedIn { get; }

    /// <summary>Starts (or repeats) the login flow.</summary>
    void Login();
}

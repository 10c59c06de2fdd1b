namespace Trevallo.Engagement;

/// <summary>The player's account on the cloud back-end, as the options show it.</summary>
public interface IBackendPlayer
{
    /// <summary>The back-end player id while logged in; empty otherwise.</summary>
    string LoggedInPlayerId { get; }
}

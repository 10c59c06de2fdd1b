namespace Trevallo.Kits.Backend;

/// <summary>
/// The logged-in player's session with the back-end, for kits that make calls of their own to it
/// (the store): where it is, the title id, and the ticket the login got.
/// </summary>
public interface IBackendSession
{
    Uri BaseAddress { get; }

    string TitleId { get; }

    /// <summary>The session ticket, or null while not logged in.</summary>
    string? SessionTicket { get; }

    /// <summary>Signs in again after the back-end refused <paramref name="expiredTicket"/>; true when a fresh ticket is there.</summary>
    Task<bool> RenewSessionAsync(string? expiredTicket);
}

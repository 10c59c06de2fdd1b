using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Trevallo.Backend.Sessions;

/// <summary>
/// Session tickets: 256 random bits as base64url text. The store keeps only the SHA-256 of a ticket,
/// so a copy of the database lets no one act as a player.
/// </summary>
internal static class SessionTickets
{
    public static string NewTicket() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string ticket) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));
}

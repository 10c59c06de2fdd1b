using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Trevallo.Backend.Identity;

/// <summary>
/// Issues and verifies the tokens of the desktop identity providers: "tv1." + base64url(claims JSON)
/// + "." + base64url(HMAC-SHA256 of everything before the last dot). The provider is inside the
/// signed part, so a Facebook token never passes as an Apple one.
/// </summary>
internal sealed class IdentityTokenSigner(byte[] key, TimeProvider time)
{
    private const string Prefix = "tv1.";

    public string Issue(string provider, string subject, string? email, DateTimeOffset expires)
    {
        var claims = new TokenPayload(provider, subject, email, time.GetUtcNow().ToUnixTimeSeconds(), expires.ToUnixTimeSeconds(),
            Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(9)));
        var signed = Prefix + Base64Url.EncodeToString(JsonSerializer.SerializeToUtf8Bytes(claims));
        return signed + "." + Base64Url.EncodeToString(Sign(signed));
    }

    /// <summary>The claims of a genuine, unexpired token of <paramref name="provider"/>; otherwise null and the reason.</summary>
    public IdentityClaims? Verify(string provider, string? token, out string failure)
    {
        failure = "The token is not valid.";
        if (string.IsNullOrEmpty(token) || token.Length > 4096 || !token.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        var dot = token.LastIndexOf('.');
        if (dot <= Prefix.Length)
            return null;
        var signed = token[..dot];
        byte[] signature;
        byte[] payloadBytes;
        try
        {
            signature = Base64Url.DecodeFromChars(token.AsSpan(dot + 1));
            payloadBytes = Base64Url.DecodeFromChars(signed.AsSpan(Prefix.Length));
        }
        catch (FormatException)
        {
            return null;
        }
        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(signed)))
            return null;
        TokenPayload? payload;
        try
        {
            payload = JsonSerializer.Deserialize<TokenPayload>(payloadBytes);
        }
        catch (JsonException)
        {
            return null;
        }
        if (payload is null || payload.Prv != provider || string.IsNullOrEmpty(payload.Sub))
            return null;
        var expires = DateTimeOffset.FromUnixTimeSeconds(payload.Exp);
        if (expires <= time.GetUtcNow())
        {
            failure = "The token has expired.";
            return null;
        }
        failure = "";
        return new IdentityClaims(payload.Prv, payload.Sub, payload.Eml, expires);
    }

    private byte[] Sign(string signed) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(signed));

    private sealed record TokenPayload(string Prv, string Sub, string? Eml, long Iat, long Exp, string Jti);
}

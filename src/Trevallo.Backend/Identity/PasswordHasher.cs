/*
 * Hashes passwords for storage and checks them later. Hash writes the iteration count and salt
 * into its text, and Verify repeats the derivation with the values found there.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Trevallo.Backend.Identity;

/// <summary>Passwords of desktop identities: PBKDF2-SHA256 with a random salt, as "pbkdf2-sha256$iterations$salt$hash".</summary>
internal static class PasswordHasher
{
    /// <summary>
    /// Changing this affects only new hashes; stored ones still verify with their own count.
    /// </summary>
    private const int Iterations = 100_000;

    public static string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, 32);
        return string.Create(CultureInfo.InvariantCulture, $"pbkdf2-sha256${Iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}");
    }

    public static bool Verify(string password, string stored)
    {
        // Base64 has no '$', so a well-formed text splits into exactly four parts.
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha256"
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1)
            return false;
        try
        {
            var salt = Convert.FromBase64String(parts[2]);
            var expected = Convert.FromBase64String(parts[3]);
            // Derives as many bytes as were stored, since FixedTimeEquals returns false for
            // unequal lengths.
            var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
            return CryptographicOperations.FixedTimeEquals(actual, expected);
        }
        catch (FormatException)
        {
            return false;
        }
    }
}

using System.Security.Cryptography;
using System.Text;

namespace Trevallo.Backend.Identity;

/// <summary>
/// Device ids are stored only as a keyed hash, like tickets: a copy of the database alone lets no
/// one sign in as a player, and without the key the ids can not be guessed back from it.
/// </summary>
internal sealed class DeviceIds(byte[] key)
{
    private const string Prefix = "d1.";

    public string Hash(string deviceId) => Prefix + Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(deviceId)));
}

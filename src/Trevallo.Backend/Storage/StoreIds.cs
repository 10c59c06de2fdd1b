using System.Security.Cryptography;

namespace Trevallo.Backend.Storage;

/// <summary>Account and entity ids: 16 random upper-case hexadecimal digits.</summary>
internal static class StoreIds
{
    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
}

namespace Trevallo.Backend.Storage;

/// <summary>The namespaces of linked identities.</summary>
public static class IdentityProviders
{
    public const string Android = "android";
    public const string Ios = "ios";
    public const string Facebook = "facebook";
    public const string Apple = "apple";

    /// <summary>Providers of which an account may hold one identity only.</summary>
    public static bool IsSinglePerAccount(string provider) => provider is Facebook or Apple;

    public static bool IsDevicePlatform(string? platform) => platform is Android or Ios;
}
